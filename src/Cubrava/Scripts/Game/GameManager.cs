using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game controller: one per load of the game screen, on the object "GameManager".
/// It holds the state of the running game that the board, the pieces, the score and the music read.
/// </summary>
public class GameManager : Component
{
    private static GameManager? instance_;

    /// <summary>Every randomly drawn piece is the flat straight four.</summary>
    public bool UseEasyBlock = false;

    /// <summary>Seconds per step of the new-game row animation.</summary>
    public float StartLineTime = 0.08f;

    public float TimeBonusCommonScale = 0.5f;
    public float TimeBonusMaxScale = 1.0f;
    public float TimeBonusGrowTime = 0.5f;
    public float TimeBonusJumpPower = 2.0f;
    public float TimeBonusJumpTime = 0.5f;

    private EStatus currentStatus_;
    private EGameMode currentMode_ = EGameMode.CLASSIC;
    private float selectionBlocksScale_;
    private int tutorialPhase_;
    private float playTime_;
    private bool gamePause_;

    /// <summary>The running controller, or null. The game screen sets and clears it.</summary>
    public static GameManager? Instance
    {
        get => instance_;
        set => instance_ = value;
    }

    public EGameMode GameMode
    {
        get => currentMode_;
        set => currentMode_ = value;
    }

    public EStatus Status
    {
        get => currentStatus_;
        internal set => currentStatus_ = value;
    }

    /// <summary>Scale of the offered pieces while they rest in their slots.</summary>
    public float SelectionBlocksScale
    {
        get => selectionBlocksScale_;
        internal set => selectionBlocksScale_ = value;
    }

    public int TutorialPhase
    {
        get => tutorialPhase_;
        internal set => tutorialPhase_ = value;
    }

    /// <summary>Seconds of play in the current game; it stands still while the game is paused.</summary>
    public float PlayTime
    {
        get => playTime_;
        internal set => playTime_ = value;
    }

    protected override void OnCreate()
    {
        if (StartLineTime <= 0)
        {
            StartLineTime = 0.1f;
        }

        currentStatus_ = EStatus.INIT;
        tutorialPhase_ = 0;
        playTime_ = 0;
        gamePause_ = false;
    }

    protected override void OnUpdate()
    {
        if (currentStatus_ == EStatus.PLAY && !gamePause_)
        {
            playTime_ += Engine.Time.DeltaTime;
        }
    }

    /// <summary>A collected time-bonus cell at a world position.</summary>
    public void DoTimeBonus(Vector3 position)
    {
    }

    /// <summary>Stops play time and input (the menu is open).</summary>
    public void PauseGame()
    {
        gamePause_ = true;
    }

    public void ResumeGame()
    {
        gamePause_ = false;
    }

    /// <summary>A new game of the same mode.</summary>
    public void Replay()
    {
    }

    public void OnClickGameOverPlay()
    {
    }

    public void OnClickBestScorePlay()
    {
    }
}
