/*
 * Checks the rectangles, canvas scale, drawing order and alpha that come out of the UI layout.
 * Tests build elements on the fixture's canvas or on canvases of their own, often run a frame with
 * Driver.Frame, and then read Rect, DrawList or DrawColor. Canvas scale, ComputeScreenRect and the
 * point conversions are checked without a frame. Canvas units run upwards over a 1080 x 1920
 * reference area, while the default window has half that size and measures y downwards. The last
 * test requires that settled frames of a mixed scene allocate no memory.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Anim;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    public class LayoutTests : IDisposable
    {
        readonly UiFixture _f = new UiFixture();
        public void Dispose() => _f.Dispose();

        static Vector2 V(float x, float y) => new Vector2(x, y);

        /// <summary>
        /// The first three rows have a fixed size, the others stretch between their anchors. In the
        /// last one the anchors span x 270 to 810, so the width is 540 + 20 = 560; pivot x 0 puts
        /// the left edge at 270 + 5 = 275, and pivot y 1 hangs the rectangle below 960, giving y
        /// 860.
        /// </summary>
        public static IEnumerable<object[]> Placements => new[]
        {
            // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> canvas rect (x, y, w, h) in the 1080 x 1920 canvas
            new object[] { V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(200, 100), V(0, 0), new[] { 440f, 910, 200, 100 } },
            new object[] { V(0, 0), V(0, 0), V(0, 0), V(200, 100), V(10, 20), new[] { 10f, 20, 200, 100 } },
            new object[] { V(1, 1), V(1, 1), V(1, 1), V(200, 100), V(-10, -20), new[] { 870f, 1800, 200, 100 } },
            new object[] { V(0, 0), V(1, 1), V(0.5f, 0.5f), V(-40, -60), V(0, 0), new[] { 20f, 30, 1040, 1860 } },
            new object[] { V(0, 0), V(1, 0), V(0.5f, 0), V(0, 300), V(0, 50), new[] { 0f, 50, 1080, 300 } },
            new object[] { V(0.25f, 0.5f), V(0.75f, 0.5f), V(0, 1), V(20, 100), V(5, 0), new[] { 275f, 860, 560, 100 } },
        };

        [Theory]
        [MemberData(nameof(Placements))]
        public void Anchors_pivot_size_and_position_place_the_rectangle_in_its_parent(
            Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, float[] expected)
        {
            var o = new SceneObject("e", _f.CanvasObject);
            var r = o.AddComponent(new UiRect());
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.SizeDelta = sizeDelta;
            r.AnchoredPosition = position;

            _f.Driver.Frame();

            AssertRect(expected, r.Rect);
            // Both ways of reading the rectangle must agree once the frame has run.
            AssertRect(expected, r.ComputeRect());
            // screen pixels: half the units, y measured down from the top of the 960-pixel window
            var s = r.ScreenRect;
            Assert.Equal(expected[0] * 0.5f, s.X, 3);
            // A screen rectangle starts at its top edge, so Y comes from y + height: the first row
            // gives 960 - (910 + 100) / 2 = 455.
            Assert.Equal(960 - (expected[1] + expected[3]) * 0.5f, s.Y, 3);
            Assert.Equal(expected[2] * 0.5f, s.Width, 3);
        }

        [Theory]
        // the parent (400 x 400 at the centre) is scaled by 0.5 around its centre;
        // the child (100 x 100) sits in the parent's top-right corner
        [InlineData(1f, new[] { 590f, 1010, 50, 50 })]
        // the child itself scaled by 2 around its pivot, the parent's top-right corner
        [InlineData(2f, new[] { 540f, 960, 100, 100 })]
        public void Scales_of_the_element_and_its_parents_apply_around_their_pivots(float childScale, float[] expected)
        {
            var parent = _f.Element("parent", null, UiRect.Half, V(400, 400), Vector2.Zero);
            parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var child = _f.Element("child", parent, Vector2.One, V(100, 100), Vector2.Zero);
            child.GetComponent<UiRect>().Pivot = Vector2.One;
            // The parent shrinks to x 440 to 640 and y 860 to 1060, so the child's pivot lands on
            // (640, 1060). Scales multiply: 0.5 x 1 gives 50 units and 0.5 x 2 gives 100, measured
            // back from that corner. The z scale of 0 must not affect the rectangle.
            child.Transform.LocalScale = new Vector3(childScale, childScale, 0);

            _f.Driver.Frame();

            AssertRect(new[] { 440f, 860, 200, 200 }, parent.GetComponent<UiRect>().Rect);
            AssertRect(expected, child.GetComponent<UiRect>().Rect);
            AssertRect(expected, child.GetComponent<UiImage>().Rect);
            // layout sizes ignore scale
            Assert.Equal(V(100, 100), child.GetComponent<UiRect>().Size);
        }

        [Fact]
        public void An_object_without_a_rectangle_passes_its_parents_rectangle_on()
        {
            var panel = _f.Element("panel", null, Vector2.Zero, V(400, 200), V(300, 300));
            // This object has no UiRect, so child must anchor to the panel, which spans x 100 to
            // 500 and y 200 to 400. The child is centred on the corner (500, 400), hence 450 and
            // 350.
            var group = new SceneObject("plain", panel);
            var child = _f.Element("child", group, Vector2.One, V(100, 100), Vector2.Zero);

            _f.Driver.Frame();

            AssertRect(new[] { 450f, 350, 100, 100 }, child.GetComponent<UiRect>().Rect);
        }

        [Theory]
        [InlineData(540, 960, 0.5f, 1080f, 1920f)]
        [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
        [InlineData(1280, 720, 0.375f, 3413.333f, 1920f)]
        [InlineData(2160, 3840, 2f, 1080f, 1920f)]
        public void The_reference_area_fits_the_window_and_the_canvas_covers_it(int w, int h, float scale, float unitsW, float unitsH)
        {
            // The scale is the smaller of w / 1080 and h / 1920. For 1280 x 720 that is min(1.185,
            // 0.375) = 0.375, and 1280 / 0.375 gives the 3413.333 units of width.
            Screen.Set(w, h);
            Assert.Equal(scale, _f.Canvas.Scale, 4);
            Assert.Equal(unitsW, _f.Canvas.Size.X, 2);
            Assert.Equal(unitsH, _f.Canvas.Size.Y, 2);

            var full = new SceneObject("full", _f.CanvasObject).AddComponent(new UiRect()).Stretch();
            Assert.Equal(new UiBounds(0, 0, w, h), full.ComputeScreenRect());
            // The point lies off the centre because a flip of y made in only one direction would
            // go unnoticed there.
            var p = new Vector2(w * 0.25f, h * 0.1f);
            var back = _f.Canvas.CanvasToScreen(_f.Canvas.ScreenToCanvas(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }

        [Fact]
        public void Screen_and_canvas_points_flip_the_vertical_axis()
        {
            Assert.Equal(V(200, 1920 - 400), _f.Canvas.ScreenToCanvas(V(100, 200)));
            Assert.Equal(V(0, 960), _f.Canvas.CanvasToScreen(Vector2.Zero));
            // A delta is scaled and flipped but takes no offset from the origin.
            Assert.Equal(V(20, -40), _f.Canvas.ScreenToCanvasDelta(V(10, 20)));
        }

        [Fact]
        public void Anchored_position_is_the_local_position_of_the_transform()
        {
            var e = _f.Element("e", null, UiRect.Half, V(100, 100), V(10, 20));
            // Writing the transform must move the rectangle too: 540 + 110, less half the width of
            // 100, is 600. The z of 5 plays no part in it.
            e.Transform.LocalPosition = new Vector3(110, 20, 5);

            _f.Driver.Frame();

            Assert.Equal(V(110, 20), e.GetComponent<UiRect>().AnchoredPosition);
            Assert.Equal(600f, e.GetComponent<UiRect>().Rect.XMin, 3);
        }

        [Fact]
        public void Drawing_order_is_canvas_sort_order_then_hierarchy_depth_first()
        {
            var a = _f.Element("a", null, UiRect.Half, V(10, 10), Vector2.Zero);
            _f.Element("a1", a, UiRect.Half, V(10, 10), Vector2.Zero);
            _f.Element("b", null, UiRect.Half, V(10, 10), Vector2.Zero);
            var overlay = new SceneObject("Overlay");
            overlay.AddComponent(new Canvas { SortOrder = 1 });
            _f.Element("top", overlay, UiRect.Half, V(10, 10), Vector2.Zero);
            // Under is created last but has the lowest order, so its graphic must come first; the
            // fixture's canvas falls between -1 and 1.
            var under = new SceneObject("Under");
            under.AddComponent(new Canvas { SortOrder = -1 });
            _f.Element("bottom", under, UiRect.Half, V(10, 10), Vector2.Zero);

            _f.Driver.Frame();

            var names = new List<string>();
            foreach (var g in _f.Canvases.DrawList) names.Add(g.Name);
            Assert.Equal(new[] { "bottom", "a", "a1", "b", "top" }, names);
        }

        [Fact]
        public void Canvases_drawn_by_a_camera_come_first_whatever_their_sort_order_and_only_their_camera_draws_them()
        {
            _f.Element("overlay", null, UiRect.Half, V(10, 10), Vector2.Zero);
            var camera = new SceneObject("Camera").AddComponent(new Render.Camera());
            var other = new SceneObject("Other camera").AddComponent(new Render.Camera());
            var mark = new SceneObject("Mark");
            // Orders 50 and 60 exceed that of the fixture's canvas, yet both camera canvases must
            // be drawn before it; between themselves they still follow sort order.
            mark.AddComponent(new Canvas { SortOrder = 50, WorldCamera = camera });
            _f.Element("mark", mark, UiRect.Half, V(10, 10), Vector2.Zero);
            var elsewhere = new SceneObject("Elsewhere");
            elsewhere.AddComponent(new Canvas { SortOrder = 60, WorldCamera = other });
            _f.Element("elsewhere", elsewhere, UiRect.Half, V(10, 10), Vector2.Zero);

            _f.Driver.Frame();

            var names = new List<string>();
            foreach (var g in _f.Canvases.DrawList) names.Add(g.Name);
            Assert.Equal(new[] { "mark", "elsewhere", "overlay" }, names);
            // The count takes in the graphics of both cameras, while GraphicsDrawnBy keeps to the
            // camera it is given.
            Assert.Equal(2, _f.Canvases.CameraGraphicCount);
            var drawn = new List<UiGraphic>();
            _f.Canvases.GraphicsDrawnBy(camera, drawn);
            Assert.Equal(new[] { "mark" }, drawn.ConvertAll(g => g.Name));
            // Under the overlay, so a touch there reaches the overlay.
            Assert.Equal("overlay", _f.Ui.Raycast(_f.CenterOf(mark.Children[0])).Name);
        }

        [Fact]
        public void Groups_multiply_their_alpha_into_the_graphics_below()
        {
            var panel = _f.Element("panel", null, UiRect.Half, V(100, 100), Vector2.Zero);
            panel.AddComponent(new UiGroup { Alpha = 0.5f });
            var inner = _f.Element("inner", panel, UiRect.Half, V(10, 10), Vector2.Zero);
            inner.AddComponent(new UiGroup { Alpha = 0.5f });
            // The element's own group, its parent's group and the alpha of its colour multiply:
            // 0.5 x 0.5 x 0.8 = 0.2.
            inner.GetComponent<UiImage>().Color = new Render.Color(1, 1, 1, 0.8f);

            _f.Driver.Frame();

            Assert.Equal(0.5f, panel.GetComponent<UiImage>().DrawColor.A, 4);
            Assert.Equal(0.2f, inner.GetComponent<UiImage>().DrawColor.A, 4);
        }

        [Fact]
        public void A_steady_frame_of_200_objects_with_50_ui_elements_allocates_nothing()
        {
            var strip = _f.Element("strip", null, V(0.5f, 0.2f), V(1080, 300), Vector2.Zero);
            var content = _f.Element("content", strip, V(0, 0.5f), V(3000, 300), Vector2.Zero, image: false);
            var scroll = strip.AddComponent(new UiScrollRect { Content = content.GetComponent<UiRect>() });
            var states = new AnimatorStateSet().State("Pulse", 1f, s => s.Scale(1f, 1.2f).Looping(LoopMode.PingPong));
            for (var i = 0; i < 49; i++)
            {
                // Each element carries one graphic: a text where i is a multiple of 5, otherwise
                // an image. These 49 and the strip's image make the 50 in the draw list; content
                // has none.
                var e = _f.Element("e" + i, i < 15 ? content : null, V(0.1f, 0.5f), V(100, 100), V(i * 20, 0), image: i % 5 != 0);
                if (i % 3 == 0) e.AddComponent(new UiButton());
                if (i % 5 == 0) e.AddComponent(new UiText { Text = "<style=\"Title\">T</style> " + i });
                // A looping animation keeps one element changing, so the measured frames are not
                // merely idle.
                if (i == 7) e.AddComponent(new Animator { States = states }).Play("Pulse");
            }
            for (var i = 0; i < 150; i++) new SceneObject("plain" + i);
            _f.Ui.Press(_f.CenterOf(strip));
            _f.Ui.Hold(3);
            _f.Ui.Release();
            _f.Play();
            // Allocations made only the first time, and motion left over from the touch, must be
            // over before the measurement starts.
            _f.Driver.Frames(200);

            var before = GC.GetAllocatedBytesForCurrentThread();
            _f.Driver.Frames(100);
            // The difference is taken before the asserts, whose own allocations would otherwise
            // count. The counter covers this thread alone.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal(50, _f.Canvases.DrawList.Count);
            Assert.False(scroll.IsDragging);
        }

        static void AssertRect(float[] expected, UiBounds actual)
        {
            Assert.Equal(expected[0], actual.X, 3);
            Assert.Equal(expected[1], actual.Y, 3);
            Assert.Equal(expected[2], actual.Width, 3);
            Assert.Equal(expected[3], actual.Height, 3);
        }
    }
}
