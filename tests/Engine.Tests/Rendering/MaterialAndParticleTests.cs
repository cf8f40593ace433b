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

        a.Material.Color = Color.Grey; // a dead guard greys out
        Assert.Equal(Color.Grey, a.DrawnMaterial.Color);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Red, shared.Color);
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
        Assert.Equal(12, fx.ParticleCount);
        host.StepSeconds(0.25f);
        Assert.Equal(12, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(0.5f, Vector3.Distance(p.Position, Vector3.Zero), 1); // 2 units/s for a quarter second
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
        Assert.Equal(9, fx.ParticleCount); // at 0, 0.5 and 1.0 s
        Assert.Equal(0.4f, fx.Particles[0].StartSize, 4);
        fx.Stop();
        host.StepSeconds(2.5f);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Particles_follow_scaled_game_time()
    {
        var fx = Make(p => { p.Bursts = [new ParticleBurst(0f, 1)]; p.LifetimeMin = p.LifetimeMax = 1f; });
        fx.Play();
        host.Clock.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(1, fx.ParticleCount);
        host.Clock.TimeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(0, fx.ParticleCount);
    }
}
