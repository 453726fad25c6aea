using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>What the consent-information update is asked with.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>An error of the consent SDK.</summary>
public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => $"{ErrorCode}: {Message}";
}

/// <summary>
/// Stand-in of the consent SDK's consent information. On the desktop no consent is required; the
/// other answers are set through <see cref="StandInOptions"/>.
/// </summary>
public static class ConsentInformation
{
    private static bool consentGiven_;

    public static ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The last update request, for tests.</summary>
    public static ConsentRequestParameters? LastRequest { get; private set; }

    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        LastRequest = request;
        if (StandInOptions.ConsentUpdateNeverAnswers)
        {
            return;
        }

        SdkMainThread.After(0, () =>
        {
            if (StandInOptions.ConsentUpdateFails)
            {
                consentInfoUpdateCallback(new FormError(1, "The consent information could not be updated."));
                return;
            }

            ConsentStatus = StandInOptions.ConsentStatus;

            // An answer given earlier on this device still counts.
            consentGiven_ = ConsentStatus == ConsentStatus.Obtained;
            consentInfoUpdateCallback(null);
        });
    }

    public static bool CanRequestAds() =>
        ConsentStatus == ConsentStatus.NotRequired || (ConsentStatus == ConsentStatus.Obtained && consentGiven_);

    /// <summary>A form exists wherever consent is asked for at all.</summary>
    public static bool IsConsentFormAvailable() =>
        ConsentStatus == ConsentStatus.Required || ConsentStatus == ConsentStatus.Obtained;

    internal static void Answer(bool given)
    {
        ConsentStatus = ConsentStatus.Obtained;
        consentGiven_ = given;
    }

    internal static void Reset()
    {
        ConsentStatus = ConsentStatus.Unknown;
        consentGiven_ = false;
        LastRequest = null;
    }
}

/// <summary>
/// Stand-in of the consent SDK's forms. They answer as <see cref="StandInOptions.ConsentFormAnswer"/>
/// says; with <see cref="ConsentFormAnswer.Player"/> they appear on screen and the player answers.
/// </summary>
public static class ConsentForm
{
    private static ConsentFormWindow? window_;

    /// <summary>Forms shown since the last reset, for tests.</summary>
    public static int FormsShown { get; private set; }

    /// <summary>A form is on screen, waiting for the player.</summary>
    public static bool IsShowing => window_.Exists();

    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        if (ConsentInformation.ConsentStatus != ConsentStatus.Required)
        {
            SdkMainThread.After(0, () => onDismissed(null));
            return;
        }

        ShowForm(ConsentFormKind.Consent, onDismissed);
    }

    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        if (!ConsentInformation.IsConsentFormAvailable())
        {
            SdkMainThread.After(0, () => onDismissed(new FormError(2, "The privacy options form is not available.")));
            return;
        }

        ShowForm(ConsentFormKind.PrivacyOptions, onDismissed);
    }

    private static void ShowForm(ConsentFormKind kind, Action<FormError?> onDismissed)
    {
        FormsShown++;
        SdkMainThread.After(0, () =>
        {
            switch (StandInOptions.ConsentFormAnswer)
            {
                case ConsentFormAnswer.Player:
                    ShowOnScreen(kind, onDismissed);
                    break;
                case ConsentFormAnswer.Accept:
                    ConsentInformation.Answer(true);
                    onDismissed(null);
                    break;
                case ConsentFormAnswer.Decline:
                    ConsentInformation.Answer(false);
                    onDismissed(null);
                    break;
                default:
                    onDismissed(new FormError(3, "The consent form could not be loaded."));
                    break;
            }
        });
    }

    /// <summary>Puts the form on screen; the player's answer reaches the caller a frame later, as the service's would.</summary>
    private static void ShowOnScreen(ConsentFormKind kind, Action<FormError?> onDismissed)
    {
        if (IsShowing)
        {
            onDismissed(new FormError(4, "A consent form is already on screen."));
            return;
        }

        var path = kind == ConsentFormKind.Consent ? ConsentFormWindow.ConsentFormPath : ConsentFormWindow.PrivacyOptionsFormPath;
        var copy = Resources.Load(path)?.Instantiate();
        var window = copy?.GetComponent<ConsentFormWindow>();
        if (window == null)
        {
            if (copy != null)
            {
                SceneObject.DestroyImmediate(copy);
            }

            onDismissed(new FormError(3, "The consent form could not be loaded."));
            return;
        }

        // The form belongs to the service, not to a screen of the game: a scene change leaves it up.
        copy!.KeepAcrossScenes = true;
        window_ = window;
        window.Open(kind, ConsentInformation.CanRequestAds(), answer =>
        {
            if (ReferenceEquals(window_, window))
            {
                window_ = null;
            }

            SdkMainThread.After(0, () =>
            {
                if (answer.HasValue)
                {
                    ConsentInformation.Answer(answer.Value);
                }

                onDismissed(null);
            });
        });
    }

    internal static void Reset()
    {
        FormsShown = 0;
        window_ = null;
    }
}
