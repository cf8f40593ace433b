/*
 * Checks the follow camera, aiming arrow, billboards, field-of-view fit and overlay camera by
 * changing the scene, stepping the host and reading the resulting transforms and camera values.
 * Tests that need the ninja go through BuildWithView, which keeps the built camera parts in view;
 * the others assemble bare cameras with Host.Build. Target and offset switches are read straight
 * after the call, while positions and angles are read after frames have run.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Player;

/// <summary>The view: the rig on the ninja or a shuriken, the aiming arrow, billboards and the field-of-view fit.</summary>
public class CameraTests : PlayerWorld
{
    /// <summary>
    /// Filled by the callback in BuildWithView, so it is only usable after that call. The test
    /// framework creates a new instance for each test, so nothing carries over.
    /// </summary>
    PlayerCameraRig.Parts view;

    void BuildWithView(Vector3 feet)
    {
        Build(feet, () =>
        {
            Floor(0f, 0f, 200f);
            view = PlayerCameraRig.Build();
        });
    }

    [Fact]
    public void The_camera_follows_the_running_ninja_from_the_first_frame()
    {
        BuildWithView(Vector3.Zero);
        Assert.Same(Ninja.Transform, view.PlayerCamera.player);
        Assert.Same(Ninja.Transform, view.Rig.Follow);
        Assert.Same(Ninja.Transform, view.Rig.LookAt);
        Assert.NotNull(view.PlayerCamera.framing);
        var cam = view.Camera.Transform;
        // The comparison is exact and comes before the game starts: the camera must already stand
        // at its offset and not ease in from somewhere else.
        Assert.Equal(Ninja.Transform.Position + PlayerCameraRig.PlayerFollow, cam.Position);

        Start();
        Host.HoldKey(Key.D);
        Host.StepSeconds(2f);
        Host.ReleaseKey(Key.D);
        // Two seconds without input let the ninja stop and the camera settle, which is why a 0.05
        // tolerance is enough below.
        Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(cam.Position, Ninja.Transform.Position + PlayerCameraRig.PlayerFollow) < 0.05f);
        // A dot product above 0.999 means that the view direction is within about 2.6 degrees of
        // the ninja.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(Ninja.Transform.Position - cam.Position)) > 0.999f, "it looks at the ninja");
        var screen = view.Camera.WorldToScreenPoint(Ninja.Transform.Position);
        Assert.InRange(screen.X, 260f, 280f);
    }

    [Fact]
    public void A_ninja_made_after_the_camera_started_is_followed_from_its_first_frame()
    {
        var parts = Host.Build(() => PlayerCameraRig.Build());
        Host.Step();
        // With no ninja in the scene the camera must get through a frame with a null player, and
        // then pick one up later.
        Assert.Null(parts.PlayerCamera.player);

        var ninja = Host.Build(() =>
        {
            var root = new SceneObject("Ninja");
            root.Transform.Position = new Vector3(7f, 4.6f, 2f);
            return Nightstep.Game.Content.Characters.NinjaTemplate.BuildAtFeet(root);
        });
        Host.Step();
        Assert.Same(ninja.Transform, parts.Rig.Follow);
        // The root is placed at Z 2 but expected at Z 0, so the ninja must be brought onto the
        // plane of play. Y is raised by StandHeight because the given position marks the feet, and
        // the tolerance covers what a single frame can move it.
        Assert.Equal(new Vector3(7f, 4.6f + Nightstep.Game.Content.Characters.NinjaTemplate.StandHeight, 0f), ninja.Transform.Position, new ApproxVector(0.05f));
    }

    sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors can be equal within the tolerance and still differ in every component, so
        /// only a constant hash agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Switching_to_a_shuriken_and_back_moves_targets_and_offsets()
    {
        BuildWithView(Vector3.Zero);
        var shuriken = new SceneObject("Shuriken").Transform;
        shuriken.Position = new Vector3(6f, 3f, 0f);
        view.PlayerCamera.SwitchToShuriken(shuriken);
        Assert.Same(shuriken, view.Rig.Follow);
        Assert.Same(shuriken, view.Rig.LookAt);
        // Targets and offset change within the call; the camera itself gets two seconds to travel
        // before its position is checked.
        Assert.Equal(PlayerCameraRig.ShurikenFollow, view.PlayerCamera.framing!.FollowOffset);
        Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(view.Camera.Transform.Position, shuriken.Position + PlayerCameraRig.ShurikenFollow) < 0.05f);

        view.PlayerCamera.SwitchToPlayer();
        Assert.Same(Ninja.Transform, view.Rig.Follow);
        Assert.Same(Ninja.Transform, view.Rig.LookAt);
        Assert.Equal(PlayerCameraRig.PlayerFollow, view.PlayerCamera.framing.FollowOffset);
    }

    /// <summary>
    /// Up to 9:16 the horizontal angle is fixed at the one that 60 degrees vertical gives there:
    /// 2·atan(tan 30° × 0.5625) = 35.98. At 1:2 the vertical is then 2·atan(0.3248 / 0.5) = 66.0.
    /// Wider screens keep 60 degrees.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1080, 1920, 60f },   // 9:16
        { 1536, 2048, 60f },   // 3:4 tablet
        { 1920, 1080, 60f },   // landscape desktop
        { 1080, 2160, 66.0f }, // 1:2
        { 1080, 2340, 70.3f }, // 9:19.5
        { 1080, 2520, 74.3f }, // 9:21
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_fit_keeps_the_level_width_on_narrow_screens_and_the_9_16_height_on_wide_ones(int width, int height, float vertical)
    {
        // The size is set before the camera exists, so the scaler's first fit already sees it.
        Host.Runtime.Screen.SetSize(width, height);
        var cam = Host.Build(() =>
        {
            var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var c = obj.AddComponent<Camera>();
            obj.AddComponent<FOVScaler>();
            return c;
        });
        Host.Step();
        Assert.Equal(vertical, cam.FieldOfView, 1);
        // Converts the vertical angle to the horizontal one: the tangent of the half angle scales
        // with width over height.
        var horizontal = 2f * MathF.Atan(MathF.Tan(cam.FieldOfView * Rotation.Deg2Rad / 2f) * cam.Aspect) * Rotation.Rad2Deg;
        // 9/16 is exactly 0.5625 in binary, so the 1080 by 1920 row takes the exact check. The
        // wider rows only have to show no less than the level width; 3:4, for instance, gives
        // about 46.8 degrees.
        if (cam.Aspect <= 0.5625f) Assert.Equal(35.98339f, horizontal, 2);
        else Assert.True(horizontal > 35.9f);
    }

    [Fact]
    public void A_scaler_on_a_virtual_camera_leaves_the_view_alone_and_one_set_to_update_refits_after_a_resize()
    {
        var (cam, scaler) = Host.Build(() =>
        {
            var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var c = obj.AddComponent<Camera>(c => c.FieldOfView = 40f);
            return (c, obj.AddComponent<FOVScaler>(f => f.isVirtualCamera = true));
        });
        Host.Step();
        Assert.Equal(40f, cam.FieldOfView);

        scaler.isVirtualCamera = false;
        // The scaler has already been through a frame, so this flag is what makes it fit again on
        // later ones.
        scaler.updateInEditor = true;
        Host.Step();
        // A result of 60 requires a starting screen no narrower than 9:16.
        Assert.Equal(60f, cam.FieldOfView, 2);
        Host.Runtime.Screen.SetSize(1080, 2340);
        Host.Step();
        Assert.Equal(70.3f, cam.FieldOfView, 1);
    }

    /// <summary>
    /// The length is 1 + (|x| + |y|) / 2, not based on the length of the aim vector. The diagonal
    /// (0.7071, 0.7071) therefore gives 1.7071, although it is as long as (1, 0), which gives 1.5.
    /// </summary>
    public static TheoryData<float, float, float> Aims => new()
    {
        { 0f, 0f, 1f }, { 1f, 0f, 1.5f }, { 0f, 1f, 1.5f }, { -1f, 0f, 1.5f }, { 0.7071f, 0.7071f, 1.7071f }, { 1f, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_arrow_sits_on_the_ninja_shifted_by_the_aim_and_stretches_with_it(float x, float y, float length)
    {
        BuildWithView(new Vector3(3f, 0f, 0f));
        Assert.Same(Ninja.Transform, view.Arrow.Target);
        view.Arrow.offset = new Vector3(x, y, 0f);
        Host.Step();
        Assert.Equal(Ninja.Transform.Position + view.Arrow.offset, view.Arrow.Transform.Position);
        var scale = view.Arrow.arrow!.Transform.LocalScale;
        // Only the arrow's own Y axis stretches; its thickness stays at 1.
        Assert.Equal(1f, scale.X);
        Assert.Equal(length, scale.Y, 3);
        Assert.Equal(1f, scale.Z);
    }

    [Fact]
    public void Billboards_turn_about_the_vertical_only_and_a_locked_one_keeps_a_yaw_of_180()
    {
        var (cam, free, locked) = Host.Build(() =>
        {
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // The camera stands above and to one side, so a billboard that copied its full
            // direction would show a pitch.
            c.Transform.Position = new Vector3(4f, 6f, -10f);
            c.Transform.LookAt(Vector3.Zero);
            return (c, new SceneObject("Bar").AddComponent<LookAtCamera>(), new SceneObject("Locked").AddComponent<LookAtCamera>(l => l.lockY = true));
        });
        Host.Step();
        var euler = Rotation.ToEuler(free.Transform.WorldRotation);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        // The direction runs from the camera to the billboard, so the billboard's forward axis
        // points away from the viewer. Only its yaw is expected.
        var expected = Rotation.ToEuler(Rotation.LookRotation(free.Transform.Position - cam.Transform.Position)).Y;
        Assert.Equal(expected, euler.Y, 2);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 180f, 0f), locked.Transform.WorldRotation) < 0.01f);

        cam.Transform.Position = new Vector3(-9f, 1f, 3f);
        Host.Step();
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 180f, 0f), locked.Transform.WorldRotation) < 0.01f);
    }

    /// <summary>Camera spots all round a billboard (ahead, behind, to either side, high above), and how its parent is turned.</summary>
    public static TheoryData<Vector3, float> BillboardViews => new()
    {
        { new Vector3(0f, 3f, -18f), 0f },
        { new Vector3(4f, 6f, -10f), 90f },
        { new Vector3(-7f, 1f, -2f), -90f },
        { new Vector3(-3f, 2f, 9f), 33f },
        { new Vector3(6f, -1f, 5f), 180f },
        { new Vector3(0.001f, 40f, 0.002f), 270f },
    };

    /// <summary>
    /// A billboard on a turning character faces the camera about the vertical whichever way the camera looks at
    /// it, and turns again when only the camera moves, when only its parent turns, or when something else
    /// turned it: a still frame may keep its turn, a changed one may not.
    /// </summary>
    [Theory]
    [MemberData(nameof(BillboardViews))]
    public void A_billboard_faces_the_camera_about_the_vertical_after_any_move_of_the_camera_or_its_parent(Vector3 cameraAt, float parentYaw)
    {
        var (cam, parent, bar) = Host.Build(() =>
        {
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            c.Transform.Position = cameraAt;
            c.Transform.LookAt(Vector3.Zero);
            var guard = new SceneObject("Guard");
            guard.Transform.Position = new Vector3(0.5f, 0f, 0.2f);
            guard.Transform.WorldRotation = Rotation.Euler(0f, parentYaw, 0f);
            // The bar hangs straight above its parent, so a turn of the parent changes the bar's
            // rotation but not its position, and the bar must cancel that yaw itself.
            var b = new SceneObject("Bar", guard.Transform).AddComponent<LookAtCamera>();
            b.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            return (c, guard, b);
        });
        // The expected yaw is worked out anew from the current transforms at each call. Comparing
        // rotations by angle avoids a false mismatch between equal yaws such as 180 and -180.
        void AssertFacing(string when)
        {
            var away = bar.Transform.Position - cam.Transform.Position;
            // The camera's up vector settles the roll of the look rotation, which matters for the
            // view from 40 units above, where the direction is almost vertical.
            var expected = Rotation.Euler(0f, Rotation.ToEuler(Rotation.LookRotation(away, cam.Transform.Up)).Y, 0f);
            var off = Rotation.Angle(expected, bar.Transform.WorldRotation);
            Assert.True(off < 0.01f, $"{when}: the billboard is {off} degrees off");
        }

        Host.Step();
        AssertFacing("first frame");
        // Nothing changes before this frame, so a billboard that skips its update must still hold
        // the right turn.
        Host.Step();
        AssertFacing("a still frame");
        cam.Transform.Position += new Vector3(3f, 0.5f, 1f);
        Host.Step();
        AssertFacing("the camera moved");
        parent.Transform.WorldRotation = Rotation.Euler(0f, parentYaw + 70f, 0f);
        Host.Step();
        AssertFacing("the parent turned");
        parent.Transform.Position += new Vector3(-2f, 0f, 0f);
        Host.Step();
        AssertFacing("the parent moved");
        // Neither the camera nor the parent moves here, so noticing the change takes a look at the
        // bar's own rotation. The 10 degrees of pitch have to go as well as the wrong yaw.
        bar.Transform.LocalRotation = Rotation.Euler(10f, 40f, 0f);
        Host.Step();
        AssertFacing("turned by something else");
    }

    [Fact]
    public void The_overlay_camera_copies_the_field_of_view_and_draws_last_over_depth_only()
    {
        var (overlay, main) = Host.Build(() =>
        {
            // The main camera gets an angle of its own, so that the equality below shows a copy
            // and not two untouched defaults.
            var m = new SceneObject("Main").AddComponent<Camera>(c => c.FieldOfView = 66f);
            var o = new SceneObject("Overlay").AddComponent<Camera>();
            new SceneObject("UI cam").AddComponent<uicamera>(u => { u.cam = o; u.refCamera = m; });
            return (o, m);
        });
        Host.Step();
        Assert.Equal(main.FieldOfView, overlay.FieldOfView);
        Assert.Equal(CameraClearMode.DepthOnly, overlay.ClearMode);
        // Cameras draw in rising order of depth, so 3 places the overlay after those with a lower
        // value; clearing only depth keeps their picture beneath it.
        Assert.Equal(3f, overlay.Depth);
    }
}
