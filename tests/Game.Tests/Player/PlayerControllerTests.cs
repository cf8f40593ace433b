/*
 * Drives the ninja over one long floor with keys, gamepad and mouse and checks distance, facing,
 * animation and the switches that stop it. The constructor only builds the world; a test calls
 * Start when it wants play to be running, and two tests use the time before that to check the idle
 * state. Distances are measured over simulated seconds, at a full run of about 5 units per second.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Engine.Physics;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Player;

/// <summary>The ninja's run on one long floor: every kind of input, turning, the z plane, the game gate.</summary>
public class PlayerControllerTests : PlayerWorld
{
    public PlayerControllerTests() => Build(Vector3.Zero, () => Floor(0f, 0f, 80f));

    public static TheoryData<string, float> Inputs => new()
    {
        { "D", 1f }, { "A", -1f }, { "Right", 1f }, { "Left", -1f }, { "StickRight", 1f }, { "StickLeft", -1f }, { "DpadRight", 1f },
    };

    /// <summary>
    /// Names with a case of their own go to the gamepad; any other must be the name of a Key
    /// member, or Enum.Parse throws. The input stays held, as nothing here releases it.
    /// </summary>
    void Hold(string input)
    {
        switch (input)
        {
            case "StickRight": Host.SetAxis(GamepadAxis.LeftX, 1f); break;
            case "StickLeft": Host.SetAxis(GamepadAxis.LeftX, -1f); break;
            case "DpadRight": Host.HoldButton(GamepadButton.DpadRight); break;
            default: Host.HoldKey(Enum.Parse<Key>(input)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Keys_and_gamepad_run_the_ninja_at_move_speed_on_the_plane_and_turn_it(string input, float sign)
    {
        Start();
        var start = Position.X;
        Hold(input);
        Host.StepSeconds(1f);

        // Multiplying by the sign lets one range serve both directions: a run left from 0 to -5
        // gives -5 × -1 = 5.
        Assert.InRange((Position.X - start) * sign, 4.8f, 5.05f);
        Assert.Equal(0f, Position.Z);
        Assert.InRange(Feet, -0.01f, 0.05f);
        Assert.True(Ninja.groundedPlayer);
        Assert.Equal(new Vector3(sign, 0f, 0f), Ninja.Facing);
        Assert.True(Vector3.Dot(Rig.Root.Transform.Forward, new Vector3(sign, 0f, 0f)) > 0.99f, "the body faces the run");
        Assert.True(Rig.Animator.GetBool("walk"));
    }

    [Fact]
    public void The_turn_is_mostly_done_within_half_a_second_and_the_facing_stays_after_release()
    {
        Start();
        Host.HoldKey(Key.A);
        Host.StepSeconds(0.5f);
        // The body turns over time, so half a second only has to bring it near the new direction;
        // the later check, after another second, is stricter.
        Assert.True(Vector3.Dot(Rig.Root.Transform.Forward, -Vector3.UnitX) > 0.9f);
        Host.ReleaseKey(Key.A);
        Host.StepSeconds(1f);
        Assert.Equal(-Vector3.UnitX, Ninja.Facing);
        Assert.True(Vector3.Dot(Rig.Root.Transform.Forward, -Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Dragging_the_mouse_in_the_lower_left_area_steers_and_releasing_stops_in_the_same_frame()
    {
        Start();
        var press = new Vector2(120f, 800f);
        Host.PointerDown(press);
        Host.Step();
        // The drag of 200 is longer than the stick's radius of 130, so this is full deflection.
        Host.PointerMove(press + new Vector2(200f, 0f));
        Host.Step();
        // Taken after the frame that sees the drag, so the measured second holds only full-speed
        // running.
        var x = Position.X;
        Host.StepSeconds(1f);
        Assert.InRange(Position.X - x, 4.8f, 5.05f);
        Assert.True(Rig.Animator.GetBool("walk"));

        Host.PointerUp();
        Host.Step();
        // One frame after the release the position must already be final: the exact comparison
        // below allows no gliding to a stop.
        var stopped = Position.X;
        Assert.Equal(Vector3.Zero, Ninja.InputDirection);
        Assert.False(Rig.Animator.GetBool("walk"));
        Host.StepSeconds(0.5f);
        Assert.Equal(stopped, Position.X);
        Assert.Equal(Vector3.UnitX, Ninja.Facing);
    }

    [Fact]
    public void A_press_outside_the_joystick_area_does_not_steer()
    {
        Start();
        Host.PointerDown(new Vector2(450f, 200f));
        Host.Step();
        // A drag of 80 is over half the stick's radius and would move the ninja far beyond the
        // tolerance if the press had counted.
        Host.PointerMove(new Vector2(530f, 200f));
        Host.StepSeconds(0.5f);
        Assert.InRange(Position.X, -0.001f, 0.001f);
    }

    [Fact]
    public void A_tiny_deflection_creeps_without_the_walking_animation()
    {
        Start();
        var press = new Vector2(120f, 800f);
        Host.PointerDown(press);
        Host.Step();
        // 5 % of the stick's radius (130 canvas units at scale 1).
        Host.PointerMove(press + new Vector2(0.05f * 130f, 0f));
        Host.Step();
        var x = Position.X;
        Host.StepSeconds(1f);
        // The speed follows the deflection: 5 % of 5 units/s is 0.25 units in one second.
        Assert.InRange(Position.X - x, 0.2f, 0.3f);
        Assert.False(Rig.Animator.GetBool("walk"));
    }

    [Fact]
    public void Before_the_game_starts_nothing_moves_but_the_ninja_is_kept_on_the_plane()
    {
        // Shows the joystick without starting the game, so it is the game state, not a hidden
        // stick, that holds the ninja still.
        Stick.SceneObject.SetActive(true);
        Host.HoldKey(Key.D);
        Ninja.Transform.Position += new Vector3(0f, 0f, 3f);
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Position.Z);
        Assert.InRange(Position.X, -0.001f, 0.001f);
        Assert.False(Ninja.characterController!.Enabled);
    }

    [Fact]
    public void The_game_start_enables_the_mover_and_a_disabled_controller_no_longer_listens_for_it()
    {
        Assert.False(Ninja.characterController!.Enabled);
        Start();
        Assert.True(Ninja.characterController.Enabled);

        // Both are switched off before the second start. If the disabled controller still
        // listened, that start would enable the mover again and the last check would fail.
        Ninja.characterController.Enabled = false;
        Ninja.Enabled = false;
        // Lowered first so that the next call is a start from a stopped game.
        SA.IsGame = false;
        SA.StartGame(false);
        Assert.False(Ninja.characterController.Enabled);
    }

    [Fact]
    public void Stopping_the_player_movement_freezes_the_run_and_starting_it_again_resumes()
    {
        Start();
        // The key stays down throughout, so the run resumes without a new press and covers about
        // 2.5 units in the last half second.
        Host.HoldKey(Key.D);
        Ninja.StopPlayerMovement();
        Host.StepSeconds(0.5f);
        Assert.InRange(Position.X, -0.001f, 0.001f);
        Ninja.StartPlayerMovement();
        Host.StepSeconds(0.5f);
        Assert.True(Position.X > 2f);
    }

    [Fact]
    public void The_layer_is_the_visible_one_and_the_probe_ignores_the_ninjas_own_capsule()
    {
        Assert.Equal(PlayerScript.VisibleLayer, Ninja.SceneObject.Layer);
        Start();
        Host.Step(5);
        Assert.True(Ninja.groundedPlayer);
        // The floor is not put on layer 5, so with this mask the probe finds no ground although
        // the ninja has not moved off it.
        Ninja.layerMask = LayerMask.Of(5);
        Host.Step();
        Assert.False(Ninja.groundedPlayer);
    }
}
