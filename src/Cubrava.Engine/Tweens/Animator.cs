namespace Cubrava.Engine;

/// <summary>
/// Plays named states and keeps bool parameters. Scene data gives each state a duration and what it
/// does to the object over time, and may tie a bool's value to a state.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states_ = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools_ = new(StringComparer.Ordinal);
    private readonly List<(string Param, bool Value, string State)> transitions_ = new();
    private AnimatorState? current_;
    private float stateTime_;

    public string CurrentState => current_?.Name ?? "";

    /// <summary>Normalized time of the current state (0..1; beyond 1 when a state has ended).</summary>
    public float NormalizedTime => current_ == null || current_.Duration <= 0 ? 1 : stateTime_ / current_.Duration;

    /// <summary>The state to play when the object becomes active.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, float duration, Action<SceneObject, float>? apply = null, string? next = null, bool loop = false)
    {
        var s = new AnimatorState(name, duration, apply, next, loop);
        states_[name] = s;
        return s;
    }

    /// <summary>When the bool parameter takes the value, the state plays.</summary>
    public void AddBoolTransition(string parameter, bool value, string state) => transitions_.Add((parameter, value, state));

    public bool HasState(string name) => states_.ContainsKey(name);

    public void Play(string state)
    {
        if (!states_.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{Name}': no state '{state}'");
            return;
        }

        current_ = s;
        stateTime_ = 0;
        s.Apply?.Invoke(SceneObject, 0);
    }

    public bool IsInState(string name) => current_?.Name == name;

    public void SetBool(string parameter, bool value)
    {
        bools_[parameter] = value;
        for (int i = 0; i < transitions_.Count; i++)
        {
            var t = transitions_[i];
            if (t.Param == parameter && t.Value == value && current_?.Name != t.State)
            {
                Play(t.State);
            }
        }
    }

    public bool GetBool(string parameter) => bools_.TryGetValue(parameter, out var v) && v;

    protected internal override void OnEnable()
    {
        if (DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnUpdate()
    {
        var s = current_;
        if (s == null)
        {
            return;
        }

        stateTime_ += Engine.Time.DeltaTime;
        var t = s.Duration <= 0 ? 1 : stateTime_ / s.Duration;
        if (t >= 1)
        {
            if (s.Loop)
            {
                stateTime_ -= s.Duration * MathF.Floor(t);
                t = s.Duration <= 0 ? 1 : stateTime_ / s.Duration;
            }
            else
            {
                s.Apply?.Invoke(SceneObject, 1);
                if (s.Next != null && states_.ContainsKey(s.Next))
                {
                    Play(s.Next);
                }
                else
                {
                    current_ = null;
                }

                return;
            }
        }

        s.Apply?.Invoke(SceneObject, t);
    }
}
