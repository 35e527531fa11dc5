using System.Numerics;
using Desktop.Render;
using Platform.AR;

namespace Desktop.Tests
{
    public sealed class SceneProjectionTests
    {
        [Theory]
        // landscape picture: in a portrait window (cut at the sides), in a landscape window of its shape and of another
        [InlineData(1280, 720, 540, 960, 45f)]
        [InlineData(1280, 720, 960, 540, 45f)]
        [InlineData(640, 480, 960, 540, 45f)]
        // a file picture wider than 4:3 in the windows of both shapes
        [InlineData(1986, 1545, 960, 540, 45f)]
        [InlineData(1986, 1545, 540, 960, 45f)]
        // portrait picture: in a portrait window, in a landscape window (cut at top and bottom), square window
        [InlineData(540, 960, 540, 960, 60f)]
        [InlineData(480, 640, 800, 400, 60f)]
        [InlineData(720, 1280, 1000, 1000, 38f)]
        public void A_point_of_the_picture_is_drawn_where_the_cover_fitted_picture_shows_it(int pw, int ph, int tw, int th, float fov)
        {
            var camera = new CameraProjection(fov, pw, ph);
            var shown = CoverFit.Source(pw, ph, tw, th);
            var scale = CoverFit.Scale(pw, ph, tw, th);
            var view = CoordinateMapping.ViewMatrix(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
            var projection = SceneProjection.For(fov, pw, ph, tw, th, 0.05f, 50f);
            // Places across the part of the picture the window shows, corners included.
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.1f, 0.15f), (0.9f, 0.2f), (0.25f, 0.85f), (1f, 1f) })
            {
                var px = shown.X + fx * shown.Width;
                var py = shown.Y + fy * shown.Height;
                var point = camera.RayThrough(px, py) * 0.6f;
                var drawn = CoordinateMapping.WorldToPixel(point, view, projection, tw, th);
                Assert.True(drawn.HasValue);
                Assert.Equal((px - shown.X) * scale, drawn.Value.X, 1);
                Assert.Equal((py - shown.Y) * scale, drawn.Value.Y, 1);
            }
        }

        [Theory]
        [InlineData(0, 0, 960, 540)]
        [InlineData(1280, 720, 0, 0)]
        public void Without_a_picture_or_a_target_the_field_of_view_spans_the_height(int pw, int ph, int tw, int th)
        {
            Assert.Equal(50f, SceneProjection.ShownVerticalFov(50f, pw, ph, tw, th));
        }
    }
}
