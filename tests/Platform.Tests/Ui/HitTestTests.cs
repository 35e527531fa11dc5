/*
 * Checks which graphic a touch lands on when several cover the same point. Each test builds
 * elements through a UiFixture, picks a point in canvas units (1080 x 1920, y upwards), converts
 * it with ToScreen and compares what Raycast returns. No frame is run between a change and the
 * raycast, so the answer must follow from the current state of the scene.
 */
using System;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    public class HitTestTests : IDisposable
    {
        readonly UiFixture _f = new UiFixture();
        public void Dispose() => _f.Dispose();

        /// <summary>
        /// Middle of the canvas in canvas units; it has to go through ToScreen before it reaches
        /// Raycast.
        /// </summary>
        static readonly Vector2 Center = new Vector2(540, 960);

        [Fact]
        public void The_later_of_overlapping_graphics_is_on_top()
        {
            // back spans x 240 to 840 and front 440 to 1040, so x 640 lies in both, x 340 in back
            // alone and (20, 20) in neither.
            var back = _f.At("back", Center, new Vector2(600, 600));
            var front = _f.At("front", Center + new Vector2(200, 0), new Vector2(600, 600));

            Assert.Same(front.GetComponent<UiImage>(), _f.Ui.Raycast(_f.ToScreen(Center + new Vector2(100, 0))));
            Assert.Same(back.GetComponent<UiImage>(), _f.Ui.Raycast(_f.ToScreen(Center - new Vector2(200, 0))));
            Assert.Null(_f.Ui.Raycast(_f.ToScreen(new Vector2(20, 20))));

            // front is last already; putting back after it reverses the order, so the same point
            // must now give back.
            front.SetAsLastSibling();
            back.SetAsLastSibling();
            Assert.Same(back.GetComponent<UiImage>(), _f.Ui.Raycast(_f.ToScreen(Center + new Vector2(100, 0))));
        }

        [Theory]
        [InlineData(-1, "main")]
        [InlineData(1, "overlay")]
        public void A_canvas_with_a_higher_sort_order_is_hit_first(int overlayOrder, string expected)
        {
            // overlay is created second in both cases, so with -1 the result main comes from the
            // sort order and not from the order of creation.
            _f.At("main", Center, new Vector2(300, 300));
            var overlay = new SceneObject("Overlay");
            overlay.AddComponent(new Canvas { SortOrder = overlayOrder });
            _f.At("overlay", Center, new Vector2(300, 300), overlay);

            Assert.Equal(expected, _f.Ui.Raycast(_f.ToScreen(Center)).Name);
        }

        public enum Blocker
        {
            None,
            ObjectInactive,
            ParentInactive,
            GraphicDisabled,
            NotRaycastTarget,
            ButtonNotInteractable,
            ButtonOfParentNotInteractable,
            GroupPassesRaycasts,
            GroupNotInteractable,
        }

        [Theory]
        [InlineData(Blocker.None, "front")]
        [InlineData(Blocker.ObjectInactive, "back")]
        [InlineData(Blocker.ParentInactive, "back")]
        [InlineData(Blocker.GraphicDisabled, "back")]
        [InlineData(Blocker.NotRaycastTarget, "back")]
        [InlineData(Blocker.ButtonNotInteractable, "back")]
        [InlineData(Blocker.ButtonOfParentNotInteractable, "back")]
        [InlineData(Blocker.GroupPassesRaycasts, "back")]
        [InlineData(Blocker.GroupNotInteractable, "back")]
        public void Touches_pass_through_elements_that_cannot_take_them(Blocker blocker, string expected)
        {
            _f.At("back", Center, new Vector2(800, 800));
            var holder = _f.At("holder", Center, new Vector2(400, 400));
            // holder covers the probed point too, so it is taken out of raycasting; the hit can
            // then be only front or back.
            holder.GetComponent<UiImage>().RaycastTarget = false;
            var holderButton = holder.AddComponent(new UiButton());
            var group = holder.AddComponent(new UiGroup());
            var front = _f.Element("front", holder, UiRect.Half, new Vector2(200, 200), Vector2.Zero);
            var frontButton = front.AddComponent(new UiButton());
            switch (blocker)
            {
                case Blocker.ObjectInactive: front.SetActive(false); break;
                case Blocker.ParentInactive: holder.SetActive(false); break;
                case Blocker.GraphicDisabled: front.GetComponent<UiImage>().Enabled = false; break;
                case Blocker.NotRaycastTarget: front.GetComponent<UiImage>().RaycastTarget = false; break;
                case Blocker.ButtonNotInteractable: frontButton.Interactable = false; break;
                case Blocker.ButtonOfParentNotInteractable:
                    // With the button on front switched off, the holder's button decides for
                    // front, and its refusal must let the touch through.
                    frontButton.Enabled = false;
                    holderButton.Interactable = false;
                    break;
                case Blocker.GroupPassesRaycasts: group.BlocksRaycasts = false; break;
                case Blocker.GroupNotInteractable: group.Interactable = false; break;
            }

            Assert.Equal(expected, _f.Ui.Raycast(_f.ToScreen(Center)).Name);
        }

        [Fact]
        public void A_transparent_graphic_still_takes_touches()
        {
            _f.At("back", Center, new Vector2(800, 800));
            var glass = _f.At("glass", Center, new Vector2(800, 800));
            // glass covers back exactly and comes later, so a hit on back would mean that zero
            // alpha had removed glass from hit testing.
            glass.AddComponent(new UiGroup { Alpha = 0 });

            Assert.Equal("glass", _f.Ui.Raycast(_f.ToScreen(Center)).Name);
        }

        [Theory]
        // a 400 x 200 panel with its bottom-left corner at (100, 100); a 100 x 50 badge in its
        // top-right corner; a strip stretched along its bottom, inset 10 units on each side
        [InlineData(495, 295, "badge")]
        [InlineData(405, 255, "badge")]
        [InlineData(399, 295, "panel")]
        [InlineData(495, 249, "panel")]
        [InlineData(111, 105, "strip")]
        [InlineData(109, 105, "panel")]
        [InlineData(500, 150, null)]
        public void Nested_anchors_place_the_hit_areas(float x, float y, string expected)
        {
            var panel = _f.Element("panel", null, Vector2.Zero, new Vector2(400, 200), Vector2.Zero);
            panel.GetComponent<UiRect>().Pivot = Vector2.Zero;
            panel.GetComponent<UiRect>().AnchoredPosition = new Vector2(100, 100);
            // Anchor and pivot are both the top-right corner: the badge spans x 400 to 500 and y
            // 250 to 300, so x 399 and y 249 just miss it.
            var badge = _f.Element("badge", panel, Vector2.One, new Vector2(100, 50), Vector2.Zero);
            badge.GetComponent<UiRect>().Pivot = Vector2.One;
            var strip = new SceneObject("strip", panel);
            var r = strip.AddComponent(new UiRect());
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1, 0);
            r.Pivot = Vector2.Zero;
            // The anchors span the panel's width and SizeDelta.X is added to it: 400 - 20 = 380.
            // Offset by 10, the strip runs from x 110 to 490, so 109 falls on the panel.
            r.SizeDelta = new Vector2(-20, 40);
            r.AnchoredPosition = new Vector2(10, 0);
            strip.AddComponent(new UiImage());

            // x 500 is exactly the panel's right edge and expects null, so that edge lies outside
            // the hit area.
            var hit = _f.Ui.Raycast(_f.ToScreen(new Vector2(x, y)));

            Assert.Equal(expected, hit?.Name);
        }
    }
}
