/*
 * Checks what AnimationController writes to its Animator and which state the shared state machine
 * then reaches. Guard() builds a character with its own driver, while the ninja tests call the
 * inherited Build and then read Ninja, Driver and Rig. Parameters are read straight after a driver
 * call; states reached through parameters are read only after the host has stepped. The
 * table-driven tests name driver operations as strings, which Invoke resolves by reflection.
 */
using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Input;
using Nightstep.Engine;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Player;

/// <summary>The driver's writes on the shared humanoid state machine, for a guard (no ninja) and for the ninja.</summary>
public class AnimationDriverTests : PlayerWorld
{
    (AnimationController Driver, Animator Animator) Guard()
    {
        var (driver, animator) = Host.Build(() =>
        {
            var root = new SceneObject("Guard");
            var rig = CharacterRig.Build(root.Transform, CharacterLook.SwordGuard);
            // The callback hands the component the same animator that is returned here, so what
            // the driver writes is what the tests read.
            return (root.AddComponent<AnimationController>(a => a.animator = rig.Animator), rig.Animator);
        });
        // One frame runs before the pair is handed out, so a test never starts on a driver that
        // has not yet lived through one.
        Host.Step();
        return (driver, animator);
    }

    /// <summary>
    /// The first column is an operation for Invoke: a method name, with ":True" or ":False"
    /// appended when the method takes a bool. The suffixed names are plain literals, so renaming
    /// those methods in the driver means editing them here too.
    /// </summary>
    public static TheoryData<string, string, bool> BoolWrites => new()
    {
        { nameof(AnimationController.Move), "walk", true },
        { nameof(AnimationController.SwitchGun), "pistol", true },
        { nameof(AnimationController.SwitchUnarmed), "unarmed", true },
        { nameof(AnimationController.MeleeAnimStart), "Attack", true },
        { "Teleport:True", "Teleport", true },
        { "Ascending:True", "ascending", true },
        { "Descending:True", "descending", true },
        { nameof(AnimationController.Died), "dead", true },
    };

    [Theory]
    [MemberData(nameof(BoolWrites))]
    public void Each_operation_writes_its_parameter(string operation, string parameter, bool value)
    {
        var (driver, animator) = Guard();
        Invoke(driver, operation);
        Assert.Equal(value, animator.GetBool(parameter));
    }

    /// <summary>
    /// Checking only for false would also pass if the first call wrote nothing; the five "on"
    /// operations are shown to write true by the rows of BoolWrites.
    /// </summary>
    [Theory]
    [InlineData("Move", "MoveStop", "walk")]
    [InlineData("MeleeAnimStart", "MeleeAnimStop", "Attack")]
    [InlineData("Teleport:True", "Teleport:False", "Teleport")]
    [InlineData("Ascending:True", "Ascending:False", "ascending")]
    [InlineData("Descending:True", "Descending:False", "descending")]
    public void The_paired_operation_clears_it_again(string on, string off, string parameter)
    {
        var (driver, animator) = Guard();
        Invoke(driver, on);
        Invoke(driver, off);
        Assert.False(animator.GetBool(parameter));
    }

    /// <summary>
    /// "Teleport:True" splits into the name and "True", which is parsed into a one-element argument
    /// list; "Move" yields one part and is called without arguments. GetMethod looks only at public
    /// methods and needs the name to be unique, since an overload would make the lookup ambiguous.
    /// </summary>
    static void Invoke(AnimationController driver, string operation)
    {
        var parts = operation.Split(':');
        var method = typeof(AnimationController).GetMethod(parts[0])!;
        method.Invoke(driver, parts.Length == 1 ? null : [bool.Parse(parts[1])]);
    }

