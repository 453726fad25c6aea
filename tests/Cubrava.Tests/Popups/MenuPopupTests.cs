using System.Numerics;
using Cubrava.Engine;
using Cubrava.Platform.Sdk;
using Cubrava.Tests.Game;
using Cubrava.Tests.Sound;
using VN;

namespace Cubrava.Tests.Popups;

/// <summary>The real game screen with the game's own popups, with links and vibrations recorded.</summary>
internal sealed class PopupScreen : IDisposable
{
    public PopupScreen(Action<HeadlessHost>? beforeLoad = null, string? dataDirectory = null)
    {
        Game = new GameFixture(dataDirectory: dataDirectory, beforeLoad: beforeLoad);
        UrlOpener.Override = url =>
        {
            Opened.Add(url);
            return true;
        };
        Host.Step(2);
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameScene Scene => Game.Scene;

    public List<string> Opened { get; } = new();

    /// <summary>Opens the menu through the screen's menu button, as the player does.</summary>
    public MenuPopup OpenMenu()
    {
        Host.Click(Scene.ButtonMenu!);
        Assert.True(Host.StepUntil(() => Scene.GetTopPopup() is MenuPopup, 10), "the menu did not open");
        Host.Step();
        return (MenuPopup)Scene.GetTopPopup()!;
    }

    public T Open<T>(string path)
        where T : Popup
    {
        T? opened = null;
        Scene.OpenPopup<T>(path, p => opened = p);
        Assert.True(Host.StepUntil(() => opened != null, 10), "the popup did not open");
        Host.Step();
        return opened!;
    }

    /// <summary>Clicks a named button of a popup through the real hit test.</summary>
    public void Click(Popup popup, string name) => Host.Click(popup.SceneObject.FindDescendant(name)!);

    public void Dispose() => Game.Dispose();
}

public class MenuPopupTests : IDisposable
{
    private readonly PopupScreen s_ = new();

    public void Dispose() => s_.Dispose();

    private HeadlessHost Host => s_.Host;

    private static bool Shown(SceneObject? obj) => obj!.ActiveSelf;

    [Fact]
    public void TheMenuButtonOpensTheMenuWithoutPrivacyButtonAndTheBackKeyClosesItAndResumes()
    {
        var menu = s_.OpenMenu();
        Assert.Equal(GameScene.MenuPopupPath, menu.SceneObject.Name);
        Assert.True(s_.Game.Manager.IsPaused);
        Assert.False(Shown(menu.btnGDPR));
        Assert.Equal(new Vector3(0, -70, 0), menu.btnContact!.LocalPosition);
        Assert.Equal(s_.Game.Data.TimeAttackRedDot, Shown(menu.homeButtonRedDot));

        // A tap beside the window reaches the dim panel, which closes the menu as the back key does.
        Host.StepSeconds(0.25f);
        Host.Tap(new Vector3(0, -8.5f, 0));
        Host.Step();
        Assert.Equal(0, s_.Scene.GetPopupCount());
        Assert.False(s_.Game.Manager.IsPaused);

        // The closed menu's dim panel goes 0.02 s after the close.
        Host.StepSeconds(0.05f);
        s_.OpenMenu();
        Host.Back();
        Assert.Equal(0, s_.Scene.GetPopupCount());
        Assert.False(menu.IsAlive);
        Assert.Empty(s_.Game.Errors());
    }

    [Theory]
    [InlineData(ConsentStatus.NotRequired, false)]
    [InlineData(ConsentStatus.Unknown, false)]
    [InlineData(ConsentStatus.Required, true)]
    [InlineData(ConsentStatus.Obtained, true)]
    public void ThePrivacyButtonIsShownExactlyWhenTheConsentServiceOffersItsForm(ConsentStatus status, bool offered)
    {
        StandInOptions.ConsentStatus = status;
        VNPlatform.CreateServices();
        VNPlatform.Ads!.ShowPrivacyOptions();
        Host.Step(3);

        var menu = s_.OpenMenu();
        Assert.Equal(offered, Shown(menu.btnGDPR));
        Assert.Equal(offered ? new Vector3(0, -220, 0) : MenuPopup.ContactPositionWithoutPrivacy, menu.btnContact!.LocalPosition);
        if (!offered)
        {
            return;
        }

        int forms = ConsentForm.FormsShown;
        s_.Click(menu, "ButtonGDPR");
        Host.Step(2);
        Assert.Contains("MenuPopup: GDPR", Host.Logs.Lines());
        Assert.Contains("[VNAds] Showing privacy options form.", Host.Logs.Lines());
        Assert.Equal(forms + 1, ConsentForm.FormsShown);
        Assert.Empty(s_.Game.Errors());
        Assert.Same(menu, s_.Scene.GetTopPopup());
    }

