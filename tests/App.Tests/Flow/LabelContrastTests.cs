using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Render;
using Platform.UI;

namespace App.Tests.Flow
{
    /// <summary>
    /// Every text of the camera screen reads over any camera picture: its contrast with what is
    /// drawn behind it (its plate, its button, over a white and over a black picture) is 4.5:1 or more.
    /// </summary>
    public class LabelContrastTests : AppRunFixture
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

        static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

        static double Contrast(Color a, Color b)
        {
            var (l1, l2) = (Luminance(a), Luminance(b));
            return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
        }

        /// <summary>What is drawn behind the middle of <paramref name="text"/>, over a picture of <paramref name="picture"/>.</summary>
        static Color Behind(IReadOnlyList<UiGraphic> drawn, UiText text, Color picture)
        {
            var centre = text.ScreenRect.Center;
            var colour = picture;
            foreach (var g in drawn)
            {
                if (g == text) break;
                if (g is UiText || !g.IsActiveAndEnabled || !g.ScreenRect.Contains(centre)) continue;
                var c = g.DrawColor;
                colour = Color.Lerp(colour, c.WithAlpha(1f), c.A);
            }
            return colour;
        }

        List<string> TooFaint(Color picture)
        {
            var canvases = Engine.GetSystem<CanvasSystem>();
            canvases.UpdateLayout();
            var drawn = canvases.DrawList;
            var faint = new List<string>();
            foreach (var text in drawn.OfType<UiText>())
            {
                if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.PlainText) || text.DrawColor.A < 0.5f) continue;
                if (!IsUnder(text.Owner, App.StartScreen.Owner)) continue;
                var ratio = Contrast(text.DrawColor, Behind(drawn, text, picture));
                if (ratio < 4.5) faint.Add("\"" + text.PlainText + "\" " + ratio.ToString("0.0") + ":1");
            }
            return faint;
        }

        static bool IsUnder(Platform.Scene.SceneObject o, Platform.Scene.SceneObject root)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p == root) return true;
            return false;
        }

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1280, 720)]
        public void The_labels_over_the_camera_picture_read_on_white_and_on_black(int width, int height)
        {
            Platform.Hosting.Screen.Set(width, height, 96f);
            try
            {
                Launch(grantAll: true);
                RunToStartScreen();
                Run(1f);
                // The countdown's seconds and its line, too.
                App.StartScreen.Countdown.Owner.SetActive(true);
                App.StartScreen.Countdown.Number.Text = "3";
                Step();

                var texts = Engine.GetSystem<CanvasSystem>().DrawList.OfType<UiText>()
                    .Where(t => t.IsActiveAndEnabled && IsUnder(t.Owner, App.StartScreen.Owner)).Select(t => t.PlainText).ToList();
                Assert.Contains("Zendar", texts);
                Assert.Contains("Timer off", texts);
                Assert.Empty(TooFaint(Color.White));
                Assert.Empty(TooFaint(Color.Black));
            }
            finally
            {
                Platform.Hosting.Screen.Set(Platform.Hosting.Screen.DEFAULT_WIDTH, Platform.Hosting.Screen.DEFAULT_HEIGHT, Platform.Hosting.Screen.DEFAULT_DPI);
            }
        }
    }
}
