using System.Numerics;
using Desktop.Dialogs;
using Platform.Permissions;
using Platform.UI;

namespace Desktop.Tests.Dialogs
{
    public sealed class PermissionDialogLayoutTests
    {
        static bool Inside(UiBounds outer, UiBounds inner) =>
            inner.XMin >= outer.XMin && inner.YMin >= outer.YMin && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1080, 1920)]
        [InlineData(1024, 1280)]
        [InlineData(960, 540)]
        [InlineData(320, 480)]
        public void Card_is_centred_in_the_window_with_its_parts_stacked_inside_it(int width, int height)
        {
            var l = PermissionDialogLayout.For(width, height);
            Assert.True(Inside(l.Window, l.Card), "card " + l.Card + " outside the window");
            Assert.InRange(l.Card.Center.X, width / 2f - 1, width / 2f + 1);
            Assert.InRange(l.Card.Center.Y, height / 2f - 1, height / 2f + 1);

            // Top to bottom without overlaps: icon, position line, question, then the buttons in order.
            var parts = new[] { l.Icon, l.Position, l.Question, l.Button(PermissionAnswer.Allow), l.Button(PermissionAnswer.Deny), l.Button(PermissionAnswer.DenyDontAskAgain) };
            for (var i = 0; i < parts.Length; i++)
            {
                Assert.True(Inside(l.Card, parts[i]), "part " + i + " " + parts[i] + " outside the card " + l.Card);
                if (i > 0) Assert.True(parts[i].YMin >= parts[i - 1].YMax, "part " + i + " overlaps the one above it");
            }
        }

        [Fact]
        public void Card_keeps_its_proportions_and_grows_with_the_window()
        {
            var small = PermissionDialogLayout.For(540, 960);
            var large = PermissionDialogLayout.For(1080, 1920);
            Assert.InRange(large.Card.Width / small.Card.Width, 1.99f, 2.01f);
            Assert.InRange(large.Card.Height / small.Card.Height, 1.99f, 2.01f);
            Assert.Equal(2f * small.QuestionSize, large.QuestionSize, 3);
            Assert.Equal(2f * small.ButtonTextSize, large.ButtonTextSize, 3);

            // Phone-like: the card takes most of a portrait window's width, and the question is readable.
            Assert.InRange(small.Card.Width / 540f, 0.8f, 0.95f);
            Assert.True(small.QuestionSize >= 24f, "question text of " + small.QuestionSize + " px is too small");
        }

        [Fact]
        public void A_landscape_window_sizes_the_card_by_its_height()
        {
            var l = PermissionDialogLayout.For(1600, 600);
            Assert.True(l.Card.Height < 600 && l.Card.Width < 400, "card " + l.Card);
            Assert.Equal(PermissionDialogLayout.For(338, 600).Card.Height, l.Card.Height, 0);
        }

        public static TheoryData<string, float, float, PermissionAnswer?> Points()
        {
            // 540 x 960: fractions of each button (or other part) where a point is.
            return new TheoryData<string, float, float, PermissionAnswer?>
            {
                { "Allow", 0.5f, 0.5f, PermissionAnswer.Allow },
                { "Allow", 0.02f, 0.05f, PermissionAnswer.Allow },
                { "Deny", 0.5f, 0.5f, PermissionAnswer.Deny },
                { "Deny", 0.98f, 0.95f, PermissionAnswer.Deny },
                { "DenyDontAskAgain", 0.5f, 0.5f, PermissionAnswer.DenyDontAskAgain },
                { "DenyDontAskAgain", 0.1f, 0.9f, PermissionAnswer.DenyDontAskAgain },
                { "Icon", 0.5f, 0.5f, null },
                { "Question", 0.5f, 0.5f, null },
                { "Card", 0.02f, 0.5f, null },
                { "Window", 0.02f, 0.02f, null },
                { "Window", 0.5f, 0.98f, null },
            };
        }

        [Theory]
        [MemberData(nameof(Points))]
        public void Hit_test_maps_points_to_the_button_under_them(string part, float fx, float fy, PermissionAnswer? expected)
        {
            var l = PermissionDialogLayout.For(540, 960);
            var b = part switch
            {
                "Allow" => l.Button(PermissionAnswer.Allow),
                "Deny" => l.Button(PermissionAnswer.Deny),
                "DenyDontAskAgain" => l.Button(PermissionAnswer.DenyDontAskAgain),
                "Icon" => l.Icon,
                "Question" => l.Question,
                "Card" => l.Card,
                _ => l.Window,
            };
            Assert.Equal(expected, l.HitTest(new Vector2(b.X + fx * b.Width, b.Y + fy * b.Height)));
        }

        [Fact]
        public void Gaps_between_buttons_hit_nothing()
        {
            var l = PermissionDialogLayout.For(540, 960);
            var allow = l.Button(PermissionAnswer.Allow);
            var deny = l.Button(PermissionAnswer.Deny);
            Assert.True(deny.YMin > allow.YMax, "buttons should have a gap");
            var x = allow.Center.X;
            Assert.Null(l.HitTest(new Vector2(x, (allow.YMax + deny.YMin) / 2f)));
            Assert.Equal(PermissionAnswer.Allow, l.HitTest(new Vector2(x, allow.YMax - 0.5f)));
            Assert.Null(l.HitTest(new Vector2(x, allow.YMax)));
        }
    }
}
