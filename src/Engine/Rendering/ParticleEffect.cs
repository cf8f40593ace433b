using System.Numerics;

namespace Nightstep.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>Inside a sphere of <see cref="ParticleEffect.ShapeRadius"/>, flying outward in every direction.</summary>
    Sphere,
    /// <summary>Inside the upper half sphere (around the object's up axis), flying up and out.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleEffect.ShapeRadius"/>, within <see cref="ParticleEffect.ConeAngle"/> of the object's forward axis.</summary>
    Cone,
}

/// <summary>A burst: <see cref="Count"/> particles at once, <see cref="Time"/> seconds after <see cref="ParticleEffect.Play"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Spin;
    public float Angle;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A particle effect: bursts and a steady rate of particles over <see cref="Duration"/> (looping if asked),
/// each with a random lifetime, speed, size and colour, changing size and colour over its life, falling
/// under <see cref="Gravity"/>. Particles live in world space in a fixed pool of <see cref="MaxParticles"/>
/// (no allocation while playing); the object's scale scales the emitter, the speeds and the sizes at emission.
/// Time is scaled game time. The game uses four operations: play, and its object's position, rotation and scale.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    Particle[] particles = [];
    int count;
    float time;
    float emitDebt;
    int nextBurst;
    Random random = new(1);
    // The render world this effect is enabled in (null while disabled), and whether its simulation steps it.
    RenderWorld? world;
    internal bool Stepped;

    /// <summary>Enabled, and so among the render world's effects.</summary>
    internal bool InWorld => world is not null;

    public int MaxParticles { get; set; } = 64;

    /// <summary>Seconds of emission per play (per loop when <see cref="Looping"/>).</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }
    public ParticleBurst[] Bursts { get; set; } = [new ParticleBurst(0f, 20)];

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    public float ShapeRadius { get; set; } = 0.2f;

    /// <summary>Half angle of the cone, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 4f;
    public float SizeMin { get; set; } = 0.15f;
    public float SizeMax { get; set; } = 0.3f;

    /// <summary>Each particle's colour is drawn between these two.</summary>
    public Color ColorMin { get; set; } = Color.White;
    public Color ColorMax { get; set; } = Color.White;

    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 0.2f;

    /// <summary>Colour multiplier at birth and at death (linear in between): fades out by default.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplier of the world's gravity (9.81 units/s² down).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Random spin in degrees per second, up to this either way.</summary>
    public float SpinMax { get; set; }

    /// <summary>Drawn glowing (adding light) instead of blended.</summary>
    public bool Additive { get; set; }

    /// <summary>When set, each particle is drawn as this lit mesh instead of a soft disc facing the camera.</summary>
    public Mesh? ParticleMesh { get; set; }

    /// <summary>Seed of the effect's random numbers (set before playing for repeatable effects).</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsPlaying => IsEmitting || count > 0;

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning; particles already alive live on.</summary>
    public void Play()
    {
        EnsurePool();
        time = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        IsEmitting = true;
        world?.Wake(this);
        if (IsRunning) EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    protected override void OnEnabled()
    {
        // Pooled effects take their particle buffer when the scene is built, not at their first play.
        EnsurePool();
        world = RenderWorld.Current;
        world.Add(this);
        // Particles emitted while it was switched off live on from here, as does a play asked for then.
        if (IsPlaying) world.Wake(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        RenderWorld.Current.Remove(this);
        world = null;
        IsEmitting = false;
        count = 0;
    }

    void EnsurePool()
    {
        if (particles.Length != MaxParticles) particles = new Particle[Math.Max(1, MaxParticles)];
        if (count > particles.Length) count = particles.Length;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves particles, emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (count > 0) Age(dt);
        if (!IsEmitting) return;
        time += dt;
        EmitDueBursts();
        if (EmissionRate > 0f)
        {
            emitDebt += EmissionRate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit(1);
            }
        }
        if (time >= Duration)
        {
            if (Looping)
            {
                time -= Duration;
                nextBurst = 0;
                EmitDueBursts();
            }
            else IsEmitting = false;
        }
    }

    /// <summary>Ages and moves the live particles; those at the end of their lives give their place to the last one.</summary>
    void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * Gravity * dt, 0f);
        var keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        // The pool and the count in locals: stores through the particle refs would otherwise make the loop read them again.
        var pool = particles;
        var live = Math.Min(count, pool.Length);
        for (var i = 0; i < live;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = pool[--live];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
        count = live;
    }

    void EmitDueBursts()
    {
        var bursts = Bursts;
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= time)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    /// <summary>Emits <paramref name="n"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int n)
    {
        EnsurePool();
        if (n > 0) world?.Wake(this);
        var t = Transform;
        var origin = t.Position;
        var rot = t.WorldRotation;
        var s = t.LossyScale;
        var scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            var (offset, dir) = SampleShape();
            ref var p = ref particles[count++];
            p.Position = origin + Vector3.Transform(offset * scale, rot);
            p.Velocity = Vector3.Transform(dir, rot) * (Lerp(SpeedMin, SpeedMax) * scale);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lerp(LifetimeMin, LifetimeMax));
            p.StartSize = Lerp(SizeMin, SizeMax) * scale;
            p.StartColor = Color.Lerp(ColorMin, ColorMax, (float)random.NextDouble());
            p.Spin = SpinMax * ((float)random.NextDouble() * 2f - 1f);
            p.Angle = (float)random.NextDouble() * 360f;
        }
    }

    /// <summary>Size of a particle now (its start size times the size over its life).</summary>
    public float SizeOf(in Particle p) => p.StartSize * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * p.LifeFraction);

    /// <summary>Colour of a particle now (its start colour times the colour over its life).</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, p.LifeFraction);

    float Lerp(float a, float b) => a + (b - a) * (float)random.NextDouble();

    (Vector3 Offset, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                var a = (float)random.NextDouble() * MathF.Tau;
                var r = MathF.Sqrt((float)random.NextDouble()) * ShapeRadius;
                var offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                var spread = MathF.Tan(ConeAngle * Rotation.Deg2Rad) * (float)random.NextDouble();
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1f));
                return (offset, dir);
            }
            default:
            {
                var dir = RandomUnit();
                if (Shape == EmitterShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                return (dir * (ShapeRadius * MathF.Cbrt((float)random.NextDouble())), dir);
            }
        }
    }

    Vector3 RandomUnit()
    {
        var z = (float)random.NextDouble() * 2f - 1f;
        var a = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}

