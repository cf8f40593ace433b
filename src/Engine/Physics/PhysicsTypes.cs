namespace Nightstep.Engine.Physics;

/// <summary>How a body moves: not at all, by its transform, or by the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves by itself; follows its transform if game code moves it (a teleport).</summary>
    Static,

    /// <summary>Follows its transform smoothly (driven by velocity), pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Moved by gravity, forces and contacts; writes its pose back to the transform after each step.</summary>
    Dynamic,
}

/// <summary>World axes along which a dynamic body may not move or about which it may not turn.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}

/// <summary>The local axis along which a capsule's height runs.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>Where a <see cref="CharacterMover"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1 << 0,
    Above = 1 << 1,
    Below = 1 << 2,
}
