using System.Collections;
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The running score and its count-up. The count-up runs on the controller's play time, so it
/// holds while the game is paused.
/// </summary>
public class Score : Component
{
    public const float UPDATE_TIME = 0.2f;

    private Label? text_;
    private int currentScore_;
    private int targetScore_;
    private int originScore_;
    private float settingTime_;
    private float updateTime_ = UPDATE_TIME;

    protected override void OnStart()
    {
        text_ = GetComponent<Label>();
        if (text_ != null)
        {
            text_.Text = "0";
        }
    }

    private Routine? countUp_;

    protected override void OnEnable()
    {
        // The count-up steps in the routine pass, which comes after every component's update: it
        // reads the play time the controller has reached in this frame, not the last one's.
        if (countUp_ is not { IsRunning: true })
        {
            countUp_ = StartRoutine(CountUpEachFrame());
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(countUp_);
        countUp_ = null;
    }

    private IEnumerator CountUpEachFrame()
    {
        while (true)
        {
            yield return null;
            CountUp();
        }
    }

    private void CountUp()
    {
        if (currentScore_ == targetScore_)
        {
            return;
        }

        float elapsed = CurrentPlayTime() - settingTime_;
        if (updateTime_ <= elapsed || elapsed < 0 || targetScore_ < currentScore_)
        {
            currentScore_ = targetScore_;
            originScore_ = targetScore_;
        }
        else
        {
            currentScore_ = (int)(originScore_ + (elapsed * (targetScore_ - originScore_) / updateTime_));
        }

        Show(currentScore_);
    }

    /// <summary>Jumps to a value without a count-up (a new game, a resumed one).</summary>
    public void SetScore(int targetScore)
    {
        int value = Math.Max(0, targetScore);
        currentScore_ = value;
        targetScore_ = value;
        originScore_ = value;
        updateTime_ = UPDATE_TIME;
        settingTime_ = CurrentPlayTime();
        Show(value);
    }

    /// <summary>
    /// Counts up by the points over the given seconds. It starts from the previous target, so a
    /// count-up still running jumps to its end first.
    /// </summary>
    public void AddScore(int score, float updateTime)
    {
        if (score <= 0)
        {
            return;
        }

        originScore_ = targetScore_;
        currentScore_ = targetScore_;
        targetScore_ += score;
        updateTime_ = updateTime;
        settingTime_ = CurrentPlayTime();
    }

    /// <summary>The score itself, not the value shown: readers during a count-up get the final value.</summary>
    public int GetScore() => targetScore_;

    private void Show(int value)
    {
        if (text_ != null)
        {
            text_.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static float CurrentPlayTime() => GameManager.Instance.Exists() ? GameManager.Instance.PlayTime : 0f;
}
