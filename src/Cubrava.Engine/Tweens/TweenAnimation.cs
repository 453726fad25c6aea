using System.Numerics;

namespace Cubrava.Engine;

/// <summary>What a tween animation placed by scene data animates.</summary>
public enum TweenKind
{
    Move,
    LocalMove,
    Rotate,
    Scale,
    Fade,
    Fill,
    AnchoredMove,
}

/// <summary>
/// A tween set up by scene data on an object. Code can restart it, rewind it, read its duration and
/// give it a completion callback. Start values are the object's values when the tween is first made.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? tween_;
    private Vector3 startVec_;
    private float startF_;
    private Action<float>? setFloat_;
    private Func<float>? getFloat_;
    private Vector3 endVec_;
    private float endF_;

    public TweenKind Kind { get; set; } = TweenKind.Scale;

    /// <summary>End value for moves, scales and rotations (rotation uses Z).</summary>
    public Vector3 EndValue { get; set; } = Vector3.One;

    /// <summary>End value for fades and fills.</summary>
    public float EndFloat { get; set; }

    /// <summary>When set, the end value is added to the start value.</summary>
    public bool Relative { get; set; }

    public float Duration { get; set; } = 0.3f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    public bool AutoPlay { get; set; }

    /// <summary>An id the scene data gives, to tell several animations on one object apart.</summary>
    public string Id { get; set; } = "";

    /// <summary>Raised when the animation completes (listeners bound by scene data).</summary>
    public EngineEvent OnCompleteEvent { get; } = new();

    /// <summary>The completion callback set by code; replaces the previous one.</summary>
    public Action? OnComplete { get; set; }

    public bool IsPlaying => tween_ is { IsPlaying: true };

    public Tween? Tween => tween_;

    protected internal override void OnStart()
    {
        if (AutoPlay)
        {
            Restart();
        }
    }

    protected internal override void OnDestroy() => tween_?.Kill();

    /// <summary>Plays from the start values.</summary>
    public void Restart()
    {
        Ensure().Restart();
    }

    /// <summary>Back to the start values, not playing.</summary>
    public void Rewind()
    {
        if (tween_ == null)
        {
            return;
        }

        tween_.Rewind();
    }

    public void Play() => Ensure().Play();

    public void Pause() => tween_?.Pause();

    // Returns the cached tween without making anything: restarted every time a pooled copy is shown.
    private Tween Ensure() => tween_ ?? Make();

    private Tween Make()
    {
        var o = SceneObject;
        switch (Kind)
        {
            case TweenKind.Move:
                startVec_ = o.Position;
                break;
            case TweenKind.LocalMove:
                startVec_ = o.LocalPosition;
                break;
            case TweenKind.AnchoredMove:
                startVec_ = new Vector3(o.GetComponent<RectTransform>()?.AnchoredPosition ?? o.LocalPosition.XY(), 0);
                break;
            case TweenKind.Rotate:
                startF_ = o.LocalRotation;
                break;
            case TweenKind.Scale:
                startVec_ = o.LocalScale;
                break;
            case TweenKind.Fade:
                BindFade(o);
                startF_ = getFloat_?.Invoke() ?? 1f;
                break;
            case TweenKind.Fill:
                BindFill(o);
                startF_ = getFloat_?.Invoke() ?? 1f;
                break;
        }

        endVec_ = Relative ? startVec_ + EndValue : EndValue;
        endF_ = Kind == TweenKind.Rotate ? (Relative ? startF_ + EndValue.Z : EndValue.Z) : (Relative ? startF_ + EndFloat : EndFloat);
        tween_ = Engine.Tweens.Create(this, o, Duration, null, (_, e) => ApplyAt(e))
            .SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).OnComplete(RaiseComplete);
        tween_.Pause();
        return tween_;
    }

    private void BindFill(SceneObject o)
    {
        if (o.GetComponent<Image>() is { } img)
        {
            getFloat_ = () => img.FillAmount;
            setFloat_ = v => img.FillAmount = v;
        }
    }

    private void BindFade(SceneObject o)
    {
        if (o.GetComponent<CanvasGroup>() is { } g)
        {
            getFloat_ = () => g.Alpha;
            setFloat_ = v => g.Alpha = v;
        }
        else if (o.GetComponent<Graphic>() is { } gr)
        {
            getFloat_ = () => gr.Alpha;
            setFloat_ = v => gr.Alpha = v;
        }
        else if (o.GetComponent<SpriteRenderer>() is { } sr)
        {
            getFloat_ = () => sr.Alpha;
            setFloat_ = v => sr.Alpha = v;
        }
    }

    private void ApplyAt(float e)
    {
        var end = endVec_;
        var endF = endF_;
        var o = SceneObject;
        switch (Kind)
        {
            case TweenKind.Move:
                o.Position = Vector3.Lerp(startVec_, end, e);
                break;
            case TweenKind.LocalMove:
                o.LocalPosition = Vector3.Lerp(startVec_, end, e);
                break;
            case TweenKind.AnchoredMove:
                var rt = o.GetComponent<RectTransform>();
                if (rt != null)
                {
                    rt.AnchoredPosition = Vector2.Lerp(startVec_.XY(), end.XY(), e);
                }

                break;
            case TweenKind.Rotate:
                o.LocalRotation = MathUtil.Lerp(startF_, endF, e);
                break;
            case TweenKind.Scale:
                o.LocalScale = Vector3.Lerp(startVec_, end, e);
                break;
            default:
                setFloat_?.Invoke(MathUtil.Lerp(startF_, endF, e));
                break;
        }
    }

    private void RaiseComplete()
    {
        OnCompleteEvent.Invoke();
        OnComplete?.Invoke();
    }
}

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

public sealed record AnimatorState(string Name, float Duration, Action<SceneObject, float>? Apply, string? Next, bool Loop);
