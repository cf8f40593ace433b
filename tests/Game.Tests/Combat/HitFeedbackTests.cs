using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Audio;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>A hit shows: the body flashes, a hit on the ninja shakes the camera (unless the player turned shaking off).</summary>
public class HitFeedbackTests : CombatWorld
{
    readonly AIController guard;
    readonly VirtualCamera rig;

    public HitFeedbackTests()
    {
        Floor(0f);
        SpawnNinja(Vector3.Zero);
        guard = SpawnGuard(WeaponTypes.sword, new Vector3(8f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 1f });
        rig = Host.Build(() => PlayerCameraRig.Build(camera: Camera.Main).Rig);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();
        Host.StepSeconds(1f);
    }

    public static TheoryData<bool, bool> Victims => new()
    {
        // hit the ninja?, shaking on? -> the camera shakes only for the ninja with shaking on
        { true, true },
        { true, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Victims))]
    public void A_hit_flashes_the_body_that_took_it_and_shakes_the_camera_only_for_the_ninja(bool ninja, bool shakeOn)
    {
        PlayerPreferences.Current.CameraShake = shakeOn;
        var victim = ninja ? NinjaHealth : Health(guard);
        var bystander = ninja ? Health(guard) : NinjaHealth;
        var flash = victim.GetComponent<HitFlash>()!;
        var own = flash.renderers[0].DrawnMaterial;
        var rest = Camera.Main!.Transform.Position;

        victim.TakeDamage(10);
        Assert.True(flash.Flashing);
        Assert.Equal(flash.color, flash.renderers[0].DrawnMaterial.Emission);
        Assert.False(bystander.GetComponent<HitFlash>()!.Flashing);
        Host.Step(3);
        var shaking = ninja && shakeOn;
        Assert.Equal(shaking, rig.Offset != Vector3.Zero);
        Assert.Equal(shaking, Vector3.Distance(rest, Camera.Main.Transform.Position) > 0.01f);

        Host.StepSeconds(0.5f);
        Assert.False(flash.Flashing);
        Assert.Same(own, flash.renderers[0].DrawnMaterial);
        Assert.Equal(Vector3.Zero, rig.Offset);
        // The shake leaves no trace: the camera is back where following alone puts it.
        Assert.True(Vector3.Distance(rest, Camera.Main.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Hiding_during_a_flash_keeps_the_ninja_translucent_after_the_flash()
    {
        NinjaHealth.TakeDamage(10);
        Ninja.Hide();
        Host.StepSeconds(0.5f);
        var flash = Ninja.GetComponent<HitFlash>()!;
        Assert.False(flash.Flashing);
        Assert.All(Ninja.renderers, r => Assert.True(r.DrawnMaterial.Color.A < 0.5f, $"{r.SceneObject.Name} is opaque"));
    }

    /// <summary>Hit after hit, with quiet spells between: each flash glows from the hit and is over by its duration, every time.</summary>
    [Fact]
    public void Every_later_hit_flashes_the_body_again_for_its_duration()
    {
        var health = Health(guard);
        var flash = guard.GetComponent<HitFlash>()!;
        var own = flash.renderers[0].DrawnMaterial;
        for (var hit = 0; hit < 3; hit++)
        {
            health.TakeDamage(1);
            Assert.True(flash.Flashing, $"hit {hit}");
            Assert.Equal(flash.color, flash.renderers[0].DrawnMaterial.Emission);
            var frames = 0;
            while (flash.Flashing && frames < 60)
            {
                Host.Step();
                frames++;
            }
            Assert.InRange(frames, (int)(flash.duration * 60f) - 1, (int)(flash.duration * 60f) + 1);
            Assert.Same(own, flash.renderers[0].DrawnMaterial);
            Host.StepSeconds(0.5f + hit);
        }
    }
}
