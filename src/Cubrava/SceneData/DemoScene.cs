/*
 * Builds a fixed showcase scene in code, with no saved state or game rules behind it. Register
 * hands Build to the scene list; Build then creates the camera, background, board, tray, interface
 * and music in turn. The board and the pieces are drawn from small text grids, turned into
 * positions with a step of 1.2 units per cell. GhostColor and GuideRow tie the ghost blocks, the
 * guide glow, the sparkles and the button's burst to the same colour and row.
 */
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// A showcase of the art kit, shown until the game screens exist: the board with blocks of every
/// colour, a row about to clear with its guide glow and a ghost preview, three pieces in the tray
/// (one greyed out), the score, and a button that plays a sound and a burst.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";

    // Board rows from the top; digits are block colours, '.' is empty, 'g' the ghost preview of the held piece.
    private static readonly string[] Layout =
    {
        "........",
        "......5.",
        ".3....55",
        ".33..6..",
        "0000gg01",
        "2.14.66.",
        "2214.4..",
        "22.34440",
    };

    /// <summary>
    /// The ghost blocks carry 'g' instead of a digit, so their colour comes from here; it is also
    /// that of the held piece.
    /// </summary>
    private const int GhostColor = 1;
    /// <summary>
    /// Index into Layout, counted from the top. It must name the row with the ghosts: "0000gg01"
    /// has six blocks, and the two ghosts make it eight. Moving the ghosts means changing this too,
    /// or the glow and burst land on another row.
    /// </summary>
    private const int GuideRow = 4;

    /// <summary>
    /// Only passes the builder on; no scene object is created here.
    /// </summary>
    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build()
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex("#1D1746"));

        BuildBackground();
        BuildBoard();
        BuildTray();
        BuildInterface();

        // The music starts after a moment, by when it has been synthesized off the main thread.
        var music = new SceneObject("Music").AddComponent<AudioSource>(s =>
        {
            // Takes the first clip of the set, so the set must hold at least one.
            s.Clip = SoundKit.MusicClips("Home")[0];
            s.Loop = true;
        });
        music.Volume = 0.45f;
        music.Invoke(music.Play, 1.5f);
    }

    private static void BuildBackground()
    {
        var canvas = new SceneObject("Background");
        canvas.AddComponent<Canvas>(c =>
        {
            c.SortingLayerName = "Default";
            c.SortingOrder = -100;
        });
        // Anchors at opposite corners with no offset and no extra size stretch the gradient over
        // the whole canvas.
        var bg = Ui("Gradient", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bg.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Gradient;
            i.Color = Color.FromHex("#5A48C8");
            i.RaycastTarget = false;
        });
    }

    private static void BuildBoard()
    {
        var board = new SceneObject("Board");
        board.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtKit.BoardPanel;
            r.Size = ArtKit.BoardPanelSize;
            r.SortingLayerName = "Game";
            // Within the "Game" layer the board stacks by order: panel -2, cells -1, blocks at the
            // default, bonus mark 1.
            r.SortingOrder = -2;
        });

        for (int row = 0; row < 8; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                // Centres the grid on the board's origin, with y pointing up while rows count
                // down. Column 0 lies at x = -4.2 and column 7 at 4.2; row 0 lies at y = 4.2 and
                // row 7 at -4.2. Neighbours are 1.2 apart.
                var pos = new Vector3((2 * col - 7) * 0.6f, (7 - 2 * row) * 0.6f, 0);
                var cell = new SceneObject($"Cell [{row}, {col}]", board) { LocalPosition = pos };
                cell.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = ArtKit.BoardCell;
                    r.SortingLayerName = "Game";
                    r.SortingOrder = -1;
                });

                // Layout must have eight rows of eight characters; a shorter one throws an index
                // error here. The empty cell is already made, so '.' skips only the block.
                var ch = Layout[row][col];
                if (ch == '.')
                {
                    continue;
                }

                var block = new SceneObject($"Block [{row}, {col}]", board) { LocalPosition = pos };
                var ghost = ch == 'g';
                // A digit becomes its number, '5' giving 5. The ghost has to be singled out first,
                // since 'g' minus '0' is 55 and no digit's colour.
                var color = ghost ? GhostColor : ch - '0';
                block.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = ArtKit.Block(color);
                    r.Color = ghost ? Color.White.WithAlpha(0.3f) : Color.White;
                    r.SortingLayerName = "Game";
                });

                // Marks the bottom left block. This is reached only for filled cells, so emptying
                // that cell in Layout would drop the mark as well.
                if (row == 7 && col == 0)
                {
                    var mark = new SceneObject("BonusTime", block);
                    mark.AddComponent<SpriteRenderer>(r =>
                    {
                        r.Sprite = ArtKit.TimeBonus;
                        r.SortingLayerName = "Game";
                        r.SortingOrder = 1;
                    });
                }
            }
        }

        // The row the held piece would complete glows in the piece's colour.
        var guideY = (7 - 2 * GuideRow) * 0.6f;
        // For row 4 the height is (7 - 8) * 0.6 = -0.6, the same formula as for the cells, so the
        // bar lies on the row's centre line.
        var guide = new SceneObject("Guide Row4", board) { LocalPosition = new Vector3(0, guideY, 0) };
        guide.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtKit.GuideBar;
            r.Size = ArtKit.BarSize;
            r.Color = ArtKit.BlockColorLight(GhostColor);
            r.SortingLayerName = "FX1";
        });
        // Yoyo plays the fade forwards and then backwards, so one full pulse lasts 1.2, twice the
        // duration, and the glow has no jump between rounds.
        guide.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            t.EndFloat = 0.35f;
            t.Duration = 0.6f;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
            t.Ease = Ease.InOutQuad;
            t.AutoPlay = true;
        });

        var sparkles = new SceneObject("Guide Sparkles", board) { LocalPosition = new Vector3(0, guideY, 0) };
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 6;
            p.Rate = 10;
            // Slightly smaller than the row, which is 8 * 1.2 = 9.6 wide and 1.2 high, so sparkles
            // start inside it.
            p.ShapeBox = new Vector2(9.2f, 0.9f);
            p.SpeedMin = 0.1f;
            p.SpeedMax = 0.5f;
            p.SizeMin = 0.25f;
            p.SizeMax = 0.55f;
            p.EndSizeFactor = 0.1f;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 1f;
            p.StartColor = Color.White;
            // Ends at the piece's colour with zero alpha, so a sparkle fades out instead of
            // vanishing.
            p.EndColor = ArtKit.BlockColor(GhostColor).WithAlpha(0);
            p.SpinMax = 90;
            p.SortingLayerName = "FX1";
            p.SortingOrder = 1;
        });
    }

    private static void BuildTray()
    {
        // The board's lowest cells end at y = -4.8. At half scale a piece three cells high
        // measures 1.8, so its top is at -5.7 and it stays clear of the board.
        const float y = -6.6f;
        const float scale = 0.5f;
        Piece("Left", new Vector3(-3.3f, y, 0), scale, 1, new[] { "1.", "1.", "11" }, false);
        Piece("Middle", new Vector3(0, y, 0), scale, 5, new[] { "11", "11" }, false);
        Piece("Right", new Vector3(3.3f, y, 0), scale, 6, new[] { "111", ".1.", ".1." }, true);
    }

    /// <summary>
    /// Each string is one row of the piece, top first; '.' is a gap and any other character a
    /// block. The colour comes from the argument, not from the digits. The width is read from the
    /// first row, so the shape needs at least one row, and no row may be shorter than the first.
    /// </summary>
    private static void Piece(string name, Vector3 position, float scale, int color, string[] shape, bool grey)
    {
        var piece = new SceneObject(name) { LocalPosition = position, LocalScale = new Vector3(scale, scale, 1) };
        // The piece's scale also shrinks its children's offsets, so dividing by it keeps the
        // shadow distance the same at any size: 0.17 / 0.5 = 0.34 locally, which shows as 0.17
        // again. The scale must not be zero.
        var shadows = new SceneObject("Shadows", piece) { LocalPosition = new Vector3(0.17f, -0.19f, 0) / scale };
        int h = shape.Length, w = shape[0].Length;
        for (int i = 0; i < h; i++)
        {
            for (int j = 0; j < w; j++)
            {
                if (shape[i][j] == '.')
                {
                    continue;
                }

                // Centres the shape on the piece's origin for odd and even sizes alike. Two
                // columns lie at -0.6 and 0.6; three rows lie at 1.2, 0 and -1.2.
                var pos = new Vector3((2 * j - w + 1) * 0.6f, (h - 2 * i - 1) * 0.6f, 0);
                var block = new SceneObject($"Block [{i}, {j}]", piece) { LocalPosition = pos };
                block.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = ArtKit.Block(color);
                    r.Material = grey ? ArtKit.GrayscaleMaterial : ArtKit.NormalMaterial;
                    r.SortingLayerName = "Floating";
                });
                // Uses the block's own position; the offset comes from the Shadows parent.
                var shadow = new SceneObject($"Shadow [{i}, {j}]", shadows) { LocalPosition = pos };
                shadow.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = ArtKit.Block(color);
                    r.Color = new Color(0, 0, 0, 0.5f);
                    r.SortingLayerName = "Floating";
                    // Puts the shadows behind the blocks of the layer, so a shadow does not darken
                    // the neighbouring block it reaches under.
                    r.SortingOrder = -1;
                });
            }
        }
    }

    private static void BuildInterface()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.SortingLayerName = "UI");

        // Anchored to the middle of the top edge, so the negative y moves it down from there at
        // any canvas height. The score below works the same way.
        var title = Ui("Title", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(700, 90));
        title.AddComponent<Label>(l =>
        {
            l.Text = "CUBRAVA";
            l.FontSize = 64;
            l.Color = new Color(1, 1, 1, 0.75f);
        });

        var score = Ui("TextScore", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(800, 170));
        score.AddComponent<Label>(l =>
        {
            l.Text = "2480";
            l.FontSize = 150;
            l.OutlineColor = Color.FromHex("#2A1F6E");
        });

        // The pivot on the left edge makes 60 the gap between the canvas and the panel's side, not
        // the distance to its centre.
        var best = Ui("Best", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -120), new Vector2(300, 100), new Vector2(0, 0.5f));
        best.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Rounded;
            i.Color = new Color(0, 0, 0, 0.25f);
        });
        var crown = Ui("Crown", best, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(70, 70));
        crown.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Icon("crown");
            i.Color = Color.FromHex("#FFD23F");
        });
        // Stretched over the panel, with the size taken as a difference: 300 - 110 = 190 wide.
        // Shifted right by 45 it spans 100 to 290, clear of the crown, which spans 20 to 90 when
        // centred on 55.
        var bestText = Ui("TextBestScore", best, Vector2.Zero, Vector2.One, new Vector2(45, 0), new Vector2(-110, 0));
        bestText.AddComponent<Label>(l =>
        {
            l.Text = "5120";
            l.FontSize = 52;
            l.Color = Color.FromHex("#FFE9A8");
        });

        var menu = Ui("ButtonMenu", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-110, -120), new Vector2(130, 130));
        menu.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Button;
            i.Color = Color.FromHex("#7B68EE");
        });
        menu.AddComponent<Button>();
        var menuIcon = Ui("Icon", menu, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(72, 72));
        menuIcon.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Icon("menu");
            // Leaves the pointer to the button image underneath, so a press on the icon counts as
            // a press on the button.
            i.RaycastTarget = false;
        });

        var play = Ui("ButtonPlay", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(460, 130));
        play.AddComponent<Image>(i =>
        {
            i.Sprite = ArtKit.Button;
            i.Color = ArtKit.BlockColor(3);
        });
        // The label follows the button's size less a margin: 460 - 40 = 420 wide and 130 - 30 =
        // 100 high, raised by 6.
        var playLabel = Ui("Text", play, Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-40, -30));
        playLabel.AddComponent<Label>(l =>
        {
            l.Text = "PLAY";
            l.FontSize = 64;
            l.OutlineColor = ArtKit.BlockColorDark(3);
        });

        var sounds = new SceneObject("Sounds");
        var fx = sounds.AddComponent<AudioSource>();
        // Has no parent, but the board stands at the origin, so the same formula puts the burst on
        // the guide row.
        var burst = new SceneObject("Burst") { LocalPosition = new Vector3(0, (7 - 2 * GuideRow) * 0.6f, 0) };
        var ps = burst.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Shard;
            // Stays quiet when the scene appears; the click handler below plays it.
            p.PlayOnEnable = false;
            p.Burst = 40;
            p.ShapeBox = new Vector2(9.6f, 1.2f);
            p.SpeedMin = 2;
            p.SpeedMax = 6;
            p.Gravity = 9;
            p.SizeMin = 0.2f;
            p.SizeMax = 0.4f;
            p.SpinMax = 360;
            p.StartColor = ArtKit.BlockColor(GhostColor);
            p.EndColor = ArtKit.BlockColor(GhostColor).WithAlpha(0);
            p.Additive = false;
            // Above the burst of 40, so one burst fits in full.
            p.MaxParticles = 64;
        });
        // The handler captures the audio source and the particle system, which is why both are
        // created before it. The clip is looked up at each click, not while the scene is built.
        play.AddComponent<Button>().OnClick.AddListener(() =>
        {
            fx.Clip = SoundKit.Clip("Combo_Match_03");
            fx.Play();
            ps.Play();
        });
    }

    /// <summary>
    /// Makes an interface object under its parent and places its rectangle; the caller adds what is
    /// drawn. A null pivot is passed on, leaving the choice to RectTransform.Set.
    /// </summary>
    private static SceneObject Ui(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size, pivot);
        return o;
    }
}
