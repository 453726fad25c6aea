using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The in-game menu: the three player switches, the privacy options, the contact mail and the ways
/// out of the game. The game screen pauses play while it is open and resumes when it has closed.
/// </summary>
public class MenuPopup : Popup
{
    public const string ContactSubject = "문의 사항";

    /// <summary>How strongly the vibration switch shows where the device cannot vibrate.</summary>
    public const float UnavailableAlpha = 0.4f;

    /// <summary>Where the contact button goes when there is no privacy button to sit under.</summary>
    public static readonly Vector3 ContactPositionWithoutPrivacy = new(0, -70, 0);

    // The labels' spaces are no-break spaces, so mail clients keep each label on one line.
    private const string BodyStart = "여기에 내용을 입력하세요.\n\n--------\nDevice\u00A0Model\u00A0:\u00A0";
    private const string BodyOs = "\nDevice\u00A0OS\u00A0:\u00A0";
    private const string BodyEnd = "\n--------";

    public SceneObject? enableSFX;
    public SceneObject? disableSFX;
    public SceneObject? enableBGM;
    public SceneObject? disableBGM;
    public SceneObject? enableVibration;
    public SceneObject? disableVibration;

    /// <summary>
    /// The vibration switch with its caption, under a canvas group: drawn faded and not pressable
    /// where the device cannot vibrate (may be absent).
    /// </summary>
    public SceneObject? vibrationSwitch;

    /// <summary>The new-mode badge on the home button; may be absent.</summary>
    public SceneObject? homeButtonRedDot;

    public SceneObject? btnContact;

    /// <summary>The privacy-options button; may be absent.</summary>
    public SceneObject? btnGDPR;

    protected override void OnStart()
    {
        // No opening animation: the back key works from the first frame.
        unlockBackPressed = true;
        UpdateUI();
    }

    /// <summary>Called by the opener once the popup is on the stack, before its first frame.</summary>
    public void LoadData()
    {
        if (!btnGDPR.Exists())
        {
            return;
        }

        if (IsShowPrivacyOptionsForm())
        {
            btnGDPR.SetActive(true);
        }
        else
        {
            btnGDPR.SetActive(false);
            if (btnContact.Exists())
            {
                btnContact.LocalPosition = ContactPositionWithoutPrivacy;
            }
        }
    }

    private void UpdateUI()
    {
        bool sfx = GameConfig.SettingSFXEnabled;
        enableSFX?.SetActive(sfx);
        disableSFX?.SetActive(!sfx);

        bool bgm = GameConfig.SettingBGMEnabled;
        enableBGM?.SetActive(bgm);
        disableBGM?.SetActive(!bgm);

        // A device that cannot vibrate always shows the switch off, whatever is stored, and shows
        // it unavailable: a switch that changed nothing the player can see would only mislead.
        bool canVibrate = Engine.Device.SupportsVibration;
        bool vibration = GameConfig.SettingVibrationEnabled && canVibrate;
        enableVibration?.SetActive(vibration);
        disableVibration?.SetActive(!vibration);
        if (vibrationSwitch.Exists() && vibrationSwitch.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = canVibrate ? 1f : UnavailableAlpha;
            group.Interactable = canVibrate;
        }

        if (homeButtonRedDot.Exists())
        {
            homeButtonRedDot.SetActive(LocalData.GameData.TimeAttackRedDot);
        }
    }

    // ---- buttons ----

    public void OnClickClose()
    {
        Log.Info("MenuPopup: Close");
        PlayClick();
        Close();
    }

    public void OnClickSound()
    {
        Log.Info("MenuPopup: Sound");
        ToggleSFX();
    }

    public void OnClickSFX()
    {
        Log.Info("MenuPopup: SFX");
        ToggleSFX();
    }

    /// <summary>The switch flips before the click, so the click is heard only when effects are now on.</summary>
    private void ToggleSFX()
    {
        SoundManager.instance?.ToggleSFX();
        PlayClick();
        UpdateUI();
    }

    public void OnClickBGM()
    {
        Log.Info("MenuPopup: BGM");
        SoundManager.instance?.ToggleBGM();
        PlayClick();
        UpdateUI();
    }

    public void OnClickVibration()
    {
        Log.Info("MenuPopup: Vibration");
        if (!Engine.Device.SupportsVibration)
        {
            // Nothing to switch here: no click, and the stored value stays for a device that can.
            return;
        }

        PlayClick();
        GameConfig.SettingVibrationEnabled = !GameConfig.SettingVibrationEnabled;
        if (GameConfig.SettingVibrationEnabled)
        {
            Haptics.Play(HapticKind.Success);
        }

        UpdateUI();
    }

    public void OnClickReview()
    {
        Log.Info("MenuPopup: Review");
        PlayClick();
    }

    public void OnClickContact()
    {
        Log.Info("MenuPopup: Contact");
        PlayClick();
        UrlOpener.Open(ContactMailUrl(ApplicationTable.ContactUsURL, Engine.Device.Model, Engine.Device.OperatingSystem));
    }

    public void OnClickGDPR()
    {
        Log.Info("MenuPopup: GDPR");
        PlayClick();
        ShowPrivacyOptionsForm();
    }

    public void OnClickHelp()
    {
        Log.Info("MenuPopup: Help");
        PlayClick();
    }

    public void OnClickFacebook()
    {
        Log.Info("MenuPopup: Facebook");
        PlayClick();
    }

    public void OnClickInfo()
    {
        Log.Info("MenuPopup: Info");
        PlayClick();
    }

    /// <summary>The scene change takes the popup away, so it is not closed first.</summary>
    public void OnClickHome()
    {
        Log.Info("MenuPopup: Home");
        PlayClick();
        GameScene.instance?.OnClickHome();
    }

    /// <summary>The game resumes when the close completes at the end of this frame.</summary>
    public void OnClickReplay()
    {
        Log.Info("MenuPopup: Replay");
        PlayClick();
        Close();
        GameScene.instance?.OnClickReplay();
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");

    // ---- contact mail ----

    /// <summary>
    /// The contact mail link. Subject and body are percent-encoded, so nothing the device reports
    /// can add fields to the link or end it early.
    /// </summary>
    public static string ContactMailUrl(string address, string deviceModel, string deviceOs) =>
        "mailto:" + address
        + "?subject=" + Uri.EscapeDataString(ContactSubject)
        + "&body=" + Uri.EscapeDataString(ContactMailBody(deviceModel, deviceOs));

    public static string ContactMailBody(string deviceModel, string deviceOs) =>
        BodyStart + deviceModel + BodyOs + deviceOs + BodyEnd;

    // ---- services ----

    /// <summary>Whether the consent service offers a privacy-options form; without the service it offers none.</summary>
    private static bool IsShowPrivacyOptionsForm()
    {
        var ads = VN.VNPlatform.Ads;
        return ads.Exists() && ads!.IsShowPrivacyOptionsForm();
    }

    private static void ShowPrivacyOptionsForm()
    {
        var ads = VN.VNPlatform.Ads;
        if (ads.Exists())
        {
            ads!.ShowPrivacyOptionsForm();
        }
    }
}
