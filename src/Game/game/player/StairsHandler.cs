using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;

namespace Nightstep.Game.Player;

/// <summary>
/// Takes the ninja one floor up or down. The level marks where a stair can be taken with trigger volumes
/// tagged "Ascending" (at its foot) and "Descending" (at its head); inside one, a strong vertical joystick
/// push (asked by <see cref="PlayerScript"/>) starts a move of one floor height at a fixed speed, during which
/// the ninja's own motion is off and the climbing animation plays. Arriving re-arms the way back, so the
/// ninja may go straight down the stair it just climbed. Lives on the ninja's root, next to its mover and
/// animation driver.
/// </summary>
public sealed class StairsHandler : Behaviour
{
    public const string AscendingTag = "Ascending";
    public const string DescendingTag = "Descending";

    /// <summary>Height between two floors joined by a stair.</summary>
    public const float FloorHeight = 4.6f;

    /// <summary>How far a flight reaches beyond its glowing mats on each side; its volumes answer along all of it.</summary>
    public const float FlightOverhang = 1.2f;

    /// <summary>Stair speed in units per second of game time.</summary>
    const float Speed = 5f;
    const float ArrivalTolerance = 0.01f;

    public bool _ascending;
    public bool _descending;
    bool asc1;
    bool des1;
    AnimationController? _controller;
    CharacterMover? _characterController;
    bool onMove;
    Vector3 targetPos;
    PlayerScript? player;

    /// <summary>A stair move is in progress.</summary>
    public bool IsMoving => onMove;

    protected override void OnStart()
    {
        _controller = GetComponent<AnimationController>();
        _characterController = GetComponent<CharacterMover>();
        player = GetComponent<PlayerScript>();
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (onMove) return;
        if (other.SceneObject.CompareTag(AscendingTag)) _ascending = true;
        else if (other.SceneObject.CompareTag(DescendingTag)) _descending = true;
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.SceneObject.CompareTag(AscendingTag)) _ascending = false;
        else if (other.SceneObject.CompareTag(DescendingTag)) _descending = false;
    }

    public void CheckAscending()
    {
        if (!_ascending) return;
        _ascending = false;
        asc1 = true;
        _controller?.Ascending(true);
        Begin(Transform.Position + new Vector3(0f, FloorHeight, 0f));
    }

    public void CheckDescending()
    {
        if (!_descending) return;
        _descending = false;
        des1 = true;
        _controller?.Descending(true);
        Begin(Transform.Position - new Vector3(0f, FloorHeight, 0f));
    }

    void Begin(Vector3 target)
    {
        SetPlayerMotion(false);
        Transform.WorldRotation = Rotation.Euler(0f, 90f, 0f);
        targetPos = target;
        onMove = true;
    }

    protected override void OnFrame()
    {
        if (!onMove) return;
        Transform.Position = VectorMath.MoveTowards(Transform.Position, targetPos, Clock.DeltaTime * Speed);
        if (Vector3.Distance(Transform.Position, targetPos) < ArrivalTolerance) End();
    }

    void End()
    {
        _controller?.Descending(false);
        _controller?.Ascending(false);
        SetPlayerMotion(true);
        if (_characterController is not null) _characterController.Enabled = true;
        onMove = false;
        if (asc1) _descending = true;
        else if (des1) _ascending = true;
        asc1 = des1 = false;
    }

    void SetPlayerMotion(bool on)
    {
        if (player is null) return;
        player.canPlayerMove = on;
        player.canRotate = on;
    }
}
