/*
 * Builds the world-space objects of the game screen in code, and the managers that the home
 * scene's builder also asks for through BuildManagers. Every builder creates SceneObjects, then
 * sets up their components in the lambdas given to AddComponent. The class keeps no state of its
 * own: the builders share only constants, and what they make lives in the scene. In the sound,
 * board, combo and slot builders the controlling component is added last, when its child objects
 * already exist, so new children belong above that call.
 */
using System.Globalization;
using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The world-space part of the game screen: camera, managers, board, combo effects and piece slots.</summary>
internal static class GameWorld
{
    /// <summary>Slot height at the classic tray scale of 0.5 (the controller moves the slots for other scales).</summary>
    public const float SlotY = -6.6f;

    /// <summary>
    /// Distance of the outer slots from the middle one. The 1080-pixel reference width is 10.8
    /// units at 100 pixels a unit, so its edge lies at 5.4 and an outer slot's centre is 2.1 units
    /// inside it.
    /// </summary>
    public const float SlotX = 3.3f;

    /// <summary>
    /// Shrinks everything under a slot, its appear effect included: a length of 1.4 set on a child
    /// shows as 0.7 in the world.
    /// </summary>
    public const float SlotScale = 0.5f;

    /// <summary>Canvas pixels to a world unit: the 1920-pixel reference height over the camera's 19.2 units.</summary>
    public const float CanvasPixelsPerUnit = 100f;

