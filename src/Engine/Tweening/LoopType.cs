namespace Nightstep.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType : byte
{
    /// <summary>Jumps back to the start and plays forward again.</summary>
    Restart,

    /// <summary>Plays backward to the start, then forward again (a round trip is two loops).</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its target angles.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way to the target orientation, never more than 180°: 350° to 10° passes through 0°.</summary>
    Shortest,

    /// <summary>Each Euler angle runs from its current value (0 to 360) to the given one, so (0, 0, 720) turns twice.</summary>
    Literal,
}
