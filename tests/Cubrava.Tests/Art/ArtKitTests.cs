using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.Tests.Art;

/// <summary>The procedural sprites: block looks, sizes on the board's grid, nine-slice borders, the cache.</summary>
public class ArtKitTests
{
    private static Color Pixel(Sprite s, int x, int y)
    {
        var c = s.Pixels[y * s.Width + x];
        return Color.FromBytes((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
    }

    [Fact]
    public void BlockColoursStayApartInLightnessAlone()
    {
        // A player who sees no hue at all still tells every pair apart.
        var c = ArtKit.BlockColors;
        Assert.Equal(7, c.Length);
        for (int i = 0; i < c.Length; i++)
        {
            for (int j = i + 1; j < c.Length; j++)
            {
                var gap = MathF.Abs(ArtKit.Luma(c[i]) - ArtKit.Luma(c[j]));
                Assert.True(gap >= 0.07f, $"colours {(EBlockColor)i} and {(EBlockColor)j} differ by only {gap:F3} in lightness");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ABlockIsARoundedBevelledCellInItsColour(int color)
    {
        var s = ArtKit.Block(color);
        Assert.Equal(1.2f, s.WorldSize.X, 3);
        Assert.Equal(1.2f, s.WorldSize.Y, 3);

        // Rounded: the very corner is empty, the middle of each edge is not.
        Assert.Equal(0f, Pixel(s, 0, 0).A);
        Assert.Equal(0f, Pixel(s, s.Width - 1, s.Height - 1).A);
        Assert.True(Pixel(s, s.Width / 2, 3).A > 0.9f);

        // The face shows the block's colour; the top bevel is lighter than the lower edge.
        var face = Pixel(s, s.Width / 2, s.Height * 3 / 5);
        var target = ArtKit.BlockColor(color);
        var distance = MathF.Abs(face.R - target.R) + MathF.Abs(face.G - target.G) + MathF.Abs(face.B - target.B);
        Assert.True(distance < 0.25f, $"face {face} is far from {target}");
        Assert.True(ArtKit.Luma(Pixel(s, s.Width / 2, 5)) > ArtKit.Luma(Pixel(s, s.Width / 2, s.Height - 6)) + 0.15f);
    }

    [Fact]
    public void OutOfRangeColoursFallBackToTheNearestBlock()
    {
        Assert.Same(ArtKit.Block(0), ArtKit.Block(-3));
        Assert.Same(ArtKit.Block(6), ArtKit.Block(EBlockColor.Max));
    }

    [Fact]
    public void SlicedSpritesHaveBordersThatFitThem()
    {
        foreach (var s in new[] { ArtKit.BoardPanel, ArtKit.Panel, ArtKit.Button, ArtKit.Rounded })
        {
            var b = s.Border;
            Assert.True(b.X + b.Z < s.Width && b.Y + b.W < s.Height, $"{s.Name}: border {b} does not fit {s.Width}x{s.Height}");
            Assert.True(b.X > 0 || b.Y > 0, $"{s.Name} has no border");
        }

        // The bars cover one full row of the board at scale one.
        Assert.True(ArtKit.BarSize.X > 8 * 1.2f && ArtKit.BarSize.Y > 1.2f);
        Assert.Equal(ArtKit.BarSize, ArtKit.GuideBar.WorldSize);
        Assert.Equal(ArtKit.BarSize, ArtKit.RemovalBar.WorldSize);
        Assert.True(ArtKit.BoardPanelSize.X > 8 * 1.2f);
    }

    [Fact]
    public void EveryIconHasAShapeAndAnUnknownOneIsEmpty()
    {
        using var logs = new LogCapture();
        foreach (var name in ArtKit.IconNames)
        {
            var s = ArtKit.Icon(name);
            int opaque = 0;
            foreach (var p in s.Pixels)
            {
                if (p >> 24 > 200)
                {
                    opaque++;
                }
            }

            Assert.True(opaque > s.Pixels.Length / 20, $"icon {name} is nearly empty");
        }

        var none = ArtKit.Icon("no-such-icon");
        Assert.All(none.Pixels, p => Assert.Equal(0u, p >> 24));
        Assert.Contains("ArtKit: no icon named 'no-such-icon'", logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void EverySpriteOfTheKitIsMadeAgainPixelForPixelOnceItsPixelsAreLetGo()
    {
        // The window lets a sprite's pixels go once its texture is made; a look asked for later
        // (a grey block, a brightened one) makes them again from the same code.
        ArtKit.Warm();
        var sprites = ArtKit.MadeSprites();
        Assert.NotEmpty(sprites);
        foreach (var sprite in sprites)
        {
            var first = (uint[])sprite.Pixels.Clone();
            sprite.LetPixelsGo();
            Assert.False(sprite.HoldsPixels, sprite.Name);
            Assert.Equal(first, sprite.Pixels);
            Assert.True(sprite.HoldsPixels, sprite.Name);
        }
    }

    [Fact]
    public void SpritesAreMadeOnceEvenWhenAskedForFromManyThreads()
    {
        var seen = new Sprite[16];
        Parallel.For(0, seen.Length, i => seen[i] = ArtKit.Get("test:once", () => ArtKit.Solid("once" + i, Color.White)));
        Assert.All(seen, s => Assert.Same(seen[0], s));

        ArtKit.Warm();
        Assert.Same(ArtKit.Block(3), ArtKit.Block(EBlockColor.Green));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void TheGameIconIsASmallBoardWithBlocksInTheGamesColours(int size)
    {
        var s = ArtKit.GameIcon(size);
        Assert.Equal(size, s.Width);
        Assert.Equal(size, s.Height);

        // A rounded tile: the corners are see-through, the middle of each edge is the panel.
        var margin = MathF.Max(1, size * 0.03f);
        Assert.Equal(0f, Pixel(s, 0, 0).A);
        Assert.Equal(0f, Pixel(s, size - 1, size - 1).A);
        Assert.True(Pixel(s, size / 2, (int)margin + 1).A > 0.9f);
        Assert.True(Pixel(s, (int)margin + 1, size / 2).A > 0.9f);

        // Each of the three by three cells shows its block's colour, or the board's dark well.
        var cells = ArtKit.GameIconCells;
        var pitch = (size - 2 * (margin + size * 0.085f)) / 3;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // The lower part of a cell's face: the gloss lies on its upper part.
                var x = (int)(margin + size * 0.085f + (col + 0.5f) * pitch);
                var y = (int)(margin + size * 0.085f + (row + 0.7f) * pitch);
                var c = Pixel(s, x, y);
                Assert.True(c.A > 0.99f, $"cell {row},{col} of the {size} px icon is see-through");
                if (cells[row, col] < 0)
                {
                    Assert.True(ArtKit.Luma(c) < 0.15f, $"the empty cell {row},{col} of the {size} px icon is {c}");
                    continue;
                }

                var target = ArtKit.BlockColor(cells[row, col]);
                var distance = MathF.Abs(c.R - target.R) + MathF.Abs(c.G - target.G) + MathF.Abs(c.B - target.B);
                Assert.True(distance < 0.3f, $"cell {row},{col} of the {size} px icon is {c}, far from {target}");
            }
        }
    }

    [Fact]
    public void TheWindowGetsTheIconInEachSizeItOffers()
    {
        var icons = ArtKit.WindowIcons();
        Assert.Equal(ArtKit.WindowIconSizes, icons.Select(i => i.Width));
        Assert.All(icons, i => Assert.Equal(i.Width, i.Height));
        Assert.Same(ArtKit.GameIcon(32), icons[1]);

        // The icons are the window's: no screen draws them, so they get no texture made ahead.
        ArtKit.Block(0);
        var made = ArtKit.MadeSprites();
        Assert.Contains(ArtKit.Block(0), made);
        Assert.DoesNotContain(made, s => icons.Contains(s));
    }

    [Theory]
    [InlineData(EBlockEffect.NORMAL, MaterialEffect.Normal)]
    [InlineData(EBlockEffect.GRAYSCALE, MaterialEffect.Grayscale)]
    [InlineData(EBlockEffect.HIGHLIGHTED, MaterialEffect.Highlighted)]
    public void EachBlockEffectHasItsMaterial(EBlockEffect effect, MaterialEffect look)
    {
        Assert.Equal(look, ArtKit.MaterialFor(effect).Effect);
    }
}