    private ConsentFormWindow? Form() =>
        Host.Engine.FindObjectsOfType<ConsentFormWindow>(true).SingleOrDefault(w => w.IsAlive);

    [Fact]
    public void ThePrivacyOptionsFormOnScreenShowsTheAnswerSoFarAndLetsThePlayerChangeIt()
    {
        StandInOptions.RequireConsentFromThePlayer();
        VNPlatform.CreateServices();
        var ads = VNPlatform.Ads!;
        ads.ShowPrivacyOptions();
        Assert.True(Host.StepUntil(() => Form() != null, 10), "no consent form");
        Host.Click(Form()!.SceneObject.FindDescendant("ButtonConsent")!);
        Host.Step();
        Assert.True(ConsentInformation.CanRequestAds());
        int starts = AdsSdk.InitializeCalls;

        var menu = s_.OpenMenu();
        Assert.True(Shown(menu.btnGDPR));
        s_.Click(menu, "ButtonGDPR");
        Assert.True(Host.StepUntil(() => Form() != null, 10), "no privacy options form");
        var form = Form()!;
        Assert.Equal(ConsentFormKind.PrivacyOptions, form.Kind);
        Assert.Equal(ConsentFormWindow.ConsentGivenText, form.txtMessage!.Text);
        Assert.True(form.btnClose!.ActiveSelf);

        // The form lies over the menu: the back key closes the form and leaves the menu open.
        Host.Back();
        Host.Step();
        Assert.False(form.IsAlive);
        Assert.True(menu.IsAlive);
        Assert.Same(menu, s_.Scene.GetTopPopup());
        Assert.True(ConsentInformation.CanRequestAds());

        s_.Click(menu, "ButtonGDPR");
        Assert.True(Host.StepUntil(() => Form() != null, 10), "no privacy options form");
        Host.Click(Form()!.SceneObject.FindDescendant("ButtonDoNotConsent")!);
        Host.Step();
        Assert.False(ConsentInformation.CanRequestAds());
        Assert.Null(Form());
        Assert.Same(menu, s_.Scene.GetTopPopup());
        Assert.True(s_.Game.Manager.IsPaused);

        // The answer raises nothing and starts nothing; the next look at the form shows it.
        Assert.Equal(starts, AdsSdk.InitializeCalls);
        s_.Click(menu, "ButtonGDPR");
        Assert.True(Host.StepUntil(() => Form() != null, 10), "no privacy options form");
        Assert.Equal(ConsentFormWindow.ConsentRefusedText, Form()!.txtMessage!.Text);
        Assert.Equal(4, ConsentForm.FormsShown);
        Assert.Empty(s_.Game.Errors());
    }

    [Theory]
    [InlineData("ButtonSFX", "MenuPopup: SFX")]
    [InlineData("ButtonBGM", "MenuPopup: BGM")]
    public void ASoundSwitchStoresItsValueSwapsItsImagesAndClicksOnlyWhenOn(string button, string logLine)
    {
        bool sfx = button == "ButtonSFX";
        string key = sfx ? PreferenceKeys.SettingSFXEnabled : PreferenceKeys.SettingBGMEnabled;
        string other = sfx ? PreferenceKeys.SettingBGMEnabled : PreferenceKeys.SettingSFXEnabled;
        var menu = s_.OpenMenu();
        var (on, off) = sfx ? (menu.enableSFX, menu.disableSFX) : (menu.enableBGM, menu.disableBGM);
        Assert.True(Shown(on));
        Assert.False(Shown(off));

        Host.StepSeconds(1f);
        s_.Click(menu, button);
        Assert.Equal(0, Prefs.GetInt(key, 1));
        Assert.Equal(1, Prefs.GetInt(other, 1));
        Assert.False(Shown(on));
        Assert.True(Shown(off));
        Assert.Equal(sfx ? 0 : 1, SoundManagerRig.Playing("click_button"));

        Host.StepSeconds(1f);
        s_.Click(menu, button);
        Assert.Equal(1, Prefs.GetInt(key, 0));
        Assert.True(Shown(on));
        Assert.Equal(1, SoundManagerRig.Playing("click_button"));
        Assert.Equal(2, Host.Logs.Lines().Count(l => l == logLine));
        Assert.Same(menu, s_.Scene.GetTopPopup());
    }

