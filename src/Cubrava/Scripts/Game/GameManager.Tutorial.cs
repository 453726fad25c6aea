using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The tutorial's steps inside the game: three fixed boards, each emptied by one given piece in the
/// middle slot, a see-through guide that shows the first two the way, and the hand-over to a
/// classic game at the last drop.
/// </summary>
public partial class GameManager
{
    // The given piece of each step: template, colour, and where the guide glides to (the third has none).
    private const int TUTORIAL_TEMPLATE_0 = 5;
    private const int TUTORIAL_TEMPLATE_1 = 6;
    private const int TUTORIAL_TEMPLATE_2 = 15;
    private const int DEMO_TEMPLATE = 14;
    private const int TUTORIAL_LAST_STEP = 2;
    private const float GUIDE_TIME = 2f;

    private static readonly Vector3 GuideStart = new(0f, -6.6f, 0f);
    private static readonly Vector3 GuideTarget0 = new(0.6f, -0.6f, 0f);
    private static readonly Vector3 GuideTarget1 = new(-1.8f, 0.6f, 0f);

    private Tween? guideTween_;

    /// <summary>The first frame of play of a tutorial game: board 0 and its piece.</summary>
    private void _StartTutorial()
    {
        _ShowTutorialBoard(0, TUTORIAL_TEMPLATE_0, EBlockColor.Orange);
        _PlayTutorialGuide(TUTORIAL_TEMPLATE_0, EBlockColor.Orange, GuideTarget0);
    }

    /// <summary>A tutorial drop that was refused: the guide shows the way again from the slot.</summary>
    private void _ReplayTutorialGuide()
    {
        if (guideTween_ != null)
        {
            guideTween_.Restart();
        }

        Scene?.TutorialGuide?.SetActive(true);
    }

    /// <summary>A piece placed in the tutorial, after its points: the one of the last board ends the tutorial.</summary>
    private void _OnTutorialPiecePlaced()
    {
        if (tutorialPhase_ != TUTORIAL_LAST_STEP)
        {
            return;
        }

        // The first classic tray of a new player: dealt again until a piece fits on this board.
        var data = Data;
        _RefillUntilPlayable(false, true);

        // Nothing is written yet while the mode is the tutorial's; the release's save that follows
        // stores the classic game in progress together with this flag.
        data.TutorialPlayed = true;
        data.SaveGameData(true);

        var scene = Scene;
        scene?.ButtonMenu?.SetActive(true);
        tutorialPhase_ = TUTORIAL_LAST_STEP + 1;
        currentMode_ = EGameMode.CLASSIC;

        // The classic game that goes on shows, and keeps, the classic record's best: left at the
        // tutorial's nothing, the next save would overwrite that best.
        scene?.BestScore?.SetBestScore(data.Classic.BestScore, true);
        _SendFunnelEvent("TutorialEnd");
    }

    /// <summary>The next tutorial board; the all-clear show calls it when it ends. Nothing outside the tutorial.</summary>
    public void DoLoadTutorial()
    {
        if (currentMode_ != EGameMode.TUTORIAL)
        {
            return;
        }

        switch (tutorialPhase_)
        {
            case 0:
                _ShowTutorialBoard(1, TUTORIAL_TEMPLATE_1, EBlockColor.Orange);
                _PlayTutorialGuide(TUTORIAL_TEMPLATE_1, EBlockColor.Orange, GuideTarget1);
                tutorialPhase_ = 1;
                break;
            case 1:
                // The last board has no guide: it stays hidden since the last press.
                _ShowTutorialBoard(2, TUTORIAL_TEMPLATE_2, EBlockColor.Blue);
                tutorialPhase_ = 2;
                break;
        }
    }

    private static void _ShowTutorialBoard(int board, int template, EBlockColor color)
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        scene.Board?.LoadTutorial(board);
        _DealSlot(scene.Middle, scene.AppearMiddle, "Middle", TemplateManager.Instance.GetTemplate(template), color);
    }

    /// <summary>The see-through copy of the step's piece glides from the slot to its spot, over and over.</summary>
    private void _PlayTutorialGuide(int template, EBlockColor color, Vector3 target)
    {
        var guide = Scene?.TutorialGuide;
        if (!guide.Exists())
        {
            return;
        }

        guide.SetData(TemplateManager.Instance.GetTemplate(template), color);
        guide.SetGhost(true);

        // A see-through piece casts no shadow; a dark one under it would only muddy the board.
        var shadows = guide.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            shadows[i].SceneObject.SetActive(false);
        }

        var obj = guide.SceneObject;
        obj.KillTweens();
        obj.Position = GuideStart;
        guideTween_ = obj.MoveTo(target, GUIDE_TIME).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart);
        guide?.SetActive(true);
    }

    /// <summary>Development demo: the demonstration board and three upright bars.</summary>
    public void SetAllClear()
    {
        var scene = Scene;
        if (currentStatus_ != EStatus.PLAY || scene == null)
        {
            return;
        }

        scene.Board?.SetAllClear();
        var bar = TemplateManager.Instance.GetTemplate(DEMO_TEMPLATE);
        _DealSlot(scene.Left, scene.AppearLeft, "Left", bar, EBlockColor.Blue);
        _DealSlot(scene.Middle, scene.AppearMiddle, "Middle", bar, EBlockColor.Yellow);
        _DealSlot(scene.Right, scene.AppearRight, "Right", bar, EBlockColor.Green);
    }
}
