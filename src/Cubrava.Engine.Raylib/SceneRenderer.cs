/*
 * Builds one frame from the scene by filling a single sorted list of draw entries and then working
 * through it. Draw and Prepare share the same path, Walk: it computes the world-to-screen matrix,
 * lets Collect gather world components, appends the canvases, sorts, and hands each entry to its
 * drawing method. A canvas is one entry there, and VisitUi descends into its objects only when
 * that entry's turn comes. The preparing_ flag makes the leaf methods load instead of draw. The
 * list, matrix, counter and flag belong to the instance, so Draw and Prepare must not overlap on
 * one renderer.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// Turns the engine's scene into draw calls each frame. World sprites, world labels and
/// particle systems are drawn through the main camera, sorted by sorting layer, then order,
/// then hierarchy position; each root canvas is one entry of that sort at its own layer and
/// order (overlay canvases last) and draws its elements in hierarchy order.
/// Nothing here allocates once the textures and fonts in use are loaded.
/// </summary>
internal sealed class SceneRenderer
{
    /// <summary>How a pressed button looks: a little smaller and darker.</summary>
    private const float PressedScale = 0.95f;
    private const float PressedShade = 0.82f;

    /// <summary>
    /// Kept in a static field so the sort in each walk reuses one delegate.
    /// </summary>
    private static readonly Comparison<DrawItem> Order = CompareItems;

    private readonly GameEngine engine_;
    private readonly TextureCache textures_;
    private readonly TextRenderer text_;
    private readonly List<DrawItem> items_ = new(256);
    /// <summary>
    /// Texture id of the default dot; 0 means it has not been fetched yet.
    /// </summary>
    private uint particleDot_;
    /// <summary>
    /// Set at the start of each walk, before anything reads it. DrawParticles and VisitUi take it
    /// from here, not as a parameter.
    /// </summary>
    private Matrix3x2 worldToScreen_;
    private int seq_;
    /// <summary>
    /// True only while Prepare runs; the drawing methods then call the caches' Prepare and issue no
    /// quads.
    /// </summary>
    private bool preparing_;

    public SceneRenderer(GameEngine engine, TextureCache textures, TextRenderer text)
    {
        engine_ = engine;
        textures_ = textures;
        text_ = text;
    }

    /// <summary>Quads drawn last frame (for the host's statistics).</summary>
    public int ItemCount => items_.Count;

    public void Draw()
    {
        var cam = engine_.MainCamera;
        // A missing or dead camera still gets a cleared, black frame, so the last picture does not
        // linger.
        Raylib.ClearBackground(ToRaylib(cam != null && cam.IsAlive ? cam.BackgroundColor : Color.Black));
        Walk();
        // Leaves rlgl with no current texture, so later immediate drawing does not inherit one
        // from this walk.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Goes through the scene as <see cref="Draw"/> would and makes what its first draw needs
    /// (sprite pixels, rasterized fonts) without drawing, so that draw only uploads them. Needs no
    /// window: the first frame is prepared on another thread while the window opens.
    /// </summary>
    public void Prepare()
    {
        preparing_ = true;
        try
        {
            Walk();
        }
        finally
        {
            // Reset even when the walk throws; otherwise later Draw calls would go on preparing
            // and show nothing.
            preparing_ = false;
        }
    }

    private void Walk()
    {
        var cam = engine_.MainCamera;
        worldToScreen_ = WorldToScreen(cam != null && cam.IsAlive ? cam : null);

        items_.Clear();
        seq_ = 0;
        var roots = engine_.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], Matrix3x2.Identity);
        }

        var canvases = engine_.Ui.CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var overlay = c.Mode == CanvasMode.Overlay;
            // Canvases take Seq from the upper half of the int range, so on equal layer and order
            // they follow world items, whose numbers start at 0, and keep the order of the canvas
            // list among themselves. An overlay canvas on layer 2 sorts as 1002, which is above
            // the rest as long as ordinary layer indices stay below 1000. Matrix stays unset
            // because DrawCanvas builds its own.
            items_.Add(new DrawItem
            {
                Layer = overlay ? 1000 + c.SortingLayerIndex : c.SortingLayerIndex,
                Order = c.SortingOrder,
                Seq = int.MaxValue / 2 + i,
                Kind = DrawKind.Canvas,
                Target = c,
            });
        }

        // This sort is not stable, so items with equal layer and order keep their place only
        // because CompareItems falls back to Seq.
        CollectionsMarshal.AsSpan(items_).Sort(Order);
        // The span points into the list's own storage, so nothing may be added to items_ while the
        // loop below runs.
        var span = CollectionsMarshal.AsSpan(items_);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            // Used by sprites and labels only; particles and canvases work out their own matrices
            // from worldToScreen_.
            var full = item.Matrix * worldToScreen_;
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite((SpriteRenderer)item.Target, full, Color.White, 1f);
                    break;
                // Must stand before the plain Label case, which would otherwise draw during a
                // prepare pass.
                case DrawKind.Label when preparing_:
                    text_.Prepare((Label)item.Target, full);
                    break;
                case DrawKind.Label:
                    text_.Draw((Label)item.Target, full, RectOf(((Label)item.Target).SceneObject), 1f);
                    break;
                case DrawKind.Particles:
                    DrawParticles((ParticleSystem)item.Target);
                    break;
                case DrawKind.Canvas:
                    DrawCanvas((Canvas)item.Target);
                    break;
            }
        }
    }

    private static int CompareItems(DrawItem a, DrawItem b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }

        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the steps apply from left to right: camera to the
    /// origin, scale with Y flipped because screen Y runs down, then origin to the screen centre.
    /// On an 800 by 600 screen with the camera at (2, 1) and 100 pixels per unit, world point (3,
    /// 2) becomes (1, 1), then (100, -100), then (500, 200).
    /// </summary>
    private Matrix3x2 WorldToScreen(Camera? cam)
    {
        var w = engine_.Screen.Width;
        var h = engine_.Screen.Height;
        if (cam == null)
        {
            // Without a camera one unit is one pixel and the world origin sits at the screen
            // centre.
            return Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
        }

        var c = cam.SceneObject.Position;
        var ppu = cam.PixelsPerUnit;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
    }

    /// <summary>
    /// Scales first, then rotates (degrees), then moves. Adding to M31 and M32 equals multiplying
    /// by a translation last, so the position is not affected by the object's own scale or
    /// rotation.
    /// </summary>
    private static Matrix3x2 Local(SceneObject o)
    {
        var s = o.LocalScale;
        var p = o.LocalPosition;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (o.LocalRotation != 0)
        {
            m *= Matrix3x2.CreateRotation(o.LocalRotation * (MathF.PI / 180f));
        }

        m.M31 += p.X;
        m.M32 += p.Y;
        return m;
    }

    /// <summary>
    /// Multiplies from the object up to its root, giving the same product that Collect builds on
    /// its way down. DrawCanvas needs it because it starts in the middle of the hierarchy.
    /// </summary>
    private static Matrix3x2 WorldMatrix(SceneObject o)
    {
        var m = Local(o);
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            m *= Local(p);
        }

        return m;
    }

    // ---- world ----

    private void Collect(SceneObject o, in Matrix3x2 parent)
    {
        if (!o.ActiveSelf || !o.IsAlive)
        {
            return;
        }

        var m = Local(o) * parent;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Tested before Enabled, so that a disabled root canvas also ends the walk here and
            // its children are not collected as world items.
            if (c is Canvas canvas && canvas.IsRoot)
            {
                // Drawn as one entry of its own (see Draw), or not at all while switched off.
                return;
            }

            // Skips just this component; the object's other components and its children are still
            // visited.
            if (!c.Enabled || !c.IsAlive)
            {
                continue;
            }

            switch (c)
            {
                case SpriteRenderer r when r.Sprite != null && r.Color.A > 0:
                    Add(DrawKind.Sprite, r.SortingLayerIndex, r.SortingOrder, r, m);
                    break;
                case Label l when l.Text.Length > 0:
                    Add(DrawKind.Label, l.SortingLayerIndex, l.SortingOrder, l, m);
                    break;
                case ParticleSystem ps when ps.ParticleCount > 0:
                    Add(DrawKind.Particles, ps.SortingLayerIndex, ps.SortingOrder, ps, m);
                    break;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Children come after the parent's own components and so get higher Seq values, which
            // puts them in front of the parent on equal layer and order.
            Collect(children[i], m);
        }
    }

    private void Add(DrawKind kind, int layer, int order, Component target, in Matrix3x2 m)
    {
        items_.Add(new DrawItem { Layer = layer, Order = order, Seq = seq_++, Kind = kind, Target = target, Matrix = m });
    }

    private void DrawSprite(SpriteRenderer r, in Matrix3x2 full, Color shade, float alpha)
    {
        var sprite = r.Sprite!;
        var size = r.Size ?? sprite.WorldSize;
        var pivot = sprite.Pivot;
        // Places the rectangle so that the pivot lies on the local origin: size (2, 1) with pivot
        // (0.5, 0) spans X from -1 to 1 and Y from 0 to 1.
        var rect = new LocalRect(-pivot.X * size.X, -pivot.Y * size.Y, (1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y);
        var uv = UvRect.Full;
        if (r.FlipX)
        {
            // Flipping swaps texture coordinates and leaves the rectangle alone, so the image
            // mirrors in place even when the pivot is off centre.
            uv = new UvRect(uv.U1, uv.V0, uv.U0, uv.V1);
        }

        if (r.FlipY)
        {
            uv = new UvRect(uv.U0, uv.V1, uv.U1, uv.V0);
        }

        if (preparing_)
        {
            textures_.Prepare(sprite, r.Effect);
            return;
        }

        var tex = textures_.Get(sprite, r.Effect);
        var color = Rgba.From(r.Color * shade, alpha);
        // Slicing needs an explicit Size, a border and no flip, since Quads.Sliced is not given
        // the flipped uv. Other sprites are stretched as one quad. Dividing by PixelsPerUnit turns
        // the border from pixels into local units: 16 pixels at 100 per unit become 0.16.
        if (r.Size.HasValue && sprite.Border != Vector4.Zero && !r.FlipX && !r.FlipY)
        {
            Quads.Sliced(tex, full, rect, sprite.Border / sprite.PixelsPerUnit, UvBorder(sprite), color);
        }
        else
        {
            Quads.Rect(tex, full, rect, uv, color);
        }
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var parts = ps.Particles;
        // VisitUi calls this without checking the particle count, so empty systems are turned away
        // here.
        if (parts.Length == 0)
        {
            return;
        }

        if (preparing_)
        {
            textures_.Prepare(ps.Sprite ?? DefaultDot, MaterialEffect.Normal);
            return;
        }

        uint tex;
        if (ps.Sprite != null)
        {
            tex = textures_.Get(ps.Sprite, MaterialEffect.Normal);
        }
        else
        {
            if (particleDot_ == 0)
            {
                particleDot_ = textures_.Get(DefaultDot, MaterialEffect.Normal);
            }

            tex = particleDot_;
        }

        // The mode stays on until EndBlendMode below, so the code between must not return early.
        if (ps.Additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }

        for (int i = 0; i < parts.Length; i++)
        {
            var (size, color) = ps.Look(parts[i]);
            if (size <= 0 || color.A <= 0)
            {
                continue;
            }

            ref readonly var p = ref parts[i];
            // Particle positions are already in world space, so the system's own matrix is left
            // out and only worldToScreen_ follows. Each quad is centred on its particle and turned
            // by degrees.
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f));
            m.M31 = p.Position.X;
            m.M32 = p.Position.Y;
            var half = size * 0.5f;
            Quads.Rect(tex, m * worldToScreen_, new LocalRect(-half, -half, half, half), UvRect.Full, Rgba.From(color));
        }

        if (ps.Additive)
        {
            Raylib.EndBlendMode();
        }
    }

    // ---- interface ----

    private void DrawCanvas(Canvas canvas)
    {
        var o = canvas.SceneObject;
        // Starts from the ancestors only, because VisitUi multiplies in the canvas object's own
        // local matrix.
        var parent = o.Parent == null ? Matrix3x2.Identity : WorldMatrix(o.Parent);
        VisitUi(o, parent, 1f, Color.White, canvas.ReferencePixelsPerUnit);
    }

    /// <summary>
    /// Goes over the components twice: the first pass settles alpha, shade and matrix, the second
    /// draws with them. This way a CanvasGroup or Selectable affects an Image listed before it. The
    /// parameters are changed as local copies, so the results reach this object and its descendants
    /// but not its siblings.
    /// </summary>
    private void VisitUi(SceneObject o, in Matrix3x2 parent, float alpha, Color shade, float refPpu)
    {
        if (!o.ActiveSelf || !o.IsAlive)
        {
            return;
        }

        var m = Local(o) * parent;
        var comps = o.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.IsAlive && g.Enabled:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25.
                    alpha *= g.Alpha;
                    break;
                case RectTransform r:
                    rt = r;
                    break;
                case Selectable s when s.IsPressed && s.IsAlive && s.Enabled:
                    shade = shade * new Color(PressedShade, PressedShade, PressedShade);
                    // The RectTransform may be listed after the Selectable, so it is looked up
                    // directly when the loop has not met it yet.
                    if (rt != null || (rt = o.GetComponent<RectTransform>()) != null)
                    {
                        var c = rt.Rect.Center;
                        // Shrinks about the rectangle's centre, not the local origin: with the
                        // centre at X 10, a point at X 30 moves to 29. It goes in front of m to
                        // act in local space, and children inherit it through m.
                        var press = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(PressedScale) * Matrix3x2.CreateTranslation(c);
                        m = press * m;
                    }

                    break;
            }
        }

        // Drops the whole subtree, since children start from this alpha.
        if (alpha <= 0.001f)
        {
            return;
        }

        // Children are passed m rather than this, because the screen step must be applied once, at
        // each object.
        var full = m * worldToScreen_;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive)
            {
                continue;
            }

            switch (c)
            {
                case Image img:
                    if (rt != null)
                    {
                        DrawImage(img, full, rt, alpha, shade, refPpu);
                    }

                    break;
                case Label label when preparing_:
                    text_.Prepare(label, full);
                    break;
                case Label label:
                    // Labels receive the group alpha but not the pressed shade. Without a
                    // RectTransform they get no box.
                    text_.Draw(label, full, rt != null ? ToLocal(rt.Rect) : null, alpha);
                    break;
                case SpriteRenderer sr when sr.Sprite != null:
                    DrawSprite(sr, full, shade, alpha);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps);
                    break;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            VisitUi(children[i], m, alpha, shade, refPpu);
        }
    }

    private void DrawImage(Image img, in Matrix3x2 full, RectTransform rt, float alpha, Color shade, float refPpu)
    {
        var color = Rgba.From(img.Color * shade, alpha);
        if (color.IsInvisible)
        {
            return;
        }

        var rect = ToLocal(rt.Rect);
        var sprite = img.Sprite;
        if (preparing_)
        {
            if (sprite != null)
            {
                textures_.Prepare(sprite, img.Effect);
            }

            return;
        }

        // An image without a sprite is a plain coloured rectangle; it returns before the aspect
        // and fill steps, so those settings do not act on it.
        if (sprite == null)
        {
            Quads.Rect(textures_.WhiteId, full, rect, UvRect.Full, color);
            return;
        }

        var tex = textures_.Get(sprite, img.Effect);
        // Done before filling, so the fill cuts the fitted rectangle. The height checks keep both
        // aspect divisions away from zero.
        if (img.PreserveAspect && sprite.Height > 0 && rect.Height != 0)
        {
            rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        }

        var amount = MathUtil.Clamp01(img.FillAmount);
        var sliced = sprite.Border != Vector4.Zero;
        var uv = UvRect.Full;
        // A full amount matches no case and goes on to the ordinary drawing below.
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal when amount < 1:
                if (amount <= 0)
                {
                    return;
                }

                var w = rect.Width * amount;
                var fromRight = img.FillOrigin == 1;
                // Cuts rectangle and texture by the same share so the picture is cropped, not
                // squeezed. At width 200, amount 0.25 and origin 1, the rightmost 50 units remain
                // and U runs from 0.75 to 1. A sliced image keeps its uv, so its frame is laid out
                // anew in the narrower rectangle.
                rect = fromRight ? rect with { X0 = rect.X1 - w } : rect with { X1 = rect.X0 + w };
                if (!sliced)
                {
                    uv = fromRight ? uv with { U0 = 1 - amount } : uv with { U1 = amount };
                }

                break;
            case FillMethod.Vertical when amount < 1:
                if (amount <= 0)
                {
                    return;
                }

                var hgt = rect.Height * amount;
                var fromTop = img.FillOrigin == 1;
                rect = fromTop ? rect with { Y0 = rect.Y1 - hgt } : rect with { Y1 = rect.Y0 + hgt };
                if (!sliced)
                {
                    // V runs down while Y runs up, so the top quarter of the rectangle takes V
                    // from 0 to 0.25, and the bottom quarter takes 0.75 to 1.
                    uv = fromTop ? uv with { V1 = amount } : uv with { V0 = 1 - amount };
                }

                break;
            // The start angle falls by 90 degrees per origin: 90, 0, -90, -180, and the mask wraps
            // larger origins into that range. This case draws and returns by itself, so sprite
            // borders play no part.
            case FillMethod.Radial360 when amount < 1:
                // Origin 0 is the top, then right, bottom and left; the wipe turns clockwise.
                Quads.Radial(tex, full, rect, uv, 90f - 90f * (img.FillOrigin & 3), amount, color);
                return;
        }

        if (sliced)
        {
            // Converts border pixels to canvas units: 16 pixels with a reference of 100 and a
            // sprite at 200 pixels per unit become 8.
            var border = sprite.Border * (refPpu / sprite.PixelsPerUnit);
            Quads.Sliced(tex, full, rect, border, UvBorder(sprite), color);
        }
        else
        {
            Quads.Rect(tex, full, rect, uv, color);
        }
    }

    /// <summary>
    /// Returns the largest rectangle of the given aspect that fits inside r, on the same centre.
    /// For 200 by 100 and aspect 1 the width shrinks to 100, leaving 50 free on either side. The
    /// caller rules out zero height.
    /// </summary>
    private static LocalRect FitAspect(LocalRect r, float aspect)
    {
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect)
        {
            var nw = h * aspect;
            var cx = (r.X0 + r.X1) * 0.5f;
            return new LocalRect(cx - nw * 0.5f, r.Y0, cx + nw * 0.5f, r.Y1);
        }

        var nh = w / aspect;
        var cy = (r.Y0 + r.Y1) * 0.5f;
        return new LocalRect(r.X0, cy - nh * 0.5f, r.X1, cy + nh * 0.5f);
    }

    /// <summary>
    /// Border widths as fractions of the texture, X and Z by width, Y and W by height; 8 pixels of
    /// 64 give 0.125.
    /// </summary>
    private static Vector4 UvBorder(Sprite s) =>
        new(s.Border.X / s.Width, s.Border.Y / s.Height, s.Border.Z / s.Width, s.Border.W / s.Height);

    private static LocalRect ToLocal(Rect r) => new(r.X, r.Y, r.XMax, r.YMax);

    private static LocalRect? RectOf(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt != null ? ToLocal(rt.Rect) : null;
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var r = Rgba.From(c);
        return new Raylib_cs.Color(r.R, r.G, r.B, r.A);
    }

    /// <summary>The dot particle systems without a sprite of their own use.</summary>
    private static readonly Sprite DefaultDot = MakeDot();

    private static Sprite MakeDot()
    {
        const int n = 32;
        var px = new uint[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Measured from pixel centres and scaled so that 1 is the circle touching the
                // image's edges. Corners reach about 1.37, and the clamp below turns them into
                // alpha 0; without it Pow would get a negative base and return NaN.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n * 0.5f)) / (n * 0.5f);
                var a = MathF.Pow(MathUtil.Clamp01(1 - d), 1.8f);
                px[y * n + x] = Color.White.WithAlpha(a).ToRgba32();
            }
        }

        return new Sprite("Host dot", n, n, px, n);
    }

    private enum DrawKind : byte
    {
        Sprite,
        Label,
        Particles,
        Canvas,
    }

    private struct DrawItem
    {
        public int Layer;
        public int Order;
        public int Seq;
        public DrawKind Kind;
        public Component Target;
        public Matrix3x2 Matrix;
    }
}