/// <summary>
/// Steps every enabled particle effect that is playing once a frame with the scaled frame time. Most effects wait
/// switched on with nothing alive (a flame between bursts, a hit effect between hits, a crowd's muzzle flashes):
/// only those woken by a play or an emission are kept in the list walked, each until it has stopped. Effects are
/// independent of one another, so the order they are stepped in changes nothing.
/// </summary>
sealed class ParticleSimulation : IFrameSystem
{
    // Room for every effect a busy fight has playing at once, so the first kill's sparks grow no list.
    readonly List<ParticleEffect> stepped = new(64);

    public void Wake(ParticleEffect effect)
    {
        if (effect.Stepped) return;
        effect.Stepped = true;
        stepped.Add(effect);
    }

    public void Frame(Time.Clock clock)
    {
        var dt = clock.FrameDeltaTime;
        var kept = 0;
        for (var i = 0; i < stepped.Count; i++)
        {
            var effect = stepped[i];
            // Switched off or stopped since: it leaves the list (and is woken again by its next play or emission).
            if (!effect.InWorld || !effect.IsPlaying)
            {
                effect.Stepped = false;
                continue;
            }
            effect.Simulate(dt);
            stepped[kept++] = effect;
        }
        stepped.RemoveRange(kept, stepped.Count - kept);
    }
}