    [Fact]
    public void Throw_and_hit_fire_their_triggers_and_the_state_machine_plays_them()
    {
        var (driver, animator) = Guard();
        driver.Throw();
        // The trigger is read before a frame runs and the state after one, which tells a missing
        // write from a missing transition.
        Assert.True(animator.IsTriggerSet("throw"));
        Host.Step();
        Assert.Equal(CharacterAnimations.ThrowState, animator.CurrentStateInfo.Name);
        Host.StepSeconds(0.6f);
        driver.GetHit();
        Host.Step();
        Assert.Equal(CharacterAnimations.HitState, animator.CurrentStateInfo.Name);
        Host.StepSeconds(0.6f);
        Assert.Equal(CharacterAnimations.IdleState, animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_guard_always_flinches_and_a_sliding_ninja_never_does()
    {
        var (guard, guardAnimator) = Guard();
        // Without a player script there is no sliding flag that could hold back the flinch.
        guard.playerScript = null;
        guard.GetHit();
        Assert.True(guardAnimator.IsTriggerSet("Hit"));

        Build(Vector3.Zero, () => Floor(0f, 0f));
        // The suppressed hit has to come first: no frame runs between the two calls, so a trigger
        // set by an allowed hit would still be set when its absence is asserted.
        Ninja.sliding = true;
        Driver.GetHit();
        Assert.False(Rig.Animator.IsTriggerSet("Hit"));
        Ninja.sliding = false;
        Driver.GetHit();
        Assert.True(Rig.Animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Dying_mid_attack_clears_shooting_attacking_and_walking_and_holds_the_death_pose()
    {
        var (driver, animator) = Guard();
        driver.Move();
        driver.MeleeAnimStart();
        // Shoot is set directly on the animator so that Died finds all three flags raised.
        animator.SetBool("Shoot", true);
        Host.Step(3);
        Assert.Equal(CharacterAnimations.AttackState, animator.CurrentStateInfo.Name);

        driver.Died();

        // No frame has run since Died, so the call itself must have cleared the flags.
        Assert.False(animator.GetBool("Shoot"));
        Assert.False(animator.GetBool("Attack"));
        Assert.False(animator.GetBool("walk"));
        Assert.True(animator.GetBool("dead"));
        Host.Step();
        Assert.Equal(CharacterAnimations.DeathState, animator.CurrentStateInfo.Name);
        // A hit and a new attack after death must not pull the character out of the death pose,
        // even given a full second to do so.
        driver.GetHit();
        driver.MeleeAnimStart();
        Host.StepSeconds(1f);
        Assert.Equal(CharacterAnimations.DeathState, animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void The_attack_of_each_weapon_plays_its_state_and_stops_at_once()
    {
        var (sword, swordAnimator) = Guard();
        // The sword guard gets no switch call, because the sword attack is what the machine plays
        // with neither pistol nor unarmed set.
        var (pistol, pistolAnimator) = Guard();
        var (fists, fistAnimator) = Guard();
        pistol.SwitchGun();
        fists.SwitchUnarmed();
        // The cast gives the collection expression a target type, which foreach alone does not
        // supply.
        foreach (var d in (AnimationController[])[sword, pistol, fists]) d.MeleeAnimStart();
        Host.Step(2);
        Assert.Equal(CharacterAnimations.AttackState, swordAnimator.CurrentStateInfo.Name);
        Assert.Equal(CharacterAnimations.PistolShootState, pistolAnimator.CurrentStateInfo.Name);
        Assert.Equal(CharacterAnimations.PunchState, fistAnimator.CurrentStateInfo.Name);
        // A single frame must be enough to leave the shot, so the attack may not wait for its clip
        // to end.
        pistol.MeleeAnimStop();
        Host.Step();
        Assert.Equal(CharacterAnimations.IdleState, pistolAnimator.CurrentStateInfo.Name);
    }

    public static TheoryData<string, string> DirectStates => new()
    {
        { nameof(AnimationController.MeleeAnim), "Attack" },
        { nameof(AnimationController.PunchAnim), "Punch" },
        { nameof(AnimationController.ShootAnim), "pistolShoot" },
        { nameof(AnimationController.Slide), "Slide" },
        { nameof(AnimationController.Jump), "Jump" },
    };

    [Theory]
    [MemberData(nameof(DirectStates))]
    public void States_entered_by_name_switch_at_once_without_a_blend(string operation, string state)
    {
        // No frame follows the call, so the new state must be visible at once; a cross-fade would
        // show up as a running transition.
        var (driver, animator) = Guard();
        Invoke(driver, operation);
        Assert.Equal(state, animator.CurrentStateInfo.Name);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Reset_returns_to_the_default_state_and_values()
    {
        var (driver, animator) = Guard();
        // Move leaves a parameter changed and Jump leaves a state changed, giving the reset both
        // kinds of change to undo.
        driver.Move();
        driver.Jump();
        driver.ResetAnim();
        Assert.Equal(CharacterAnimations.IdleState, animator.CurrentStateInfo.Name);
        Assert.False(animator.GetBool("walk"));
    }

    [Fact]
    public void The_ninja_runs_its_clips_at_1_5_and_a_guard_at_1()
    {
        // The guard is built before the ninja and read after it, which shows that the ninja's
        // speed stays on its own animator.
        var (_, guard) = Guard();
        Build(Vector3.Zero, () => Floor(0f, 0f));
        Assert.Equal(1.5f, Rig.Animator.GetFloat("speed"));
        Assert.Equal(1f, guard.GetFloat("speed"));
    }

    [Fact]
    public void A_hiding_ninja_picks_among_the_first_three_attacks_and_a_visible_one_among_all_six()
    {
        Build(Vector3.Zero, () => Floor(0f, 0f));
        var seen = new HashSet<int>();
        Ninja.isHiding = true;
        // If the six values are equally likely, 300 draws miss one of them with a chance of about
        // 6 × (5/6)^300, or 1e-23, so comparing the exact set is not left to luck.
        for (var i = 0; i < 300; i++)
        {
            Driver.RandomAttack();
            seen.Add(Rig.Animator.GetInteger("random"));
        }
        Assert.Equal([0, 1, 2], seen.Order());
        Ninja.isHiding = false;
        // Without clearing, 0 to 2 would count as seen by the visible ninja even if it never drew
        // them.
        seen.Clear();
        for (var i = 0; i < 300; i++)
        {
            Driver.RandomAttack();
            seen.Add(Rig.Animator.GetInteger("random"));
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], seen.Order());
    }

    [Fact]
    public void After_a_teleport_the_pose_holds_until_the_first_grounded_frame_of_a_running_game()
    {
        // Starting three units above the floor gives the ninja airborne frames during which the
        // pose has to hold.
        Build(new Vector3(0f, 3f, 0f), () => Floor(0f, 0f));
        Ninja.Teleported();
        Host.StepSeconds(1.5f);
        Assert.True(Rig.Animator.GetBool("Teleport"), "no game running: nothing clears it");

        Start();
        Ninja.Teleported();
        Host.Step();
        Assert.Equal(CharacterAnimations.TeleportState, Rig.Animator.CurrentStateInfo.Name);
        // The loop ends only on landing, so it depends on the floor built above. The flag is
        // checked before each step, which covers every airborne frame.
        while (!Ninja.groundedPlayer)
        {
            Assert.True(Rig.Animator.GetBool("Teleport"));
            Host.Step();
        }
        // The first step after landing lets the flag be cleared; the second lets the state machine
        // act on it.
        Host.Step();
        Assert.False(Rig.Animator.GetBool("Teleport"));
        Host.Step();
        Assert.NotEqual(CharacterAnimations.TeleportState, Rig.Animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void The_throw_and_stop_move_operations_of_the_controller_reach_the_driver()
    {
        Build(Vector3.Zero, () => Floor(0f, 0f));
        Start();
        Host.HoldKey(Key.D);
        Host.Step(2);
        Assert.True(Rig.Animator.GetBool("walk"));
        // The key is still held, so walk is read before another frame can turn it back on.
        Ninja.StopMove();
        Assert.False(Rig.Animator.GetBool("walk"));
        Ninja.Shuriken();
        Assert.True(Rig.Animator.IsTriggerSet("throw"));
        Assert.True(SA.IsGame);
    }
}
