/*
 * Checks on the loaded game scene how the canvas size follows the screen's shape and how the
 * background's colours follow a state name. Each test builds its own GameSceneFixture, loads the
 * scene and steps a frame before it compares sizes or colours.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Scene;

public class ScreenLayoutTests
{
    /// <summary>
    /// The scale is the larger of 1080 / width and 1920 / height: 720 x 960 gives 1.5 and 2, so
    /// both sides double to 1440 x 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(540, 1200, 1080, 2400)]
    [InlineData(720, 960, 1440, 1920)]
    public void CanvasesKeepTheReferenceWidthOnTallScreensAndTheHeightOtherwise(int width, int height, float canvasWidth, float canvasHeight)
    {
        using var f = new GameSceneFixture(width, height);
        f.Load();
        f.Host.Step();
        Assert.Equal(canvasWidth, BaseScene.Width, 1);
        Assert.Equal(canvasHeight, BaseScene.Height, 1);

        // One canvas unit stays a hundredth of a world unit, so the interface lines up with the board.
        var (min, max) = f.Scene.CanvasGameUI!.Rect.WorldCorners();
        Assert.Equal(canvasWidth / 100f, max.X - min.X, 2);
    }

    [Theory]
    [InlineData("GameOver", "GameOver")]
    [InlineData("gAMEoVER", "GameOver")]
    [InlineData("TIMEATTACK", "TimeAttack")]
    [InlineData("WEEKLYCHALLENGE", "WeeklyChallenge")]
    [InlineData("BestScore", "BestScore")]
    [InlineData("TUTORIAL", "Classic")]
    [InlineData("CLASSIC", "Classic")]
    public void TheBackgroundTakesTheColoursOfTheStateName(string state, string colours)
    {
        using var f = new GameSceneFixture();
        var s = f.Load();
        var info = s.GameBackgroundInfo!;
        // Before the first frame the call records no state, so the same call is repeated after
        // Step.
        info.SetColor(state);
        Assert.Null(info.LastStateName);

        f.Host.Step();
        info.SetColor(state);
        Assert.Equal(state, info.LastStateName);
        Assert.Equal(Colour(info, colours + "Background"), Image(f, "GameBackground").Color);
        Assert.Equal(Colour(info, colours + "DecoBottomR"), Image(f, "DecoBottomR").Color);
        Assert.Equal(Colour(info, colours + "DecoBottomL"), Image(f, "DecoBottomL").Color);
    }

    /// <summary>
    /// GetField finds public fields only, so a renamed colour field fails here at run time, not at
    /// compile time.
    /// </summary>
    private static Color Colour(GameBackgroundInfo info, string field) =>
        (Color)typeof(GameBackgroundInfo).GetField(field)!.GetValue(info)!;

    private static Image Image(GameSceneFixture f, string name) => f.Host.Engine.Find(name)!.GetComponent<Image>()!;
}
