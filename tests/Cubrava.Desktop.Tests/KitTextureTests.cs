using Cubrava.Art;
using Cubrava.Engine;
using Cubrava.Engine.Windowing;

namespace Cubrava.Desktop.Tests;

/// <summary>The textures the window makes of the kit's sprites: one byte a pixel for the white ones a tint colours, four for the rest.</summary>
public class KitTextureTests
{
    [Fact]
    public void TheKitsWhiteSpritesAreKeptAsCoverageAndItsColouredOnesInFull()
    {
        ArtKit.Warm();
        var byName = ArtKit.MadeSprites().ToDictionary(s => s.Name, StringComparer.Ordinal);
        string[] white = ["GuideBar", "RemovalBar", "SoftDot", "Sparkle", "Circle", "Ring", "Rounded", "White", "Icon play", "Icon crown", "Icon pause", "Icon close"];
        string[] coloured = ["Block0", "Block4", "BlockGhost2", "BlockShadow", "BoardCell", "BoardPanel", "Panel", "Button", "Gradient", "Shard"];
        foreach (var name in white.Concat(coloured))
        {
            Assert.True(byName.ContainsKey(name), name);
            var sprite = byName[name];
            var (chain, _) = TextureCache.MipChain(TextureCache.Prepare(sprite.Pixels, sprite.Width, sprite.Height, MaterialEffect.Normal), sprite.Width, sprite.Height);
            Assert.True(white.Contains(name) == (TextureCache.CoverageOf(chain) != null), name);
        }
    }
}
