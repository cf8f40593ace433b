using System.Numerics;
using Nightstep.Engine.Animation;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The humanoid clips, keyed on the bones of <see cref="CharacterRig"/> (paths below the rig root). Rotations
/// are Euler degrees: a negative x swings a hanging limb forward, z spreads it sideways, y turns it about the
/// vertical. Locomotion, reactions and moves are here; the attacks are in <c>CharacterClips.Attacks.cs</c>.
/// </summary>
public static partial class CharacterClips
{
    // Bone paths below the rig root.
    public const string Hips = CharacterRig.HipsName;
    public const string Spine = Hips + "/" + CharacterRig.SpineName;
    public const string Chest = Spine + "/" + CharacterRig.ChestName;
    public const string Head = Chest + "/" + CharacterRig.HeadName;
    public const string UpperArmL = Chest + "/" + CharacterRig.UpperArmLName;
    public const string LowerArmL = UpperArmL + "/" + CharacterRig.LowerArmLName;
    public const string UpperArmR = Chest + "/" + CharacterRig.UpperArmRName;
    public const string LowerArmR = UpperArmR + "/" + CharacterRig.LowerArmRName;
    public const string HandR = LowerArmR + "/" + CharacterRig.HandRName;
    public const string UpperLegL = Hips + "/" + CharacterRig.UpperLegLName;
    public const string LowerLegL = UpperLegL + "/" + CharacterRig.LowerLegLName;
    public const string UpperLegR = Hips + "/" + CharacterRig.UpperLegRName;
    public const string LowerLegR = UpperLegR + "/" + CharacterRig.LowerLegRName;

    /// <summary>Where the hips rest (a property: the clips of both files are built in field-initialiser order).</summary>
    static Vector3 Stand => new(0f, CharacterRig.HipHeight, 0f);

    // Event names the clips carry; their receivers sit on the rig root.
    public const string RandomEvent = "Random";
    public const string HapticEvent = "PlayHaptic";
    public const string KickVfxEvent = "kickVfx";
    public const string KickVfxEndEvent = "kickVfxEnd";
    public const string SpawnBulletEvent = "SpawnBullet";
    public const string SlideBeginEvent = "SlideBegin";
    public const string SlideStartEvent = "SlideStart";
    public const string SlideDisableEvent = "Disable";

    public static AnimationClip Idle { get; } = BuildIdle();
    public static AnimationClip Walk { get; } = BuildWalk();
    public static AnimationClip Hit { get; } = BuildHit();
    public static AnimationClip Death { get; } = BuildDeath();
    public static AnimationClip Ascending { get; } = BuildStairs("Ascending", lift: 80f, lean: 16f);
    public static AnimationClip Descending { get; } = BuildStairs("Descending", lift: 45f, lean: -4f);
    public static AnimationClip Slide { get; } = BuildSlide();
    public static AnimationClip Jump { get; } = BuildJump();
    public static AnimationClip Teleport { get; } = BuildTeleport();
    public static AnimationClip Throw { get; } = BuildThrow();

