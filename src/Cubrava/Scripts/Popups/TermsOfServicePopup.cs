using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Asks the player to accept the terms of service and the privacy policy, with a link to each.
/// Only its buttons close it; it stores nothing.
/// </summary>
public class TermsOfServicePopup : Popup
{
    public Toggle? ToggleTerms;
    public Toggle? TogglePrivacy;
    public Button? ButtonOk;

    /// <summary>The greyed look of the confirm button while it cannot be pressed.</summary>
    public Material? MatGrayScale;

    private bool BothAccepted => ToggleTerms.Exists() && TogglePrivacy.Exists() && ToggleTerms.IsOn && TogglePrivacy.IsOn;

    protected override void OnStart()
    {
        // The back key stays locked.
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (!ButtonOk.Exists())
        {
            return;
        }

        var image = ButtonOk.SceneObject.GetComponent<Image>();
        if (BothAccepted)
        {
            ButtonOk.Interactable = true;
            if (image != null)
            {
                image.Material = null;
            }
        }
        else
        {
            ButtonOk.Interactable = false;
            if (image != null)
            {
                image.Material = MatGrayScale;
            }
        }
    }

    /// <summary>Bound to both toggles' change.</summary>
    public void OnCheck() => UpdateUI();

    public void OnClickViewTerms()
    {
        Log.Info("TermsOfServicePopup: ViewTerms");
        UrlOpener.Open(ApplicationTable.TermsURL);
    }

    public void OnClickViewPrivacy()
    {
        Log.Info("TermsOfServicePopup: ViewPrivacy");
        UrlOpener.Open(ApplicationTable.PrivacyURL);
    }

    /// <summary>Closes without touching the toggles.</summary>
    public void OnClickAgreeAll()
    {
        Log.Info("TermsOfServicePopup: AgreeAll");
        PlayClick();
        Close();
    }

    public void OnClickOk()
    {
        Log.Info("TermsOfServicePopup: Ok");
        PlayClick();
        if (BothAccepted)
        {
            Close();
        }
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");
}
