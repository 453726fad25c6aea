using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The combo number of a running chain, shown for a while and then given back to its pool.</summary>
public class TextEffectCombo : Component
{
    private Label? txtComboNum_;
    private SceneObject? fx_no_01_;
    private SceneObject? fx_no_02_;
    private EngineEvent? onComplete_;
    private bool found_;

    public void ShowCombo(int combo, float duration, Action? completion)
    {
        if (!found_)
        {
            found_ = true;
            txtComboNum_ = SceneObject.FindDescendant("TMP_Combo_Num")?.GetComponent<Label>();
            fx_no_01_ = SceneObject.FindDescendant("FX_No_01");
            fx_no_02_ = SceneObject.FindDescendant("FX_No_02");
        }

        if (txtComboNum_ != null)
        {
            txtComboNum_.Text = combo.ToString(CultureInfo.InvariantCulture);
        }

        // A pooled copy keeps the glow of its last show, so the one that does not fit goes off:
        // a one-digit and a two-digit glow must never show together.
        bool twoDigits = combo >= 10;
        fx_no_01_?.SetActive(!twoDigits);
        fx_no_02_?.SetActive(twoDigits);

        onComplete_ = new EngineEvent();
        if (completion != null)
        {
            onComplete_.AddListener(completion);
        }

        Invoke(_Finish, duration);
        SceneObject.SetActive(true);
    }

    private void _Finish()
    {
        if (SceneObject.ActiveSelf)
        {
            onComplete_?.Invoke();
        }

        onComplete_ = null;
        TextEffectManager.ReturnToPool(SceneObject);
    }
}
