using System;
using System.Numerics;
using Desktop.Render;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Tests
{
    /// <summary>Clipping, text scale and tint worked out from a laid-out UI (canvas 1080 x 1920 units in a 540 x 960 screen: half a pixel per unit).</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class UiGeometryTests : IDisposable
    {
        readonly HeadlessDriver _driver;
        readonly SceneObject _canvas;

        public UiGeometryTests()
        {
            Screen.Set(540, 960);
            _driver = new HeadlessDriver();
            _canvas = new SceneObject("Canvas");
            _canvas.AddComponent<Canvas>();
        }

        public void Dispose() => _driver.Dispose();

        static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<UiRect>().Place(anchor, size, position);
            return o;
        }

        /// <summary>A scroll view at canvas (140..940, 1020..1420), i.e. screen (70..470, 250..450), with a wide content and one item.</summary>
        (SceneObject View, SceneObject Viewport, UiImage Item, UiImage Background) ScrollView(bool withViewport)
        {
            var view = Rect("Scroll", _canvas, new Vector2(0.5f, 0.5f), new Vector2(800, 400), new Vector2(0, 260));
            var background = view.AddComponent<UiImage>();
            var scroll = view.AddComponent<UiScrollRect>();
            var viewport = withViewport ? Rect("Viewport", view, new Vector2(0.5f, 0.5f), new Vector2(600, 300), Vector2.Zero) : null;
            var content = Rect("Content", viewport ?? view, new Vector2(0.5f, 0.5f), new Vector2(3000, 300), Vector2.Zero);
            scroll.Content = content.GetComponent<UiRect>();
            if (viewport != null) scroll.Viewport = viewport.GetComponent<UiRect>();
            var item = Rect("Item", content, new Vector2(0.5f, 0.5f), new Vector2(1000, 200), Vector2.Zero).AddComponent<UiImage>();
            return (view, viewport, item, background);
        }

        [Fact]
        public void Content_of_a_scroll_view_is_clipped_to_its_viewport_and_the_view_itself_is_not()
        {
            var (_, _, item, background) = ScrollView(withViewport: true);
            _driver.Frame();
            var clip = UiGeometry.Clip(item, 540, 960, out var clipped);
            Assert.True(clipped);
            Assert.Equal(new UiBounds(120, 275, 300, 150), clip);
            Assert.True(item.ScreenRect.Width > clip.Width, "the item is wider than the viewport");

            UiGeometry.Clip(background, 540, 960, out var backgroundClipped);
            Assert.False(backgroundClipped);
        }

        [Fact]
        public void Without_a_viewport_the_view_clips_to_its_own_rectangle()
        {
            var (_, _, item, _) = ScrollView(withViewport: false);
            _driver.Frame();
            var clip = UiGeometry.Clip(item, 540, 960, out var clipped);
            Assert.True(clipped);
            Assert.Equal(new UiBounds(70, 250, 400, 200), clip);
        }

        [Fact]
        public void Nested_views_clip_to_both_and_the_screen()
        {
            var (_, viewport, _, _) = ScrollView(withViewport: true);
            // An inner view reaching past the outer viewport's right edge and the screen's.
            var inner = Rect("Inner", viewport, new Vector2(0.5f, 0.5f), new Vector2(2000, 100), new Vector2(600, 0));
            inner.AddComponent<UiScrollRect>();
            var deep = Rect("Deep", inner, new Vector2(0.5f, 0.5f), new Vector2(2000, 100), Vector2.Zero).AddComponent<UiImage>();
            _driver.Frame();
            var clip = UiGeometry.Clip(deep, 540, 960, out var clipped);
            Assert.True(clipped);
            // Inner view: screen x from 270 + 300 - 500 = 70 to 570, y 325..375; outer viewport x 120..420.
            Assert.Equal(new UiBounds(120, 325, 300, 50), clip);
        }

        [Fact]
        public void Disjoint_views_leave_nothing_to_draw()
        {
            var (_, viewport, _, _) = ScrollView(withViewport: true);
            var away = Rect("Away", viewport, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(2000, 0));
            away.AddComponent<UiScrollRect>();
            var lost = Rect("Lost", away, new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero).AddComponent<UiImage>();
            _driver.Frame();
            var clip = UiGeometry.Clip(lost, 540, 960, out var clipped);
            Assert.True(clipped);
            Assert.Equal(0f, clip.Width);
        }

        [Fact]
        public void Text_scale_is_the_canvas_scale_times_the_scales_of_the_rectangles_above()
        {
            var outer = Rect("Outer", _canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
            outer.Transform.LocalScale = new Vector3(1f, 3f, 1f);
            var plain = new SceneObject("NoRect", outer);
            plain.Transform.LocalScale = new Vector3(5f, 5f, 1f); // no rectangle: not part of the layout
            var label = Rect("Label", plain, new Vector2(0.5f, 0.5f), new Vector2(100, 50), Vector2.Zero);
            label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var text = label.AddComponent<UiText>();
            _driver.Frame();
            Assert.Equal(0.5f * 3f * 2f, UiGeometry.TextScale(text), 5);
        }

        [Fact]
        public void Tint_carries_the_group_alpha_and_button_state()
        {
            var group = Rect("Group", _canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
            group.AddComponent<UiGroup>().Alpha = 0.5f;
            var buttonObject = Rect("Button", group, new Vector2(0.5f, 0.5f), new Vector2(100, 50), Vector2.Zero);
            var image = buttonObject.AddComponent<UiImage>();
            image.Color = new Platform.Render.Color(0.8f, 0.4f, 0f, 0.8f);
            var button = buttonObject.AddComponent<UiButton>();
            button.Interactable = false;
            _driver.Frame();
            var tint = UiGeometry.Tint(image);
            var disabled = UiButton.DEFAULT_DISABLED_TINT;
            Assert.Equal(disabled.R, tint.R, 4);
            Assert.Equal(1f, tint.B, 4);  // a colour channel at zero tells nothing: left alone
            Assert.Equal(0.5f * disabled.A, tint.A, 4);
        }
    }
}
