using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Asks for a store rating after a finished game. Only its two buttons close it: the game waits for
/// that close before the next game starts.
/// </summary>
public class ReviewPopup : Popup
{
    protected override void OnStart()
    {
        // The back key stays locked.
    }

    public void OnClickCancel()
    {
        Log.Info("ReviewPopup: Cancel");
        PlayClick();
        Close();
    }

    public void OnClickOK()
    {
        Log.Info("ReviewPopup: OK");
        PlayClick();
        UrlOpener.Open(ApplicationTable.StoreRateURL);
        Close();
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");
}
