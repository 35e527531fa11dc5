/*
 * Assembles the prompt's scene objects under a hidden root and returns the component that refers
 * to them. Build works from the outside in, since each step needs the parent made before it: root
 * and scrim, panel, texts and field box, then the two buttons. It keeps no state, so each call
 * makes a separate prompt.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;
using UI.Kit;
using UI.Settings;

namespace UI
{
    /// <summary>The text prompt: title, what to type, the field, what is wrong with it, OK and cancel.</summary>
    public static class TextPromptBuilder
    {
        static readonly Vector2 PANEL = new Vector2(1000, 940);
        static readonly Vector2 FIELD = new Vector2(900, 130);
        /// <summary>
        /// Two of these fill the width of FIELD: centres at -235 and 235 lie 470 apart, which
        /// leaves a gap of 40, and 430 + 40 + 430 = 900.
        /// </summary>
        static readonly Vector2 BUTTON = new Vector2(430, UiKit.BUTTON_HEIGHT);

        public static TextPrompt Build(UiKit kit, SceneObject parent)
        {
            var root = ScreenRoots.Hidden(parent, "TextPrompt");
            KitLayout.Scrim(root);
            var panel = KitLayout.Panel(root, "Panel", KitLayout.CENTRE, PANEL, new Vector2(0, 200)).Owner;
            var title = kit.Title(panel, "Title", UiKeys.CAMERA_VIDEO_FILE, KitLayout.TOP, new Vector2(900, 120), new Vector2(0, -90), 52f);
            var body = kit.Body(panel, "Body", UiKeys.PROMPT_VIDEO_BODY, KitLayout.TOP, new Vector2(900, 150), new Vector2(0, -230), 36f);
            var box = KitLayout.Panel(panel, "Field", KitLayout.TOP, FIELD, new Vector2(0, -400), KitColors.RAISED, 28f).Owner;
            // A child of the box, so it is centred there; the subtraction makes it 840 by 110,
            // inside the box's 900 by 130.
            var field = kit.Body(box, "Text", UiKeys.SETTINGS_VALUE, KitLayout.CENTRE, FIELD - new Vector2(60, 20), Vector2.Zero, 34f,
                KitColors.TEXT, TextAlignment.MiddleLeft);
            var problem = kit.Body(panel, "Problem", UiKeys.PROMPT_NOT_A_FILE, KitLayout.TOP, new Vector2(900, 90), new Vector2(0, -530), 32f, KitColors.ACCENT);
            // Only this line is switched off, so its text is already set when it is shown.
            problem.Owner.SetActive(false);
            var cancel = kit.Button(panel, UiNames.PROMPT_CANCEL, ButtonStyle.Secondary, UiKeys.CANCEL, KitIcons.Close,
                KitLayout.BOTTOM, BUTTON, new Vector2(-235, 130));
            var ok = kit.Button(panel, UiNames.PROMPT_OK, ButtonStyle.Primary, UiKeys.OK, KitIcons.Check,
                KitLayout.BOTTOM, BUTTON, new Vector2(235, 130));
            return root.AddComponent(new TextPrompt
            {
                title = title.Owner.GetComponent<LocalizedText>(),
                body = body.Owner.GetComponent<LocalizedText>(),
                field = field.Owner.GetComponent<LocalizedText>(),
                problem = problem.Owner.GetComponent<LocalizedText>(),
                okButton = ok,
                cancelButton = cancel,
            });
        }
    }
}
