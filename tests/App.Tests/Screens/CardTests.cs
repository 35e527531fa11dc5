using System.Collections.Generic;
using Platform.Scene;
using Platform.UI;

namespace App.Tests.Screens
{
    /// <summary>Popups and dialogs sit on opaque cards: nothing of the screen under them can be read through.</summary>
    public class CardTests : ScreensFixture
    {
        IEnumerable<(string Name, UiImage Card)> Cards()
        {
            UiImage Panel(Component popup) => popup.Owner.Find("Panel").GetComponent<UiImage>();
            yield return ("new-mask popup", Panel(Ui.NewMaskPopUp));
            yield return ("access popup", Panel(Ui.AccessPopUp));
            yield return ("quit dialog", Panel(Ui.QuitDialog));
            yield return ("unlock screen", Panel(Ui.UnlockScreen));
            yield return ("share panel", Panel(Ui.SharePanel));
            yield return ("notice", Ui.Notice.toast.GetComponent<UiImage>());
        }

        [Fact]
        public void Every_card_is_opaque_inside_its_rounded_corners()
        {
            foreach (var (name, card) in Cards())
            {
                Assert.True(card.Color.A >= 1f, name + " is tinted see-through: alpha " + card.Color.A);
                var texture = card.Sprite.Texture;
                int w = texture.Width, h = texture.Height;
                // The middle, and the middle of each side just inside the edge's soft pixel.
                foreach (var (x, y) in new[] { (w / 2, h / 2), (1, h / 2), (w - 2, h / 2), (w / 2, 1), (w / 2, h - 2) })
                    Assert.True(texture.Pixels[(y * w + x) * 4 + 3] == 255, name + " lets the screen through at " + x + "," + y);
            }
        }
    }
}
