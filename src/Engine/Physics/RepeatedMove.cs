using System.Numerics;

namespace Nightstep.Engine.Physics;

/// <summary>
/// The last move a <see cref="MoverSolver"/> made, kept to answer the same question again without pushing out,
/// sweeping or looking for ground: a move is a function of the capsule, where it starts, the displacement, the
/// filter and the colliders around it, so asked again with all of them the same, bit for bit, it ends where it did.
/// A move is kept only when every look it made stayed among the colliders held around it.
/// </summary>
internal sealed class RepeatedMove
{
    CharacterMover? mover;
    int mask;
    Vector3 start, displacement;
    float radius, halfLength, skin;
    bool inPlane;

    /// <summary>The colliders held around the move kept.</summary>
    public readonly HeldColliders Around = new();

    /// <summary>Where the capsule centre ended.</summary>
    public Vector3 End { get; private set; }

    public MoveResult Result { get; private set; }

    /// <summary>Whether the move kept is this one, with the colliders <paramref name="floors"/> holds now around it.</summary>
    public bool Answers(CharacterMover mover, int mask, Vector3 start, Vector3 displacement, float radius, float halfLength, float skin, bool inPlane,
        FloorShortcut floors) =>
        ReferenceEquals(this.mover, mover) && this.mask == mask && this.inPlane == inPlane
        && BitwiseEquality.Same(this.start, start) && BitwiseEquality.Same(this.displacement, displacement)
        && BitwiseEquality.Same(this.radius, radius) && BitwiseEquality.Same(this.halfLength, halfLength) && BitwiseEquality.Same(this.skin, skin)
        && floors.HoldsSame(Around);

    /// <summary>Keeps a move whose held colliders were copied into <see cref="Around"/> before it was made.</summary>
    public void Remember(CharacterMover mover, int mask, Vector3 start, Vector3 displacement, float radius, float halfLength, float skin, bool inPlane,
        Vector3 end, MoveResult result)
    {
        this.mover = mover;
        this.mask = mask;
        this.start = start;
        this.displacement = displacement;
        this.radius = radius;
        this.halfLength = halfLength;
        this.skin = skin;
        this.inPlane = inPlane;
        End = end;
        Result = result;
    }

    public void Forget()
    {
        mover = null;
        Around.Clear();
    }
}
