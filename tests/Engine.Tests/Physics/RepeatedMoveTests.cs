using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>
/// A move asked again from the same place by the same displacement is answered from the last one when nothing
/// around it changed. Whatever changed between the two, the second must end exactly where a move made afresh ends.
/// </summary>
public class RepeatedMoveTests : PhysicsTest
{
    const int GuardLayer = 4;

    /// <summary>
    /// What changes between the two moves (the guard the mover presses against, the floor, the mover itself), and
    /// whether that changes the answer; those that do not still change what the move is asked among.
    /// </summary>
    public static TheoryData<string, bool> Changes() => new()
    {
        { "nothing", false },
        { "guard nudged a hair", false },
        { "guard stepped back", true },
        { "guard turned", true },
        { "guard disabled", true },
        { "guard grown", true },
        { "guard made a trigger", true },
        { "guard moved to an ignored layer", true },
        { "floor lowered a hair", false },
        { "floor lowered out of reach", true },
        { "mover's layer ignores guards", true },
        { "another guard presses from behind", false },
        { "mover grown", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_repeated_move_ends_where_a_fresh_one_does(string change, bool answerChanges)
    {
        var floor = Floor(top: 0f);
        var guard = Capsule("guard", new Vector3(0.81f, 1f, 0f), 0.4f, 2f, layer: GuardLayer);
        Kinematic(guard);
        var ninja = new SceneObject("ninja");
        var mover = ninja.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0f, 1f, 0f); m.Height = 2f; m.Radius = 0.4f; m.HeldDepth = 0f; });
        // Pressed against the guard and standing a hair above the floor, as a ninja held by a crowd does.
        var start = new Vector3(0f, 0.001f, 0f);
        var step = new Vector3(0.1f, 0f, 0f);
        var first = MoveFrom(mover, start, step);
        Assert.Equal(CollisionFlags.Sides, first.Flags);
        Assert.True(first.Grounded);

        switch (change)
        {
            case "guard nudged a hair": guard.Transform.Position += new Vector3(1e-5f, 0f, 0f); break;
            case "guard stepped back": guard.Transform.Position += new Vector3(0.05f, 0f, 0f); break;
            case "guard turned": guard.Transform.WorldRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.3f); break;
            case "guard disabled": guard.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case "guard grown": guard.GetComponent<CapsuleCollider>()!.Radius = 0.45f; break;
            case "guard made a trigger": guard.GetComponent<CapsuleCollider>()!.IsTrigger = true; break;
            case "guard moved to an ignored layer": World.Layers.Ignore(0, 5); guard.Layer = 5; break;
            case "floor lowered a hair": floor.Transform.Position -= new Vector3(0f, 2e-3f, 0f); break;
            case "floor lowered out of reach": floor.Transform.Position -= new Vector3(0f, 0.05f, 0f); break;
            case "mover's layer ignores guards": World.Layers.Ignore(6, GuardLayer); ninja.Layer = 6; break;
            case "another guard presses from behind": Kinematic(Capsule("second guard", new Vector3(-0.7f, 1f, 0f), 0.4f, 2f, layer: GuardLayer)); break;
            case "mover grown": mover.Radius = 0.42f; break;
        }
        Physics.SyncTransforms();

        var again = MoveFrom(mover, start, step);
        World.Mover.ForgetLastMove();
        var fresh = MoveFrom(mover, start, step);
        Assert.True(fresh == again, $"after '{change}': {again} repeated, {fresh} made afresh");
        if (answerChanges) Assert.NotEqual(first, again);
        else Assert.Equal(first, again);
    }

    (Vector3 Position, CollisionFlags Flags, bool Grounded) MoveFrom(CharacterMover mover, Vector3 start, Vector3 step)
    {
        mover.Transform.Position = start;
        Physics.SyncTransforms();
        var flags = mover.Move(step);
        return (mover.Transform.Position, flags, mover.IsGrounded);
    }
}
