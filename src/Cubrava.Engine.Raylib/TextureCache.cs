using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// The textures of sprites: made once per sprite on its first draw and kept in
/// <see cref="Sprite.HostHandle"/>. The grey and brightened looks of the material effects are
/// texture variants made the first time a sprite is drawn with that effect, so drawing never
/// switches shaders and the batch stays whole.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>How far a highlighted sprite is lifted towards white.</summary>
    internal const float HighlightAmount = 0.45f;

    private readonly object gate_ = new();
    private Texture2D[] all_ = new Texture2D[64];
    private int count_;
    private uint whiteId_;

    /// <summary>A white pixel texture for plain coloured quads (the window must be open).</summary>
    public uint WhiteId => whiteId_ != 0 ? whiteId_ : whiteId_ = Rlgl.GetTextureIdDefault();

    /// <summary>
    /// Makes the pixels of a sprite's texture without uploading them, so that its first draw only
    /// uploads. Needs no window, and may run on another thread while the cache draws.
    /// </summary>
    public void Prepare(Sprite sprite, MaterialEffect effect)
    {
        var h = HostOf(sprite);
        ref var pending = ref h.Pending[Index(effect)];
        if (h.Ids[Index(effect)] == 0 && Volatile.Read(ref pending) == null)
        {
            Interlocked.CompareExchange(ref pending, Made.Of(sprite, effect), null);
        }
    }

    /// <summary>A step of quiet work that uploads the texture of a sprite prepared ahead (see <see cref="Prepare(Sprite, MaterialEffect)"/>).</summary>
    public Func<bool> UploadStep(Sprite sprite, MaterialEffect effect) => () =>
    {
        Get(sprite, effect);
        return false;
    };

    /// <summary>The host's handle of a sprite, made once even when two threads ask at the same time.</summary>
    private HostSprite HostOf(Sprite sprite)
    {
        if (sprite.HostHandle is HostSprite h)
        {
            return h;
        }

        lock (gate_)
        {
            if (sprite.HostHandle is not HostSprite made)
            {
                made = new HostSprite();
                sprite.HostHandle = made;
            }

            return made;
        }
    }

    public uint Get(Sprite sprite, MaterialEffect effect)
    {
        var h = HostOf(sprite);
        ref uint id = ref h.Ids[Index(effect)];
        if (id == 0)
        {
            id = Make(sprite, effect, Interlocked.Exchange(ref h.Pending[Index(effect)], null));

            // The driver has its copy: the sprite's own pixels are made again should another look be
            // asked for later. Looks made ready ahead keep their own pixels until they are uploaded.
            sprite.LetPixelsGo();
        }

        return id;
    }

    private unsafe uint Make(Sprite sprite, MaterialEffect effect, Made? made)
    {
        // Sprites are drawn well below their pixel size (pieces in the tray), so they get mipmaps,
        // made here: the driver's own mipmap generation is slow under software rendering.
        made ??= Made.Of(sprite, effect);
        var levels = made.Levels;
        Texture2D tex;
        if (made.Coverage is { } coverage)
        {
            fixed (byte* p = coverage)
            {
                tex = CoverageTexture.Load(p, sprite.Width, sprite.Height, levels);
            }
        }
        else
        {
            fixed (uint* p = made.Chain)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }

        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (count_ == all_.Length)
        {
            Array.Resize(ref all_, count_ * 2);
        }

        all_[count_++] = tex;
        return tex.Id;
    }

    /// <summary>The pixels followed by each smaller level (halved, rounding down, to 1 by 1), averaged by alpha.</summary>
    internal static (uint[] Chain, int Levels) MipChain(uint[] px, int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        var chain = new uint[CoverageTexture.PixelsOfChain(width, height, levels)];
        px.CopyTo(chain, 0);
        int src = 0, sw = width, sh = height, dst = width * height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                for (int x = 0; x < dw; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0, n = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int sx = Math.Min(sw - 1, x * 2 + (k & 1));
                        int sy = Math.Min(sh - 1, y * 2 + (k >> 1));
                        var c = chain[src + sy * sw + sx];
                        float ca = (c >> 24) / 255f;
                        r += (c & 0xFF) * ca;
                        g += ((c >> 8) & 0xFF) * ca;
                        b += ((c >> 16) & 0xFF) * ca;
                        a += ca;
                        n++;
                    }

                    uint o;
                    if (a > 0)
                    {
                        o = (uint)(r / a) | ((uint)(g / a) << 8) | ((uint)(b / a) << 16) | ((uint)MathF.Round(a / n * 255f) << 24);
                    }
                    else
                    {
                        o = chain[src + Math.Min(sh - 1, y * 2) * sw + Math.Min(sw - 1, x * 2)] & 0x00FFFFFF;
                    }

                    chain[dst + y * dw + x] = o;
                }
            }

            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }

        return (chain, levels);
    }

    /// <summary>
    /// The alpha alone of a mipmap chain whose visible pixels are all white, or null when one of
    /// them has a colour. The kit's glows, bars, icons and particles are white, for a tint to
    /// colour, and a texture of one byte a pixel draws them as its four would. Their blending leaves
    /// a pixel a step or three below full white here and there, so a channel from
    /// <see cref="NearWhite"/> up counts as white; the colour of a fully transparent pixel is never seen.
    /// </summary>
    internal static byte[]? CoverageOf(uint[] chain)
    {
        foreach (var c in chain)
        {
            if ((c >> 24) != 0 && ((c & 0xFF) < NearWhite || ((c >> 8) & 0xFF) < NearWhite || ((c >> 16) & 0xFF) < NearWhite))
            {
                return null;
            }
        }

        var alpha = new byte[chain.Length];
        for (int i = 0; i < chain.Length; i++)
        {
            alpha[i] = (byte)(chain[i] >> 24);
        }

        return alpha;
    }

    /// <summary>The least channel of a pixel that <see cref="CoverageOf"/> counts as white (about 98%).</summary>
    internal const uint NearWhite = 250;

    /// <summary>
    /// A copy of the pixels with the effect applied, and with the colour of fully transparent
    /// pixels taken from their visible neighbours: filtering blends a pixel with its neighbours'
    /// colour, so transparent black around a shape would show as a dark fringe.
    /// </summary>
    internal static uint[] Prepare(uint[] source, int width, int height, MaterialEffect effect)
    {
        var px = (uint[])source.Clone();
        if (effect != MaterialEffect.Normal)
        {
            for (int i = 0; i < px.Length; i++)
            {
                px[i] = Apply(px[i], effect);
            }
        }

        Bleed(px, width, height);
        return px;
    }

    internal static uint Apply(uint rgba, MaterialEffect effect)
    {
        float r = (rgba & 0xFF) / 255f;
        float g = ((rgba >> 8) & 0xFF) / 255f;
        float b = ((rgba >> 16) & 0xFF) / 255f;
        uint a = rgba >> 24;
        if (effect == MaterialEffect.Grayscale)
        {
            var l = 0.299f * r + 0.587f * g + 0.114f * b;
            r = g = b = l;
        }
        else if (effect == MaterialEffect.Highlighted)
        {
            r += (1 - r) * HighlightAmount;
            g += (1 - g) * HighlightAmount;
            b += (1 - b) * HighlightAmount;
        }

        static uint C(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return C(r) | (C(g) << 8) | (C(b) << 16) | (a << 24);
    }

    private static void Bleed(uint[] px, int width, int height)
    {
        // A few passes of growing visible colour into transparent pixels cover the sharp levels' filter footprint.
        var filled = new bool[px.Length];
        bool any = false;
        for (int i = 0; i < px.Length; i++)
        {
            filled[i] = (px[i] >> 24) != 0;
            any |= !filled[i];
        }

        if (!any)
        {
            return;
        }

        var next = new List<int>();
        for (int pass = 0; pass < 4; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (filled[i])
                    {
                        continue;
                    }

                    int n = 0, r = 0, g = 0, b = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height)
                            {
                                continue;
                            }

                            int j = ny * width + nx;
                            if (filled[j])
                            {
                                var c = px[j];
                                r += (int)(c & 0xFF);
                                g += (int)((c >> 8) & 0xFF);
                                b += (int)((c >> 16) & 0xFF);
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        px[i] = (uint)(r / n) | ((uint)(g / n) << 8) | ((uint)(b / n) << 16);
                        next.Add(i);
                    }
                }
            }

            if (next.Count == 0)
            {
                break;
            }

            foreach (var i in next)
            {
                filled[i] = true;
            }
        }

        // Further out only the small mipmap levels look, and they see the sprite's average colour.
        long sr = 0, sg = 0, sb = 0, count = 0;
        for (int i = 0; i < px.Length; i++)
        {
            if ((px[i] >> 24) != 0)
            {
                sr += px[i] & 0xFF;
                sg += (px[i] >> 8) & 0xFF;
                sb += (px[i] >> 16) & 0xFF;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var average = (uint)(sr / count) | ((uint)(sg / count) << 8) | ((uint)(sb / count) << 16);
        for (int i = 0; i < px.Length; i++)
        {
            if (!filled[i])
            {
                px[i] = average;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < count_; i++)
        {
            Raylib.UnloadTexture(all_[i]);
        }

        count_ = 0;
    }

    /// <summary>A sprite's textures, one a material effect, and the pixels made ready for those not uploaded yet.</summary>
    private sealed class HostSprite
    {
        public readonly uint[] Ids = new uint[EffectCount];
        public readonly Made?[] Pending = new Made?[EffectCount];
    }

    private const int EffectCount = 3;

    private static int Index(MaterialEffect effect) => effect == MaterialEffect.Grayscale ? 1 : effect == MaterialEffect.Highlighted ? 2 : 0;

    /// <summary>The pixels of one texture and its mipmap levels, as uploaded: four bytes a pixel, or the coverage alone of a white one.</summary>
    private sealed class Made
    {
        private Made(uint[]? chain, byte[]? coverage, int levels)
        {
            Chain = chain;
            Coverage = coverage;
            Levels = levels;
        }

        public uint[]? Chain { get; }

        public byte[]? Coverage { get; }

        public int Levels { get; }

        public static Made Of(Sprite sprite, MaterialEffect effect)
        {
            var (chain, levels) = MipChain(Prepare(sprite.Pixels, sprite.Width, sprite.Height, effect), sprite.Width, sprite.Height);
            return CoverageOf(chain) is { } coverage ? new Made(null, coverage, levels) : new Made(chain, null, levels);
        }
    }
}