    [Fact]
    public void TheSoundHandlerIsTheEffectsSwitch()
    {
        var menu = s_.OpenMenu();
        menu.OnClickSound();
        Assert.False(GameConfig.SettingSFXEnabled);
        Assert.True(GameConfig.SettingBGMEnabled);
        Assert.True(Shown(menu.disableSFX));
        Assert.Contains("MenuPopup: Sound", Host.Logs.Lines());
    }

    private SceneObject VibrationButton(MenuPopup menu) => menu.SceneObject.FindDescendant("ButtonVibration")!;

    [Fact]
    public void WhereTheDeviceVibratesTheSwitchFlipsItsValueSwapsItsImagesAndBuzzesWhenTurnedOn()
    {
        Host.Engine.Device.SupportsVibration = true;
        var menu = s_.OpenMenu();
        Assert.Equal(1f, menu.vibrationSwitch!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(VibrationButton(menu).GetComponent<Button>()!.IsInteractableInHierarchy());
        Assert.True(Shown(menu.enableVibration));
        Assert.False(Shown(menu.disableVibration));

        Host.StepSeconds(1f);
        s_.Click(menu, "ButtonVibration");
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.SettingVibrateEnabled, 1));
        Assert.False(Shown(menu.enableVibration));
        Assert.True(Shown(menu.disableVibration));
        Assert.Equal(1, SoundManagerRig.Playing("click_button"));
        int buzzes = Haptics.Count;

