using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Dealing the offered pieces and the test whether any of them can still be played.</summary>
public partial class GameManager
{
    // The fill rate at or above which the deal stops asking for variety (20 cells of 64 or more).
    private const float CROWDED_RATE = 0.3f;
    private const int MAX_DRAW_PASSES = 100;

    // A tray is dealt again while none of its pieces fits anywhere; when the spawn-rate table
    // cannot give a fitting shape at the board's fill rate that would never end.
    private const int MAX_CLASSIC_DEALS = 20;
    private const int COLOR_COUNT = (int)EBlockColor.Max;

    private Action<Popup>? onNextPopupOpened_;
    private Action? onNextPopupClosed_;

    /// <summary>
    /// Deals three pieces by the score and the fill rate (three small ones after a revive) and
    /// saves; in the weekly challenge the next piece of the week's sequence instead.
    /// </summary>
    private void _RefillBlocks(bool revive)
    {
        if (_DealBlocks(revive))
        {
            Data.SaveGameData(true);
        }
    }

    /// <summary>
    /// Deals until the tray holds a piece that fits somewhere, at most <see cref="MAX_CLASSIC_DEALS"/>
    /// times, and saves once at the end when asked; false when no deal gave a piece that fits.
    /// Trays are tested as classic ones whatever the mode, so the tutorial's hand-over deals
    /// this way too.
    /// </summary>
    private bool _RefillUntilPlayable(bool revive, bool save)
    {
        bool playable = false;
        for (int deals = 1; ; deals++)
        {
            if (!_DealBlocks(revive))
            {
                break;
            }

            if (_CheckTray())
            {
                playable = true;
                break;
            }

            if (deals >= MAX_CLASSIC_DEALS)
            {
                Log.Warning("GameManager: " + deals + " deals in a row gave no piece that fits; no space left");
                break;
            }
        }

        if (save)
        {
            Data.SaveGameData(true);
        }

        return playable;
    }

