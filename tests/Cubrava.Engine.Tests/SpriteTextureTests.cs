/*
 * Checks when a sprite drops its pixel array and what is kept for a white texture. The sprite
 * tests share one path: build a `Sprite` from pixels, perhaps register a way to make them again
 * with `CanBeRemade`, call `LetPixelsGo`, then read `Pixels`, which remakes a dropped array. The
 * coverage tests pass colours with alpha in the top byte to `TextureCache.CoverageOf`, which
 * returns the alpha bytes of a white image and null for a coloured one.
 */
using Cubrava.Engine.Windowing;

namespace Cubrava.Engine.Tests;

/// <summary>What the window keeps of a sprite: its pixels until its textures are made, and one byte a pixel for a white one.</summary>
public class SpriteTextureTests
{
    private const uint Opaque = 0xFF000000;

    [Fact]
    public void PixelsThatCanBeMadeAgainAreLetGoAndMadeOnceWhenAskedForAgain()
    {
        int made = 0;
        uint[] Make()
        {
            made++;
            return new uint[] { Opaque | 1, Opaque | 2, Opaque | 3, Opaque | 4 };
        }

        var sprite = new Sprite("Made", 2, 2, Make());
        sprite.CanBeRemade(Make);
        sprite.LetPixelsGo();
        Assert.False(sprite.HoldsPixels);

        var again = sprite.Pixels;
        Assert.Same(again, sprite.Pixels);
        Assert.Equal(new uint[] { Opaque | 1, Opaque | 2, Opaque | 3, Opaque | 4 }, again);
        // One call fed the constructor and one the first read of `Pixels`; the second read
        // returned the stored array, so the count stops at two.
        Assert.Equal(2, made);
    }

    [Fact]
    public void ASpriteKeepsTheFirstWayItWasSaidToBeMadeAgain()
    {
        var sprite = new Sprite("Shared", 1, 1, new[] { Opaque | 7 });
        sprite.CanBeRemade(() => new[] { Opaque | 7 });
        // Handed out again under another name, whose code only gives this same sprite back.
        sprite.CanBeRemade(() => sprite.Pixels);
        // Had the second way replaced the first, reading `Pixels` would call itself, since that
        // way asks the sprite for the pixels it has just dropped.
        sprite.LetPixelsGo();
        Assert.Equal(new[] { Opaque | 7 }, sprite.Pixels);
    }

    [Fact]
    public void PixelsThatCannotBeMadeAgainAreKept()
    {
        var pixels = new uint[] { Opaque, Opaque };
        var sprite = new Sprite("Given", 2, 1, pixels);
        sprite.LetPixelsGo();
        Assert.True(sprite.HoldsPixels);
        Assert.Same(pixels, sprite.Pixels);
    }

    [Fact]
    public void PixelsMadeAgainAtAnotherSizeAreRefused()
    {
        var sprite = new Sprite("Grown", 1, 1, new[] { Opaque });
        sprite.CanBeRemade(() => new[] { Opaque, Opaque });
        sprite.LetPixelsGo();
        // Two pixels do not fit a 1 by 1 sprite. The mismatch comes out at the read, when the
        // pixels are remade, not when the way is registered.
        var ex = Assert.Throws<InvalidOperationException>(() => sprite.Pixels);
        Assert.Contains("Grown", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new uint[] { 0xFFFFFFFF, 0x80FFFFFF, 0x01FFFFFF }, true)]
    // A fully transparent pixel's colour is never seen.
    [InlineData(new uint[] { 0xFFFFFFFF, 0x00000000, 0x00123456 }, true)]
    // The kit's blending leaves white a step or three below full.
    [InlineData(new uint[] { 0xFFFCFDFE, 0x40FAFAFA }, true)]
    [InlineData(new uint[] { 0xFFFFFFFF, 0x40F9FFFF }, false)]
    [InlineData(new uint[] { 0xFFFFFFFF, 0x01FFF9FF }, false)]
    [InlineData(new uint[] { 0xFFFFFFFF, 0xFFFFFFF9 }, false)]
    [InlineData(new uint[] { 0xFF3C2EE0 }, false)]
    public void AChainWhoseVisiblePixelsAreWhiteIsKeptAsItsAlphaAlone(uint[] chain, bool white)
    {
        // The cases put the limit between 0xFA and 0xF9: one visible channel at 0xF9 refuses the
        // whole chain, even at alpha 1.
        var coverage = TextureCache.CoverageOf(chain);
        if (!white)
        {
            Assert.Null(coverage);
            return;
        }

        Assert.NotNull(coverage);
        Assert.Equal(chain.Select(c => (byte)(c >> 24)), coverage);
    }

    [Theory]
    [InlineData(96, 96, 7)]
    [InlineData(812, 140, 10)]
    [InlineData(1, 1, 1)]
    public void TheCoverageOfAMipChainHasAByteForEachPixelOfItsLevels(int width, int height, int levels)
    {
        var glow = new uint[width * height];
        for (int i = 0; i < glow.Length; i++)
        {
            glow[i] = ((uint)(i * 7 % 256) << 24) | 0xFFFFFF;
        }

        var (chain, made) = TextureCache.MipChain(glow, width, height);
        // The counts follow from halving the longer side, rounded down, until it is 1: 96, 48, 24,
        // 12, 6, 3, 1 is seven levels.
        Assert.Equal(levels, made);
        var coverage = TextureCache.CoverageOf(chain);
        Assert.NotNull(coverage);
        Assert.Equal(CoverageTexture.PixelsOfChain(width, height, levels), coverage.Length);
    }
}
