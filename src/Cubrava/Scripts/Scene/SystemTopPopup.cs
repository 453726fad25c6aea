using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// A message above everything else, with a confirm button or yes and no buttons. It waits in the
/// scene's system popup queue until none is on screen.
/// </summary>
public class SystemTopPopup : Component
{
    public enum Style
    {
        Confirm = 0,
        YesNo = 1,
    }

    public readonly EngineEvent onOpen = new();
    public readonly EngineEvent onClose = new();

    public Label? txtDescription;
    public Button? btnConfirm;
    public Button? btnYes;
    public Button? btnNo;

    public readonly EngineEvent eventNo = new();
    public readonly EngineEvent eventYes = new();
    public readonly EngineEvent eventConfirm = new();

    public bool isBackButtonEnabled = true;

    private Style _style;

    public Style CurrentStyle => _style;

    /// <summary>The scene whose queue holds the popup.</summary>
    internal BaseScene? Scene { get; set; }

    public void LoadData(string text, Style style)
    {
        _style = style;
        if (txtDescription != null)
        {
            txtDescription.Text = text;
        }

        btnConfirm?.SceneObject.SetActive(style == Style.Confirm);
        btnYes?.SceneObject.SetActive(style != Style.Confirm);
        btnNo?.SceneObject.SetActive(style != Style.Confirm);
    }

    public void OnClickConfirm() => Answer(eventConfirm);

    public void OnClickYse() => Answer(eventYes);

    public void OnClickNo() => Answer(eventNo);

    private void Answer(EngineEvent answer)
    {
        SoundManager.instance?.PlaySound("click_button");
        if (answer.ListenerCount > 0)
        {
            answer.Invoke();
        }

        var scene = Scene.Exists() ? Scene : BaseScene.Instance;
        scene?.CloseSystemTopPopup();
    }
}
