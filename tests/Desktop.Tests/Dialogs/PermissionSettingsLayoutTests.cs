using System.Numerics;
using Desktop.Dialogs;
using Platform.UI;

namespace Desktop.Tests.Dialogs
{
    public sealed class PermissionSettingsLayoutTests
    {
        static bool Inside(UiBounds outer, UiBounds inner) =>
            inner.XMin >= outer.XMin - 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1080, 1920)]
        [InlineData(1280, 720)]
        public void Rows_stack_under_the_title_with_their_toggle_at_the_right_and_Close_below(int width, int height)
        {
            var l = PermissionSettingsLayout.For(width, height, 3);
            Assert.Equal(3, l.Rows.Count);
            Assert.Equal(0f, l.Header.Y);
            Assert.True(Inside(l.Window, l.Close), "Close " + l.Close + " outside the window");
            for (var i = 0; i < l.Rows.Count; i++)
            {
                var row = l.Rows[i];
                Assert.True(row.Bounds.YMin >= (i == 0 ? l.Header.YMax : l.Rows[i - 1].Bounds.YMax), "row " + i + " overlaps what is above it");
                Assert.True(row.Bounds.YMax <= l.Close.YMin, "row " + i + " reaches the Close button");
                Assert.True(Inside(row.Bounds, row.Label) && Inside(row.Bounds, row.State) && Inside(row.Bounds, row.Track), "row " + i + " parts leave the row");
                Assert.True(row.Label.XMax <= row.Track.XMin && row.State.XMax <= row.Track.XMin, "texts of row " + i + " run into the toggle");
                Assert.True(row.Track.XMin > row.Bounds.Center.X, "toggle of row " + i + " should be at the right");
                Assert.True(row.Label.YMax <= row.State.YMin + 0.01f, "the state goes under the label");
            }
        }

        [Fact]
        public void Rows_that_do_not_fit_above_Close_are_left_out()
        {
            var l = PermissionSettingsLayout.For(540, 960, 40);
            Assert.InRange(l.Rows.Count, 3, 39);
            Assert.True(l.Rows[l.Rows.Count - 1].Bounds.YMax <= l.Close.YMin);
            Assert.Empty(PermissionSettingsLayout.For(540, 960, 0).Rows);
        }

        [Fact]
        public void Row_at_finds_the_row_and_nothing_elsewhere()
        {
            var l = PermissionSettingsLayout.For(540, 960, 3);
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(i, l.RowAt(l.Rows[i].Track.Center));
                Assert.Equal(i, l.RowAt(l.Rows[i].Label.Center));
            }
            Assert.Equal(-1, l.RowAt(l.Title.Center));
            Assert.Equal(-1, l.RowAt(l.Close.Center));
            Assert.Equal(-1, l.RowAt(new Vector2(l.Rows[0].Bounds.XMin - 2, l.Rows[0].Bounds.Center.Y)));
        }
    }
}
