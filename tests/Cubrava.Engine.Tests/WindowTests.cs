using Cubrava.Engine.Windowing;

namespace Cubrava.Engine.Tests;

/// <summary>The window's kept placement and its keys, without a window.</summary>
public class WindowTests
{
    private static readonly MonitorArea[] OneMonitor = { new(0, 0, 1920, 1080) };
    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024) };

    [Theory]
    [InlineData(100, 80, 540, 960, false, "540x960 at 100,80")]
    [InlineData(-1280, 0, 600, 800, true, "600x800 at -1280,0 fullscreen")]
    public void APlacementIsKeptAsTextAndReadBack(int x, int y, int width, int height, bool full, string text)
    {
        var placement = new WindowPlacement(x, y, width, height, full);
        Assert.Equal(text, placement.Format());
        Assert.Equal(placement, WindowPlacement.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("540x960")]
    [InlineData("540x960 at 100")]
    [InlineData("540x960 at 100,80 maximized")]
    [InlineData("540 x 960 at 100,80")]
    [InlineData("0x960 at 100,80")]
    [InlineData("100x100 at 0,0")]
    [InlineData("99999x960 at 0,0")]
    [InlineData("540x960 at 99999,0")]
    [InlineData("540x960 at 1e3,0")]
    [InlineData("540x960+100+80")]
    [InlineData("1234567x960 at 0,0")]
    [InlineData("540x960 at -,0")]
    [InlineData("540x960 at +100,80")]
    [InlineData("540x960 at 100,80 ")]
    [InlineData("540x960 at 100,80fullscreen")]
    [InlineData("540x960 at 100,80 fullscreen fullscreen")]
    [InlineData("540x960 at 100,80\n\n")]
    [InlineData(" 540x960 at 100,80")]
    [InlineData("\u0665\u0664\u0660x960 at 100,80")]
    public void ADamagedPlacementReadsAsNone(string text) => Assert.Null(WindowPlacement.Parse(text));

    [Theory]
    [InlineData("000540x0960 at -000100,-0", 540, 960, -100, 0, false)]
    [InlineData("540x960 at 100,80\n", 540, 960, 100, 80, false)]
    [InlineData("540x960 at 100,80 fullscreen\n", 540, 960, 100, 80, true)]
    public void AKeptPlacementReadsWithItsLeadingZerosAndOneLineEnd(string text, int width, int height, int x, int y, bool full) =>
        Assert.Equal(new WindowPlacement(x, y, width, height, full), WindowPlacement.Parse(text));

    [Theory]
    // On its monitor: as it was.
    [InlineData(100, 80, 540, 960, 100, 80, 540, 960)]
    // Partly off the edge: moved back on whole.
    [InlineData(1700, 300, 540, 960, 1380, 120, 540, 960)]
    // Taller than its monitor: made to fit it.
    [InlineData(100, 0, 540, 1400, 100, 0, 540, 1080)]
    // On the second monitor, above the first one's top: as it was.
    [InlineData(2000, -150, 540, 960, 2000, -150, 540, 960)]
    // Where no monitor is now (one unplugged): centred on the first.
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]
    // A corner of 10 pixels on a monitor is too little to find it again.
    [InlineData(-530, -950, 540, 960, 690, 60, 540, 960)]
    public void APlacementIsBroughtOntoAMonitorThatExists(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var clamped = new WindowPlacement(x, y, w, h, true).ClampTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), clamped);
        Assert.Equal(clamped, clamped.ClampTo(TwoMonitors));
        Assert.Equal(new WindowPlacement(690, 60, 540, 960, false), new WindowPlacement(3000, 60, 540, 960, false).ClampTo(OneMonitor));
    }

    [Theory]
    [InlineData(300, 0, true)] // F11
    [InlineData(257, 0x4, true)] // Alt+Enter
    [InlineData(335, 0x4, true)] // Alt and the keypad's Enter
    [InlineData(257, 0, false)] // Enter alone
    [InlineData(257, 0x2, false)] // Ctrl+Enter
    [InlineData(301, 0, false)] // F12
    public void F11AndAltEnterAskForFullScreen(int key, int mods, bool asks) =>
        Assert.Equal(asks, WindowEvents.IsFullScreenKey(key, mods));
}
