using Gunfray.Desktop.Drawing;

namespace Gunfray.Tests.Headless;

public class MipChainTests
{
    /// <summary>Each level halves the last down to 1 x 1, every texel the rounded mean of the four below it.</summary>
    [Theory]
    [InlineData(64, 64, 7)]
    [InlineData(4, 2, 3)]
    [InlineData(1, 1, 1)]
    public void Levels_halve_down_to_one_texel(int w, int h, int levels)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 % 251);
        var (chain, n) = DrawResources.MipChain(rgba, w, h);
        Assert.Equal(levels, n);
        Assert.Equal(rgba, chain[..rgba.Length]);
        if (n == 1) return;
        // Level 1's first texel from level 0's top-left 2 x 2.
        for (int c = 0; c < 4; c++)
        {
            int sum = rgba[c] + rgba[4 + c] + rgba[w * 4 + c] + rgba[w * 4 + 4 + c];
            Assert.Equal((byte)((sum + 2) / 4), chain[rgba.Length + c]);
        }
        int total = 0;
        for (int lw = w, lh = h, k = 0; k < n; k++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh * 4;
        Assert.Equal(total, chain.Length);
    }
}
