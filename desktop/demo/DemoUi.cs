/*
 * Builds the demo's canvas as a tree of rects, each placed relative to its parent: title and
 * button in the panel, label in the button. Build hooks the caller's onPress to the button without
 * knowing what it does, and returns the canvas object.
 */
using System;
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Demo
{
    /// <summary>The demo's UI: a dark panel at the bottom with a title in three scripts and a button.</summary>
    public static class DemoUi
    {
        public const string TITLE = "<b>Mofeo</b> demo · Демо · 演示";
        public const string BUTTON = "Turn";
        public static readonly Color PANEL = new Color(0.06f, 0.07f, 0.1f, 0.65f);
        public static readonly Color ACCENT = Color.FromBytes(250, 140, 50);

        public static SceneObject Build(SceneObject parent, Action onPress)
        {
            var canvasObject = new SceneObject("Canvas", parent);
            canvasObject.AddComponent<Canvas>();

            // 1080 x 1920 canvas units: the panel sits 40 units above the bottom edge.
            var panel = new SceneObject("Panel", canvasObject);
            var panelRect = panel.AddComponent<UiRect>();
            panelRect.Place(new Vector2(0.5f, 0f), new Vector2(800f, 300f), new Vector2(0f, 40f));
            // The pivot matches the bottom centre anchor, so the offset of 40 is measured to the
            // panel's bottom edge, not its middle.
            panelRect.Pivot = new Vector2(0.5f, 0f);
            panel.AddComponent<UiImage>().Color = PANEL;

            var title = new SceneObject("Title", panel);
            var titleRect = title.AddComponent<UiRect>();
            titleRect.AnchorMin = new Vector2(0f, 1f);
            titleRect.AnchorMax = new Vector2(1f, 1f);
            titleRect.Pivot = new Vector2(0.5f, 1f);
            // The anchors span the panel's width, so X is a difference: 800 - 40 leaves 760, or 20
            // units free at each side.
            titleRect.SizeDelta = new Vector2(-40f, 110f);
            titleRect.AnchoredPosition = new Vector2(0f, -20f);
            var titleText = title.AddComponent<UiText>();
            titleText.Text = TITLE;
            titleText.FontSize = 48f;
            titleText.RaycastTarget = false;

            var button = new SceneObject("Button", panel);
            var buttonRect = button.AddComponent<UiRect>();
            // The button covers 30 to 140 units above the panel's bottom, the title 170 to 280, so
            // 30 stay between them.
            buttonRect.Place(new Vector2(0.5f, 0f), new Vector2(360f, 110f), new Vector2(0f, 30f));
            buttonRect.Pivot = new Vector2(0.5f, 0f);
            button.AddComponent<UiImage>().Color = ACCENT;
            button.AddComponent<UiButton>().OnClick.AddListener(onPress);

            var label = new SceneObject("Label", button);
            label.AddComponent<UiRect>().Stretch();
            var labelText = label.AddComponent<UiText>();
            labelText.Text = BUTTON;
            labelText.FontSize = 44f;
            // The label stretches over the whole button, so it must not catch the pointer meant
            // for the button.
            labelText.RaycastTarget = false;
            return canvasObject;
        }
    }
}
