/*
 * Checks pointer input, clicks and rectangle layout on a canvas, without a window. The tests build
 * their elements with UiKit, feed the pointer through the host or straight into its input, and
 * call Step so that queued input reaches the buttons. World points and canvas units differ by a
 * factor of 100, so an element at (0, -200) is pressed at (0, -2). The layout tests instead
 * compare sizes and positions with values worked out from anchors, offsets and pivots.
 */
using System.Numerics;

namespace Cubrava.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Builds a button 300 by 120 canvas units in size, 200 below the centre. In world units it
    /// covers X from -1.5 to 1.5 and Y from -2.6 to -1.4, which is what the pointer positions in
    /// the tests rely on. Each click adds one entry to the list, so its length counts the clicks.
    /// </summary>
    private static (SceneObject Canvas, Button Button, List<string> Clicks) ButtonScene()
    {
        var canvas = UiKit.MakeCanvas();
        var element = UiKit.Element("Play", canvas, new Vector2(0, -200), new Vector2(300, 120));
        var button = element.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("play"));
        return (canvas, button, clicks);
    }

    [Fact]
    public void AButtonIsClickedByAPressAndReleaseOverIt()
    {
        using var host = new HeadlessHost();
        var (_, button, clicks) = ButtonScene();
        host.Step();
        var centre = new Vector3(0, -2, 0);

        // Pointer calls only queue the change; the Step after each one delivers it. The press
        // alone marks the button as pressed, and the click comes with the release.
        host.PointerDown(centre);
        host.Step();
        Assert.True(button.IsPressed);
        Assert.True(Input.IsPointerOverUI);
        Assert.Empty(clicks);
        host.PointerUp(centre);
        host.Step();
        Assert.Equal(new[] { "play" }, clicks);
        Assert.False(button.IsPressed);

        // Click carries out the whole press and release itself, so the count rises with no Step
        // here.
        host.Click(button.SceneObject);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// The point (3, 3) lies outside the button and (0, -2) is its centre. The first row presses on
    /// it and releases away, the second does the reverse; a click needs both on the button.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 3f, 3f)]
    [InlineData(3f, 3f, 0f, -2f)]
    public void AClickReleasedElsewhereOrPressedElsewhereDoesNotFire(float downX, float downY, float upX, float upY)
    {
        using var host = new HeadlessHost();
        var (_, _, clicks) = ButtonScene();
        host.Step();
        host.PointerDown(new Vector3(downX, downY, 0));
        host.Step();
        // The move gets a frame of its own, so the pointer has already left or entered the button
        // before the release arrives.
        host.PointerMove(new Vector3(upX, upY, 0));
        host.Step();
        host.PointerUp(new Vector3(upX, upY, 0));
        host.Step();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Each block switches off one thing that lets a click through, tries it, and switches it back
    /// on, so that a later failure has one cause. The list stays empty until the cover lets hits
    /// pass, and then holds one entry to the end.
    /// </summary>
    [Fact]
    public void NonInteractableCoveredOrGroupBlockedButtonsDoNotFire()
    {
        using var host = new HeadlessHost();
        var (canvas, button, clicks) = ButtonScene();
        host.Step();
        button.Interactable = false;
        host.Click(button.SceneObject);
        button.Interactable = true;

        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Click(button.SceneObject);
        group.Interactable = true;
        Assert.Empty(clicks);

        // A later sibling covering the button takes the hit, unless it lets hits through.
        var cover = UiKit.Element("Dim", canvas, Vector2.Zero, new Vector2(1080, 1920));
        host.Click(button.SceneObject);
        Assert.Empty(clicks);
        // The hit test gives the cover's image at the pointer's last place, so the click was taken
        // by the cover and not just lost.
        Assert.Same(cover.GetComponent<Image>(), host.Engine.Ui.HitTest());
        cover.GetComponent<Image>()!.RaycastTarget = false;
        host.Click(button.SceneObject);
        Assert.Single(clicks);

        // The cover still ignores hits, and now the group takes the button out of hit testing as
        // well. Nothing is left under the pointer, so it no longer counts as being over the
        // interface.
        group.BlocksRaycasts = false;
        host.Click(button.SceneObject);
        Assert.Single(clicks);
        Assert.False(Input.IsPointerOverUI);
    }

    /// <summary>
    /// Press and release are both set before any frame runs. If only the latest state were kept,
    /// the click would vanish; instead each change gets a frame, and the pressed and released flags
    /// last for just that one.
    /// </summary>
    [Fact]
    public void AClickBetweenTwoFramesIsAPressInOneFrameAndAReleaseInTheNext()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.SetPointer(new Vector2(10, 20), true);
        input.SetPointer(new Vector2(10, 20), false);
        host.Step();
        Assert.True(input.PointerPressed && input.PointerHeld);
        Assert.False(input.PointerReleased);
        Assert.Equal(1, input.TouchCount);
        host.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerPressed || input.PointerHeld);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        host.Step();
        Assert.False(input.PointerPressed || input.PointerReleased || input.PointerHeld);
        Assert.Equal(0, input.TouchCount);

        host.PointerDownScreen(new Vector2(5, 6));
        // The first frame carries the press and the second only the hold, so PointerHeld stays
        // true while PointerPressed has ended.
        host.Step(2);
        Assert.True(Input.PointerHeld);
        Assert.False(Input.PointerPressed);
        Assert.Equal(new Vector2(5, 6), input.FirstTouchPosition);

        host.Back();
        // Back is seen without a further Step here and is cleared by the next one.
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.False(Input.BackPressed);
    }

    /// <summary>
    /// Four queued changes take four frames, each with the position given with it. The later plain
    /// move must not overwrite those positions, so it shows only in the fifth frame, once the queue
    /// is empty.
    /// </summary>
    [Fact]
    public void TwoClicksBetweenTwoFramesComeInOrderEachWhereItWas()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        Vector2 a = new(10, 20), b = new(300, 400), after = new(320, 410);
        input.SetPointer(a, true);
        input.SetPointer(a, false);
        input.SetPointer(b, true);
        input.SetPointer(b, false);
        input.SetPointerPosition(after);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add($"{(input.PointerPressed ? "press" : input.PointerReleased ? "release" : "none")} {input.PointerHeld} {input.PointerPosition}");
        }

        Assert.Equal(new[] { $"press True {a}", $"release False {a}", $"press True {b}", $"release False {b}", $"none False {after}" }, seen);
    }

    [Fact]
    public void TwoClicksOnAButtonBetweenTwoFramesAreTwoClicks()
    {
        using var host = new HeadlessHost();
        var (_, button, clicks) = ButtonScene();
        host.Step();
        // SetPointer takes screen positions, unlike the host's PointerDown, so the world centre is
        // converted first.
        var centre = host.WorldToScreen(new Vector3(0, -2, 0));
        var input = host.Engine.Input;
        for (int i = 0; i < 2; i++)
        {
            input.SetPointer(centre, true);
            input.SetPointer(centre, false);
        }

        // Two presses and two releases need one frame each; fewer steps would leave changes
        // waiting in the queue.
        host.Step(4);
        Assert.Equal(new[] { "play", "play" }, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void StretchedAndCornerAnchoredRectsFollowAResizedCanvas()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.MakeCanvas();
        var root = canvas.GetComponent<RectTransform>()!;
        var panel = new SceneObject("Panel", canvas).AddComponent<RectTransform>();
        // Anchors from zero to one stretch the panel over its parent, and the size is then added
        // to the parent's: 1080 - 20 = 1060 and 1920 - 20 = 1900.
        panel.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        var corner = new SceneObject("Close", panel.SceneObject).AddComponent<RectTransform>();
        corner.Set(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100), pivot: Vector2.One);
        var sizes = new List<Vector2>();
        panel.SizeChanged += r => sizes.Add(r.Size);
        host.Step();
        Assert.Equal(new Vector2(1080, 1920), root.Size);
        Assert.Equal(new Vector2(1060, 1900), panel.Size);

        // A taller screen: the height is matched, so the canvas gets narrower in canvas units.
        host.Engine.Screen.Resize(540, 1200);
        host.Step();
        // The scale is 1200 / 1920 = 0.625, so the width is 540 / 0.625 = 864, and the stretched
        // panel follows at 864 - 20 = 844.
        Assert.Equal(864f, root.Size.X, 3);
        Assert.Equal(844f, panel.Size.X, 3);
        // Both frames together raise the event once, so a layout pass that leaves the size alone
        // must stay silent.
        Assert.Single(sizes);

        // One world unit is 100 canvas units; the screen's top-right corner is (4.32, 9.6).
        var (_, max) = corner.WorldCorners();
        // The panel's edge is 10 units inside the canvas and the corner element another 10 inside
        // the panel, which makes 0.2 world units on each axis.
        LifecycleTests.AssertNear(new Vector3(4.32f - 0.2f, 9.6f - 0.2f, 0), max);
        // The element is 100 units, or one world unit, on a side, so half a unit in from its
        // corner is its middle.
        Assert.True(corner.ContainsWorld(max - new Vector3(0.5f, 0.5f, 0)));
    }

    /// <summary>
    /// No frame is run here: setting an offset, a pivot or a parent has to update the layout at
    /// once.
    /// </summary>
    [Fact]
    public void OffsetsPivotAndReparentingKeepTheLayoutConsistent()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.MakeCanvas();
        var frame = new SceneObject("Frame", canvas).AddComponent<RectTransform>();
        frame.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var bar = new SceneObject("Bar", frame.SceneObject).AddComponent<RectTransform>();
        bar.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        bar.OffsetMin = new Vector2(10, 20);
        bar.OffsetMax = new Vector2(-10, 60);
        // The size delta is the upper offset less the lower one: -10 - 10 = -20 and 60 - 20 = 40.
        // With the pivot at the lower left, the anchored position equals the lower offset.
        Assert.Equal(new Vector2(-20, 40), bar.SizeDelta);
        Assert.Equal(new Vector2(10, 20), bar.AnchoredPosition);
        // The bar stretches only across, so its width is 400 - 20 = 380 while its height is the
        // delta alone. The frame's lower left corner is at (-200, -200) from its centre pivot,
        // which puts the bar at (-190, -180).
        Assert.Equal(new Vector2(380, 40), bar.Size);
        Assert.Equal(new Vector3(-190, -180, 0), bar.SceneObject.LocalPosition);

        // The children's anchors are measured from the parent's pivot.
        frame.Pivot = Vector2.Zero;
        Assert.Equal(new Vector3(10, 20, 0), bar.SceneObject.LocalPosition);

        // A template built on its own and placed under a parent keeps its anchored layout.
        host.Engine.Resources.Register("Popups/Toast", () =>
        {
            var o = new SceneObject("Toast");
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(200, 50));
            return o;
        });
        var toast = Resources.Instantiate("Popups/Toast", canvas)!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -100), toast.AnchoredPosition);
        // The anchor is the canvas's top edge, 960 above its centre, and the offset takes 100 off.
        Assert.Equal(new Vector3(0, 860, 0), toast.SceneObject.LocalPosition);

        // Moved with its world position kept, it stays where it was on screen.
        var before = toast.SceneObject.Position;
        toast.SceneObject.SetParent(frame.SceneObject, worldPositionStays: true);
        LifecycleTests.AssertNear(before, toast.SceneObject.Position);
        // Both anchors are the same point, so the size does not depend on the new, smaller parent.
        Assert.Equal(new Vector2(200, 50), toast.Size);
    }

    /// <summary>
    /// The child is laid out while its parent has no rectangle. Once the parent gets one of 200 by
    /// 200, its upper right corner is at (100, 100) and the child moves to (90, 90), with its
    /// anchored position unchanged.
    /// </summary>
    [Fact]
    public void AChildLaidOutBeforeItsParentHadARectFollowsItOnceItHasOne()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Popup");
        var child = new SceneObject("Close", parent).AddComponent<RectTransform>();
        child.Set(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(50, 50), pivot: Vector2.One);
        parent.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        Assert.Equal(new Vector3(90, 90, 0), child.SceneObject.LocalPosition);
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
    }

    /// <summary>
    /// A click turns the toggle on, shows the checkmark and notifies. Setting it quietly must still
    /// hide the checkmark, but leaves the list with the click's single entry.
    /// </summary>
    [Fact]
    public void ToggleFlipsOnClickAndCanBeSetQuietly()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.MakeCanvas();
        var element = UiKit.Element("Sound", canvas, Vector2.Zero, new Vector2(200, 200));
        var check = new SceneObject("Check", element);
        var toggle = element.AddComponent<Toggle>(t => t.Checkmark = check);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        host.Step();
        host.Click(element);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.ActiveSelf);
        Assert.Equal(new[] { true }, values);
    }
}