    public static Camera BuildCamera()
    {
        // The object sits at z = -10, back from the board and slots, which are built at z = 0.
        var obj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        obj.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>(c =>
        {
            // Half the visible height, so the view is 19.2 units tall. CanvasPixelsPerUnit is 1920
            // / 19.2 and has to change along with this value.
            c.OrthographicSize = 9.6f;
            c.BackgroundColor = GameLook.ClassicBackground;
        });

        // The combo shake: a few quick jolts around the resting place.
        obj.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.LocalMove;
            t.Relative = true;
            t.EndValue = new Vector3(0.12f, 0.09f, 0);
            t.Duration = 0.045f;
            // Yoyo runs out, back, out, back, so four loops of 0.045 seconds take 0.18 seconds and
            // end at the resting place. An odd count would leave the camera shifted by the end
            // value.
            t.Loops = 4;
            t.LoopType = LoopType.Yoyo;
            t.Ease = Ease.Linear;
        });
        obj.AddComponent<GameCamera>();
        return camera;
    }

    /// <summary>The managers the home screen would otherwise bring; a second copy removes itself.</summary>
    public static void BuildManagers()
    {
        // The home scene's builder calls ResourceManager.instance?.MakeAhead() straight after this
        // method. With no instance that call does nothing, so the manager has to be created here
        // and not later.
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        BuildSoundManager();

        // Its per-colour outlines and text colours are made from the block colours.
        new SceneObject("TextEffectManager").AddComponent<TextEffectManager>();
    }

    /// <summary>
    /// Puts the pool and the SoundManager on one root object, with the music source on a child, so
    /// music and pooled effects play through separate AudioSources.
    /// </summary>
    private static void BuildSoundManager()
    {
        var root = new SceneObject("SoundManager");
        root.AddComponent<ObjectPool>(p =>
        {
            // The pool's starting size. Each copy comes from the template below and carries its
            // own AudioSource, so effects can overlap.
            p.initialSize = 8;
            p.objectTemplate = new Prefab("SoundFx", "Prefabs/SoundFx", () =>
            {
                var player = new SceneObject("SoundFx");
                player.AddComponent<AudioSource>();
                player.AddComponent<SoundFx>();
                return player;
            });
        });
        // Made before the SoundManager because the next lambda stores it in bgm. Looping is off,
        // so a track ends by itself and leaves room for another from the lists below.
        var music = new SceneObject("BGM", root).AddComponent<AudioSource>(a => a.Loop = false);
        root.AddComponent<SoundManager>(m =>
        {
            m.bgm = music;
            // All the clip lists come from SoundKit, looked up by name for the praise and music
            // sets, so these strings must match the names SoundKit knows.
            m.Sounds = SoundKit.EffectClips();
            m.GoodSounds = SoundKit.PraiseClips("Good");
            m.GreatSounds = SoundKit.PraiseClips("Great");
            m.ExcellentSounds = SoundKit.PraiseClips("Excellent");
            m.AmazingSounds = SoundKit.PraiseClips("Amazing");
            m.IncredibleSounds = SoundKit.PraiseClips("Incredible");
            m.MusicListHome = SoundKit.MusicClips("Home");
            m.MusicListClassic = SoundKit.MusicClips("Classic");
            m.MusicListTimeAttack = SoundKit.MusicClips("TimeAttack");
            m.MusicListWeeklyChallenge = SoundKit.MusicClips("WeeklyChallenge");
            m.MusicListGameOver = SoundKit.MusicClips("GameOver");
            m.MusicListBestScore = SoundKit.MusicClips("BestScore");
        });
    }

    /// <summary>The board at world (0, 0): a dark panel with 64 sunk cells; the board fills its cells from the pools.</summary>
    public static void BuildBoard()
    {
        var board = new SceneObject("Board") { Tag = Layers.Game };
        var back = new SceneObject("BoardBack", board) { Tag = Layers.Game };
        back.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtKit.BoardPanel;
            r.Size = ArtKit.BoardPanelSize;
            r.SortingLayerName = Layers.Game;
            // Lower than the cells' -10 in the same sorting layer, so the panel is drawn behind
            // them.
            r.SortingOrder = -20;
        });

        var cells = new SceneObject("Cells", back) { Tag = Layers.Game };
        // Distance between neighbouring cell centres, and also the size of a cell's sprite, so
        // cells meet without gap or overlap.
        const float pitch = Constants.BOARD_POSITION_SCALE * 2f;
        for (int i = 0; i < Constants.BOARD_SIZE; i++)
        {
            for (int j = 0; j < Constants.BOARD_SIZE; j++)
            {
                var cell = new SceneObject(string.Format(CultureInfo.InvariantCulture, "Cell [{0}, {1}]", i, j), cells) { Tag = Layers.Game };
                // Row i counts down from the top and column j from the left, centred on the
                // parent. With scale s, cell [0, 0] lies at (-7s, 7s), [0, 1] at (-5s, 7s) and [7,
                // 7] at (7s, -7s). The 7 is the board size less one for 8 cells a side, so another
                // BOARD_SIZE would put the grid off centre unless it changes too.
                cell.LocalPosition = new Vector3((2 * j - 7) * Constants.BOARD_POSITION_SCALE, (7 - 2 * i) * Constants.BOARD_POSITION_SCALE, 0);
                cell.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = ArtKit.BoardCell;
                    r.Size = new Vector2(pitch, pitch);
                    r.SortingLayerName = Layers.Game;
                    r.SortingOrder = -10;
                });
            }
        }

        board.AddComponent<Board>();
    }

    /// <summary>The combo chain and its three heart effects: sparks over the board, brighter for more hearts.</summary>
    public static void BuildCombo()
    {
        var combo = new SceneObject("Combo") { Tag = Layers.FX1 };
        // The three effects differ only in name, rate and colours; the rates fall from 26 to 15 to
        // 7.
        ComboSparks(combo, "FX_Combo_Keep_01", 26f, GameLook.Gold, Color.FromHex("#FF7A2F"));
        ComboSparks(combo, "FX_Combo_Keep_01_2step", 15f, Color.FromHex("#FFB347"), Color.FromHex("#FF5C3A"));
        ComboSparks(combo, "FX_Combo_Keep_01_1step", 7f, Color.FromHex("#FF6B6B"), Color.FromHex("#B0203A"));
        combo.AddComponent<Combo>();
    }

    private static void ComboSparks(SceneObject parent, string name, float rate, Color start, Color end)
    {
        var obj = new SceneObject(name, parent) { Tag = Layers.FX1 };
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 0;
            p.Rate = rate;
            // A cap above what the rates need: 26 sparks a second living at most 1.6 seconds come
            // to about 42 at once.
            p.MaxParticles = 96;
            p.LifetimeMin = 0.9f;
            p.LifetimeMax = 1.6f;
            p.SpeedMin = 0.3f;
            p.SpeedMax = 1.1f;
            p.Direction = 90f;
            p.Spread = 50f;
            p.SizeMin = 0.18f;
            p.SizeMax = 0.42f;
            p.EndSizeFactor = 0.3f;
            // Sparks start anywhere in this square around the combo object, not from a single
            // point.
            p.ShapeBox = new Vector2(10.2f, 10.2f);
            p.SpinMax = 120f;
            p.StartColor = start.WithAlpha(0.9f);
            p.EndColor = end.WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        // Every effect starts switched off, so no sparks show until something activates the object
        // that matches the current chain.
        obj.SetActive(false);
    }

    /// <summary>The three piece slots below the board, each with its appear effect, the touch marker and the tutorial's guide piece.</summary>
    public static void BuildSelections()
    {
        var selections = new SceneObject("Selections") { Tag = Layers.Floating };
        // The slots stand at x = -3.3, 0 and 3.3, all at SlotY.
        Slot(selections, "Left", -SlotX);
        Slot(selections, "Middle", 0);
        Slot(selections, "Right", SlotX);

        var select = new SceneObject("FX_Select_01", selections) { Tag = Layers.FX1 };
        select.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Ring;
            p.Duration = 0.05f;
            // One motionless particle per burst: the ring stays where it is placed, grows from 0.6
            // to 1.8 units through the end factor of 3, and fades out within 0.35 seconds.
            p.Burst = 1;
            p.LifetimeMin = 0.35f;
            p.LifetimeMax = 0.35f;
            p.SpeedMin = 0;
            p.SpeedMax = 0;
            p.SizeMin = 0.6f;
            p.SizeMax = 0.6f;
            p.EndSizeFactor = 3f;
            p.StartColor = Color.White.WithAlpha(0.8f);
            p.EndColor = Color.FromHex("#8FD3FF").WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });

        // Uses the same BlockSet component as the slots but keeps the default position and scale,
        // since Slot is not used for it.
        var guide = new SceneObject("TutorialGuide", selections) { Tag = Layers.Floating };
        guide.AddComponent<BlockSet>();
    }

    /// <summary>
    /// Creates one slot with its effect as a child, so the effect follows the slot when it is moved
    /// or rescaled.
    /// </summary>
    private static void Slot(SceneObject parent, string name, float x)
    {
        var slot = new SceneObject(name, parent) { Tag = Layers.Floating };
        slot.LocalPosition = new Vector3(x, SlotY, 0);
        slot.LocalScale = new Vector3(SlotScale, SlotScale, 1);

        // A ring of sparkles as a new piece arrives (sizes are halved by the slot's scale).
        var appear = new SceneObject("FX_Appear_01", slot) { Tag = Layers.FX1 };
        appear.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = ArtKit.Sparkle;
            p.Duration = 0.1f;
            p.Burst = 18;
            p.LifetimeMin = 0.35f;
            p.LifetimeMax = 0.6f;
            p.SpeedMin = 3f;
            p.SpeedMax = 6f;
            p.Drag = 4f;
            p.SizeMin = 0.3f;
            p.SizeMax = 0.6f;
            p.ShapeRadius = 1.4f;
            p.StartColor = Color.White;
            p.EndColor = Color.FromHex("#9FD8FF").WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        // Works on the particle system added just above, so it belongs on the same object and
        // after it.
        appear.AddComponent<ParticleAutoDeactivateComponent>();
        slot.AddComponent<BlockSet>();
    }
}
