/*
 * Holds an on/off state and passes each change to a checkmark object and to listeners; a click
 * flips it through the IsOn setter, so it notifies just as an assignment from code does.
 */
namespace Cubrava.Engine;

public sealed class Toggle : Selectable
{
    private bool isOn_;

    public EngineEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown when on, hidden when off.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn_;
        set
        {
            if (isOn_ == value)
            {
                return;
            }

            // Stored before the event is raised, so a listener that reads IsOn sees the new value.
            isOn_ = value;
            Checkmark?.SetActive(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn_ = value;
        Checkmark?.SetActive(value);
    }

    internal override void Click() => IsOn = !IsOn;
}
