/*
 * Runs the game twice over one data folder: the first run switches effects off in the menu, the
 * second must start its advertising SDK muted. The first screen is disposed before the second
 * fixture opens the folder, so the setting can only travel through what was stored there.
 */
using Cubrava.Platform.Sdk;
using Cubrava.Tests.Home;
using Cubrava.Tests.Popups;

namespace Cubrava.Tests.Platform;

/// <summary>The effects switch set in one run reaches the advertisements of the next.</summary>
public sealed class AdMuteRelaunchTests : IDisposable
{
    private readonly string dataDir_ = Path.Combine(Path.GetTempPath(), "cubrava-admute-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A missing folder also raises an IOException, so a run that never created it still
            // ends cleanly.
            Directory.Delete(dataDir_, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void EffectsSwitchedOffInTheMenuKeepTheAdvertisementsSilentAfterARelaunch()
    {
        using (var first = new PopupScreen(dataDirectory: dataDir_))
        {
            var menu = first.OpenMenu();
            first.Click(menu, "ButtonSFX");
            Assert.False(GameConfig.SettingSFXEnabled);
            first.Host.Step();
        }

        using var again = new HomeFixture(dataDirectory: dataDir_);
        again.Load();
        Assert.True(again.FinishStartUp());
        Assert.True(again.Host.StepUntil(() => AdsSdk.IsInitialized, 120), "the advertising SDK never started");
        again.Host.Step();

        Assert.True(AdsSdk.ApplicationMuted);
    }
}
