using System.IO;
using Platform.Input;
using Platform.Scene;
using Platform.UI;
using UI.Settings;

namespace UI.Start
{
    /// <summary>
    /// A video or a picture dropped anywhere on the camera screen becomes the camera at once, as
    /// the "Video file…" prompt's OK would make it, with the same check (a notice says when there is
    /// no such file) and a notice naming what is shown now. Only while the camera screen is on top:
    /// a prompt or a popup over it takes the drop, or leaves it. Lives on the start screen's object.
    /// </summary>
    public sealed class CameraDrops : Component
    {
        public SettingsScreen Settings;

        protected override void Update()
        {
            var input = TextInput.Current;
            if (input == null || input.DroppedFiles.Count == 0 || Settings == null || !OnTop()) return;
            var path = input.DroppedFiles[input.DroppedFiles.Count - 1].Trim();
            var wrong = Settings.CheckFile(path);
            if (wrong != null)
            {
                Notice.Show(wrong);
                return;
            }
            Settings.SwitchCamera(path);
            Notice.Show(UiKeys.CAMERA_DROPPED, Path.GetFileName(path));
        }

        // Nothing over the camera screen: what lies at the window's middle is the screen's own, or the picture.
        bool OnTop()
        {
            if (Settings.Owner.ActiveInHierarchy || Settings.choices.Owner.ActiveInHierarchy || Settings.prompt.Owner.ActiveInHierarchy) return false;
            var middle = new System.Numerics.Vector2(Platform.Hosting.Screen.Width * 0.5f, Platform.Hosting.Screen.Height * 0.5f);
            var hit = UiEventSystem.Ensure(Owner.Scene.Engine).Raycast(middle);
            for (var o = hit?.Owner; o != null; o = o.Parent)
                if (o == Owner) return true;
            return hit == null;
        }
    }
}
