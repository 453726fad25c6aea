using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// A small particle emitter simulated by the engine: bursts and a steady rate, a circle or box
/// shape, gravity, size and alpha over the lifetime. Plays when activated unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component, ISorted
{
    // The particles alive, in a buffer made on the first emission and grown as more live at once, up
    // to capacity_: pooled effects by the thousand that are never shown hold no buffer at all.
    private Particle[] particles_ = Array.Empty<Particle>();
    private int capacity_ = 64;
    private int count_;
    private float time_;
    private float emitCarry_;
    private bool burstDone_;
    private SortingLayerRef layer_ = new(SortingLayers.ParticleLayer);

    public Sprite? Sprite { get; set; }

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    public float StartDelay { get; set; }

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 0.8f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    public float SizeMin { get; set; } = 0.2f;

    public float SizeMax { get; set; } = 0.4f;

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour blended to over the lifetime (alpha fades with it).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public float Gravity { get; set; }

    public float Drag { get; set; }

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst { get; set; } = 10;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    public float ShapeRadius { get; set; }

    /// <summary>When set, particles start anywhere in a box of this size (world units, unrotated).</summary>
    public Vector2 ShapeBox { get; set; }

    /// <summary>Direction of emission in degrees (90 is up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    public float SpinMax { get; set; }

    public int MaxParticles { get; set; } = 64;

    public bool Additive { get; set; } = true;

    public float SimulationSpeed { get; set; } = 1f;

    public string SortingLayerName
    {
        get => layer_.Name;
        set => layer_ = new(value);
    }

    public int SortingLayerIndex => layer_.Index;

    public int SortingOrder { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || count_ > 0;

    public bool IsStopped => !IsPlaying;

    public int ParticleCount => count_;

    public ReadOnlySpan<Particle> Particles => particles_.AsSpan(0, count_);

    public void Play()
    {
        if (capacity_ < MaxParticles)
        {
            capacity_ = MaxParticles;
            count_ = 0;
        }

        IsEmitting = true;
        time_ = 0;
        emitCarry_ = 0;
        burstDone_ = false;
    }

    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count_ = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        IsEmitting = false;
        count_ = 0;
    }

    protected internal override void OnUpdate() => Simulate(Engine.Time.DeltaTime * SimulationSpeed);

    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        for (int i = 0; i < count_; i++)
        {
            ref var p = ref particles_[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles_[i] = particles_[count_ - 1];
                count_--;
                i--;
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            if (Drag > 0)
            {
                p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            }

            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }

        if (!IsEmitting)
        {
            return;
        }

        time_ += dt;
        if (time_ < StartDelay)
        {
            return;
        }

        if (!burstDone_)
        {
            burstDone_ = true;
            Emit(Burst);
        }

        if (Rate > 0)
        {
            emitCarry_ += Rate * dt;
            var n = (int)emitCarry_;
            emitCarry_ -= n;
            Emit(n);
        }

        if (time_ - StartDelay >= Duration)
        {
            if (Looping)
            {
                time_ = StartDelay;
                burstDone_ = false;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    /// <summary>Emits particles at the object's world position.</summary>
    public void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }

        MakeRoom(n);
        var origin = SceneObject.Position.XY();
        var scale = SceneObject.LossyScale.X;
        for (int k = 0; k < n && count_ < particles_.Length; k++)
        {
            var angle = (Direction + (Rng.Value - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = Rng.Range(SpeedMin, SpeedMax);
            var offset = Vector2.Zero;
            if (ShapeBox != Vector2.Zero)
            {
                offset = new Vector2((Rng.Value - 0.5f) * ShapeBox.X, (Rng.Value - 0.5f) * ShapeBox.Y);
            }
            else if (ShapeRadius > 0)
            {
                var a = Rng.Value * MathF.PI * 2;
                var r = ShapeRadius * MathF.Sqrt(Rng.Value);
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }

            particles_[count_++] = new Particle
            {
                Position = origin + offset * scale,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * scale,
                Lifetime = Rng.Range(LifetimeMin, LifetimeMax),
                Size = Rng.Range(SizeMin, SizeMax) * scale,
                Rotation = Rng.Value * 360f,
                AngularVelocity = (Rng.Value - 0.5f) * 2 * SpinMax,
                Color = StartColor,
            };
        }
    }

    /// <summary>Grows the buffer, within the capacity, so that <paramref name="n"/> more particles fit.</summary>
    private void MakeRoom(int n)
    {
        int need = Math.Min(capacity_, count_ + n);
        if (need <= particles_.Length)
        {
            return;
        }

        var grown = new Particle[Math.Min(capacity_, Math.Max(need, Math.Max(8, particles_.Length * 2)))];
        particles_.AsSpan(0, count_).CopyTo(grown);
        particles_ = grown;
    }

    /// <summary>Size and colour of a particle now.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        var t = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        var size = p.Size * MathUtil.Lerp(1, EndSizeFactor, t);
        return (size, Color.Lerp(p.Color, EndColor, t));
    }
}
