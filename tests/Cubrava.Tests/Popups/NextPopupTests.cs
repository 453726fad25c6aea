/*
 * Drives the weekly game screen through pointer and key input and checks the popup that a held
 * next button opens. Weekly builds a started game, NextButton finds the point to press, and Hold
 * presses there and steps until the popup tops the stack. The pointer is still down when Hold
 * returns, so a test that wants the popup gone has to release it. The tests compare the previews
 * with the weekly data, or follow the pools, the pause flag and the tray's sorting layer through
 * opening and closing.
 */
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;
using Cubrava.Tests.Game;

namespace Cubrava.Tests.Popups;

/// <summary>The weekly challenge's next-pieces popup on the real game screen, held open by the pointer on the next button.</summary>
public class NextPopupTests
{
    private static GameFixture Weekly()
    {
        // The mode is set in the callback that runs before loading, so it is already in place when
        // the game screen comes up.
        var f = new GameFixture(beforeLoad: _ => LocalData.GameData.NextGameMode = EGameMode.WEEKLYCHALLENGE);
        f.StartPlay();
        return f;
    }

    private static Vector3 NextButton(GameFixture f)
    {
        var (min, max) = f.Scene.ButtonNext!.GetComponent<RectTransform>()!.WorldCorners();
        return (min + max) * 0.5f;
    }

    /// <summary>Presses the next button and keeps the pointer down until the popup is open.</summary>
    private static NextPopup Hold(GameFixture f, Vector3 at)
    {
        f.Host.PointerDown(at);
        Assert.True(f.Host.StepUntil(() => BaseScene.Instance!.GetTopPopup() is NextPopup, 30), "the popup never opened");
        // The condition is met as soon as the popup is on the stack; one more step lets its first
        // frame run before a test reads it.
        f.Host.Step();
        return (NextPopup)BaseScene.Instance!.GetTopPopup()!;
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"at {actual}, not {expected}");

    private static string Layer(BlockSet piece) => piece.Blocks[0].Renderer!.SortingLayerName;

    [Theory]
    [InlineData(0, "2 3 4 5 6 7 8 9")]
    [InlineData(994, "996 997 998 999 1 2 3 4")]
    public void ThePreviewShowsTheEightEntriesAfterThePieceInPlay(int placed, string labels)
    {
        using var f = Weekly();
        // The score stands for the number of pieces placed. With 0 placed, entry 1 is in play and
        // the previews start at 2; with 994, entry 995 is in play and the labels wrap from 999 to
        // 1.
        f.Scene.Score!.SetScore(placed);

        var popup = Hold(f, NextButton(f));

        var week = f.Data.WeeklyChallenge;
        Assert.Equal(labels, string.Join(" ", popup.Numbers.Select(n => n!.Text)));
        // Labels count from 1 and the weekly arrays from 0, so label 996 reads index 995 and,
        // after the wrap, label 1 reads index 0.
        var entries = labels.Split(' ').Select(l => int.Parse(l, CultureInfo.InvariantCulture) - 1).ToArray();
        for (int j = 0; j < 8; j++)
        {
            var piece = popup.Previews[j]!;
            Assert.True(piece.SceneObject.ActiveInHierarchy);
            Assert.True(TemplateManager.Instance.GetTemplate(week.Indice[entries[j]]).IsSameBlockSet(piece.Data));
            Assert.Equal(week.Colors[entries[j]], piece.Color);
            Assert.Equal("Preview", Layer(piece));
        }

        // A row of three beside the piece in play, then a column of five going up.
        AssertAt(new Vector3(-0.6f, -6.3f, 0f), popup.Previews[0]!.SceneObject.Position);
        AssertAt(new Vector3(3.6f, 6.2f, 0f), popup.Previews[7]!.SceneObject.Position);
        Assert.Equal(0.3f, popup.Previews[0]!.SceneObject.LossyScale.X, 3);
        // The tray piece moves to the popup's layer while the popup is open; the release test
        // checks that it returns to Floating.
        Assert.Equal("Preview", Layer(f.Scene.Left!));
        Assert.True(f.Manager.IsPaused);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void OnlyTheReleaseClosesItAndThePiecesGoBackToTheirPools()
    {
        using var f = Weekly();
        var pools = ResourceManager.instance!;
        // Both counts are read after play has started, so pieces the game already holds are left
        // out and any difference comes from the popup.
        int freePieces = pools.GetPool("BlockSet")!.FreeCount;
        int freeBlocks = pools.GetPool("Block")!.FreeCount;
        var at = NextButton(f);

        var popup = Hold(f, at);
        Assert.Equal(freePieces - 8, pools.GetPool("BlockSet")!.FreeCount);

        // Neither the back key nor time lets go of it while the finger stays down.
        f.Host.StepSeconds(0.5f);
        f.Host.Back();
        f.Host.Step(2);
        Assert.Same(popup, BaseScene.Instance!.GetTopPopup());
        // The handler is also called directly, so the result does not depend on whether the scene
        // passes the key on.
        popup.OnBackPressed();
        f.Host.Step();
        Assert.True(popup.Exists());

        f.Host.PointerUp(at);
        f.Host.Step(2);

        Assert.False(popup.Exists());
        Assert.Null(BaseScene.Instance!.GetTopPopup());
        Assert.Equal(freePieces, pools.GetPool("BlockSet")!.FreeCount);
        Assert.Equal(freeBlocks, pools.GetPool("Block")!.FreeCount);
        Assert.Equal("Floating", Layer(f.Scene.Left!));
        Assert.False(f.Manager.IsPaused);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void APointerAlreadyUpClosesItOnItsFirstFrame()
    {
        using var f = Weekly();
        var at = NextButton(f);
        // Hold cannot be used here, since it waits for the popup with the pointer down; this press
        // is let go after a single step.
        f.Host.PointerDown(at);
        f.Host.Step();
        f.Host.PointerUp(at);

        int closes = 0;
        Assert.True(f.Host.StepUntil(() =>
        {
            // The listener has to be added from inside the wait, because the popup may be gone by
            // the next check. Each check that finds it open before a close adds one more, so the
            // count of 1 below also shows that it was not seen open twice.
            if (BaseScene.Instance!.GetTopPopup() is NextPopup open && closes == 0)
            {
                open.onClose.AddListener(() => closes++);
            }

            return closes > 0;
        }, 30));

        Assert.Equal(1, closes);
        Assert.Equal(ResourceManager.instance!.GetPool("BlockSet")!.StackCount, ResourceManager.instance.GetPool("BlockSet")!.FreeCount);
        Assert.False(f.Manager.IsPaused);
    }
}
