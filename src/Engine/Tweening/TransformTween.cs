/*
 * Drives one position, scale or rotation of a transform from the value it has at the tween's start
 * to End. Tween.Transformed fills in the settings, then TweenBase calls Capture once, after the
 * delay, and Apply on each seek. Apply works only from the captured start, so rewinds and replays
 * land on the same values.
 */
using System.Numerics;

namespace Nightstep.Engine.Tweening;

/// <summary>Which part of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformProperty : byte
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}

/// <summary>Moves, turns or scales a transform; linked to the transform's object so it dies with it.</summary>
internal sealed class TransformTween : TweenBase
{
    internal Transform? Target;
    internal TransformProperty Property;
    internal RotateMode RotateMode;
    internal Vector3 End;
    Vector3 start;
    Quaternion startRotation;
    Quaternion endRotation;

    bool IsRotation => Property is TransformProperty.Rotation or TransformProperty.LocalRotation;

    protected override void Capture()
    {
        var t = Target!;
        switch (Property)
        {
            case TransformProperty.Position: start = t.Position; break;
            case TransformProperty.LocalPosition: start = t.LocalPosition; break;
            case TransformProperty.LocalScale: start = t.LocalScale; break;
            default:
                // Both forms are stored because Shortest blends the quaternions while Literal
                // blends the Euler angles.
                startRotation = Property == TransformProperty.Rotation ? t.WorldRotation : t.LocalRotation;
                start = Rotation.ToEuler(startRotation);
                endRotation = Rotation.Euler(End);
                break;
        }
    }

    protected override void Apply(float eased)
    {
        var t = Target!;
        if (IsRotation)
        {
            // From 350° to 10° on one axis, Shortest turns 20° through 0°, while Literal runs back
            // 340° and stands at 180° halfway.
            var q = RotateMode == RotateMode.Shortest
                ? Quaternion.Slerp(startRotation, endRotation, eased)
                : Rotation.Euler(start + (End - start) * eased);
            if (Property == TransformProperty.Rotation) t.WorldRotation = q;
            else t.LocalRotation = q;
            return;
        }
        // Progress may overshoot: from 2 to 4, 1.1 gives 4.2.
        var v = start + (End - start) * eased;
        switch (Property)
        {
            case TransformProperty.Position: t.Position = v; break;
            case TransformProperty.LocalPosition: t.LocalPosition = v; break;
            default: t.LocalScale = v; break;
        }
    }

    protected override void ResetValues()
    {
        // Keeps a pooled tween from holding the transform in memory.
        Target = null;
        End = start = default;
        startRotation = endRotation = Quaternion.Identity;
        RotateMode = RotateMode.Shortest;
    }
}
