using HillRoute.Desktop.Interface;

namespace HillRoute.Window.Tests;

/// <summary>The font atlases' mipmap chains, built on the CPU before the upload (no window needed).</summary>
public class FontAtlasMipmapTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(512, 256, 10, 174763)] // 512×256, 256×128 … 2×1, 1×1
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    public void TheChainRunsDownToOnePixelHalvingEachSide(int width, int height, int levels, int pixels)
    {
        var chain = UIFonts.MipChain(new byte[width * height * 2], width, height, 2, out int count);
        Assert.Equal(levels, count);
        Assert.Equal(pixels * 2, chain.Length);
    }

    [Fact]
    public void EachPixelIsTheMeanOfTheBlockAboveItWithOddEdgesClamped()
    {
        // One channel, 3×3: the 1×1 level below the 3×3 reads its top-left 2×2 block.
        byte[] level0 = [0, 100, 200, 40, 60, 255, 255, 255, 255];
        var chain = UIFonts.MipChain(level0, 3, 3, 1, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(level0, chain[..9]);
        Assert.Equal((0 + 100 + 40 + 60 + 2) / 4, chain[9]);

        // Two channels kept apart: gray stays 255 while alpha averages.
        byte[] grayAlpha = [255, 0, 255, 255, 255, 255, 255, 0];
        chain = UIFonts.MipChain(grayAlpha, 2, 2, 2, out _);
        Assert.Equal(new byte[] { 255, 128 }, chain[8..]);
    }
}
