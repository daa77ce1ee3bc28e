/*
 * Checks emission, lifetime, motion and appearance of particles by running effects in a headless
 * `WorldScene`. `Effect` sets up the system on an inactive object and then activates it, so
 * playback starts with the test's settings in place. Tests then move time forward with the host
 * and read `Particles`, `ParticleCount` or the drawn vertices. The random outcome depends on the
 * seed given to the scene.
 */
using System.Numerics;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Tests.World;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults make a one-shot of 1 s that emits nothing by itself, so particles come from
    /// what `setup` adds. `setup` runs after them and can override any of these values.
    /// </summary>
    private static ParticleSystem Effect(WorldScene w, Action<ParticleSystem> setup)
    {
        var go = w.Root("Effect");
        // Adding the component to an active object would start it before its settings are made.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.Looping = false;
        ps.Duration = 1;
        setup(ps);
        go.SetActive(true); // plays on awake
        return ps;
    }

    [Fact]
    public void BurstEmitsItsCount_AndParticlesDieAfterTheirLifetime_ThenTheOneShotEnds()
    {
        using var w = new WorldScene();
        var ps = Effect(w, p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 30));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
            p.StartLifetime = new ParticleRange(0.6f, 0.6f);
            p.StartSize = 0.1f;
        });
        // The burst at time 0 fires in the first frame, and its particles are already drawn in it.
        w.Host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(30, w.QuadColors().Count);

        // Past 0.5 s the second burst adds 5, while the first 30 have not yet reached 0.6 s.
        w.Host.Advance(0.5f);
        Assert.Equal(35, ps.ParticleCount);
        w.Host.Advance(0.15f); // the first 30 are past 0.6 s
        Assert.Equal(5, ps.ParticleCount);
        // Playback lasts for the duration of 1 s, whatever the number of live particles.
        Assert.True(ps.IsPlaying);
        // About 1.25 s have passed: the second burst ended near 1.1 s and the duration is over, so
        // nothing is left alive or playing.
        w.Host.Advance(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void RateEmitsPerSecond_CappedByMaxParticles_AndLoopsRepeatBursts()
    {
        using var w = new WorldScene();
        var ps = Effect(w, p =>
        {
            p.EmissionRate = 20;
            // Far longer than the test runs, so the count falls only through `Clear`.
            p.StartLifetime = 100f;
            p.Looping = true;
            p.Bursts.Add(new ParticleBurst(0, 3));
        });
        w.Host.Advance(2.5f); // 50 by rate, 3 bursts (t = 0, 1, 2)
        // 20 × 2.5 = 50 plus 3 × 3 = 9 makes 59, with one particle of slack for frame rounding.
        Assert.InRange(ps.ParticleCount, 58, 60);
        ps.MaxParticles = 60;
        // The rate alone would add 40 more, so a count of 60 shows the cap at work.
        w.Host.Advance(2f);
        Assert.Equal(60, ps.ParticleCount);

        ps.Stop();
        w.Host.Step();
        Assert.Equal(60, ps.ParticleCount); // stopping keeps the live ones
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void GravityPullsParticlesInItsWorldDirection(ParticleSimulationSpace space)
    {
        using var w = new WorldScene();
        var ps = Effect(w, p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 10));
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Gravity = new Vector2(0, -10);
            p.SimulationSpace = space;
            p.Transform.LocalRotation = 90; // gravity stays world-down even for a turned emitter
        });
        w.Host.Step();
        // After 1 s the fall is ½ × 10 × 1² = 5 units. The range leaves room for the error of
        // stepwise integration.
        w.Host.Advance(1f);
        foreach (var p in ps.Particles)
        {
            // Local particles store positions relative to the emitter, so they are converted
            // before the comparison. Gravity wrongly turned with the emitter would show up in x
            // instead of y.
            var world = space == ParticleSimulationSpace.World ? p.Position : ps.Transform.TransformPoint(p.Position);
            Assert.InRange(world.Y, -5.5f, -4.5f); // ½ g t²
            Assert.Equal(0, world.X, 3);
        }
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitter_LocalOnesFollowIt()
    {
        using var w = new WorldScene();
        var worldPs = Effect(w, p => { p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSpeed = 0f; p.SimulationSpace = ParticleSimulationSpace.World; });
        var localPs = Effect(w, p => { p.Bursts.Add(new ParticleBurst(0, 1)); p.StartSpeed = 0f; });
        // This step emits both particles at the origin, before the emitters move.
        w.Host.Step();
        worldPs.Transform.Position = new Vector2(2, 0);
        localPs.Transform.Position = new Vector2(2, 0);
        w.Host.Step();
        Assert.Equal(Vector2.Zero, worldPs.Particles[0].Position);
        Assert.Equal(new Vector2(2, 0), localPs.Transform.TransformPoint(localPs.Particles[0].Position));
    }

    [Fact]
    public void SameSeedSameParticles_OtherSeedOthers()
    {
        // Builds a fresh scene per run, so the seed is the only thing that differs. The positions
        // are copied out before the scene is disposed.
        Vector2[] Run(int seed)
        {
            using var w = new WorldScene(seed: seed);
            var ps = Effect(w, p =>
            {
                p.Bursts.Add(new ParticleBurst(0, 20));
                // Speed, direction and start point all vary, which gives the seed something to
                // influence.
                p.StartSpeed = new ParticleRange(1, 5);
                p.SpreadAngle = 360;
                p.ShapeRadius = 1;
            });
            w.Host.Advance(0.5f);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5); // 100 px per unit
        var ps = Effect(w, p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 1f;
            p.SizeOverLifetimeEnd = 0;
            p.StartColor = Color.White;
            p.EndColor = Color.White.WithAlpha(0);
        });
        w.Host.Step();
        // One frame of 0.5 s takes the particle to half its life: the size falls from 1 to 0.5
        // units, or 50 px, and alpha from 255 to about 127.
        w.Host.StepWith(0.5f);
        var v = w.Frame.Vertices.ToArray();
        // Vertices 0 and 2 are opposite corners of the quad, so their x difference is its width.
        Assert.Equal(50, v[2].Position.X - v[0].Position.X, 2);
        Assert.InRange(v[0].Color.A, 126, 129);
    }
}
