using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

/// <summary>
/// Points the scene's camera rig at the ninja, or at a flying shuriken, each with its own follow offset.
/// The rig keeps its configured offset until the first switch.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    public static PlayerCamera? instance;

    public VirtualCamera? VirtualCamera;
    public Transform? player;
    public VirtualCameraFollow? framing;
    public Vector3 playerFollow;
    public Vector3 shurikenFollow;

    protected override void OnCreated() => instance = this;

    protected override void OnStart()
    {
        framing = VirtualCamera?.GetFollowComponent();
        if (PlayerScript.Instance is { IsDestroyed: false } ninja) AimAt(ninja.Transform);
    }

    /// <summary>
    /// A ninja made after this camera started (a level spawned later in the same first frame) is picked up
    /// as soon as it exists, so the order in which the scene's objects start does not matter.
    /// </summary>
    protected override void OnFrame()
    {
        if (player is null && PlayerScript.Instance is { IsDestroyed: false } ninja) AimAt(ninja.Transform);
    }

    void AimAt(Transform ninja)
    {
        player = ninja;
        if (VirtualCamera is null) return;
        VirtualCamera.LookAt = player;
        VirtualCamera.Follow = player;
    }

    /// <summary>The rig follows and looks at the thrown shuriken.</summary>
    public void SwitchToShuriken(Transform shuriken)
    {
        if (VirtualCamera is null) return;
        VirtualCamera.LookAt = shuriken;
        VirtualCamera.Follow = shuriken;
        if (framing is not null) framing.FollowOffset = shurikenFollow;
    }

    /// <summary>The rig returns to the ninja.</summary>
    public void SwitchToPlayer()
    {
        if (VirtualCamera is null) return;
        VirtualCamera.LookAt = player;
        VirtualCamera.Follow = player;
        if (framing is not null) framing.FollowOffset = playerFollow;
    }
}
