using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// A tween set up by scene data on an object. Code can restart it, rewind it, read its duration and
/// give it a completion callback. Start values are the object's values when the tween is first made.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? tween_;
    private Vector3 startVec_;
    private float startF_;

    // What a fade or a fill acts on, and which of its values, bound when the tween is made.
    private Component? floatTarget_;
    private FloatBinding binding_;
    private EngineEvent? onCompleteEvent_;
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
    public EngineEvent OnCompleteEvent => onCompleteEvent_ ??= new();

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
                startF_ = GetFloat() ?? 1f;
                break;
            case TweenKind.Fill:
                floatTarget_ = o.GetComponent<Image>();
                binding_ = floatTarget_ != null ? FloatBinding.Fill : FloatBinding.None;
                startF_ = GetFloat() ?? 1f;
                break;
        }

        endVec_ = Relative ? startVec_ + EndValue : EndValue;
        endF_ = Kind == TweenKind.Rotate ? (Relative ? startF_ + EndValue.Z : EndValue.Z) : (Relative ? startF_ + EndFloat : EndFloat);
        tween_ = Engine.Tweens.Create(this, o, Duration, null, static (t, e) => (t.Target as TweenAnimation)?.ApplyAt(e))
            .SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).OnComplete(RaiseComplete);
        tween_.Pause();
        return tween_;
    }

    private void BindFade(SceneObject o)
    {
        if (o.GetComponent<CanvasGroup>() is { } g)
        {
            (floatTarget_, binding_) = (g, FloatBinding.GroupAlpha);
        }
        else if (o.GetComponent<Graphic>() is { } gr)
        {
            (floatTarget_, binding_) = (gr, FloatBinding.GraphicAlpha);
        }
        else if (o.GetComponent<SpriteRenderer>() is { } sr)
        {
            (floatTarget_, binding_) = (sr, FloatBinding.SpriteAlpha);
        }
        else
        {
            (floatTarget_, binding_) = (null, FloatBinding.None);
        }
    }

    private float? GetFloat() => binding_ switch
    {
        FloatBinding.Fill => ((Image)floatTarget_!).FillAmount,
        FloatBinding.GroupAlpha => ((CanvasGroup)floatTarget_!).Alpha,
        FloatBinding.GraphicAlpha => ((Graphic)floatTarget_!).Alpha,
        FloatBinding.SpriteAlpha => ((SpriteRenderer)floatTarget_!).Alpha,
        _ => null,
    };

    private void SetFloat(float v)
    {
        switch (binding_)
        {
            case FloatBinding.Fill:
                ((Image)floatTarget_!).FillAmount = v;
                break;
            case FloatBinding.GroupAlpha:
                ((CanvasGroup)floatTarget_!).Alpha = v;
                break;
            case FloatBinding.GraphicAlpha:
                ((Graphic)floatTarget_!).Alpha = v;
                break;
            case FloatBinding.SpriteAlpha:
                ((SpriteRenderer)floatTarget_!).Alpha = v;
                break;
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
                SetFloat(MathUtil.Lerp(startF_, endF, e));
                break;
        }
    }

    private void RaiseComplete()
    {
        onCompleteEvent_?.Invoke();
        OnComplete?.Invoke();
    }
}

internal enum FloatBinding
{
    None,
    Fill,
    GroupAlpha,
    GraphicAlpha,
    SpriteAlpha,
}
