using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.World;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>A number picked at random between two ends for each particle (the same ends: a constant).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    internal float Pick(Platform.GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle: position in the system's simulation space, units per second, seconds.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// Simple particle effects: particles leave the object's origin (or a circle around it) along its up
/// direction within <see cref="SpreadAngle"/>, at a rate per second and in bursts, live for their
/// lifetime under <see cref="Gravity"/>, and shrink or grow and change colour from start to end of life.
/// Drawn as squares of the particle sprite. Randomness comes from the game's random source, so a seeded
/// game repeats its effects exactly. Simulated in Update on game time (unscaled if asked).
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    private readonly List<ParticleBurst> bursts = new();
    private Particle[] particles = new Particle[16];
    private int count;
    private float cycleTime;
    private float emitCarry;
    private bool emitting;
    private bool playing;
    private int maxParticles = 1000;

    /// <summary>Seconds per cycle; a one-shot system stops emitting after one.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Play whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;

    /// <summary>World units across.</summary>
    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Size factor at birth and at the end of life (linear in between).</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Colour at birth and at the end of life (linear in between).</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>World acceleration in units per second squared (e.g. (0, -9.81)).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Width in degrees of the cone around the object's up direction; 360 sends particles all around.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere within this radius of the origin (0: at the origin).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => bursts;

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool UseUnscaledTime { get; set; }

    /// <summary>The particle picture; none draws white squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Destroy the object once a one-shot has finished and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Between Play and the end: emitting, or waiting for the last particles to die.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Emitting or any particle left.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        playing = emitting = true;
        cycleTime = 0;
        emitCarry = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n && count < maxParticles; i++) Spawn();
    }

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Game.Time.UnscaledDeltaTime : Game.Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt));
        Age(dt);
        if (emitting) EmitFor(dt);
        if (!emitting && count == 0 && playing)
        {
            playing = false;
            if (DestroyWhenFinished) GameObject.Destroy();
        }
    }

    private void Age(float dt)
    {
        if (count == 0) return;
        var g = SimulationSpace == ParticleSimulationSpace.World ? Gravity : Transform.InverseTransformVector(Gravity);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }
        count = kept;
    }

    private void EmitFor(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var left = dt;
        // A frame longer than many cycles (a stall) only needs the last ones.
        if (Looping && left > duration * 8) left = duration * 8 + left % duration;
        // Walk the cycle window by window so bursts fire once per cycle, in time order, even on long frames.
        while (true)
        {
            var end = MathF.Min(cycleTime + left, duration);
            var step = end - cycleTime;
            FireBursts(cycleTime, end, cycleTime + left >= duration);
            emitCarry += EmissionRate * step;
            var n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            left -= step;
            cycleTime = end;
            if (cycleTime < duration) break;
            if (!Looping)
            {
                emitting = false;
                break;
            }
            cycleTime = 0;
            if (left <= 0) break;
        }
    }

    private void FireBursts(float from, float to, bool includeEnd)
    {
        // The windows of one cycle don't overlap, so each burst fires once per cycle.
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Time >= from && (b.Time < to || includeEnd && b.Time <= to)) Emit(b.Count);
        }
    }

    private void Spawn()
    {
        var random = Game.Random;
        var spread = Math.Clamp(SpreadAngle, 0, 360) * (MathF.PI / 180f);
        var angle = MathF.PI / 2 + (random.Value - 0.5f) * spread;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            var a = random.Value * 2 * MathF.PI;
            var r = ShapeRadius * MathF.Sqrt(random.Value);
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var speed = StartSpeed.Pick(random);
        var p = new Particle
        {
            Lifetime = StartLifetime.Pick(random),
            Size = StartSize.Pick(random),
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rot = Matrix3x2.CreateRotation(Transform.Rotation * (MathF.PI / 180f));
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Vector2.TransformNormal(dir, rot) * speed;
            p.Size *= MathF.Abs(Transform.LossyScale.X);
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        if (p.Lifetime <= 0) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(maxParticles, 16)));
        particles[count++] = p;
    }

    protected internal override void Emit(DrawList list, in WorldView view)
    {
        if (count == 0) return;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toScreen = local ? Transform.LocalToWorld * view.WorldToScreen : view.WorldToScreen;
        var scale = local ? MathF.Abs(Transform.LossyScale.X) : 1f;
        var tex = Sprite?.Texture ?? Texture.White;
        var uvMin = Sprite?.UvMin ?? Vector2.Zero;
        var uvMax = Sprite?.UvMax ?? Vector2.One;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.LifeFraction;
            var color = Color.Lerp(StartColor, EndColor, t);
            if (color.A <= 0) continue;
            var half = p.Size * scale * (SizeOverLifetimeStart + (SizeOverLifetimeEnd - SizeOverLifetimeStart) * t) * view.PixelsPerUnit / 2;
            if (half <= 0) continue;
            var c = Vector2.Transform(p.Position, toScreen);
            var lo = c - new Vector2(half);
            var hi = c + new Vector2(half);
            if (!view.Overlaps(lo, hi)) continue;
            list.AddQuad(tex, lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y), uvMin, uvMax, color.ToColor32());
        }
    }
}
