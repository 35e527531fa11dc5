using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using UI.Kit;

namespace UI
{
    /// <summary>
    /// Builds the "Made with Mofeo" mark on a canvas of its own that the AR camera draws into its
    /// picture: so it is on every photo and video, not only on the screen, and it stays when the
    /// start screen gives way to a preview. It starts hidden; the start screen shows it.
    /// </summary>
    public static class WaterMarkBuilder
    {
        public const string NAME = "WaterMark";
        public const string CANVAS = "WaterMarkCanvas";

        public static SceneObject Build(SceneSystem scene, UiKit kit, Camera camera)
        {
            var canvas = new SceneObject(CANVAS, null, scene);
            canvas.AddComponent(new Canvas { WorldCamera = camera });
            var mark = KitLayout.Place(canvas, NAME, new Vector2(1, 0), new Vector2(420, 60), new Vector2(-230, 50));
            // Hidden before its text is added, so that the text wakes when the mark is first shown:
            // the mark is built before the screens, whose start-up reads the translation sheets.
            mark.SetActive(false);
            var text = kit.Body(mark, "Text", UiKeys.WATERMARK, KitLayout.CENTRE, new Vector2(420, 60), Vector2.Zero, 30f);
            text.RaycastTarget = false;
            return mark;
        }
    }
}
