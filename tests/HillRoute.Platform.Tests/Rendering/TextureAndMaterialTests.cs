/*
 * Checks colours, textures, sprites and materials, mostly at the edges: malformed input,
 * coordinates out of range and shared ownership. Textures are edited on the CPU, and a version
 * number tells when the pixels are ready to upload. The material tests follow one rule: a renderer
 * uses a shared material until its Material property is read, which gives it a copy of its own.
 * Scenes are built only where renderers are involved.
 */
using System.Numerics;
using HillRoute.Platform.Tests.Core;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// The hash, the letter case and surrounding spaces do not matter, and eight digits add alpha:
    /// 80 is 128 of 255. Hex 33 is 51, and 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData(" #3366CC ", 0.2f, 0.4f, 0.8f, 1f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        // Channel differences are summed and held to a small tolerance, because the byte divisions
        // are not exact in floats.
        Assert.Equal(new Color(r, g, b, a), c, (x, y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B) + MathF.Abs(x.A - y.A) < 1e-5f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void BadHexGivesMagentaInsteadOfFailing(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        // The same input that makes the Try method return false must give a visible fallback
        // colour here, null included.
        Assert.Equal(Color.Magenta, Color.FromHex(hex));
    }

    /// <summary>
    /// Half of 255 is 127.5 and rounds to 128. NaN needs its own handling, since it fails every
    /// comparison a clamp makes.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 128)]
    public void BytesAreClampedAndRounded(float v, byte expected) =>
        Assert.Equal(expected, Color32.FromColor(new Color(v, v, v, v)).R);

    [Fact]
    public void LerpClampsItsFactor()
    {
        // A factor of 3 acts as 1, so the result never goes past the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), Color.Lerp(Color.Black, Color.White, 0.25f));
    }
}

public class TextureTests
{
    [Fact]
    public void PixelsStartAtTheBottomLeftAndOutOfRangeIsHarmless()
    {
        var t = new Texture(4, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(3, 1, Color.Blue);
        // Writes outside the texture are dropped, not moved to the nearest edge, so no green may
        // turn up anywhere.
        t.SetPixel(-1, 0, Color.Green);
        t.SetPixel(4, 1, Color.Green);
        Assert.Equal(new Color32(255, 0, 0), t.PixelSpan[0]);
        // Rows run upwards from the bottom, so pixel (3, 1) of a texture 4 wide is at 1 × 4 + 3 =
        // 7.
        Assert.Equal(new Color32(0, 0, 255), t.PixelSpan[7]);
        // Reads differ from writes: the coordinates are clamped, here to the top right pixel.
        Assert.Equal(Color.Blue, t.GetPixel(99, 99));
        Assert.DoesNotContain(new Color32(0, 255, 0), t.GetPixels32());
    }

    [Fact]
    public void ApplyMarksPixelsForUpload()
    {
        var t = Texture.FromColors(2, 2, new[] { Color.Red, Color.Green, Color.Blue, Color.White }, FilterMode.Point);
        Assert.Equal(FilterMode.Point, t.FilterMode);
        int v = t.Version;
        t.SetPixel(0, 0, Color.Black);
        // Setting pixels alone leaves the version unchanged, so many edits can share one upload
        // after Apply.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.NotEqual(v, t.Version);
    }

    [Fact]
    public void ShortColourArraysFillTheStartAndSizesAreClamped()
    {
        var t = new Texture(3, 1);
        t.Fill(Color.White);
        // One colour for three pixels overwrites only the first; the rest keep their white.
        t.SetPixels(new[] { Color.Black });
        Assert.Equal(Color.Black, t.GetPixel(0, 0));
        Assert.Equal(Color.White, t.GetPixel(1, 0));
        var odd = new Texture(0, 100_000);
        Assert.Equal(1, odd.Width);
        Assert.Equal(Texture.MaxSize, odd.Height);
    }

    [Fact]
    public void SpritesUseTheDefaultPixelsPerUnitAndStayInsideTheirTexture()
    {
        var t = new Texture(200, 100);
        var s = Sprite.Create(t, new Rect(0, 0, 200, 100), new Vector2(0.5f));
        Assert.Equal(Sprite.DefaultPixelsPerUnit, s.PixelsPerUnit);
        // 200 by 100 pixels measure 2 by 1 units, which fixes the default at 100 pixels per unit.
        Assert.Equal(new Vector2(2f, 1f), s.Size);
        var clipped = Sprite.Create(t, new Rect(150, -20, 100, 100), new Vector2(1, 1), pixelsPerUnit: -5);
        // The rectangle is cut to the texture: X from 150 to 250 ends at 200, leaving 50, and Y
        // from −20 to 80 starts at 0, leaving 80.
        Assert.Equal(new Rect(150, 0, 50, 80), clipped.Rect);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, clipped.PixelsPerUnit);
        // UVs are the clipped rectangle divided by the texture size: 150 / 200, 0, 50 / 200 and 80
        // / 100.
        Assert.Equal(new Rect(0.75f, 0f, 0.25f, 0.8f), clipped.UVRect);
    }
}

public class MaterialTests
{
    [Fact]
    public void TheMainTextureOffsetIsReachableByItsPropertyName()
    {
        var m = new Material();
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        // Offsets for other property names are ignored: they neither overwrite the main one nor
        // read back.
        m.SetTextureOffset("_BumpMap", new Vector2(9, 9));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_MainTex"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_BumpMap"));
    }

    [Fact]
    public void ARenderersOwnMaterialLeavesTheSharedOneAlone()
    {
        var shared = new Material("road") { Color = Color.Gray };
        MeshRenderer a = null!, b = null!;
        using var host = InlineScene.Host(s =>
        {
            a = s.CreateObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
            b = s.CreateObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        });
        // The first read makes the copy and puts it in the renderer's shared slot as well; later
        // reads must return that copy, not a new one.
        var own = a.Material;
        own.SetTextureOffset("_MainTex", new Vector2(0, 0.5f));
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(shared, own);
        // The offset went to the copy, so the material that b still uses is untouched.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Gray, own.Color);
    }

    [Fact]
    public void ACloneSharesItsTemplatesMaterialUntilItAsksForItsOwn()
    {
        MeshRenderer template = null!;
        using var host = InlineScene.Host(s =>
            template = s.CreateObject("t").AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material()));
        // Read before cloning, so the template already holds its own copy when it is instantiated.
        var templateOwn = template.Material;
        var clone = host.Scene.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(templateOwn, clone.SharedMaterial);
        var cloneOwn = clone.Material;
        // The clone takes over the reference but not the ownership. If it did, its edits would
        // also change the template.
        Assert.NotSame(templateOwn, cloneOwn);
        Assert.Same(templateOwn, template.Material);
    }
}
