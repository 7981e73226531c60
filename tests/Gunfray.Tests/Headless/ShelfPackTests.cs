using System.Globalization;
using Gunfray.Desktop.Pictures;

namespace Gunfray.Tests.Headless;

public class ShelfPackTests
{
    /// <summary>
    /// Every live preview gets a place of its own size inside the shared texture, apart from every other
    /// by the gap (smoothing reads one texel beyond a place), and rows wrap at the width limit.
    /// </summary>
    [Theory]
    [InlineData(4096, "512x512 256x256 256x256 256x256 256x256", 1)] // the home screen
    [InlineData(1100, "512x512 256x256 256x256 256x256 256x256", 2)]
    [InlineData(4096, "512x512 512x512 512x512 512x512 512x512 256x256 256x256 256x256 256x256 8x2048", 1)]
    [InlineData(600, "300x40 300x40 300x40 100x90", 3)]
    public void Places_fit_apart_and_wrap(int maxWidth, string list, int rows)
    {
        const int pad = 2;
        var sizes = list.Split(' ').Select((s, i) => (Id: "p" + i, W: int.Parse(s.Split('x')[0], CultureInfo.InvariantCulture), H: int.Parse(s.Split('x')[1], CultureInfo.InvariantCulture)))
            .ToDictionary(t => t.Id, t => (t.W, t.H));
        var places = PictureLibrary.ShelfPack(sizes, maxWidth, pad, out int width, out int height);

        Assert.Equal(sizes.Keys.Order(), places.Keys.Order());
        foreach (var (id, r) in places)
        {
            Assert.Equal(sizes[id], ((int)r.Width, (int)r.Height));
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{id} at {r.X},{r.Y} outside {width}x{height}");
            Assert.True(r.X == 0 || r.X + r.Width <= maxWidth, $"{id} runs past the row");
            foreach (var (other, o) in places)
            {
                if (other == id) continue;
                bool apart = r.X + r.Width + pad <= o.X || o.X + o.Width + pad <= r.X || r.Y + r.Height + pad <= o.Y || o.Y + o.Height + pad <= r.Y;
                Assert.True(apart, $"{id} and {other} touch");
            }
        }
        Assert.Equal(rows, places.Values.Select(r => r.Y).Distinct().Count());
        // The same previews always land in the same places: a preview not drawn this frame keeps its picture.
        var again = PictureLibrary.ShelfPack(sizes.Reverse().ToDictionary(), maxWidth, pad, out _, out _);
        Assert.Equal(places.OrderBy(kv => kv.Key), again.OrderBy(kv => kv.Key));
    }
}
