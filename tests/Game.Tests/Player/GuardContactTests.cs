using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Player;

/// <summary>
/// The ninja against guards' capsules on the level's plane: pressed into one it ends outside it, pressed between
/// two with no room it stays put, and running into one it is stopped at its side, even where the guard stands a
/// little off the plane.
/// </summary>
public class GuardContactTests : PlayerWorld
{
    /// <summary>How near the two capsules' axes come when they just touch.</summary>
    const float Touching = NinjaTemplate.CapsuleRadius + GuardTemplates.CapsuleRadius;

    /// <summary>A guard's capsule (as the guard template makes it, without the guard) with its feet on the floor at (x, 0, z).</summary>
    static Transform Guard(float x, float z)
    {
        var guard = new SceneObject("Guard") { Layer = CombatLayers.Enemy };
        guard.Transform.Position = new Vector3(x, 0f, z);
        guard.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = GuardTemplates.CapsuleRadius;
            c.Height = GuardTemplates.CapsuleHeight;
            c.Center = new Vector3(0f, GuardTemplates.CapsuleHeight / 2f, 0f);
        });
        CombatLayers.Configure();
        return guard.Transform;
    }

    /// <summary>How near the ninja's capsule axis comes to the guard's (both upright, side by side).</summary>
    float AxisGap(Transform guard)
    {
        var between = guard.Position - Position;
        return MathF.Sqrt(between.X * between.X + between.Z * between.Z);
    }

    /// <summary>Where the guard stands against the ninja at x = 0: along the run, and off the plane.</summary>
    public static TheoryData<float, float> Embeddings => new()
    {
        { 0.3f, 0f }, { -0.5f, 0f }, { 0.1f, 0f }, { 0.05f, 0.15f }, { -0.02f, -0.3f }, { 0.4f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Embeddings))]
    public void Pressed_into_a_guard_the_ninja_ends_outside_it_on_the_plane_and_stays_there(float x, float z)
    {
        Transform guard = null!;
        Build(Vector3.Zero, () =>
        {
            Floor(0f, 0f);
            guard = Guard(x, z);
        });
        Start();
        Host.Step();
        Assert.Equal(0f, Position.Z);
        Assert.True(AxisGap(guard) >= Touching, $"the axes are {AxisGap(guard):F3} apart, the capsules touch at {Touching}; at {Position}");

        var settled = Position;
        Host.StepSeconds(0.5f);
        Assert.Equal(settled.X, Position.X, 3);
        Assert.InRange(Feet, -0.01f, 0.05f);
    }

    [Fact]
    public void Pressed_between_two_guards_with_no_room_the_ninja_stays_where_it_is()
    {
        Build(Vector3.Zero, () =>
        {
            Floor(0f, 0f);
            Guard(-0.47f, 0f);
            Guard(0.47f, 0f);
        });
        Start();
        var start = Position;
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Position.Z);
        Assert.Equal(start.X, Position.X, 3);
        Assert.InRange(Feet, -0.01f, 0.05f);
    }

    /// <summary>The guard's distance off the plane.</summary>
    public static TheoryData<float> Depths => new() { 0f, 0.2f, -0.35f, 0.6f };

    [Theory]
    [MemberData(nameof(Depths))]
    public void Running_into_a_guard_the_ninja_stops_at_its_side_and_runs_off_the_other_way(float z)
    {
        Transform guard = null!;
        Build(Vector3.Zero, () =>
        {
            Floor(0f, 0f);
            guard = Guard(3f, z);
        });
        Start();
        Host.HoldKey(Key.D);
        Host.StepSeconds(1.5f);
        Assert.Equal(0f, Position.Z);
        Assert.True(Position.X < guard.Position.X, $"the ninja at x = {Position.X:F3} got past the guard");
        Assert.InRange(AxisGap(guard), Touching, Touching + 0.05f);

        Host.ReleaseKey(Key.D);
        Host.HoldKey(Key.A);
        var blocked = Position.X;
        Host.StepSeconds(0.5f);
        Assert.InRange(blocked - Position.X, 2.3f, 2.6f);
    }
}