    /// <summary>
    /// The deal itself, without its save: true when three pieces were dealt, false when there is no
    /// game screen or the weekly refill ran (which saves itself).
    /// </summary>
    private bool _DealBlocks(bool revive)
    {
        _EndDrag();
        var scene = Scene;
        if (scene == null)
        {
            return false;
        }

        SetEffect(scene.Left, EBlockEffect.NORMAL);
        SetEffect(scene.Middle, EBlockEffect.NORMAL);
        SetEffect(scene.Right, EBlockEffect.NORMAL);
        scene.Left?.SetActive(false);
        scene.Middle?.SetActive(false);
        scene.Right?.SetActive(false);

        if (Rules.DealsOwnWay(this))
        {
            return false;
        }

        int score = scene.Score?.GetScore() ?? 0;
        int filled = scene.Board?.GetBlockCount() ?? 0;
        double rate = filled / 64.0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "_RefillClassicBlocks() Score = {0}, Rate = {1} ({2}/{3})", score, rate, filled, 64));

        var templates = TemplateManager.Instance;
        BlockSetTemplate left;
        BlockSetTemplate middle;
        BlockSetTemplate right;
        int rule;
        int count;
        if (revive)
        {
            left = templates.GetRandomGroupTemplate(0, 1);
            middle = templates.GetRandomGroupTemplate(0, 1);
            right = templates.GetRandomGroupTemplate(0, 1);
            rule = 0;
            count = 0;
        }
        else
        {
            left = templates.GetRandomTemplate(rate);
            bool open = rate < (double)CROWDED_RATE;
            int sizeBound = 0;
            if (score <= 1000)
            {
                rule = open ? 1 : 2;
                sizeBound = 10;
            }
            else if (score <= 2500)
            {
                rule = open ? 3 : 4;
                sizeBound = 10;
            }
            else if (score <= 5000)
            {
                rule = open ? 5 : 6;
                sizeBound = 11;
            }
            else
            {
                rule = 7;
            }

            if (rule == 2)
            {
                middle = templates.GetRandomTemplate(rate);
                right = templates.GetRandomTemplate(rate);
                count = 0;
            }
            else
            {
                bool sizeTest = rule is 1 or 3 or 5;
                count = 1;
                while (true)
                {
                    middle = templates.GetRandomTemplate(rate);
                    right = templates.GetRandomTemplate(rate);
                    if (count == MAX_DRAW_PASSES || _PassesDealTest(left, middle, right, sizeTest, sizeBound))
                    {
                        break;
                    }

                    left = templates.GetRandomTemplate(rate);
                    count++;
                }
            }
        }

        scene.Board?.CheckPlaceable(left, middle, right);

        int cl = Rng.Range(0, COLOR_COUNT);
        int cm = Rng.Range(_IsRed(cl) ? 2 : 0, COLOR_COUNT);
        while (cm == cl)
        {
            cm = Rng.Range(_IsRed(cl) ? 2 : 0, COLOR_COUNT);
        }

        int rightFrom = _IsRed(cl) || _IsRed(cm) ? 2 : 0;
        int cr = Rng.Range(rightFrom, COLOR_COUNT);
        while (cr == cl || cr == cm)
        {
            cr = Rng.Range(rightFrom, COLOR_COUNT);
        }

        var line = string.Format(CultureInfo.InvariantCulture, "[R{0}] C{1} {2}({3}), {4}({5}), {6}({7})",
            rule, count, left.ID, (EBlockColor)cl, middle.ID, (EBlockColor)cm, right.ID, (EBlockColor)cr);
        if (count < MAX_DRAW_PASSES)
        {
            Log.Info(line);
        }
        else
        {
            Log.Error("COUNT OVER: " + line);
        }

        _DealSlot(scene.Left, scene.AppearLeft, "Left", left, (EBlockColor)cl);
        _DealSlot(scene.Middle, scene.AppearMiddle, "Middle", middle, (EBlockColor)cm);
        _DealSlot(scene.Right, scene.AppearRight, "Right", right, (EBlockColor)cr);
        return true;
    }

    /// <summary>Variety: the middle shape differs from both others, and for the open-board rules the three are big enough together.</summary>
    private static bool _PassesDealTest(BlockSetTemplate left, BlockSetTemplate middle, BlockSetTemplate right, bool sizeTest, int sizeBound)
    {
        if (middle.ID == left.ID || middle.ID == right.ID)
        {
            return false;
        }

        return !sizeTest || left.BlockCount + middle.BlockCount + right.BlockCount > sizeBound;
    }

    private static bool _IsRed(int color) => color == (int)EBlockColor.Red || color == (int)EBlockColor.Orange;

    private static bool _IsRed(EBlockColor color) => _IsRed((int)color);

    private static void _DealSlot(BlockSet? slot, SceneObject? appear, string name, BlockSetData template, EBlockColor color)
    {
        if (!slot.Exists())
        {
            return;
        }

        appear?.SetActive(true);
        slot.SetData(template, color);
        slot.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0} ({1}x{2})", name, template.RowCount, template.ColumnCount);
        slot?.SetActive(true);
    }

    /// <summary>
    /// Greys every shown piece that fits nowhere and shows the others normal; true when any shown
    /// piece fits somewhere. Hidden slots are neither tested nor changed.
    /// </summary>
    private bool _CheckSelectionsPossible() => Rules.TrayFits(this);

    /// <summary>The fit check of the shown pieces, of the left one only when asked; the mode is not looked at.</summary>
    private static bool _CheckTray(bool leftOnly = false)
    {
        var scene = Scene;
        var board = scene?.Board;
        if (scene == null || board == null)
        {
            return false;
        }

        bool result = _CheckSelection(board, scene.Left);
        if (leftOnly)
        {
            return result;
        }

        result |= _CheckSelection(board, scene.Middle);
        result |= _CheckSelection(board, scene.Right);
        return result;
    }

    private static bool _CheckSelection(Board board, BlockSet? slot)
    {
        if (!IsShown(slot))
        {
            return false;
        }

        bool fits = board.CheckBlockSetAnywhere(slot.Data);
        slot.SetBlockEffect(fits ? EBlockEffect.NORMAL : EBlockEffect.GRAYSCALE);
        return fits;
    }

    /// <summary>Time attack: an emptied slot gets a new piece at once, drawn for the board as it is now.</summary>
    private static void _RefillSingleBlock(BlockSet? slot, SceneObject? appear)
    {
        if (!slot.Exists() || slot.SceneObject.ActiveSelf)
        {
            return;
        }

        var template = TemplateManager.Instance.GetRandomTemplate(-1);
        var color = (EBlockColor)Rng.Range(0, COLOR_COUNT);
        appear?.SetActive(true);
        slot.SetData(template, color);
        var obj = slot.SceneObject;
        obj.Name = string.Format(CultureInfo.InvariantCulture, "{0} ({1}x{2})", obj.Name, template.RowCount, template.ColumnCount);
        obj.SetActive(true);
    }

    /// <summary>The weekly challenge: the piece of the sequence at the current score, and the three after it as previews.</summary>
    private void _RefillBlocksInWeeklyChallenge()
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        var record = Data.WeeklyChallenge;
        int placed = scene.Score?.GetScore() ?? 0;
        if (record.GetSequenceIndex(placed) < 0)
        {
            Data.MakeWeeklyChallenge();
        }

        int entry = record.GetSequenceIndex(placed);
        if (entry < 0)
        {
            Log.Error("GameManager: no weekly piece sequence to deal from");
            return;
        }

        var templates = TemplateManager.Instance;
        if (scene.Left.Exists())
        {
            var template = templates.GetTemplate(record.Indice[entry]);
            scene.AppearLeft?.SetActive(true);
            scene.Left.SetData(template, record.Colors[entry]);
            scene.Left.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "Left ({0}x{1})", template.RowCount, template.ColumnCount);
            scene.Left?.SetActive(true);
        }

        _DealPreview(scene.Next0, record, placed + 1);
        _DealPreview(scene.Next1, record, placed + 2);
        _DealPreview(scene.Next2, record, placed + 3);

        Data.SaveGameData(true);
    }

    private static void _DealPreview(BlockSet? preview, GameDataWeeklyChallenge record, int position)
    {
        int n = record.GetSequenceIndex(position);
        if (!preview.Exists() || n < 0)
        {
            return;
        }

        preview.SetData(TemplateManager.Instance.GetTemplate(record.Indice[n]), record.Colors[n]);
        var label = preview.SceneObject.GetComponentInChildren<Label>(true);
        if (label != null)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", n + 1);
        }
    }

    /// <summary>The weekly challenge's next-pieces button: play stands still while the preview popup is open.</summary>
    public void OnNext()
    {
        gamePause_ = true;
        onNextPopupOpened_ ??= _OnNextPopupOpened;
        _RequestPopup(AwaitedPopup.Next, "Popups/NextPopup", onNextPopupOpened_);
    }

    private void _OnNextPopupOpened(Popup popup)
    {
        awaitedPopupOpened_ = true;
        onNextPopupClosed_ ??= _OnNextPopupClosed;
        popup.onClose.AddListener(onNextPopupClosed_);
    }

    private void _OnNextPopupClosed()
    {
        if (awaitedPopup_ == AwaitedPopup.Next)
        {
            awaitedPopup_ = AwaitedPopup.None;
        }

        gamePause_ = false;
    }

    private static void SetEffect(BlockSet? slot, EBlockEffect effect)
    {
        if (slot.Exists())
        {
            slot.SetBlockEffect(effect);
        }
    }

    private static void SetAllEffects(EBlockEffect effect)
    {
        var scene = Scene;
        if (scene != null)
        {
            SetEffect(scene.Left, effect);
            SetEffect(scene.Middle, effect);
            SetEffect(scene.Right, effect);
        }
    }
}
