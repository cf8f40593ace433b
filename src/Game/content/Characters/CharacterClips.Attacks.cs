using System.Numerics;
using Nightstep.Engine.Animation;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// Attack clips. Every sword variant carries the weapon hand through the space in front of the chest, 1 to 2
/// units ahead, so a hit volume hung on <see cref="CharacterRig.HandR"/> passes through a target in reach.
/// <c>PlayHaptic</c> marks the moment of impact, <c>Random</c> (just before the end) picks the next variant,
/// and the two kicking variants wrap their kick in <c>kickVfx</c> / <c>kickVfxEnd</c>. The first three
/// variants are the quiet cuts used in stealth.
/// </summary>
public static partial class CharacterClips
{
    /// <summary>The six sword variants, in the order the "random" parameter numbers them.</summary>
    public static IReadOnlyList<AnimationClip> SwordAttacks { get; } =
        [OverheadCut(), SideSlash(), RisingCut(), Thrust(), SpinKick(), FlyingKick()];

    /// <summary>A straight punch with a step in; the fist travels about 1.3 units ahead.</summary>
    public static AnimationClip Punch { get; } = BuildPunch();

    /// <summary>Aims the pistol hand forward at shoulder height and fires (<c>SpawnBullet</c>) with a kick of recoil.</summary>
    public static AnimationClip PistolShoot { get; } = BuildPistolShoot();

    /// <summary>Time of each clip's impact event (tests check the hand is ahead then).</summary>
    public static float ImpactTime(AnimationClip clip)
    {
        foreach (var e in clip.Events)
        {
            if (e.FunctionName is HapticEvent or SpawnBulletEvent) return e.Time;
        }
        return clip.Length / 2f;
    }

