/*
 * Follows a thrown shuriken to its end, either by a teleport or by expiry, and checks that the
 * ninja, the camera and the throw control come back in order. Each test plays the level, throws
 * with a direction key through ThrowWith and reads the shuriken from Live, which is null again
 * once it is used or expired. AssertReady closes most tests as the common check that another throw
 * is possible. The last test adds a tutorial to the scene and follows its step up to the save
 * file.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Abilities;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>Teleporting to the live shuriken, its expiry, and the camera's return to the ninja.</summary>
public class TeleportTests : ShurikenGame
{
    [Fact]
    public void T_moves_the_ninja_above_a_shuriken_lying_on_the_floor_and_brings_the_camera_back()
    {
        Play();
        ThrowWith(Key.J);
        Assert.True(Host.StepUntil(() => Guard.currentHealth < 100, 1.5f), "the throw hurts the guard first");
        var thrown = Live!.GetComponent<ShurikenObject>()!;
        // Resting means grounded and slower than one unit a second. The grounded state matters
        // because it goes with GroundedTeleportOffset; a shuriken in flight uses
        // AirTeleportOffset.
        Assert.True(Host.StepUntil(() => thrown.groundedPlayer && thrown.rb!.Velocity.Length() < 1f, 1.2f), $"the shuriken came to rest on the floor, at {thrown.Transform.Position}, {thrown.groundedPlayer}, {thrown.rb!.Velocity}, active {thrown.SceneObject.ActiveSelf}");
        Assert.Same(thrown.Transform, CameraTarget);
        Assert.Equal(100 - (int)thrown.Damage, Guard.currentHealth);
        // The goal is worked out before the key press, because the teleport switches the shuriken
        // off.
        var target = thrown.Transform.Position + Shuriken.GroundedTeleportOffset;

        Host.HoldKey(Key.T);
        Host.Step();
        Host.ReleaseKey(Key.T);
        // The shuriken lies against the guard: the ninja's capsule, placed over it, is pushed clear of the guard.
        AssertNear(target.X, Ninja.Transform.Position.X, 0.5f);
        AssertNear(target.Y, Ninja.Transform.Position.Y);
        Assert.Same(Ninja.Transform, CameraTarget);
        Assert.False(thrown.SceneObject.ActiveSelf);
        Assert.True(thrown.disabled);
        Assert.True(Ninja.Enabled);
        AssertReady();

        // It lands where it arrived, right by the guard, and its sword finishes the guard: the level is won.
        Host.StepSeconds(0.5f);
        Assert.True(Ninja.groundedPlayer);
        AssertNear(target.X, Ninja.Transform.Position.X, 0.5f);
        Assert.True(Host.StepUntil(() => !Guard.IsAlive, 2f), "the ninja strikes the guard it landed by");
        Assert.False(SA.IsGame);
    }

    [Fact]
    public void A_teleport_to_a_shuriken_in_the_air_puts_the_ninja_just_below_it()
    {
        Play();
        ThrowWith(Key.I);
        Host.StepSeconds(0.2f);
        var thrown = Live!.GetComponent<ShurikenObject>()!;
        // This guards the premise of the test: a grounded shuriken would place the ninja by the
        // other offset.
        Assert.False(thrown.groundedPlayer);
        var shurikenAt = thrown.Transform.Position;
        Assert.True(shurikenAt.Y > Ninja.Transform.Position.Y + 2f, "high in the air");

        Host.HoldKey(Key.T);
        Host.Step();
        Host.ReleaseKey(Key.T);
        // The shuriken moved on during that frame's physics before the teleport read it: within a frame of flight.
        AssertNear(shurikenAt.X + Shuriken.AirTeleportOffset.X, Ninja.Transform.Position.X);
        // The range leans upward because the shuriken is still rising. At about 15 units a second,
        // one frame of 1/60 s adds at most 0.25, which fits under 0.3.
        Assert.InRange(Ninja.Transform.Position.Y - (shurikenAt.Y + Shuriken.AirTeleportOffset.Y), -0.05f, 0.3f);
        Assert.Same(Ninja.Transform, CameraTarget);
        AssertReady();

        // In the air it falls back to the floor.
        Assert.True(Host.StepUntil(() => Ninja.groundedPlayer, 3f));
    }

    [Fact]
    public void An_expired_shuriken_returns_the_control_and_camera_and_cannot_be_teleported_to()
    {
        Play();
        ThrowWith(Key.I);
        var thrown = Live!.GetComponent<ShurikenObject>()!;
        // The two waits straddle the end of the lifetime: 0.1 s before it the shuriken is still
        // live, and 0.05 s after it the shuriken is gone.
        Host.StepSeconds(ShurikenObject.Lifetime - 0.1f);
        Assert.NotNull(Live);
        Host.StepSeconds(0.15f);
        Assert.Null(Live);
        Assert.False(thrown.SceneObject.ActiveSelf);
        Assert.Same(Ninja.Transform, CameraTarget);
        AssertReady();

        // The position is compared exactly, so the ninja has to be standing still here; any shift
        // after T would mean a teleport to the dead shuriken.
        var at = Ninja.Transform.Position;
        Host.TapKey(Key.T);
        Assert.Equal(at, Ninja.Transform.Position);
    }

    /// <summary>
    /// Each throw has its own expiry, and one that belongs to a used shuriken must not take the
    /// camera or the control away from its successor.
    /// </summary>
    [Fact]
    public void The_expiry_of_a_shuriken_already_teleported_to_leaves_the_next_throw_alone()
    {
        Play();
        ThrowWith(Key.I);
        Host.StepSeconds(0.3f);
        Host.TapKey(Key.T);
        Host.StepSeconds(0.8f); // the ninja falls back to the floor
        // This throw comes about 1.1 s after the first. Another 1.2 s brings the first to 2.3 s,
        // past its 2 s, while the second is only 1.2 s old.
        ThrowWith(Key.L);
        var second = Live!;
        // The first shuriken's expiry (2 s after its throw) passes while the second flies.
        Host.StepSeconds(1.2f);
        Assert.Same(second, Live);
        Assert.Same(second.Transform, CameraTarget);
        Assert.False(Control.joystick!.SceneObject.ActiveSelf);
        // The second shuriken is now about 2.2 s old, so its own expiry has ended it.
        Host.StepSeconds(1f);
        Assert.Null(Live);
        AssertReady();
    }

    [Fact]
    public void A_tap_on_the_teleport_face_teleports_like_the_key()
    {
        Play();
        ThrowWith(Key.I);
        Host.StepSeconds(0.2f);
        Span<Vector3> c = stackalloc Vector3[4];
        Control.shurikenDisabled!.GetComponent<Nightstep.Engine.UI.RectTransform>()!.GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the face,
        // which serves directly as the screen point to tap.
        var face = (c[0] + c[2]) / 2f;
        // The shuriken's height is kept before the tap, as Live is null afterwards. The ninja
        // arrives slightly under it, hence the margin of one unit.
        var below = Live!.Transform.Position.Y;
        Host.Tap(new Vector2(face.X, face.Y));
        Assert.Null(Live);
        Assert.True(Ninja.Transform.Position.Y > below - 1f, "the ninja went up to the shuriken");
        AssertReady();
    }

    [Fact]
    public void The_tutorial_hears_the_press_the_throw_and_the_teleport_and_saves_the_step()
    {
        TutorialManager? tutorial = null;
        SceneObject? drag = null, hand = null;
        Nightstep.Engine.UI.Text? caption = null;
        File.Delete(SavePath); // a fresh player: the tutorial is still to come
        // The extra contributor builds a small tutorial of bare objects and wires it to the real
        // shuriken control, so the hints can be checked without the full level interface.
        Play([LevelScene.Contribute, ShurikenScene.Contribute, p =>
        {
            drag = new SceneObject("Drag Hint", p.World.Transform);
            hand = new SceneObject("Hand", p.World.Transform);
            caption = new SceneObject("Caption", p.Canvas.Transform).AddComponent<Nightstep.Engine.UI.Text>();
            tutorial = new SceneObject("Tutorial", p.World.Transform).AddComponent<TutorialManager>(t =>
            {
                t.shurikenObj = p.ShurikenControl;
                t.shurikenDrag = drag;
                t.shurikenHand = hand;
                t.tutorialText = caption;
            });
        }]);
        Assert.False(Parts.ShurikenControl.ActiveSelf, "the tutorial hides the control until its step");
        // The test starts the step by hand, and from here on the control itself reports the press,
        // the throw and the teleport to the tutorial.
        tutorial!.ShurikenStart();
        Assert.True(Parts.ShurikenControl.ActiveInHierarchy, "the step shows the control");
        Assert.Equal(TutorialManager.ShurikenWaiting, caption!.Value);

        Host.HoldKey(Key.I);
        Host.Step();
        Assert.True(drag!.ActiveSelf, "the press shows the drag hint");
        Assert.False(hand!.ActiveSelf);
        Host.ReleaseKey(Key.I);
        Host.Step();
        Assert.Equal(TutorialManager.ShurikenThrown, caption.Value);
        Assert.False(drag.ActiveSelf);
        Assert.True(hand.ActiveSelf);

        Host.StepSeconds(0.2f);
        Host.TapKey(Key.T);
        Assert.Equal(1, SA.SaveData.shurikenTutorial);
        Assert.Equal(1, SA.SaveData.tutorialEnd);
        // Reading the file back proves that the step was written to disk and not just set in the
        // record in memory.
        Assert.Equal(1, SaveFile.Read(File.OpenRead(SavePath)).tutorialEnd);
        Assert.False(hand.ActiveSelf);
    }
}