        s_.Click(menu, "ButtonVibration");
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.SettingVibrateEnabled, 0));
        Assert.True(Shown(menu.enableVibration));
        Assert.Equal(HapticKind.Success, Haptics.Last);
        Assert.Equal(buzzes + 1, Haptics.Count);
        Assert.Equal(2, Host.Logs.Lines().Count(l => l == "MenuPopup: Vibration"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhereTheDeviceCannotVibrateTheSwitchShowsUnavailableAndAPressChangesNothing(bool stored)
    {
        Host.Engine.Device.SupportsVibration = false;
        GameConfig.SettingVibrationEnabled = stored;
        var menu = s_.OpenMenu();
        Assert.False(Shown(menu.enableVibration));
        Assert.True(Shown(menu.disableVibration));

        // Faded with its caption, and not pressable; the other switches stay as they are.
        var group = menu.vibrationSwitch!.GetComponent<CanvasGroup>()!;
        Assert.Equal(MenuPopup.UnavailableAlpha, group.Alpha);
        Assert.Contains(menu.vibrationSwitch.Children, c => c.GetComponent<Label>()?.Text == "VIBRATE");
        Assert.False(VibrationButton(menu).GetComponent<Button>()!.IsInteractableInHierarchy());
        Assert.True(menu.SceneObject.FindDescendant("ButtonSFX")!.GetComponent<Button>()!.IsInteractableInHierarchy());

        Host.StepSeconds(1f);
        int buzzes = Haptics.Count;
        s_.Click(menu, "ButtonVibration");
        s_.Click(menu, "ButtonVibration");
        menu.OnClickVibration();
        Assert.Equal(stored, GameConfig.SettingVibrationEnabled);
        Assert.Equal(0, SoundManagerRig.Playing("click_button"));
        Assert.Equal(buzzes, Haptics.Count);
        Assert.False(Shown(menu.enableVibration));
        Assert.True(Shown(menu.disableVibration));
        Assert.Equal(MenuPopup.UnavailableAlpha, group.Alpha);

        // The press is not taken for one beside the window: the menu stays open.
        Assert.Same(menu, s_.Scene.GetTopPopup());
        Assert.Empty(s_.Game.Errors());
    }

    [Fact]
    public void TheButtonsWithoutAnEffectOnlyLogAndClick()
    {
        var menu = s_.OpenMenu();
        Host.StepSeconds(1f);
        menu.OnClickReview();
        menu.OnClickHelp();
        menu.OnClickFacebook();
        menu.OnClickInfo();
        menu.OnClickGDPR();
        Assert.Equal(
            new[] { "MenuPopup: Review", "MenuPopup: Help", "MenuPopup: Facebook", "MenuPopup: Info", "MenuPopup: GDPR" },
            Host.Logs.Lines().Where(l => l.StartsWith("MenuPopup: ")));
        Assert.True(SoundManagerRig.Playing("click_button") > 0);
        Assert.Same(menu, s_.Scene.GetTopPopup());
        Assert.Empty(s_.Opened);
    }

    [Fact]
    public void TheCloseButtonClosesTheMenuAndTheGameResumesAtTheEndOfTheFrame()
    {
        var menu = s_.OpenMenu();
        s_.Click(menu, "ButtonClose");
        Assert.Contains("MenuPopup: Close", Host.Logs.Lines());
        Assert.False(menu.IsAlive);
        Assert.Equal(0, s_.Scene.GetPopupCount());
        Assert.False(s_.Game.Manager.IsPaused);
    }

    [Fact]
    public void ReplayClosesTheMenuStoresTheGameAsEndedAndStartsANewOne()
    {
        s_.Game.StartPlay();
        var menu = s_.OpenMenu();
        s_.Click(menu, "ButtonReplay");
        Assert.Contains("MenuPopup: Replay", Host.Logs.Lines());
        Assert.Equal(0, s_.Scene.GetPopupCount());
        Assert.False((bool)s_.Game.StoredClassic["Playing"]!);
        Assert.False(s_.Game.Manager.IsPaused);
        s_.Game.StartPlay();
        Assert.Empty(s_.Game.Errors());
    }

    [Fact]
    public void HomeStoresTheGameInProgressAndLeavesWithTheMenuStillOpen()
    {
        Host.Engine.Scenes.Register(GameScene.HomeSceneName, () => new SceneObject("Home"));
        s_.Game.StartPlay();
        var menu = s_.OpenMenu();
        menu.OnClickHome();
        Assert.Contains("MenuPopup: Home", Host.Logs.Lines());
        Assert.True(menu.IsAlive);
        Assert.True((bool)s_.Game.StoredClassic["Playing"]!);
        Host.Step();
        Assert.Equal(GameScene.HomeSceneName, Host.Engine.Scenes.ActiveSceneName);
        Assert.False(menu.IsAlive);
    }

    [Fact]
    public void TheContactButtonOpensOneMailLinkWithTheSubjectAndBodyEncoded()
    {
        Host.Engine.Device.Model = "X";
        Host.Engine.Device.OperatingSystem = "Y";
        var menu = s_.OpenMenu();
        s_.Click(menu, "ButtonContact");

        var url = Assert.Single(s_.Opened);
        Assert.Equal(
            "mailto:" + ApplicationTable.ContactUsURL + "?subject=%EB%AC%B8%EC%9D%98%20%EC%82%AC%ED%95%AD&body="
            + "%EC%97%AC%EA%B8%B0%EC%97%90%20%EB%82%B4%EC%9A%A9%EC%9D%84%20%EC%9E%85%EB%A0%A5%ED%95%98%EC%84%B8%EC%9A%94."
            + "%0A%0A--------%0ADevice%C2%A0Model%C2%A0%3A%C2%A0X%0ADevice%C2%A0OS%C2%A0%3A%C2%A0Y%0A--------",
            url);
        Assert.Contains("MenuPopup: Contact", Host.Logs.Lines());
    }

    [Fact]
    public void AMailLinkThatNoProgramCanOpenIsOneLineInTheLogAndTheMenuGoesOn()
    {
        // A computer without xdg-open: the system opener is asked, and nothing on the path answers.
        UrlOpener.Override = null;
        var path = Environment.GetEnvironmentVariable("PATH");
        var empty = Directory.CreateTempSubdirectory("cubrava-no-opener-");
        try
        {
            Environment.SetEnvironmentVariable("PATH", empty.FullName);
            var menu = s_.OpenMenu();
            s_.Click(menu, "ButtonContact");
            s_.Click(menu, "ButtonContact");

            var failures = Host.Logs.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            Assert.Equal(2, failures.Count);
            Assert.All(failures, e =>
            {
                Assert.Equal(LogLevel.Warning, e.Level);
                Assert.Null(e.Exception);
                Assert.Equal("OpenURL failed: xdg-open could not be started (No such file or directory)", e.Message);
            });

            Assert.Same(menu, s_.Scene.GetTopPopup());
            s_.Click(menu, "ButtonClose");
            Assert.Equal(0, s_.Scene.GetPopupCount());
            Assert.False(s_.Game.Manager.IsPaused);
            s_.Game.StartPlay();
            var piece = s_.Game.Slots.First(p => s_.Game.Fits(p.Data).Count > 0);
            var (row, column) = s_.Game.Fits(piece.Data)[0];
            s_.Game.Drop(piece, row, column + GameFixture.FirstColumn(piece.Data));
            Assert.False(piece.SceneObject.ActiveSelf);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            empty.Delete(true);
        }
    }

    [Theory]
    [InlineData(null, "xdg-open could not be started")]
    [InlineData("exit 4", "xdg-open could not open mailto:")]
    [InlineData("exit 0", null)]
    public void AMailLinkThatDoesNotOpenIsToldOnScreenForAMomentAndInTheLog(string? opener, string? logged)
    {
        // The system opener is asked: none on the path, one that gives up, one that opens the mail.
        UrlOpener.Override = null;
        var path = Environment.GetEnvironmentVariable("PATH");
        var dir = Directory.CreateTempSubdirectory("cubrava-opener-");
        try
        {
            if (opener != null && !OperatingSystem.IsWindows())
            {
                var script = Path.Combine(dir.FullName, "xdg-open");
                File.WriteAllText(script, "#!/bin/sh\n" + opener + "\n");
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }

            Environment.SetEnvironmentVariable("PATH", dir.FullName);
            var menu = s_.OpenMenu();
            s_.Click(menu, "ButtonContact");
            bool shown = Host.StepUntil(() => LinkNotice.Shown != null, TimeSpan.FromSeconds(logged == null ? 1 : 10));
            Assert.Equal(logged != null, shown);
            var warnings = Host.Logs.Lines(LogLevel.Warning).ToList();
            if (logged == null)
            {
                Assert.Empty(warnings);
                return;
            }

            Assert.Contains(logged, Assert.Single(warnings));
            Assert.Equal("No mail program could open the mail.\nWrite to " + ApplicationTable.ContactUsURL, LinkNotice.Shown!.Text);

            // Over the menu, which goes on taking presses, and gone a few seconds later.
            Assert.Same(menu, s_.Scene.GetTopPopup());
            Host.StepSeconds(LinkNotice.FadeInTime + LinkNotice.ShowTime + LinkNotice.FadeOutTime + 0.1f);
            Assert.Null(LinkNotice.Shown);
            s_.Click(menu, "ButtonClose");
            Assert.Equal(0, s_.Scene.GetPopupCount());
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            dir.Delete(true);
        }
    }

    [Fact]
    public void WhatTheDeviceReportsCannotAddFieldsToTheMailLink()
    {
        var url = MenuPopup.ContactMailUrl("help@example.com", "Phone&cc=all@example.com", "OS?x=1#y\n");
        Assert.Equal(1, url.Count(c => c == '?'));
        Assert.Equal(1, url.Count(c => c == '&'));
        Assert.DoesNotContain('#', url);
        var body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal(MenuPopup.ContactMailBody("Phone&cc=all@example.com", "OS?x=1#y\n"), body);
        Assert.EndsWith("Phone&cc=all@example.com\nDevice\u00A0OS\u00A0:\u00A0OS?x=1#y\n\n--------", body);
    }
}

/// <summary>The menu's effects switch with the advertising layer up: the advertisements go quiet with the game's effects.</summary>
public sealed class EffectsSwitchTests : IDisposable
{
    private readonly PopupScreen s_ = new(_ => VN.VNPlatform.CreateServices());

    public void Dispose() => s_.Dispose();

    [Fact]
    public void SwitchingTheEffectsOffMutesTheAdvertisementsAndOnAgainUnmutesThem()
    {
        var ads = VN.VNPlatform.Ads!;
        ads.ShowPrivacyOptions();
        Assert.True(s_.Host.StepUntil(() => ads.Inited, 60), "the advertising SDK never started");
        var menu = s_.OpenMenu();
        Assert.False(Cubrava.Platform.Sdk.AdsSdk.ApplicationMuted);

        s_.Click(menu, "ButtonSFX");
        Assert.False(GameConfig.SettingSFXEnabled);
        Assert.True(Cubrava.Platform.Sdk.AdsSdk.ApplicationMuted);

        s_.Host.StepSeconds(0.5f);
        s_.Click(menu, "ButtonSFX");
        Assert.True(GameConfig.SettingSFXEnabled);
        Assert.False(Cubrava.Platform.Sdk.AdsSdk.ApplicationMuted);
    }
}