    static AnimationClip OverheadCut()
    {
        var c = new AnimationClip("Attack Overhead", 0.6f, loop: true);
        Lunge(c, 0.34f, 0.24f, 0.6f);
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.2f, -168, 0, 6), (0.34f, -62, -12, 0), (0.6f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.2f, -30, 0, 0), (0.34f, -4, 0, 0), (0.6f, -55, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.2f, -8, 0, 0), (0.34f, 22, 0, 0), (0.6f, 4, 0, 0));
        Stride(c, 0.34f, 0.6f);
        OffHandGuard(c);
        return Events(c, impact: 0.3f);
    }

    static AnimationClip SideSlash()
    {
        var c = new AnimationClip("Attack Side", 0.55f, loop: true);
        Lunge(c, 0.32f, 0.2f, 0.55f);
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.16f, -86, 70, 0), (0.32f, -86, -50, 0), (0.55f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.16f, -22, 0, 0), (0.32f, -4, 0, 0), (0.55f, -55, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.16f, 4, 25, 0), (0.32f, 10, -30, 0), (0.55f, 4, 0, 0));
        Stride(c, 0.32f, 0.55f);
        OffHandGuard(c);
        return Events(c, impact: 0.25f);
    }

    static AnimationClip RisingCut()
    {
        var c = new AnimationClip("Attack Rising", 0.55f, loop: true);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.14f, new Vector3(0f, 0.8f, 0.05f)).PositionKey(0.3f, new Vector3(0f, 0.95f, 0.22f)).PositionKey(0.55f, Stand);
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.14f, -8, 0, 22), (0.3f, -150, -10, 0), (0.55f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.14f, -20, 0, 0), (0.3f, 0, 0, 0), (0.55f, -55, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.14f, 22, 0, 0), (0.3f, -10, 0, 0), (0.55f, 4, 0, 0));
        Stride(c, 0.3f, 0.55f);
        OffHandGuard(c);
        return Events(c, impact: 0.23f);
    }

    static AnimationClip Thrust()
    {
        var c = new AnimationClip("Attack Thrust", 0.5f, loop: true);
        Lunge(c, 0.28f, 0.36f, 0.5f);
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.15f, -40, 0, 28), (0.28f, -88, -8, 0), (0.5f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.15f, -100, 0, 0), (0.28f, 0, 0, 0), (0.5f, -55, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.15f, 0, 15, 0), (0.28f, 16, -10, 0), (0.5f, 4, 0, 0));
        Stride(c, 0.28f, 0.5f);
        OffHandGuard(c);
        return Events(c, impact: 0.26f);
    }

    /// <summary>A full turn on the standing leg with the kicking leg and the blade held out, sweeping the front.</summary>
    static AnimationClip SpinKick()
    {
        var c = new AnimationClip("Attack Spin Kick", 0.7f, loop: true);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.25f, Stand + new Vector3(0f, 0.05f, 0.1f)).PositionKey(0.7f, Stand);
        Rot(c, Hips, (0f, 0, 0, 0), (0.25f, 0, 180, 0), (0.45f, 0, 360, 0), (0.7f, 0, 360, 0));
        Rot(c, UpperLegR, (0f, 8, 0, 4), (0.15f, -60, 0, 10), (0.3f, -85, 0, 10), (0.5f, 8, 0, 4), (0.7f, 8, 0, 4));
        Rot(c, LowerLegR, (0f, 8, 0, 0), (0.15f, 50, 0, 0), (0.3f, 4, 0, 0), (0.5f, 8, 0, 0), (0.7f, 8, 0, 0));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.18f, -88, 0, 20), (0.45f, -88, 0, 20), (0.7f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.18f, 0, 0, 0), (0.45f, 0, 0, 0), (0.7f, -55, 0, 0));
        OffHandGuard(c);
        c.AddEvent(0.15f, KickVfxEvent);
        c.AddEvent(0.5f, KickVfxEndEvent);
        return Events(c, impact: 0.4f);
    }

    /// <summary>A leap with the leading leg kicking and an overhead cut on the way down.</summary>
    static AnimationClip FlyingKick()
    {
        var c = new AnimationClip("Attack Flying Kick", 0.7f, loop: true);
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(0.12f, new Vector3(0f, 0.78f, 0f)).PositionKey(0.3f, new Vector3(0f, 1.4f, 0.25f))
            .PositionKey(0.5f, new Vector3(0f, 0.95f, 0.3f)).PositionKey(0.7f, Stand);
        Rot(c, UpperLegR, (0f, 8, 0, 4), (0.12f, -30, 0, 0), (0.3f, -85, 0, 0), (0.5f, -20, 0, 0), (0.7f, 8, 0, 4));
        Rot(c, LowerLegR, (0f, 8, 0, 0), (0.12f, 60, 0, 0), (0.3f, 5, 0, 0), (0.5f, 20, 0, 0), (0.7f, 8, 0, 0));
        Rot(c, UpperLegL, (0f, -8, 0, -4), (0.12f, -30, 0, 0), (0.3f, -25, 0, 0), (0.5f, 10, 0, 0), (0.7f, -8, 0, -4));
        Rot(c, LowerLegL, (0f, 12, 0, 0), (0.12f, 60, 0, 0), (0.3f, 105, 0, 0), (0.5f, 30, 0, 0), (0.7f, 12, 0, 0));
        Rot(c, UpperArmR, (0f, -28, 0, 12), (0.25f, -170, 0, 4), (0.42f, -62, -10, 0), (0.7f, -28, 0, 12));
        Rot(c, LowerArmR, (0f, -55, 0, 0), (0.25f, -25, 0, 0), (0.42f, -2, 0, 0), (0.7f, -55, 0, 0));
        Rot(c, Spine, (0f, 4, 0, 0), (0.25f, -10, 0, 0), (0.42f, 20, 0, 0), (0.7f, 4, 0, 0));
        OffHandGuard(c);
        c.AddEvent(0.2f, KickVfxEvent);
        c.AddEvent(0.48f, KickVfxEndEvent);
        return Events(c, impact: 0.38f);
    }

    static AnimationClip BuildPunch()
    {
        var c = new AnimationClip("Punch", 0.6f, loop: true);
        Lunge(c, 0.22f, 0.55f, 0.6f);
        Rot(c, UpperArmR, (0f, -40, 0, 15), (0.1f, -30, 0, 25), (0.22f, -90, -6, 0), (0.6f, -40, 0, 15));
        Rot(c, LowerArmR, (0f, -110, 0, 0), (0.1f, -120, 0, 0), (0.22f, 0, 0, 0), (0.6f, -110, 0, 0));
        Rot(c, Spine, (0f, 6, 0, 0), (0.1f, 6, 20, 0), (0.22f, 16, -15, 0), (0.6f, 6, 0, 0));
        Hold(c, UpperArmL, -50, 0, -15);
        Hold(c, LowerArmL, -115, 0, 0);
        Stride(c, 0.22f, 0.6f);
        c.AddEvent(0.22f, HapticEvent);
        return c;
    }

    static AnimationClip BuildPistolShoot()
    {
        var c = new AnimationClip("Pistol Shoot", 0.9f, loop: true);
        Rot(c, UpperArmR, (0f, -88, -4, 0), (0.3f, -88, -4, 0), (0.36f, -104, -4, 0), (0.55f, -88, -4, 0), (0.9f, -88, -4, 0));
        Rot(c, LowerArmR, (0f, 0, 0, 0), (0.3f, 0, 0, 0), (0.36f, -12, 0, 0), (0.55f, 0, 0, 0), (0.9f, 0, 0, 0));
        Hold(c, UpperArmL, -70, 32, 0);
        Hold(c, LowerArmL, -35, 0, 0);
        Rot(c, Spine, (0f, 2, 0, 0), (0.36f, -4, 0, 0), (0.55f, 2, 0, 0));
        Hold(c, UpperLegL, -14, 0, -4);
        Hold(c, UpperLegR, 12, 0, 4);
        Hold(c, LowerLegR, 10, 0, 0);
        c.AddEvent(0.3f, SpawnBulletEvent);
        return c;
    }

    // ---- shared pieces ----

    /// <summary>The hips step forward by <paramref name="reach"/> at <paramref name="at"/> and come back by the end.</summary>
    static void Lunge(AnimationClip c, float at, float reach, float end) =>
        c.Track(Hips).PositionKey(0f, Stand).PositionKey(at, Stand + new Vector3(0f, -0.06f, reach)).PositionKey(end, Stand);

    /// <summary>The right leg leads the lunge, the left pushes off.</summary>
    static void Stride(AnimationClip c, float at, float end)
    {
        Rot(c, UpperLegR, (0f, 8, 0, 4), (at, -36, 0, 4), (end, 8, 0, 4));
        Rot(c, LowerLegR, (0f, 8, 0, 0), (at, 30, 0, 0), (end, 8, 0, 0));
        Rot(c, UpperLegL, (0f, -8, 0, -4), (at, 26, 0, -4), (end, -8, 0, -4));
        Rot(c, LowerLegL, (0f, 12, 0, 0), (at, 22, 0, 0), (end, 12, 0, 0));
    }

    static void OffHandGuard(AnimationClip c)
    {
        Hold(c, UpperArmL, -35, 0, -20);
        Hold(c, LowerArmL, -80, 0, 0);
    }

    /// <summary>The sword variants' impact haptic and, just before the end, the pick of the next variant.</summary>
    static AnimationClip Events(AnimationClip c, float impact)
    {
        c.AddEvent(impact, HapticEvent);
        c.AddEvent(c.Length - 0.05f, RandomEvent);
        return c;
    }
}
