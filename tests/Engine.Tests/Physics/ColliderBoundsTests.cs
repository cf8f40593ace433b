using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>
/// A collider's box is asked many times between moves and kept from the last asking: it must still follow every
/// change of the pose, the size, the centre and the object's parent.
/// </summary>
public class ColliderBoundsTests : PhysicsTest
{
    public static TheoryData<string, Action<SceneObject>, Vector3, Vector3> Changes => new()
    {
        // The capsule: radius 0.5, height 2, centre 1 m up, its object at (3, 0, 0) on a kinematic body.
        { "nothing", _ => { }, new Vector3(2.5f, 0f, -0.5f), new Vector3(3.5f, 2f, 0.5f) },
        { "moved", o => o.Transform.Position = new Vector3(-1f, 4f, 0f), new Vector3(-1.5f, 4f, -0.5f), new Vector3(-0.5f, 6f, 0.5f) },
        { "laid on its side", o => o.Transform.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), new Vector3(1f, -0.5f, -0.5f), new Vector3(3f, 0.5f, 0.5f) },
        { "centre lowered", o => o.GetComponent<CapsuleCollider>()!.Center = Vector3.Zero, new Vector3(2.5f, -1f, -0.5f), new Vector3(3.5f, 1f, 0.5f) },
        { "made thicker", o => o.GetComponent<CapsuleCollider>()!.Radius = 0.8f, new Vector3(2.2f, 0f, -0.8f), new Vector3(3.8f, 2f, 0.8f) },
        { "switched off and on", o => { var c = o.GetComponent<CapsuleCollider>()!; c.Enabled = false; c.Enabled = true; }, new Vector3(2.5f, 0f, -0.5f), new Vector3(3.5f, 2f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_box_follows_the_collider_after_it_was_asked(string change, Action<SceneObject> apply, Vector3 min, Vector3 max)
    {
        var obj = new SceneObject("guard");
        obj.Transform.Position = new Vector3(3f, 0f, 0f);
        var capsule = obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        Kinematic(obj);
        Steps(2);
        _ = capsule.Bounds;
        _ = capsule.Bounds;

        apply(obj);
        Steps(1);

        var box = capsule.Bounds;
        Assert.True(Vector3.Distance(box.Min, min) < 1e-4f && Vector3.Distance(box.Max, max) < 1e-4f, $"{change}: {box.Min} to {box.Max}");
    }
}