    /// <summary>A loose guard: the weapon hand held forward and low, knees soft, breathing.</summary>
    static AnimationClip BuildIdle()
    {
        var c = new AnimationClip("Idle", 1.6f, loop: true);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.8f, Stand - new Vector3(0f, 0.025f, 0f)).PositionKey(1.6f, Stand);
        Rot(c, Spine, (0f, 4, 0, 0), (0.8f, 7, 0, 0), (1.6f, 4, 0, 0));
        Rot(c, Head, (0f, -4, 0, 0), (0.8f, -6, 0, 0), (1.6f, -4, 0, 0));
        Hold(c, UpperArmR, -28, 0, 12);
        Hold(c, LowerArmR, -55, 0, 0);
        // The wrist cocked up, so a held blade stands diagonally ready instead of pointing ahead.
        Hold(c, HandR, -45, 0, 0);
        Hold(c, UpperArmL, -14, 0, -12);
        Hold(c, LowerArmL, -40, 0, 0);
        Hold(c, UpperLegL, -8, 0, -4);
        Hold(c, LowerLegL, 12, 0, 0);
        Hold(c, UpperLegR, 8, 0, 4);
        Hold(c, LowerLegR, 8, 0, 0);
        return c;
    }

    /// <summary>A forward-leaning run: legs in opposition, the off hand pumping, the weapon hand steady.</summary>
    static AnimationClip BuildWalk()
    {
        var c = new AnimationClip("Walk", 0.56f, loop: true);
        var low = Stand - new Vector3(0f, 0.05f, 0f);
        var high = Stand + new Vector3(0f, 0.02f, 0f);
        c.Track(Hips).PositionKey(0f, low).PositionKey(0.14f, high).PositionKey(0.28f, low).PositionKey(0.42f, high).PositionKey(0.56f, low);
        Hold(c, Spine, 14, 0, 0);
        Rot(c, UpperLegL, (0f, -42, 0, 0), (0.14f, 0, 0, 0), (0.28f, 40, 0, 0), (0.42f, 0, 0, 0), (0.56f, -42, 0, 0));
        Rot(c, LowerLegL, (0f, 15, 0, 0), (0.14f, 20, 0, 0), (0.28f, 35, 0, 0), (0.42f, 80, 0, 0), (0.56f, 15, 0, 0));
        Rot(c, UpperLegR, (0f, 40, 0, 0), (0.14f, 0, 0, 0), (0.28f, -42, 0, 0), (0.42f, 0, 0, 0), (0.56f, 40, 0, 0));
        Rot(c, LowerLegR, (0f, 35, 0, 0), (0.14f, 80, 0, 0), (0.28f, 15, 0, 0), (0.42f, 20, 0, 0), (0.56f, 35, 0, 0));
        Rot(c, UpperArmL, (0f, 38, 0, -8), (0.28f, -38, 0, -8), (0.56f, 38, 0, -8));
        Hold(c, LowerArmL, -70, 0, 0);
        Rot(c, UpperArmR, (0f, -20, 0, 14), (0.28f, -40, 0, 14), (0.56f, -20, 0, 14));
        Hold(c, LowerArmR, -60, 0, 0);
        Hold(c, HandR, -35, 0, 0);
        return c;
    }

    /// <summary>A flinch: the upper body snaps back and recovers.</summary>
    static AnimationClip BuildHit()
    {
        var c = new AnimationClip("Hit", 0.36f);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.08f, Stand + new Vector3(0f, -0.04f, -0.1f)).PositionKey(0.36f, Stand);
        Rot(c, Spine, (0f, 4, 0, 0), (0.08f, -20, 0, 0), (0.36f, 4, 0, 0));
        Rot(c, Head, (0f, 0, 0, 0), (0.08f, -18, 0, 0), (0.36f, 0, 0, 0));
        Rot(c, UpperArmL, (0f, -14, 0, -12), (0.08f, -30, 0, -40), (0.36f, -14, 0, -12));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.08f, -20, 0, 40), (0.36f, -28, 0, 12));
        Hold(c, LowerArmR, -55, 0, 0);
        return c;
    }

    /// <summary>Falls on its back and stays down (the ragdoll usually takes over).</summary>
    static AnimationClip BuildDeath()
    {
        var c = new AnimationClip("Death", 1f);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.45f, new Vector3(0f, 0.55f, -0.3f)).PositionKey(0.9f, new Vector3(0f, 0.2f, -0.65f));
        Rot(c, Hips, (0f, 0, 0, 0), (0.9f, -82, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.9f, -10, 0, 0));
        Rot(c, UpperArmL, (0f, -14, 0, -12), (0.9f, -40, 0, -65));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.9f, -40, 0, 65));
        Rot(c, UpperLegL, (0f, 0, 0, 0), (0.9f, -60, 0, -8));
        Rot(c, UpperLegR, (0f, 0, 0, 0), (0.9f, -72, 0, 8));
        Rot(c, LowerLegL, (0f, 0, 0, 0), (0.9f, 30, 0, 0));
        Rot(c, LowerLegR, (0f, 0, 0, 0), (0.9f, 12, 0, 0));
        return c;
    }

    /// <summary>Stepping up or down a flight: high knees (up) or short steps with a straight back (down).</summary>
    static AnimationClip BuildStairs(string name, float lift, float lean)
    {
        var c = new AnimationClip(name, 0.5f, loop: true);
        var low = Stand - new Vector3(0f, 0.06f, 0f);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.125f, low).PositionKey(0.25f, Stand).PositionKey(0.375f, low).PositionKey(0.5f, Stand);
        Hold(c, Spine, lean, 0, 0);
        Rot(c, UpperLegL, (0f, -lift, 0, 0), (0.25f, 5, 0, 0), (0.5f, -lift, 0, 0));
        Rot(c, LowerLegL, (0f, lift + 10, 0, 0), (0.25f, 8, 0, 0), (0.5f, lift + 10, 0, 0));
        Rot(c, UpperLegR, (0f, 5, 0, 0), (0.25f, -lift, 0, 0), (0.5f, 5, 0, 0));
        Rot(c, LowerLegR, (0f, 8, 0, 0), (0.25f, lift + 10, 0, 0), (0.5f, 8, 0, 0));
        Rot(c, UpperArmL, (0f, 30, 0, -10), (0.25f, -30, 0, -10), (0.5f, 30, 0, -10));
        Hold(c, LowerArmL, -60, 0, 0);
        Hold(c, UpperArmR, -25, 0, 14);
        Hold(c, LowerArmR, -60, 0, 0);
        return c;
    }

    /// <summary>
    /// A low slide on the back foot. Its events raise the slide (<c>SlideBegin</c>) and the slide speed
    /// (<c>SlideStart</c>) at once, and end it at the clip's end (<c>Disable</c>: half a second later).
    /// </summary>
    static AnimationClip BuildSlide()
    {
        var c = new AnimationClip("Slide", 0.8f);
        var low = new Vector3(0f, 0.42f, 0f);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.1f, low).PositionKey(0.66f, low).PositionKey(0.8f, Stand);
        Rot(c, Hips, (0f, 0, 0, 0), (0.1f, -34, 0, 0), (0.66f, -34, 0, 0), (0.8f, 0, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.1f, 18, 0, 0), (0.66f, 18, 0, 0), (0.8f, 4, 0, 0));
        Rot(c, UpperLegR, (0f, 0, 0, 0), (0.1f, -62, 0, 0), (0.66f, -62, 0, 0), (0.8f, 0, 0, 0));
        Rot(c, LowerLegR, (0f, 0, 0, 0), (0.1f, 4, 0, 0), (0.66f, 4, 0, 0), (0.8f, 0, 0, 0));
        Rot(c, UpperLegL, (0f, 0, 0, 0), (0.1f, 10, 0, 0), (0.66f, 10, 0, 0), (0.8f, 0, 0, 0));
        Rot(c, LowerLegL, (0f, 0, 0, 0), (0.1f, 105, 0, 0), (0.66f, 105, 0, 0), (0.8f, 0, 0, 0));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.1f, -20, 0, 55), (0.66f, -20, 0, 55), (0.8f, -28, 0, 12));
        Rot(c, UpperArmL, (0f, -14, 0, -12), (0.1f, -70, 0, -30), (0.66f, -70, 0, -30), (0.8f, -14, 0, -12));
        c.AddEvent(0f, SlideBeginEvent);
        c.AddEvent(0f, SlideStartEvent);
        c.AddEvent(0.8f, SlideDisableEvent);
        return c;
    }

    static AnimationClip BuildJump()
    {
        var c = new AnimationClip("Jump", 0.6f);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.14f, new Vector3(0f, 0.74f, 0f)).PositionKey(0.3f, new Vector3(0f, 1.25f, 0f))
            .PositionKey(0.48f, new Vector3(0f, 1.02f, 0f)).PositionKey(0.6f, Stand);
        Rot(c, Spine, (0f, 4, 0, 0), (0.14f, 24, 0, 0), (0.3f, 0, 0, 0), (0.6f, 4, 0, 0));
        Rot(c, UpperLegL, (0f, 0, 0, 0), (0.14f, -40, 0, 0), (0.3f, -75, 0, 0), (0.6f, 0, 0, 0));
        Rot(c, LowerLegL, (0f, 0, 0, 0), (0.14f, 70, 0, 0), (0.3f, 100, 0, 0), (0.6f, 0, 0, 0));
        Rot(c, UpperLegR, (0f, 0, 0, 0), (0.14f, -40, 0, 0), (0.3f, -55, 0, 0), (0.6f, 0, 0, 0));
        Rot(c, LowerLegR, (0f, 0, 0, 0), (0.14f, 70, 0, 0), (0.3f, 85, 0, 0), (0.6f, 0, 0, 0));
        Rot(c, UpperArmL, (0f, -14, 0, -12), (0.14f, 20, 0, -10), (0.3f, -150, 0, -25), (0.6f, -14, 0, -12));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.14f, 20, 0, 10), (0.3f, -130, 0, 25), (0.6f, -28, 0, 12));
        return c;
    }

    /// <summary>Crouched with the arms crossed, held until the ninja lands.</summary>
    static AnimationClip BuildTeleport()
    {
        var c = new AnimationClip("Teleport", 0.4f, loop: true);
        c.Track(Hips).PositionKey(0f, new Vector3(0f, 0.66f, 0f)).PositionKey(0.2f, new Vector3(0f, 0.63f, 0f)).PositionKey(0.4f, new Vector3(0f, 0.66f, 0f));
        Hold(c, Spine, 26, 0, 0);
        Hold(c, UpperLegL, -72, 0, -10);
        Hold(c, LowerLegL, 112, 0, 0);
        Hold(c, UpperLegR, -40, 0, 10);
        Hold(c, LowerLegR, 100, 0, 0);
        Hold(c, UpperArmL, -75, 38, 0);
        Hold(c, LowerArmL, -60, 0, 0);
        Hold(c, UpperArmR, -75, -38, 0);
        Hold(c, LowerArmR, -60, 0, 0);
        return c;
    }

    /// <summary>An overhand throw of the off hand across the body.</summary>
    static AnimationClip BuildThrow()
    {
        var c = new AnimationClip("Throw", 0.45f);
        Rot(c, Spine, (0f, 4, 0, 0), (0.12f, 0, 25, 0), (0.24f, 12, -22, 0), (0.45f, 4, 0, 0));
        Rot(c, UpperArmL, (0f, -14, 0, -12), (0.12f, -150, -30, -20), (0.24f, -85, 20, 0), (0.45f, -14, 0, -12));
        Rot(c, LowerArmL, (0f, -40, 0, 0), (0.12f, -95, 0, 0), (0.24f, 0, 0, 0), (0.45f, -40, 0, 0));
        Hold(c, UpperArmR, -28, 0, 12);
        Hold(c, LowerArmR, -55, 0, 0);
        return c;
    }

    // ---- key helpers (clips are built once, at start-up) ----

    static void Rot(AnimationClip c, string path, params ReadOnlySpan<(float Time, float X, float Y, float Z)> keys)
    {
        var track = c.Track(path);
        foreach (var k in keys) track.RotationKey(k.Time, new Vector3(k.X, k.Y, k.Z));
    }

    /// <summary>Holds one rotation over the whole clip (so it overrides the rest pose while it plays).</summary>
    static void Hold(AnimationClip c, string path, float x, float y, float z) =>
        c.Track(path).RotationKey(0f, new Vector3(x, y, z));
}
