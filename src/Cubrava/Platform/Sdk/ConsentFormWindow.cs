using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

/// <summary>The two forms of the consent SDK.</summary>
public enum ConsentFormKind
{
    /// <summary>Asked once consent is required: the player must answer.</summary>
    Consent,

    /// <summary>Opened from the game's privacy button: the player may change the answer or close it.</summary>
    PrivacyOptions,
}

/// <summary>
/// A consent form on the desktop screen, above everything the game shows: the player consents,
/// refuses, or (privacy options only) closes it with the answer unchanged. The form tells the
/// consent stand-in once and goes; the stand-in answers the game later, as the service would.
/// </summary>
public sealed class ConsentFormWindow : Component
{
    public const string ConsentFormPath = "Sdk/ConsentForm";
    public const string PrivacyOptionsFormPath = "Sdk/PrivacyOptionsForm";

    /// <summary>The message of the privacy-options form, by the answer given so far.</summary>
    public const string ConsentGivenText = "You have agreed that our advertising partners may use data from this computer to choose the advertisements you see.";
    public const string ConsentRefusedText = "You have not agreed that our advertising partners may use data from this computer to choose the advertisements you see.";

    /// <summary>The message; the privacy-options form shows the answer given so far in it.</summary>
    public Label? txtMessage;

    /// <summary>The close button; absent on the consent form, which must be answered.</summary>
    public SceneObject? btnClose;

    private Action<bool?>? answered_;

    public ConsentFormKind Kind { get; private set; }

    /// <summary>Shows the form; <paramref name="answered"/> gets true or false for an answer, null for a close.</summary>
    internal void Open(ConsentFormKind kind, bool consentGiven, Action<bool?> answered)
    {
        Kind = kind;
        answered_ = answered;
        if (kind == ConsentFormKind.PrivacyOptions && txtMessage.Exists())
        {
            txtMessage!.Text = consentGiven ? ConsentGivenText : ConsentRefusedText;
        }

        if (btnClose.Exists())
        {
            btnClose!.SetActive(kind == ConsentFormKind.PrivacyOptions);
        }
    }

    protected override void OnUpdate()
    {
        // The form is on top: the back key is its own (a way out only where the form offers one).
        if (Input.BackPressed && Kind == ConsentFormKind.PrivacyOptions)
        {
            OnClickClose();
        }
    }

    protected override void OnDestroy()
    {
        // Taken away unanswered (the game is closing): the service hears a dismissal without an answer.
        var answered = answered_;
        answered_ = null;
        answered?.Invoke(null);
    }

    public void OnClickConsent() => Finish(true, "consent given");

    public void OnClickDoNotConsent() => Finish(false, "consent refused");

    public void OnClickClose() => Finish(null, "closed, answer unchanged");

    private void Finish(bool? answer, string what)
    {
        var answered = answered_;
        if (answered == null)
        {
            return;
        }

        answered_ = null;
        Log.Info($"[ConsentForm] {Kind}: {what}");
        SceneObject.Destroy(SceneObject);
        answered(answer);
    }
}
