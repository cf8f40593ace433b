/*
 * Checks when renderers copy a shared material and are listed for drawing, and how particle
 * effects emit, age and end. The particle tests build an effect through Make, start it with Play
 * or Emit, and advance time by stepping the host. Equal minimum and maximum settings take the
 * chance out of lifetime, speed and size, so that counts and distances can be worked out
 * beforehand. Bursts come from Play itself while an effect is switched on, but ageing needs steps.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Rendering;

namespace Nightstep.Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_once()
    {
        var shared = new Material("guard", Color.Red);
        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);

        // Reading Material is what makes the copy, so the colour is written to a's own material
        // and the shared one stays red.
        a.Material.Color = Color.Grey; // a dead guard greys out
        Assert.Equal(Color.Grey, a.DrawnMaterial.Color);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Red, shared.Color);
        // DrawnMaterial is read here because it makes no copy; reading b.Material would give b its
        // own and spoil the check.
        Assert.Same(shared, b.DrawnMaterial);
        Assert.False(b.HasOwnMaterial);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn_and_alpha_makes_a_material_translucent()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        var world = RenderWorld.Current;
        Assert.Contains(r, world.Renderers);
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        r.SceneObject.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        Assert.False(new Material("m", Color.White).IsTranslucent);
        Assert.True(new Material("m", Color.White.WithAlpha(0.5f)).IsTranslucent);
    }
}

public class ParticleTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts an effect on a new object and lets the caller set it up. It does not start by itself;
    /// the caller has to call Play or Emit.
    /// </summary>
    ParticleEffect Make(Action<ParticleEffect> configure)
    {
        var obj = new SceneObject("fx");
        return obj.AddComponent(configure);
    }

    [Fact]
    public void A_burst_emits_its_particles_which_fade_and_die_after_their_lifetime()
    {
        var fx = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 12)];
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.SpeedMin = p.SpeedMax = 2f;
            p.ShapeRadius = 0f;
            p.Duration = 0.2f;
            p.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        });
        Assert.False(fx.IsPlaying);
        fx.Play();
        // No step has run yet: a burst at time 0 is emitted inside Play.
        Assert.Equal(12, fx.ParticleCount);
        host.StepSeconds(0.25f);
        Assert.Equal(12, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(0.5f, Vector3.Distance(p.Position, Vector3.Zero), 1); // 2 units/s for a quarter second
            // After 0.25 s of a 0.5 s life the alpha is halfway to the end value of 0.
            Assert.Equal(0.5f, fx.ColorOf(p).A, 1);
        }
        host.StepSeconds(0.3f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void The_pool_never_grows_and_a_replay_moves_the_effect_and_emits_again()
    {
        var fx = Make(p =>
        {
            p.MaxParticles = 16;
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.LifetimeMin = p.LifetimeMax = 5f;
        });
        fx.Play();
        fx.Transform.Position = new Vector3(10, 0, 0);
        fx.Play(); // a pooled effect still playing is moved and told to play again
        // Two bursts of 10 ask for 20 particles, but the pool holds 16. The first 10 live on where
        // they were emitted, so the second burst gets the 6 free places, and these appear at the
        // new position.
        Assert.Equal(16, fx.ParticleCount);
        var atNewPlace = 0;
        foreach (var p in fx.Particles) if (p.Position.X > 5) atNewPlace++;
        Assert.Equal(6, atNewPlace);
    }

    [Fact]
    public void A_looping_effect_bursts_every_duration_and_scale_grows_the_particles()
    {
        var fx = Make(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 3)];
            p.LifetimeMin = p.LifetimeMax = 2f;
            p.SizeMin = p.SizeMax = 0.2f;
            p.MaxParticles = 100;
        });
        fx.Transform.LocalScale = new Vector3(2f);
        fx.Play();
        host.StepSeconds(1.2f);
        // The lifetime of 2 s outlasts the 1.2 s run, so none has died and three bursts of 3 give
        // 9.
        Assert.Equal(9, fx.ParticleCount); // at 0, 0.5 and 1.0 s
        // The size at the start is multiplied by the object's scale: 0.2 * 2 = 0.4.
        Assert.Equal(0.4f, fx.Particles[0].StartSize, 4);
        fx.Stop();
        // A burst in the last 2 s would still have live particles now, so an empty effect shows
        // that the loop ended with Stop.
        host.StepSeconds(2.5f);
        Assert.Equal(0, fx.ParticleCount);
    }

    /// <summary>Ways an effect comes to have live particles after it sat idle (or switched off) for a while.</summary>
    public static TheoryData<string> WaysToLife =>
    [
        "played", "emitted into", "played while off, then switched on", "emitted into while off, then switched on",
        "played again after it stopped", "switched off mid-life, on again and played",
    ];

    [Theory]
    [MemberData(nameof(WaysToLife))]
    public void Particles_given_life_after_an_idle_spell_age_every_frame_and_die_on_time(string way)
    {
        var fx = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 4)];
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.SpeedMin = p.SpeedMax = 2f;
            p.ShapeRadius = 0f;
            p.Duration = 0.1f;
        });
        host.StepSeconds(0.5f); // idle: nothing alive, nothing to emit
        switch (way)
        {
            case "played": fx.Play(); break;
            case "emitted into": fx.Emit(4); break;
            case "played while off, then switched on":
            case "emitted into while off, then switched on":
                fx.Enabled = false;
                host.Step();
                // The two cases share their steps, and the first word of the name decides between
                // Play and Emit while the effect is off.
                if (way.StartsWith("played", StringComparison.Ordinal)) fx.Play(); else fx.Emit(4);
                host.StepSeconds(0.3f); // nothing ages while switched off
                fx.Enabled = true;
                break;
            case "played again after it stopped":
                fx.Play();
                host.StepSeconds(1f);
                Assert.False(fx.IsPlaying);
                fx.Play();
                break;
            case "switched off mid-life, on again and played":
                fx.Play();
                host.StepSeconds(0.2f);
                fx.Enabled = false;
                host.Step();
                fx.Enabled = true;
                Assert.False(fx.IsPlaying); // switching off clears the particles
                host.Step();
                fx.Play();
                break;
        }
        host.Step(); // a play asked for while switched off bursts in the first frame it is on
        Assert.Equal(4, fx.ParticleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(4, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            // The age is the 0.2 s just stepped plus at most the single frame before it. Time
            // spent idle or switched off would push it above the range, and a missed frame of
            // ageing could drop it below.
            Assert.InRange(p.Age, 0.19f, 0.22f);
            Assert.Equal(2f * p.Age, Vector3.Distance(p.Position, fx.Transform.Position), 3); // 2 units/s for its age
        }
        // At least 0.2 + 0.35 = 0.55 s of life have now passed, more than the 0.5 s lifetime.
        host.StepSeconds(0.35f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_follow_scaled_game_time()
    {
        var fx = Make(p => { p.Bursts = [new ParticleBurst(0f, 1)]; p.LifetimeMin = p.LifetimeMax = 1f; });
        fx.Play();
        host.Clock.TimeScale = 0f;
        // Two seconds are twice the particle's lifetime, yet at time scale 0 it does not age. The
        // 1.1 s at normal scale below then end it.
        host.StepSeconds(2f);
        Assert.Equal(1, fx.ParticleCount);
        host.Clock.TimeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(0, fx.ParticleCount);
    }
}
