using Cubrava.Engine;

namespace Cubrava;

/// <summary>Asks whether to leave the application; the back key opens it when no popup is open.</summary>
public class ExitPopup : Popup
{
    protected override void OnStart()
    {
        // No opening animation: the back key closes it again from the first frame.
        unlockBackPressed = true;
    }

    public void OnClickCancel()
    {
        Log.Info("ExitPopup: Cancel");
        PlayClick();
        Close();
    }

    /// <summary>Ends the application; the pause notification on the way out saves the game.</summary>
    public void OnClickOK()
    {
        Log.Info("ExitPopup: OK");
        PlayClick();
        Engine.Quit();
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");
}
