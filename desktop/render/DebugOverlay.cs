using Platform.AR;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The F3 overlay: mesh bounds, a line of frame timing and a line per tracked face with its expression, drawn on the
    /// window only (screen grabs do not see it).
    /// </summary>
    internal sealed class DebugOverlay
    {
        const float SMOOTHING = 0.1f;

        float _frameSeconds = 1f / 60f;

        public bool Visible { get; private set; }

        public void Toggle() => Visible = !Visible;

        public void Draw(SceneRenderer scene, float deltaTime, ArFaceManager? faces = null)
        {
            if (deltaTime > 0f) _frameSeconds += (deltaTime - _frameSeconds) * SMOOTHING;
            if (!Visible) return;
            scene.DrawBounds(new Color(80, 255, 120, 255));
            var fps = _frameSeconds > 0f ? 1f / _frameSeconds : 0f;
            var line = $"{fps:0} fps  {_frameSeconds * 1000f:0.0} ms  {scene.PassCount} passes";
            var width = Raylib.MeasureText(line, 20);
            Raylib.DrawRectangle(6, 6, width + 12, 28, new Color(0, 0, 0, 170));
            Raylib.DrawText(line, 12, 10, 20, Color.RayWhite);
            if (faces == null) return;
            var y = 40;
            foreach (var face in faces.Trackables)
            {
                if (face == null || face.IsDestroyed || face.TrackingState == TrackingState.None) continue;
                var text = "face " + face.TrackableId + ": " + face.Expressions;
                var w = Raylib.MeasureText(text, 18);
                Raylib.DrawRectangle(6, y - 2, w + 12, 24, new Color(0, 0, 0, 170));
                Raylib.DrawText(text, 12, y, 18, Color.RayWhite);
                y += 26;
            }
        }
    }
}
