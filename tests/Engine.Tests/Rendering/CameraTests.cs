/*
 * Checks how cameras map between world and screen, which camera counts as the main one, and how a
 * virtual camera rig moves it. Both classes hold a GameHost with a screen of 540 by 960, made
 * before each test body and disposed after it. The projection tests ask the camera directly,
 * without stepping. The rig test has to step the host, because the rig moves the real camera
 * during a step.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Rendering;

namespace Nightstep.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly GameHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    static Camera MakeCamera(string name, Vector3 position, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Screen_points_have_world_right_on_the_right_and_up_at_the_top()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10));
        // The middle of a 540 by 960 screen is (270, 480), and the third value is the depth, here
        // the 10 units between camera and point.
        Assert.Equal(new Vector3(270, 480, 10), cam.WorldToScreenPoint(Vector3.Zero));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y < 480 && MathF.Abs(up.X - 270) < 1e-3f);
        // The vertical field of view: a point at the top edge of the view is at y = 0.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30f * Rotation.Deg2Rad), 0));
        // At depth 10 the point is 10 * tan 30° = 5.77 units up, which is the edge of a view that
        // spans 60 degrees from bottom to top.
        Assert.Equal(0f, top.Y, 2);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(10f, 20f)]
    [InlineData(530f, 900f)]
    public void A_screen_point_turned_into_the_world_projects_back_to_itself(float x, float y)
    {
        var cam = MakeCamera("cam", new Vector3(2, 3, -8));
        // Turning the camera off the world axes makes the round trip depend on its rotation as
        // well as its position. The depth given, 6, has to come back as Z.
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        var world = cam.ScreenToWorldPoint(new Vector2(x, y), 6f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(6f, back.Z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_disabled_cameras_do_not_count()
    {
        var first = MakeCamera("first", Vector3.Zero);
        // With no tagged camera present, an enabled untagged one is used instead; it also steps in
        // again once the tagged one is disabled.
        Assert.Same(first, Camera.Main);
        var main = MakeCamera("main", Vector3.Zero, Camera.MainCameraTag);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_aspect_follows_the_screen()
    {
        var cam = MakeCamera("cam", Vector3.Zero);
        Assert.Equal(0.5625f, cam.Aspect, 4);
        host.Runtime.Screen.SetSize(1200, 900);
        Assert.Equal(1200f / 900f, cam.Aspect, 4);
    }
}

public class VirtualCameraTests : IDisposable
{
    readonly GameHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    [Fact]
    public void The_rig_jumps_to_its_target_first_then_follows_with_damping_and_keeps_aiming()
    {
        var camObj = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        var target = new SceneObject("ninja");
        target.Transform.Position = new Vector3(5, 0, 0);
        var rig = new SceneObject("rig");
        var follow = rig.AddComponent<VirtualCameraFollow>(f => { f.FollowOffset = new Vector3(0, 2, -10); f.Damping = new Vector3(0.5f, 0f, 0f); });
        var vcam = rig.AddComponent<VirtualCamera>(v => { v.Follow = target.Transform; v.LookAt = target.Transform; });

        host.Step();
        Assert.Same(follow, vcam.GetFollowComponent());
        // The first step ignores the damping: target (5, 0, 0) plus offset (0, 2, -10) is reached
        // at once.
        Assert.Equal(new Vector3(5, 2, -10), camObj.Transform.Position);

        target.Transform.Position = new Vector3(9, 1, 0);
        host.Step();
        var p = camObj.Transform.Position;
        Assert.InRange(p.X, 5.01f, 8.9f); // damped on x
        Assert.Equal(3f, p.Y, 4); // undamped on y
        host.StepSeconds(0.5f);
        // One percent of the 4 units is 0.04, which still rounds to 9.0.
        Assert.Equal(9f, camObj.Transform.Position.X, 1); // 99 % of the way in the damping time
        var toTarget = Vector3.Normalize(target.Transform.Position - camObj.Transform.Position);
        Assert.True(Vector3.Dot(camObj.Transform.Forward, toTarget) > 0.9999f);

        follow.FollowOffset = new Vector3(0, 1, -4); // a switch to the shuriken offset
        // Snap has to come before the step. X is damped and only close to 9 by now, so the exact
        // result (9, 1, 0) + (0, 1, -4) = (9, 2, -4) needs the damping skipped.
        vcam.Snap();
        host.Step();
        Assert.Equal(new Vector3(9, 2, -4), camObj.Transform.Position);
    }
}
