/*
 * Tests the shuriken's components on hand-built objects instead of in a played level. Thrown makes
 * a shuriken from its template, Solid makes a tagged collider, and contacts are passed straight to
 * the component through GameHost.SendCollisionEnter and SendTriggerEnter, so each test chooses the
 * exact velocity, normal and tag. The blade, slow-motion and cooldown timings come from stepping
 * the host. SlowMotion.instance and the host's clock are shared state, so the order of building
 * and destroying matters there.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;
using Nightstep.Engine.UI;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Abilities;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>The pieces on their own: the bounce, the hit on a guard, the pass-through volume, the time switch and the cooldown fill.</summary>
public class ShurikenPartsTests : FrameworkFixture
{
    /// <summary>
    /// Sums the damage instead of keeping the last hit, so a repeated hit shows up: 20 after one
    /// flight, 40 after two. The other members do nothing because the tests look only at damage.
    /// </summary>
    sealed class Target : Behaviour, IDamageable
    {
        public float Taken;
        public void TakeDamage(float amount) => Taken += amount;
        public void Heal(float amount) { }
        public void SetMaxHealth(float amount) { }
        public void RestoreHealth() { }
    }

    /// <summary>
    /// A step runs before the shuriken is handed over, so tests set velocities on one that has
    /// already lived through a frame.
    /// </summary>
    ShurikenObject Thrown()
    {
        var thrown = Host.Build(() => ShurikenTemplate.Template.Instantiate(new Vector3(0f, 20f, 0f), Quaternion.Identity).GetComponent<ShurikenObject>()!);
        Host.Step();
        return thrown;
    }

    /// <summary>
    /// Stands at x = 50, far from the shuriken at (0, 20) and the pass volume at (-50, 20), so the
    /// contacts that count are those a test sends. With damageable false the tag is there but no
    /// IDamageable is.
    /// </summary>
    Collider Solid(string tag, bool damageable)
    {
        return Host.Build(() =>
        {
            var obj = new SceneObject(tag) { Tag = tag };
            obj.Transform.Position = new Vector3(50f, 0f, 0f);
            if (damageable) obj.AddComponent<Target>();
            return (Collider)obj.AddComponent<BoxCollider>();
        });
    }

    /// <summary>
    /// Speed 13 leaves at 10 and keeps spinning, while 1.5 leaves at about 1.15 and stops. (3, -4)
    /// mirrors to (3, 4), and its speed of 5 becomes about 3.85, still spinning. A speed near zero
    /// ends as exactly zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> Bounces => new()
    {
        // recorded velocity, contact normal, velocity after, spin still on
        { new Vector3(13f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(-10f, 0f, 0f), true },
        { new Vector3(1.5f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(-1.5f / 1.3f, 0f, 0f), false },
        { new Vector3(3f, -4f, 0f), new Vector3(0f, 1f, 0f), new Vector3(3f, 4f, 0f) / 1.3f, true },
        { new Vector3(0.00001f, 0f, 0f), new Vector3(-1f, 0f, 0f), Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void A_bounce_mirrors_the_last_frames_velocity_about_the_normal_and_divides_the_speed_by_1_3(Vector3 before, Vector3 normal, Vector3 after, bool spinning)
    {
        var thrown = Thrown();
        var wall = Solid("Untagged", damageable: false);
        // The bounce reads this recorded velocity, not the body's current one, so it is set by
        // hand just before the contact. curSpeed must then hold the speed before the division.
        thrown.lastVelocity = before;
        GameHost.SendCollisionEnter(thrown, new Contact(wall, Vector3.Zero, normal, before));
        Assert.Equal(before.Length(), thrown.curSpeed, 4);
        var v = thrown.rb!.Velocity;
        Assert.True(Vector3.Distance(after, v) < 1e-4f, $"expected {after}, got {v}");
        Assert.Equal(spinning, thrown.animator!.Enabled);
    }

    [Fact]
    public void A_solid_hit_on_a_guard_deals_20_once_without_a_bounce_and_hardens_the_blades_a_tenth_of_a_second_later()
    {
        var thrown = Thrown();
        var guard = Solid(ShurikenObject.EnemyTag, damageable: true);
        var heedless = Solid(ShurikenObject.EnemyTag, damageable: false);
        thrown.rb!.Velocity = new Vector3(8f, 0f, 0f);
        thrown.lastVelocity = new Vector3(8f, 0f, 0f);
        var contact = new Contact(guard, Vector3.Zero, new Vector3(-1f, 0f, 0f), Vector3.UnitX);
        GameHost.SendCollisionEnter(thrown, contact);
        // The same contact again must add nothing within one flight, and the tagged object without
        // an IDamageable must be tolerated. The total stays 20.
        GameHost.SendCollisionEnter(thrown, contact);
        GameHost.SendCollisionEnter(thrown, new Contact(heedless, Vector3.Zero, new Vector3(-1f, 0f, 0f), Vector3.UnitX));
        Assert.Equal(20f, guard.GetComponent<Target>()!.Taken);
        Assert.Equal(new Vector3(8f, 0f, 0f), thrown.rb.Velocity);
        Assert.True(thrown.boxCollider!.IsTrigger);
        // Checked on both sides of the tenth of a second: still a trigger after 0.05 s, solid
        // after 0.12 s.
        Host.StepSeconds(0.05f);
        Assert.True(thrown.boxCollider.IsTrigger);
        Host.StepSeconds(0.07f);
        Assert.False(thrown.boxCollider.IsTrigger);

        // Put in flight again, it is a fresh shuriken: the blades are a trigger and the guard can be hurt again.
        thrown.SceneObject.SetActive(false);
        // Hiding and then launching is how a used shuriken returns to flight. Target keeps its
        // sum, so a second hit that counts reads 20 + 20 = 40.
        thrown.Launch(new Vector3(0f, 20f, 0f));
        Assert.True(thrown.boxCollider.IsTrigger);
        Assert.False(thrown.disabled);
        GameHost.SendCollisionEnter(thrown, contact);
        Assert.Equal(40f, guard.GetComponent<Target>()!.Taken);
    }

    [Fact]
    public void A_guard_entering_the_pass_volume_takes_2000_and_halves_the_bodys_speed()
    {
        var (pass, body) = Host.Build(() =>
        {
            var obj = new SceneObject("Pass");
            obj.Transform.Position = new Vector3(-50f, 20f, 0f);
            obj.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            // Gravity is off so that only the pass volume changes the velocity and the halves can
            // be compared exactly.
            var rb = obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
            return (obj.AddComponent<ShurikenPass>(p => p.rb = rb), rb);
        });
        Host.Step();
        body.Velocity = new Vector3(6f, 2f, 0f);
        var guard = Solid(ShurikenObject.EnemyTag, damageable: true);
        var wall = Solid("Untagged", damageable: true);
        var heedless = Solid(ShurikenObject.EnemyTag, damageable: false);

        GameHost.SendTriggerEnter(pass, guard);
        Assert.Equal(2000f, guard.GetComponent<Target>()!.Taken);
        Assert.Equal(new Vector3(3f, 1f, 0f), body.Velocity);
        // The wall could take damage but lacks the enemy tag, so it is neither hurt nor slows the
        // body: the tag decides.
        GameHost.SendTriggerEnter(pass, wall);
        Assert.Equal(0f, wall.GetComponent<Target>()!.Taken);
        Assert.Equal(new Vector3(3f, 1f, 0f), body.Velocity);
        // Tagged but unable to take damage, this one still halves the speed, from (3, 1) to (1.5,
        // 0.5), so slowing does not depend on damage being dealt.
        GameHost.SendTriggerEnter(pass, heedless);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), body.Velocity);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Slow_motion_scales_time_and_the_physics_step_together_and_a_new_scene_starts_at_normal_speed(float scale)
    {
        var slow = Host.Build(() => new SceneObject("Slow").AddComponent<SlowMotion>(s => s._slowMotionTimeScale = scale));
        Assert.Same(slow, SlowMotion.instance);
        // A later SlowMotion must not take over while the first one lives.
        var second = Host.Build(() => new SceneObject("Second").AddComponent<SlowMotion>());
        Assert.Same(slow, SlowMotion.instance);

        slow.StartSlowMotion();
        Assert.Equal(scale, Host.Clock.TimeScale);
        // The step shrinks with the scale, to about 0.00417 at 0.25 and 0.00833 at 0.5, so physics
        // keeps the same number of steps per real second.
        Assert.Equal(0.01666667f * scale, Host.Clock.FixedStep, 7);
        slow.FinishSlowMotion();
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal(0.01666667f, Host.Clock.FixedStep);

        // Slow motion is left running on purpose when its object goes. Both holders are destroyed
        // and a step passes before the next is built, which must become the instance and bring the
        // clock back to normal.
        slow.StartSlowMotion();
        SceneObject.Destroy(slow.SceneObject);
        SceneObject.Destroy(second.SceneObject);
        Host.Step();
        var next = Host.Build(() => new SceneObject("Next").AddComponent<SlowMotion>());
        Assert.Same(next, SlowMotion.instance);
        Assert.Equal(1f, Host.Clock.TimeScale);
        Assert.Equal(0.01666667f, Host.Clock.FixedStep);
    }

    [Fact]
    public void The_cooldown_fills_over_its_seconds_then_readies_the_stick_with_both_faces_hidden()
    {
        var (control, fill, stick, enabled, disabled) = Host.Build(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var image = RectTransform.Create("Fill", canvas.Transform).SceneObject.AddComponent<Image>();
            var joystick = RectTransform.Create("Stick", canvas.Transform).SceneObject.AddComponent<Joystick>();
            var on = new SceneObject("Enabled");
            var off = new SceneObject("Disabled");
            var s = new SceneObject("Shuriken").AddComponent<Shuriken>(c =>
            {
                c.fillShuriken = image;
                c.joystick = joystick;
                c.shurikenEnabled = on;
                c.shurikenDisabled = off;
                c.cooldown = 1f;
            });
            return (s, image, joystick, on, off);
        });
        Host.Step();
        Assert.Equal(0f, fill.FillAmount);
        // The stick is hidden and an old shuriken set, the opposite of the expected end, so the
        // last checks show that the cooldown itself changed them.
        stick.SceneObject.SetActive(false);
        control.createdShuriken = new SceneObject("Old");
        control.StartRoutine(control.StartCooldown());
        Host.StepSeconds(0.5f);
        Assert.InRange(fill.FillAmount, 0.45f, 0.52f);
        Assert.True(enabled.ActiveSelf);
        // 0.5 + 0.55 s passes the 1 s cooldown with a little to spare for frame rounding.
        Host.StepSeconds(0.55f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.True(stick.SceneObject.ActiveSelf);
        Assert.False(enabled.ActiveSelf);
        Assert.False(disabled.ActiveSelf);
        Assert.Null(control.createdShuriken);
    }
}
