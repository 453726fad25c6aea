/*
 * Steps a bare scene frame by frame to check how its popup stack, dim panels and request queue
 * change together. When nothing else is opening, OpenPopup adds a panel at once, but the popup
 * joins the stack on a later step. Tests therefore call it directly to look at the time in
 * between, or use the fixture's Open, which steps until the callback has run. Closing takes effect
 * on the stack immediately, while the objects are destroyed later. Many checks rely on an exact
 * number of steps, so adding or removing one changes what is tested.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Popups;

/// <summary>
/// xUnit creates a new instance for each test, so each one starts with its own host and an empty
/// stack, and Dispose closes that host afterwards.
/// </summary>
public class PopupStackTests : IDisposable
{
    private readonly PopupFixture f_ = new();

    public void Dispose() => f_.Dispose();

    private HeadlessHost Host => f_.Host;

    private BaseScene Scene => f_.Scene;

    [Fact]
    public void FirstPanelFadesInAndAPanelOverAnotherIsDarkAtOnce()
    {
        Scene.OpenPopup<CountingPopup>(PopupFixture.A, null);
        var first = Assert.Single(Scene.Panels);
        Assert.Equal(0f, PopupFixture.Alpha(first));
        // Between the request and the load the scene reports an opening popup while the stack is
        // still empty; the back key and the queue depend on this state.
        Assert.True(Scene.OpeningPopup);
        Assert.Equal(0, Scene.GetPopupCount());

        Host.Step(6);
        // Full dim is 230/255, about 0.902, so this range lies around half of it. It fails for a
        // panel that is dark at once and for one that has not begun to fade.
        Assert.InRange(PopupFixture.Alpha(first), 0.35f, 0.55f);
        var a = Assert.IsType<CountingPopup>(Scene.GetTopPopup());
        Assert.Equal(1, a.Shown);
        Host.StepSeconds(0.2f);
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(first), 5);
        Assert.True(Host.Logs.Contains("Create Popup : " + PopupFixture.A));

        Scene.OpenPopup<CountingPopup>(PopupFixture.B, null);
        var second = Scene.Panels[1];
        // The dim moves within the OpenPopup call: the lower panel drops to 0 as the upper one
        // starts at full, so two dark layers never add up.
        Assert.Equal(0f, PopupFixture.Alpha(first));
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(second), 5);
        Assert.True(Host.Logs.Contains("panel Alpha : 0.9019608"));
        Host.Step();
        var b = Assert.IsType<CountingPopup>(Scene.GetTopPopup());
        Assert.Equal(1, a.Hidden);
        Assert.Equal(1, b.Shown);
        Assert.Equal("Popups/B", b.SceneObject.Name);
        Assert.Same(Scene.topCanvas!.SceneObject, b.SceneObject.Parent);

        b.Close();
        // No step is needed after Close: the stack, the second OnShowTopMost call and the dim of
        // the lower panel are all updated before it returns.
        Assert.Same(a, Scene.GetTopPopup());
        Assert.Equal(2, a.Shown);
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(first), 5);
        Assert.Single(Scene.Panels);
        Host.Step();
        Assert.False(b.SceneObject.IsAlive);
        Assert.True(second.IsAlive, "the panel goes 0.02 s after the close, not with the popup");
        Host.Step();
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void BackKeyOpensTheExitPopupOnceAndThenClosesIt()
    {
        Host.Back();
        Assert.True(Scene.OpeningPopup);
        Assert.Equal(0, Scene.GetPopupCount());

        // A second key press during the load must not queue another exit popup, which the count of
        // 1 and the empty queue confirm afterwards.
        Host.Back();
        Host.Step(3);
        var exit = Assert.IsType<QuickPopup>(Scene.GetTopPopup());
        Assert.Equal(BaseScene.ExitPopupPath, exit.SceneObject.Name);
        Assert.Equal(1, Scene.GetPopupCount());
        Assert.Equal(0, Scene.PendingPopupCount);

        // The fixture registers a QuickPopup under the exit path. It unlocks in OnStart, so this
        // press closes it without the usual 0.2 s wait.
        Host.Back();
        Assert.Equal(0, Scene.GetPopupCount());
        Host.Step(3);
        Assert.False(exit.SceneObject.IsAlive);
        Assert.Empty(Scene.Panels);
    }

    [Fact]
    public void BackKeyWaitsForThePopupsUnlockAndNeverOpensTheExitPopupOverIt()
    {
        var a = f_.Open<CountingPopup>(PopupFixture.A);
        Host.Back();
        Assert.Same(a, Scene.GetTopPopup());
        Assert.Equal(1, Scene.GetPopupCount());

        Host.StepSeconds(0.2f);
        Host.Back();
        Assert.Equal(0, Scene.GetPopupCount());
        Assert.False(a.SceneObject.IsAlive);
        // The extra steps give an exit popup time to appear, had the press that closed this one
        // also been taken as a request to leave.
        Host.Step(3);
        Assert.Equal(0, Scene.GetPopupCount());
        Assert.False(Scene.OpeningPopup);
    }

    [Fact]
    public void RequestsMadeWhileAPopupOpensAreQueuedInOrder()
    {
        var opened = new List<string>();
        Scene.OpenPopup<CountingPopup>(PopupFixture.A, p => opened.Add(p.SceneObject.Name));
        Scene.OpenPopup<CountingPopup>(PopupFixture.B, p => opened.Add(p.SceneObject.Name));
        Scene.OpenPopup<CountingPopup>(PopupFixture.A, p => opened.Add("second A"));
        // Only B is waiting. The second request for A is dropped because that path is already
        // opening, so its callback never adds "second A" to the list.
        Assert.Equal(1, Scene.PendingPopupCount);

        Host.Step(4);
        Assert.Equal(new[] { PopupFixture.A, PopupFixture.B }, opened);
        Assert.Equal(2, Scene.GetPopupCount());
        Assert.Equal(PopupFixture.B, Scene.GetTopPopup()!.SceneObject.Name);
        Assert.Equal(2, Scene.Panels.Count);
        Assert.Equal(0f, PopupFixture.Alpha(Scene.Panels[0]));
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(Scene.Panels[1]), 5);
        Assert.False(Scene.OpeningPopup);
    }

    [Fact]
    public void AMissingTemplateGivesItsPanelBackAndLetsTheNextPopupOpen()
    {
        Host.Logs.Expect("Popup template not found : Popups/Missing");
        var a = f_.Open<CountingPopup>(PopupFixture.A);
        Host.StepSeconds(0.3f);
        bool called = false;
        Scene.OpenPopup<CountingPopup>(PopupFixture.Missing, _ => called = true);
        Scene.OpenPopup<CountingPopup>(PopupFixture.B, null);
        // The panel for the missing popup takes over the dim before the load has failed, so the
        // failure has to undo a change already made to A's panel.
        Assert.Equal(0f, PopupFixture.Alpha(Scene.Panels[0]));

        Host.Step();
        Assert.True(Host.Logs.Contains("Popup template not found : " + PopupFixture.Missing, LogLevel.Error));
        Assert.False(called);

        Host.Step(2);
        Assert.False(Scene.OpeningPopup);
        Assert.Equal(PopupFixture.B, Scene.GetTopPopup()!.SceneObject.Name);
        // Two panels, one for A and one for B, show that the failed request's panel was removed
        // and not left between them.
        Assert.Equal(2, Scene.Panels.Count);

        Scene.GetTopPopup()!.Close();
        Assert.Same(a, Scene.GetTopPopup());
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(Assert.Single(Scene.Panels)), 5);
    }

    [Fact]
    public void AMissingTemplateAloneLeavesNoPanelAndNoOpeningState()
    {
        Host.Logs.Expect("Popup template not found : Popups/Missing");
        Scene.OpenPopup<CountingPopup>(PopupFixture.Missing, null);
        Host.Step(2);
        Assert.Empty(Scene.Panels);
        Assert.False(Scene.OpeningPopup);
        // Opening a real popup afterwards shows that the failure did not leave the scene stuck in
        // its opening state, where new requests would only queue.
        Assert.NotNull(f_.Open<CountingPopup>(PopupFixture.A));
    }

    [Fact]
    public void TwoClosesInOneFrameDropOnlyTheClosingPopup()
    {
        var a = f_.Open<CountingPopup>(PopupFixture.A);
        var b = f_.Open<CountingPopup>(PopupFixture.B);
        int aClosed = 0;
        a.onClose.AddListener(() => aClosed++);
        var bPanel = Scene.Panels[1];

        // The popup being closed is the lower one, and it is closed twice. If Close simply took
        // the top entry, or the second call counted again, B would be lost.
        a.Close();
        a.Close();
        Assert.Equal(1, Scene.GetPopupCount());
        Assert.Same(b, Scene.GetTopPopup());
        // B was on top already, so removing the popup beneath it must not notify it a second time.
        Assert.Equal(1, b.Shown);
        Assert.Same(bPanel, Assert.Single(Scene.Panels));
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(bPanel), 5);

        Host.Step(3);
        Assert.Equal(1, aClosed);
        Assert.False(a.SceneObject.IsAlive);
        Assert.True(b.SceneObject.IsAlive);
        Assert.True(bPanel.IsAlive);
    }

    [Fact]
    public void APopupDestroyedWithoutClosingTakesItsPanelWithIt()
    {
        var a = f_.Open<CountingPopup>(PopupFixture.A);
        var b = f_.Open<CountingPopup>(PopupFixture.B);
        var aPanel = Scene.Panels[0];

        // This bypasses Close, so nothing tells the stack. Its top reads null until the next step,
        // which drops the dead entry with its panel and shows A again.
        SceneObject.DestroyImmediate(b.SceneObject);
        Assert.Null(Scene.GetTopPopup());
        Host.Step();
        Assert.Same(a, Scene.GetTopPopup());
        Assert.Equal(2, a.Shown);
        Assert.Same(aPanel, Assert.Single(Scene.Panels));
        Assert.Equal(PopupFixture.DimAlpha, PopupFixture.Alpha(aPanel), 5);
    }

    [Fact]
    public void APopupWithoutAStackStillClosesOnce()
    {
        // The popup is instantiated straight from its template, so it has no stack entry and no
        // panel; Close has to raise its event and destroy the object without them.
        var obj = Host.Engine.Resources.Load(PopupFixture.A)!.Instantiate();
        var popup = obj.GetComponent<CountingPopup>()!;
        int closed = 0;
        popup.onClose.AddListener(() => closed++);
        Host.Step();

        popup.Close();
        popup.Close();
        Host.Step();
        Assert.Equal(1, closed);
        Assert.False(obj.IsAlive);
        Assert.Equal(0, Scene.GetPopupCount());
    }

    [Fact]
    public void BaseFirstFramePlaysOpenRaisesOnOpenAndLoadsText()
    {
        // The fixture's own templates have no Animator, so this one is registered with an Open
        // state of 0.3 s and handed to the popup while the component is being added.
        Host.Engine.Resources.Register("Popups/Animated", () =>
        {
            var obj = new SceneObject("Popup");
            obj.AddComponent<RectTransform>();
            var animator = obj.AddComponent<Animator>();
            animator.AddState("Open", 0.3f);
            obj.AddComponent<CountingPopup>(p => p.animator = animator);
            return obj;
        });
        int opened = 0;
        CountingPopup? popup = null;
        Scene.OpenPopup<CountingPopup>("Popups/Animated", p =>
        {
            popup = p;
            // The callback runs before the popup's first frame, which is where onOpen is raised,
            // so a listener added here is still in time.
            p.onOpen.AddListener(() => opened++);
        });
        Host.Step(2);

        Assert.Equal(1, opened);
        Assert.Equal(1, popup!.Texts);
        Assert.True(popup.GetComponent<Animator>()!.IsInState("Open"));
        Assert.False(popup.UnlockBackPressed);
        // The unlock comes after 0.2 s, while the Open state lasts 0.3 s, so the back key does not
        // wait for the animation to end.
        Host.StepSeconds(0.2f);
        Assert.True(popup.UnlockBackPressed);
    }

    [Fact]
    public void ATapOnThePanelCountsFromTwoTenthsOfASecond()
    {
        var quick = f_.Open<QuickPopup>(PopupFixture.Quick);
        var panel = Assert.Single(Scene.Panels);
        Host.Step();

        // A QuickPopup already accepts the back key here, so the ignored tap shows that the panel
        // keeps its own delay. The log line proves that the tap did arrive.
        Host.Click(panel.SceneObject);
        Assert.True(Host.Logs.Contains("OnClickEmptyArea"));
        Assert.Same(quick, Scene.GetTopPopup());

        Host.StepSeconds(0.2f);
        Host.Click(panel.SceneObject);
        Assert.Equal(0, Scene.GetPopupCount());
    }

    [Fact]
    public void AllCloseRemovesEverythingAtOnceWithoutCloseEvents()
    {
        var a = f_.Open<CountingPopup>(PopupFixture.A);
        int closed = 0;
        a.onClose.AddListener(() => closed++);
        // B is still loading when everything is closed, so AllClose has to cancel a pending load
        // as well as clear the stack.
        Scene.OpenPopup<CountingPopup>(PopupFixture.B, null);

        Scene.AllClose();
        Assert.False(Scene.OpeningPopup);
        Assert.Equal(0, Scene.GetPopupCount());
        Assert.Empty(Scene.Panels);
        Assert.False(a.SceneObject.IsAlive);
        // These steps would let B's load finish; the count must still be 0 afterwards.
        Host.Step(3);
        Assert.Equal(0, closed);
        Assert.Equal(0, Scene.GetPopupCount());
    }
}
