using Gunfray.Desktop;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class UiCutTests
{
    /// <summary>
    /// A box drawn under opaque panels is cut into the pieces they leave showing: every point of the box
    /// outside the panels lies in exactly one piece, and no point under a panel in any, so the pieces paint
    /// the pixels the whole box would have shown, each once.
    /// </summary>
    [Theory]
    [InlineData(true, 4, new float[] { 30, 20, 40, 30 })] // a panel in the middle: a frame of four pieces
    [InlineData(true, 2, new float[] { -10, -10, 40, 30 })] // over a corner
    [InlineData(true, 2, new float[] { -10, 30, 120, 20.5f })] // across the whole width, at a fraction of a pixel
    [InlineData(true, 0, new float[] { -1, -1, 102, 82 })] // over all of it
    [InlineData(true, 7, new float[] { 10, 10, 20, 20, 25, 25, 30, 40 })] // two overlapping panels
    [InlineData(false, 1, new float[] { 200, 10, 20, 20 })] // beside it: nothing to cut
    public void Pieces_cover_exactly_what_the_panels_leave_showing(bool cut, int pieceCount, float[] panels)
    {
        var box = new RectF(0, 0, 100, 80);
        var cover = new List<RectF>();
        for (int i = 0; i < panels.Length; i += 4) cover.Add(new RectF(panels[i], panels[i + 1], panels[i + 2], panels[i + 3]));
        var pieces = new List<RectF>();
        Assert.Equal(cut, UiDrawer.Cut(box, cover, cover.Count, pieces));
        if (!cut) return;
        Assert.Equal(pieceCount, pieces.Count);
        for (float y = 0.125f; y < box.Height; y += 0.25f)
            for (float x = 0.125f; x < box.Width; x += 0.25f)
            {
                bool under = cover.Any(o => Inside(o, x, y));
                int count = pieces.Count(p => Inside(p, x, y));
                Assert.True(count == (under ? 0 : 1), $"({x}, {y}) lies in {count} pieces");
            }
    }

    [Fact]
    public void Too_many_pieces_leave_the_box_whole()
    {
        var cover = new List<RectF>();
        for (int i = 0; i < 8; i++) cover.Add(new RectF(5 + i * 12, 10 + i * 3, 4, 4));
        Assert.False(UiDrawer.Cut(new RectF(0, 0, 100, 80), cover, cover.Count, new List<RectF>()));
    }

    static bool Inside(RectF r, float x, float y) => x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax;
}
