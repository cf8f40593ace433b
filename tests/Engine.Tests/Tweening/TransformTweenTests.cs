/*
 * Runs tweens of position, rotation and scale on real scene objects and compares the transforms
 * after a known number of frames. The rotation tests tell the short way round from literal angles,
 * and the parent tests tell world targets from local ones. Most use linear easing, so an expected
 * value is a plain share of the way at 1/60 s a frame.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

public class TransformTweenTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The angle is recovered from a quaternion, so a turn near 0 may read as just under 360.
    /// Callers compare with DeltaAngle or accept both sides.
    /// </summary>
    static float ZAngle(Transform t) => Rotation.ToEuler(t.LocalRotation).Z;

    [Fact]
    public void Rotating_from_350_to_10_degrees_goes_the_short_way_through_0()
    {
        var obj = new SceneObject("block");
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        Tween.RotateLocal(obj.Transform, new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);

        var seen = new List<float>();
        // The 20° arc takes 60 frames, a third of a degree each, so a turn the long way would
        // leave samples outside it.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(ZAngle(obj.Transform));
        }
        // Every sample lies within the 20° arc through 0, never on the long side.
        Assert.All(seen, z => Assert.True(z >= 349.9f || z <= 10.1f, $"{z}° is on the long way round"));
        Assert.Equal(0f, Rotation.DeltaAngle(0f, seen[29]), 0); // the half-way sample is at 0°
        Assert.Equal(10f, seen[^1], 3);
    }

    [Fact]
    public void Literal_rotation_turns_through_every_angle_it_is_given()
    {
        var obj = new SceneObject("spinner");
        // Taken as an orientation, 720° equals 0° and nothing would turn. Literal mode keeps the
        // number, so 15 of 60 frames give 180°.
        Tween.RotateLocal(obj.Transform, new Vector3(0, 0, 720), 1f, RotateMode.Literal).SetEase(Ease.Linear);
        host.Step(15); // a quarter: 180°
        Assert.Equal(180f, ZAngle(obj.Transform), 1);
        host.Step(15); // half: a full turn
        Assert.Equal(0f, Rotation.DeltaAngle(0f, ZAngle(obj.Transform)), 1);
    }

    [Fact]
    public void World_moves_and_rotations_honour_the_parent_and_scale_sets_the_local_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("child", parent.Transform);

        // The world target lies (0, 10, 0) from the parent. Undoing the parent's 90° turn makes
        // that (10, 0, 0) in local space, which is asserted below.
        Tween.Move(child.Transform, new Vector3(100, 10, 0), 0.5f);
        Tween.Rotate(child.Transform, new Vector3(0, 0, 45), 0.5f);
        Tween.Scale(child.Transform, 3f, 0.5f);
        host.Step(30);

        Assert.True(Vector3.Distance(new Vector3(100, 10, 0), child.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), child.Transform.LocalPosition) < 1e-3f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 45), child.Transform.WorldRotation) < 0.01f);
        Assert.Equal(new Vector3(3), child.Transform.LocalScale);
    }

    [Fact]
    public void Local_moves_run_in_the_parents_space()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 50, 0);
        var child = new SceneObject("child", parent.Transform);
        Tween.MoveLocal(child.Transform, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        // Half of the local move gives x = 2, and the parent adds its y of 50.
        Assert.Equal(new Vector3(2, 50, 0), child.Transform.Position);
    }
}
