/*
 * Tests how a score label counts up to its target and when a best score is replaced. The
 * constructor puts a GameManager, a Score and a BestScore with their labels on a headless host and
 * steps one frame so that they start. GetScore gives the target at once, while the label follows
 * the manager's PlayTime, which the tests set by hand through ShownAt.
 */
using Cubrava.Engine;

namespace Cubrava.Tests;

/// <summary>The score's count-up on the controller's play time, and the best score.</summary>
public class ScoreTests : IDisposable
{
    private readonly HeadlessHost host_;
    private readonly GameManager manager_;
    private readonly Score score_;
    private readonly Label scoreLabel_;
    private readonly BestScore best_;
    private readonly Label bestLabel_;

    public ScoreTests()
    {
        host_ = GameStatics.NewHost();
        manager_ = new SceneObject("GameManager").AddComponent<GameManager>();
        // The Score is given no reference to the manager, so the play time it reads comes through
        // this static instance.
        GameManager.Instance = manager_;

        var scoreObj = new SceneObject("TextScore");
        scoreLabel_ = scoreObj.AddComponent<Label>(l => l.Text = "scene text");
        score_ = scoreObj.AddComponent<Score>();

        var bestObj = new SceneObject("TextBestScore");
        bestLabel_ = bestObj.AddComponent<Label>(l => l.Text = "best");
        best_ = bestObj.AddComponent<BestScore>();
        host_.Step();
    }

    public void Dispose() => GameStatics.Close(host_);

    /// <summary>Sets the play time and lets the score take one frame with it.</summary>
    private string ShownAt(float playTime)
    {
        manager_.PlayTime = playTime;
        host_.Step();
        return scoreLabel_.Text;
    }

    [Fact]
    public void StartShowsZeroAndSetScoreClampsNegativeValues()
    {
        Assert.Equal("0", scoreLabel_.Text);
        score_.SetScore(-5);
        Assert.Equal("0", scoreLabel_.Text);
        Assert.Equal(0, score_.GetScore());

        score_.SetScore(500);
        // Zero and negative additions are ignored: neither the target nor the label moves from
        // 500, even after the one second has passed.
        score_.AddScore(0, 1f);
        score_.AddScore(-10, 1f);
        Assert.Equal("500", ShownAt(3f));
        Assert.Equal(500, score_.GetScore());
    }

    [Theory]
    [InlineData(10.0f, "500")]
    [InlineData(10.25f, "530")]
    [InlineData(10.5f, "560")]
    [InlineData(10.99f, "618")]
    [InlineData(11.0f, "620")]
    [InlineData(30.0f, "620")]
    public void CountUpIsLinearInPlayTime(float playTime, string shown)
    {
        manager_.PlayTime = 10f;
        score_.SetScore(500);
        score_.AddScore(120, 1.0f);

        // The target is complete as soon as AddScore returns. The label shows 500 + 120 * elapsed,
        // cut down to a whole number: 0.99 s gives 618.8 and shows "618"; past one second it stays
        // at 620.
        Assert.Equal(620, score_.GetScore());
        Assert.Equal(shown, ShownAt(playTime));
    }

    [Fact]
    public void AddingDuringACountUpRestartsFromThePreviousTarget()
    {
        manager_.PlayTime = 0f;
        score_.SetScore(500);
        score_.AddScore(120, 1.0f);
        Assert.Equal("560", ShownAt(0.5f));
        Assert.Equal(620, score_.GetScore());

        // The new count-up starts at the old target, 620, and not at the 560 on the label. It adds
        // 50 over 2 s from play time 0.5, so 1.5 is halfway and shows 645.
        score_.AddScore(50, 2.0f);
        Assert.Equal(670, score_.GetScore());
        Assert.Equal("620", ShownAt(0.5f));
        Assert.Equal("645", ShownAt(1.5f));
        Assert.Equal("670", ShownAt(2.5f));
    }

    [Fact]
    public void CountUpHoldsWhilePlayTimeStandsAndJumpsWhenItGoesBack()
    {
        manager_.PlayTime = 4f;
        score_.SetScore(100);
        score_.AddScore(100, 1.0f);
        Assert.Equal("150", ShownAt(4.5f));

        // Paused: frames pass, play time does not.
        host_.Step(30);
        // Had the count-up run on frames, these 30 would have moved the label.
        Assert.Equal("150", scoreLabel_.Text);

        // A collected time bonus takes play time back.
        Assert.Equal("200", ShownAt(2f));
    }

    [Fact]
    public void BestScoreStoresOnlyAHigherValueUnlessForced()
    {
        Assert.Equal("best", bestLabel_.Text);
        Assert.True(best_.SetBestScore(900, true));
        Assert.Equal("900", bestLabel_.Text);

        // An equal value is refused as well as a lower one; the result tells whether the value was
        // stored.
        Assert.False(best_.SetBestScore(900, false));
        Assert.False(best_.SetBestScore(100, false));
        Assert.Equal(900, best_.GetBestScore());

        Assert.True(best_.SetBestScore(901, false));
        Assert.Equal("901", bestLabel_.Text);

        // Forcing replaces the best score even with a lower value, and the label follows it down.
        Assert.True(best_.SetBestScore(100, true));
        Assert.Equal("100", bestLabel_.Text);
        Assert.Equal(100, best_.GetBestScore());
    }
}
