using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Move input (the slots' touch areas, press, drag, release) and the resolution of a placed piece.</summary>
public partial class GameManager
{
    // Touch areas of the three slots by which slots hold a piece (left 4, middle 2, right 1):
    // x, width left of the pivot and width right of it, for left, middle and right.
    private static readonly int[][] SlotAreas =
    {
        new[] { -330, 165, 165, 0, 165, 165, 330, 165, 165 },
        new[] { 750, 165, 165, 1080, 165, 165, 330, 825, 165 },
        new[] { 750, 165, 165, 0, 495, 495, 1080, 165, 165 },
        new[] { 750, 165, 165, 0, 495, 165, 330, 165, 165 },
        new[] { -330, 165, 825, 750, 165, 165, 1080, 165, 165 },
        new[] { -330, 165, 330, 750, 165, 165, 330, 330, 165 },
        new[] { -330, 165, 165, 0, 165, 495, 1080, 165, 165 },
        new[] { -330, 165, 165, 0, 165, 165, 330, 165, 165 },
    };

    private BlockSet? touchPiece_;
    private Vector3 touchedPos_;

    // The pointer whose position the interface test checks; the game has only the first one.
    private readonly int pointerId = 0;

    /// <summary>A piece is being held.</summary>
    internal bool IsTouching => touchStarted_;

    /// <summary>Line points for the rows and columns cleared by one move, before the combo multiplier.</summary>
    internal static int LinePoints(int lines) => lines * (lines <= 2 ? 1 : lines - 1) * 10;

    /// <summary>Fits the slots' touch areas to the pieces on offer, so the shown ones share the tray.</summary>
    private void _AdjustSlotAreas()
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        Rules.SetSlotAreas(this, scene);
    }

    /// <summary>The touch areas of a tray of three slots: the shown pieces share the tray's width.</summary>
    private static void _ShareSlotAreas(GameScene scene, int h)
    {
        int key = (IsShown(scene.Left) ? 4 : 0) | (IsShown(scene.Middle) ? 2 : 0) | (IsShown(scene.Right) ? 1 : 0);
        var a = SlotAreas[key];
        SetArea(scene.RectLeft, a[0], a[1], a[2], h);
        SetArea(scene.RectMiddle, a[3], a[4], a[5], h);
        SetArea(scene.RectRight, a[6], a[7], a[8], h);
    }

    private static void SetArea(RectTransform? rect, int x, int width0, int width1, int height)
    {
        if (rect.Exists())
        {
            Util.SetTouchRectWidth(rect, x, width0, width1, height);
        }
    }

    /// <summary>While the pointer is held and no piece is: pick up a piece under it, and move the press marker.</summary>
    private void _HandleInput()
    {
        if (!Input.PointerHeld)
        {
            return;
        }

        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        var screen = _PointerScreen();
        bool overInterface = _IsPointerOverUI(pointerId);
        if (!overInterface)
        {
            if (touchObject_ == null)
            {
                var world = _ScreenToWorld(scene, screen);
                if (!_TryPickUp(scene.Left, scene.RectLeft, world)
                    && !_TryPickUp(scene.Middle, scene.RectMiddle, world))
                {
                    _TryPickUp(scene.Right, scene.RectRight, world);
                }
            }

            var press = _ScreenToCanvasPlane(scene, screen);
            var select = scene.Select;
            if (select.Exists())
            {
                // Hidden and shown again, so its effect starts over where the finger is.
                select.SetActive(false);
                select.Position = press;
                select.SetActive(true);
            }

            touchedPos_ = press;
        }

        Rules.OnPress(this, scene, screen, overInterface);
    }

    private bool _TryPickUp(BlockSet? piece, RectTransform? area, Vector3 world)
    {
        if (!IsShown(piece) || !area.Exists() || !area.ContainsWorld(world))
        {
            return false;
        }

        touchObject_ = piece.SceneObject;
        touchPiece_ = piece;
        touchStarted_ = true;
        piece.StartMoving();
        return true;
    }

    /// <summary>While a piece is held: the release, the drag, or the loss of the touch.</summary>
    private void _HandleTouch()
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        if (Input.PointerReleased && !_IsPointerOverUI(pointerId))
        {
            _Release(scene);
            return;
        }

        if (touchObject_ == null)
        {
            return;
        }

        var piece = touchPiece_;
        if (!piece.Exists())
        {
            _ForgetTouch();
            return;
        }

        if (Input.PointerHeld)
        {
            var p = _ScreenToCanvasPlane(scene, _PointerScreen());
            var o = touchedPos_;
            var data = Data;
            piece.Move(new Vector3(o.X + (p.X - o.X) * data.TouchSensitivityX, o.Y + (p.Y - o.Y) * data.TouchSensitivityY, 0f));
            scene.Board?.CheckBlockSet(piece);
        }
        else
        {
            // Released over the interface, or the touch was lost: the piece goes back, no move.
            _EndDrag();
            SetAllEffects(EBlockEffect.NORMAL);
        }
    }

    private void _Release(GameScene scene)
    {
        var board = scene.Board;
        board?.ClearGuideEffects();
        touchStarted_ = false;

        TextEffectParameter? effects = null;
        if (touchObject_ != null)
        {
            var piece = touchPiece_;
            if (!piece.Exists() || board == null)
            {
                _ForgetTouch();
                return;
            }

            if (board.ReleaseBlockSet(piece))
            {
                piece.SceneObject.SetActive(false);
                effects = _ResolveMove(scene, board, piece);
                _CheckAllClear(scene, board, effects);
            }
            else
            {
                Rules.OnRefused(this);
            }

            piece.RestoreStartPosition();
            Data.SaveGameData(true);
            _ForgetTouch();
        }

        var rules = Rules;
        rules.Refill(this, scene);
        if (rules.EndsWhenNothingFits && !_CheckSelectionsPossible())
        {
            currentStatus_ = EStatus.NOSPACE;
        }

        if (effects != null && currentStatus_ != EStatus.NOSPACE)
        {
            TextEffectManager.instance?.ShowTextEffects(effects);
        }
    }

    /// <summary>Lines, points, combo, vibration and what the text effects will show, by mode.</summary>
    private TextEffectParameter? _ResolveMove(GameScene scene, Board board, BlockSet piece)
    {
        int cells = piece.Blocks.Count;
        var color = piece.Color;
        int lines = board.ProcessCompleteLines(color);
        return Rules.ScoreMove(this, scene, cells, lines, color);
    }

    /// <summary>Points for lines, times the combo, and the vibration that goes with them.</summary>
    private TextEffectParameter _ScoreWithCombo(GameScene scene, int cells, int lines, EBlockColor color)
    {
        var score = scene.Score;
        var combo = scene.Combo;
        int points = 0;
        if (lines == 0)
        {
            combo?.Fail();
        }
        else
        {
            Log.Info("Line Clear (" + lines + ")");
            combo?.Do(touchedPos_);
            points = LinePoints(lines);
        }

        int c = combo?.GetComboCount() ?? 0;
        points *= c < 1 ? 1 : c + 1;
        if (points == 0)
        {
            Haptics.Play(HapticKind.Light);
            score?.AddScore(cells, 0.2f);
        }
        else if (c == 0)
        {
            Haptics.Play(HapticKind.Medium);
            score?.AddScore(cells + points, 1.0f);
        }
        else
        {
            Haptics.Play(c >= 5 ? HapticKind.Heavy : HapticKind.Medium);
            score?.AddScore(cells + points, 2.0f);
        }

        return new TextEffectParameter { combo = c, score = points, grade = lines - 1, color = color };
    }

    /// <summary>An emptied board starts the all-clear show; its bonus comes a second later.</summary>
    private static void _CheckAllClear(GameScene scene, Board board, TextEffectParameter? effects)
    {
        if (board.GetBlockCount() != 0)
        {
            return;
        }

        _ShowAllClear(scene);
        if (effects != null)
        {
            effects.allClear = true;
        }
    }

    private static void _ShowAllClear(GameScene scene)
    {
        var show = new SceneObject("TextEffectAllClear", scene.AllClear);
        show.AddComponent<TextEffectAllClear>().ShowAllClear(null);
    }

    /// <summary>
    /// Ends a drag without a move: the held piece goes back to its slot and its preview leaves the
    /// board (a stale ghost and lit guides would otherwise stay until the next drag).
    /// </summary>
    private void _EndDrag()
    {
        if (touchObject_ != null)
        {
            if (touchPiece_.Exists())
            {
                touchPiece_.RestoreStartPosition();
            }

            var board = Scene?.Board;
            board?.RestoreBoard();
            board?.ClearGuideEffects();
        }

        _ForgetTouch();
    }

    private void _ForgetTouch()
    {
        touchObject_ = null;
        touchPiece_ = null;
        touchStarted_ = false;
    }

    // The first touch, or the mouse: the engine reports both as the one pointer.
    private static Vector2 _PointerScreen() => Input.PointerPosition;

    private static bool _IsPointerOverUI(int pointer) => pointer == 0 && Input.IsPointerOverUI;

    /// <summary>A screen point seen through the game camera.</summary>
    private Vector3 _ScreenToWorld(GameScene scene, Vector2 screen)
    {
        var camera = scene.MainCamera;
        return camera.Exists() ? camera.ScreenToWorld(screen) : Engine.ScreenToWorld(screen);
    }

    /// <summary>A screen point on the plane of the game canvas, in world units.</summary>
    private Vector3 _ScreenToCanvasPlane(GameScene scene, Vector2 screen)
    {
        var world = _ScreenToWorld(scene, screen);
        var canvas = scene.CanvasGame;
        world.Z = canvas.Exists() ? canvas.SceneObject.Position.Z : 0f;
        return world;
    }

    // ---- development commands (nothing in the game calls them; scene controls may) ----

    public void DoCombo()
    {
        var scene = Scene;
        scene?.Combo?.Do(touchedPos_);
        scene?.Board?.ClearGuideEffects();
        _ShowTestEffects(99, 1000, 0);
    }

    public void DoGood() => _DoPraise(1);

    public void DoGreat() => _DoPraise(2);

    public void DoExcellent() => _DoPraise(3);

    public void DoAmazing() => _DoPraise(4);

    public void DoIncredible() => _DoPraise(5);

    private void _DoPraise(int grade)
    {
        Scene?.Board?.ClearGuideEffects();
        _ShowTestEffects(0, 1000, grade);
    }

    private static void _ShowTestEffects(int combo, int score, int grade) =>
        TextEffectManager.instance?.ShowTextEffects(new TextEffectParameter { combo = combo, score = score, grade = grade });

    public void DoGameOver()
    {
        if (currentStatus_ != EStatus.PLAY)
        {
            return;
        }

        Rules.EndNow(this);
    }

    public void DoBestScore()
    {
        if (currentStatus_ != EStatus.PLAY)
        {
            return;
        }

        var scene = Scene;
        scene?.Score?.SetScore((scene.BestScore?.GetBestScore() ?? 0) + 1);
        DoGameOver();
    }

    public void DoAllClear()
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        scene.Board?.ClearBoard();
        _ShowAllClear(scene);
    }

    public void DoAddScore(int score)
    {
        Scene?.Score?.AddScore(score, 0.2f);
        Haptics.Play(HapticKind.Light);
    }

    public void DoRefill()
    {
        Scene?.Board?.ClearBoard();
        _RefillBlocks(false);
    }
}
