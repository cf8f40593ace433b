using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// How the player's input reaches the shuriken. The aim control counts as pressed while its joystick is held
/// (a drag on it, a right-button drag anywhere, its keys or the right stick): the press starts slow motion,
/// shows the aim visuals and tells the tutorial; every frame of the hold aims; the release throws and ends
/// slow motion. The teleport key (or a tap on the teleport face) teleports.
/// <para>Nothing starts while the game is paused, after the ninja died or after the level ended. An aim held
/// through the pause carries on when the pause closes (slow motion with it); one let go during the pause
/// ends without a throw, so the pause gives back normal time. The level's end cancels an aim.</para>
/// <para>The throw takes the strongest aim of the last <see cref="ReleaseGrace"/> seconds before the release:
/// fingers let go of two keys a frame apart, and a released stick springs back through weaker aims on its
/// way to the centre, neither of which is the aim the player meant.</para>
/// </summary>
public sealed partial class Shuriken
{
    /// <summary>Seconds of real time before a release whose aims the throw may take.</summary>
    public const float ReleaseGrace = 0.05f;

    /// <summary>Recent aims, newest last: enough for the grace period at well over 100 frames a second.</summary>
    readonly Vector3[] recentAims = new Vector3[8];
    readonly double[] recentTimes = new double[8];
    int recentCount;

    /// <summary>Shown while a level is played: the aim control's area (its own visibility is the tutorial's).</summary>
    public SceneObject? playArea;

    bool aiming;
    bool wasHeld;
    bool subscribed;
    DamageHandler? ninjaHealth;
    readonly Action gameStart;
    readonly Action<bool> gameEnd;

    public Shuriken()
    {
        gameStart = GameStart;
        gameEnd = GameEnd;
    }

    /// <summary>An aim is in progress.</summary>
    public bool IsAiming => aiming;

    void SubscribeToGame()
    {
        if (subscribed) return;
        SA.onStart += gameStart;
        SA.onEnd += gameEnd;
        subscribed = true;
    }

    void UnsubscribeFromGame()
    {
        if (!subscribed) return;
        SA.onStart -= gameStart;
        SA.onEnd -= gameEnd;
        subscribed = false;
    }

    void GameStart() => playArea?.SetActive(true);

    void GameEnd(bool win)
    {
        if (aiming) EndAim(throwIt: false);
        playArea?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var held = joystick is { IsDestroyed: false, IsActiveAndEnabled: true, IsHeld: true };
        if (!aiming)
        {
            // Only a fresh press starts an aim: one made during the pause or after the end stays dead when they pass.
            if (held && !wasHeld && CanAct()) BeginAim();
        }
        else if (!SA.IsGame || !NinjaAlive())
        {
            EndAim(throwIt: false);
        }
        else if (held)
        {
            if (!GamePause.IsPaused)
            {
                Aim();
                RememberAim();
            }
        }
        else
        {
            EndAim(throwIt: !GamePause.IsPaused);
        }
        wasHeld = held;

        if (ControlBindings.Pressed(PlayerAction.Teleport)) Teleport();
    }

    void BeginAim()
    {
        aiming = true;
        recentCount = 0;
        SlowMotion.instance?.StartSlowMotion();
        bg?.SetActive(true);
        arrow2?.SetActive(true);
        TutorialManager.Instance?.ShurikenDrag();
        Aim();
        RememberAim();
    }

    void EndAim(bool throwIt)
    {
        aiming = false;
        if (throwIt)
        {
            dir = MeantAim();
            Release();
        }
        else
        {
            HideAimVisuals();
        }
        StopSlow();
    }

    void RememberAim()
    {
        if (recentCount == recentAims.Length)
        {
            Array.Copy(recentAims, 1, recentAims, 0, recentCount - 1);
            Array.Copy(recentTimes, 1, recentTimes, 0, recentCount - 1);
            recentCount--;
        }
        recentAims[recentCount] = dir;
        recentTimes[recentCount] = Clock.RealTime;
        recentCount++;
    }

    /// <summary>The strongest aim of the grace period before now (the earliest of about equal ones); the last aim if none is that recent.</summary>
    Vector3 MeantAim()
    {
        var since = Clock.RealTime - ReleaseGrace - 1e-6;
        var best = dir;
        var bestLength = -1f;
        for (var i = 0; i < recentCount; i++)
        {
            if (recentTimes[i] < since) continue;
            var length = recentAims[i].LengthSquared();
            if (length > bestLength + 1e-4f)
            {
                best = recentAims[i];
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>After a throw the aim control gives way to its teleport face until the shuriken is gone.</summary>
    void ShowTeleportFace()
    {
        joystick?.SceneObject.SetActive(false);
        shurikenDisabled?.SetActive(true);
    }

    /// <summary>The shuriken answers the player only while a level runs, unpaused, with the ninja alive.</summary>
    bool CanAct() => SA.IsGame && !GamePause.IsPaused && NinjaAlive();

    bool NinjaAlive()
    {
        if (PlayerScript.Instance is not { IsDestroyed: false } ninja) return false;
        if (ninjaHealth is null || ninjaHealth.IsDestroyed || !ReferenceEquals(ninjaHealth.SceneObject, ninja.SceneObject))
            ninjaHealth = ninja.GetComponent<DamageHandler>();
        return ninjaHealth is null || ninjaHealth.IsAlive;
    }
}
