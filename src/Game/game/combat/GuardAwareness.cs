using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Game.Audio;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// Makes a guard's mind readable. When it notices the ninja (and goes after it) a "!" pops up over its head
/// for a moment with its alert; when it loses the ninja (stealth, another floor, out of range) a "?" shows
/// with a falling note. While the ninja stands on the guard's floor, the reach of the guard's perception is
/// drawn faintly along the floor. A pistol guard that has the ninja in its sights marks its off-screen
/// arrow as urgent (the arrow pulses). Only looks at the AI; it changes nothing the guard does. The mark's
/// pop and the strip's place are set after everything moved in the frame, by a part of its own that is on only
/// while the mark or the strip shows (most guards show neither, most of the time).
/// </summary>
public sealed class GuardAwareness : Behaviour
{
    public const string AlertText = "!";
    public const string LostText = "?";

    /// <summary>How long a mark stays up, in seconds of game time.</summary>
    public const float MarkSeconds = 1.2f;

    /// <summary>The ninja must be unnoticed this long before the guard counts as having lost it (the edge of the sphere does not flicker).</summary>
    public const float LoseAfterSeconds = 0.2f;

    /// <summary>The strip's opacity while the ninja shares the guard's floor.</summary>
    public const float RadiusOpacity = 0.22f;

    public static readonly Color AlertColor = Color.FromHex("#FFD23F");
    public static readonly Color LostColor = Color.FromHex("#9AD8FF");

    public SceneObject? mark;
    public Text? markText;

    /// <summary>The flat strip on the floor as long as the perception sphere is wide.</summary>
    public MeshRenderer? radiusStrip;

    AIController? ai;
    DamageHandler? health;
    AttackSystem? weapon;
    TargetIndicator? indicator;
    bool aware;
    float unnoticedFor;
    float markLeft;
    float stripOpacity;

    /// <summary>The guard is after the ninja now (it noticed it and the ninja is not hidden from it).</summary>
    public bool Aware => aware;

    /// <summary>The mark shown now: "!", "?" or null.</summary>
    public string? Showing => mark is { ActiveSelf: true } && markText is not null ? markText.Value : null;

    public float StripOpacity => stripOpacity;

    AwarenessDisplay? display;

    protected override void OnStart()
    {
        display = SceneObject.AddComponent<AwarenessDisplay>(d => d.owner = this);
        display.Enabled = false;
        ai = GetComponent<AIController>();
        health = GetComponent<DamageHandler>();
        weapon = GetComponent<AttackSystem>();
        indicator = GetComponent<TargetIndicator>();
        mark?.SetActive(false);
        if (radiusStrip is not null)
        {
            radiusStrip.Material.Color = Color.FromHex("#FF5A4A") with { A = 0f };
            radiusStrip.Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (ai is null) return;
        var alive = health is not { IsAlive: false } && !ai.isDead;
        var playing = SA.IsGame && alive && !ai.PlayerHasDied;
        var noticed = playing && ai.PlayerNoticed && (!ai.PlayerIsHiding || ai.dontPatrol) && !ai.IsCaught;
        var dt = Clock.DeltaTime;

        if (noticed)
        {
            unnoticedFor = 0f;
            if (!aware)
            {
                aware = true;
                Show(AlertText, AlertColor);
                GameAudio.Play(SoundCue.GuardAlert, Transform.Position);
            }
        }
        else if (aware)
        {
            unnoticedFor += dt;
            if (unnoticedFor >= LoseAfterSeconds || !playing)
            {
                aware = false;
                if (playing)
                {
                    Show(LostText, LostColor);
                    GameAudio.Play(SoundCue.GuardLost, Transform.Position);
                }
            }
        }

        if (!alive) HideMark();
        if (markLeft > 0f)
        {
            markLeft -= dt;
            if (markLeft <= 0f) HideMark();
        }

        if (indicator is not null) indicator.urgent = playing && aware && !ai.PlayerIsHiding && weapon is { weaponType: WeaponTypes.pistol, attacking: true };
        FadeStrip(playing && NinjaOnMyFloor(), dt);
        if (display is not null) display.Enabled = mark is { ActiveSelf: true } || (radiusStrip is { Enabled: true } && ai is not null);
    }

    protected override void OnDisabled()
    {
        if (display is { IsDestroyed: false }) display.Enabled = false;
    }

    /// <summary>The late part: runs only while there is something to show.</summary>
    sealed class AwarenessDisplay : Behaviour
    {
        public GuardAwareness owner = null!;

        protected override void OnLateFrame() => owner.Place();
    }

    void Place()
    {
        // The mark pops in with a small overshoot, then holds.
        if (mark is { ActiveSelf: true })
        {
            var t = MarkSeconds - markLeft;
            var s = t < 0.18f ? 0.4f + 0.8f * (t / 0.18f) : t < 0.3f ? 1.2f - 0.2f * ((t - 0.18f) / 0.12f) : 1f;
            mark.Transform.LocalScale = new Vector3(s, s, s) * MarkScale;
        }
        if (radiusStrip is { Enabled: true } strip && ai is not null)
        {
            // The strip lies on the floor under the guard, unturned by its facing.
            var p = Transform.Position;
            strip.Transform.Position = new Vector3(p.X, p.Y + 0.03f, 0f);
            strip.Transform.WorldRotation = Quaternion.Identity;
            strip.Transform.LocalScale = new Vector3(ai.viewRadius * 2f, 0.02f, StripDepth);
        }
    }

    /// <summary>World units per UI unit of the mark's canvas.</summary>
    public const float MarkScale = 0.016f;

    /// <summary>Depth of the strip across the floor (the floors are 4 deep).</summary>
    public const float StripDepth = 3f;

    /// <summary>The same floor as the guard's perception judges it: by height alone.</summary>
    bool NinjaOnMyFloor() =>
        PlayerScript.Instance is { IsDestroyed: false } ninja && MathF.Abs(ninja.Transform.Position.Y - Transform.Position.Y) < AIController.SameFloorHeight;

    void Show(string text, Color color)
    {
        if (mark is null || markText is null) return;
        markText.Value = text;
        markText.Color = color;
        markLeft = MarkSeconds;
        mark.SetActive(true);
    }

    void HideMark()
    {
        markLeft = 0f;
        if (mark is { ActiveSelf: true }) mark.SetActive(false);
    }

    void FadeStrip(bool on, float dt)
    {
        if (radiusStrip is not { } strip) return;
        var target = on ? RadiusOpacity : 0f;
        var rate = dt / 0.25f * RadiusOpacity;
        stripOpacity = stripOpacity < target ? MathF.Min(target, stripOpacity + rate) : MathF.Max(target, stripOpacity - rate);
        var visible = stripOpacity > 0.001f;
        if (strip.Enabled != visible) strip.Enabled = visible;
        if (visible) strip.Material.Color = strip.Material.Color with { A = stripOpacity };
    }
}
