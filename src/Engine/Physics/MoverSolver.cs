using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

internal readonly record struct MoveResult(CollisionFlags Flags, bool Grounded);

/// <summary>
/// Collide-and-slide for <see cref="CharacterMover"/>: push out of overlaps, sweep the capsule along the
/// displacement (up to four times, each time sliding the rest along the surface hit, or along the crease of
/// two surfaces), push out again, then look just below for ground. Only solid colliders whose layers touch the
/// mover's layer block it; its own capsule never does. A mover held at a depth does all of this within the plane
/// of that depth: every push and slide direction loses its depth part. A move asked again with nothing changed
/// (<see cref="RepeatedMove"/>) takes the last one's answer.
/// </summary>
internal sealed class MoverSolver(PhysicsWorld world)
{
    const int MaxSlides = 4;
    const int MaxPushes = 4;
    const float FloorNormalY = 0.7f;
    const float EpaThreshold = 0.01f;
    /// <summary>Below this length the in-plane part of a push direction says little: the overlap is seen along the depth.</summary>
    const float MinInPlane = 0.2f;

    readonly List<IDynamicTreeProxy> candidates = [];

    // Where the last push-out left a capsule held in a plane pressed opposite ways: the two push directions (else zero).
    Vector3 pressedOne, pressedOther;
    readonly FloorShortcut floors = new(world);

    // The last move's question and answer: a mover pressed against a guard standing still, or at rest on a
    // floor, asks the same question frame after frame.
    readonly RepeatedMove last = new();
    // Set when a push-out looked beyond the colliders held, so the move's answer may depend on others.
    bool leftHeld;

    // The engine's sweep runs its own narrow test on every collider the filter accepts within its loose bounds (a
    // crowd's guards beside the path); those plainly clear of the path cannot be its first hit and are left out.
    DynamicTree.SweepCastFilterPre? sweepFilter;
    Vector3 sweepFrom, sweepDirection;
    float sweepDistance, sweepRadius, sweepHalfLength;

    /// <summary>The shortcut past the engine's sweep where the colliders within reach make the answer plain.</summary>
    internal FloorShortcut Floors => floors;

    /// <summary>Drops the last move kept, so the next is made afresh.</summary>
    internal void ForgetLastMove() => last.Forget();

    public MoveResult Move(CharacterMover mover, Vector3 displacement)
    {
        var body = mover.Body!;
        var (radius, halfLength) = mover.Dimensions();
        var skin = mover.SkinWidth;
        var mask = world.Layers.MaskFor(mover.Layer);
        world.Queries.Configure(mask, QueryTriggers.Ignore, body);

        var position = mover.CapsuleCenter;
        var inPlane = mover.HeldDepth.HasValue;
        if (mover.HeldDepth is { } depth)
        {
            position.Z = depth;
            displacement.Z = 0f;
        }
        // One search of the tree around the whole move (it cannot end farther away than its length, unless pushed
        // out) serves the push-outs', slides' and ground check's shortcuts.
        floors.Forget();
        var around = new Vector3(radius, radius + halfLength, radius) + new Vector3(displacement.Length() + 2f * skin + FloorShortcut.Margin);
        floors.Gather(position - around, position + around);
        MoveResult result;
        if (floors.Enabled && last.Answers(mover, mask, position, displacement, radius, halfLength, skin, inPlane, floors))
        {
            position = last.End;
            result = last.Result;
        }
        else
        {
            var start = position;
            var gatherings = floors.Gatherings;
            floors.CopyHeld(last.Around);
            leftHeld = false;
            result = MoveFrom(ref position, displacement, radius, halfLength, skin, inPlane);
            // The answer depends on nothing but the colliders held only if every look went no farther.
            if (!leftHeld && floors.Gatherings == gatherings) last.Remember(mover, mask, start, displacement, radius, halfLength, skin, inPlane, position, result);
            else last.Forget();
        }

        floors.Forget();
        mover.Transform.Position = position - mover.Center * mover.Transform.LossyScale;
        body.PlaceAtTransform();
        return result;
    }

    /// <summary>Pushes out, slides and looks for ground from the capsule centre <paramref name="position"/>, which it moves.</summary>
    MoveResult MoveFrom(ref Vector3 position, Vector3 displacement, float radius, float halfLength, float skin, bool inPlane)
    {
        pressedOne = pressedOther = Vector3.Zero;
        var settled = floors.PlainlyApart(position, radius, halfLength) || PushOut(ref position, radius, halfLength, skin, inPlane);
        var settledAt = position;

        var flags = CollisionFlags.None;
        var remaining = displacement;
        // Pressed between two colliders, it cannot move into either: a sweep from inside one would stop at once.
        flags |= TakeAwayPress(ref remaining, pressedOne) | TakeAwayPress(ref remaining, pressedOther);
        var previousNormal = Vector3.Zero;
        var clearToEnd = false;
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = remaining.Length();
            if (distance < 1e-6f) break;
            var direction = remaining / distance;
            clearToEnd = floors.Sweep(position, radius, halfLength, direction, distance + skin) == FloorShortcut.Answer.Clear;
            if (clearToEnd || !FirstHit(position, direction, distance + skin, radius, halfLength, out var lambda, out var normal))
            {
                position += remaining;
                break;
            }
            // Stop short so the gap along the surface normal is the skin width.
            if (inPlane) normal = InPlane(normal, -direction.X);
            var into = -Vector3.Dot(direction, normal);
            var back = into > 0.05f ? skin / into : skin;
            var travel = Math.Clamp(lambda - back, 0f, distance);
            position += direction * travel;
            flags |= Classify(normal);

            remaining = direction * (distance - travel);
            var pressing = Vector3.Dot(remaining, normal);
            if (pressing < 0f) remaining -= normal * pressing;
            if (previousNormal != Vector3.Zero && Vector3.Dot(remaining, previousNormal) < 0f)
            {
                // Pressed into two surfaces: only the line where they meet is free.
                var crease = Vector3.Cross(previousNormal, normal);
                var length = crease.Length();
                remaining = length > 1e-5f ? crease / length * Vector3.Dot(remaining, crease / length) : Vector3.Zero;
                // Two surfaces met within the plane leave free only the depth, which a held mover cannot take.
                if (inPlane) remaining.Z = 0f;
            }
            previousNormal = normal;
        }

        // A second push-out finds nothing where the first ended clear and the slides left the capsule there (it
        // would repeat the first's last pass), or where the last slide's path was plainly clear of every collider.
        if (!clearToEnd && (!settled || position != settledAt) && !floors.PlainlyApart(position, radius, halfLength))
            PushOut(ref position, radius, halfLength, skin, inPlane);
        var grounded = (flags & CollisionFlags.Below) != 0 || GroundBelow(position, radius, halfLength, 2f * skin);
        return new MoveResult(flags, grounded);
    }

    /// <summary>Removes the part of the move against the push direction <paramref name="push"/>; where it touched, if it did.</summary>
    static CollisionFlags TakeAwayPress(ref Vector3 remaining, Vector3 push)
    {
        var against = Vector3.Dot(remaining, push);
        if (!(against < 0f)) return CollisionFlags.None;
        remaining -= push * against;
        return Classify(push);
    }

    /// <summary>
    /// Whether the capsule swept <paramref name="distance"/> down first meets a surface that faces up. A hit at the
    /// start counts (its normal is then the sweep's reverse, up): a mover resting on a floor by less than the
    /// shortcut's margin stands on it.
    /// </summary>
    internal bool GroundBelow(Vector3 position, float radius, float halfLength, float distance) =>
        floors.Sweep(position, radius, halfLength, -Vector3.UnitY, distance, touchingCounts: true) switch
        {
            FloorShortcut.Answer.Clear => false,
            FloorShortcut.Answer.Floor => true,
            // Sunk into a guard (pressed between two), the sweep is hit at its start: back along its way, up.
            _ => floors.PlainlyInsideRound(position, radius, halfLength)
                || (Sweep(position, -Vector3.UnitY, distance, radius, halfLength, out _, out var normal) && normal.Y > FloorNormalY),
        };

    /// <summary>
    /// Whether a sphere swept from <paramref name="origin"/> hits a solid collider on the mask's layers, as
    /// <see cref="Physics.SphereCast(Vector3, float, Vector3, float, int, QueryTriggers)"/> answers it, without
    /// the engine's sweep when the colliders within reach make the answer plain.
    /// </summary>
    public bool SphereHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask)
    {
        var length = direction.Length();
        if (radius >= 1e-4f && maxDistance > 0f && maxDistance <= PhysicsQueries.MaxDistance && length > 1e-12f && float.IsFinite(length))
        {
            world.Queries.Configure(mask, QueryTriggers.Ignore, null);
            floors.Forget();
            switch (floors.Sweep(origin, radius, 0f, direction / length, maxDistance))
            {
                case FloorShortcut.Answer.Clear: return false;
                case FloorShortcut.Answer.Floor: return true;
            }
        }
        return world.Queries.SphereCast(origin, radius, direction, maxDistance, mask, QueryTriggers.Ignore, out _);
    }

    /// <summary>
    /// Whether the capsule at <paramref name="position"/> overlaps the shape, with the unit direction that takes it out
    /// and how far. Against a sphere or capsule (a guard) the closest points of their segments give both exactly; else,
    /// or where the segments meet, the engine's penetration test answers.
    /// </summary>
    static bool Overlap(in SupportPrimitives.Capsule capsule, RigidBodyShape shape, in JQuaternion orientation, in JVector shapePosition, Vector3 position,
        float radius, float halfLength, out Vector3 away, out float penetration)
    {
        if (Clearance.RoundParts(shape, in orientation, in shapePosition, out var centre, out var half, out var round))
        {
            var up = new Vector3(0f, halfLength, 0f);
            var between = Clearance.Between(centre - half, centre + half, position - up, position + up);
            var distance = between.Length();
            penetration = radius + round - distance;
            away = distance > 1e-4f ? between / distance : Vector3.Zero;
            if (!(penetration > 0f)) return false;
            if (away != Vector3.Zero) return true;
        }
        var identity = JQuaternion.Identity;
        JVector at = position;
        if (!NarrowPhase.MprEpa(in capsule, in shape, in identity, in orientation, in at, in shapePosition,
                out _, out _, out var normal, out penetration, EpaThreshold) || !(penetration > 0f))
        {
            away = Vector3.Zero;
            return false;
        }
        // Moving the other shape along the normal separates them, so the capsule goes the other way.
        away = -(Vector3)normal;
        return true;
    }

    /// <summary>
    /// The unit direction of <paramref name="v"/> without its depth, or, where little of it lies in the plane (an
    /// overlap seen along the depth, as of two upright capsules whose axes nearly meet), along X to the
    /// <paramref name="side"/>'s sign (+X for 0).
    /// </summary>
    static Vector3 InPlane(Vector3 v, float side)
    {
        v.Z = 0f;
        var length = v.Length();
        if (length >= MinInPlane) return v / length;
        return side < 0f ? -Vector3.UnitX : Vector3.UnitX;
    }

    static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > FloorNormalY ? CollisionFlags.Below : normal.Y < -FloorNormalY ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>
    /// The first solid hit of the capsule moving along <paramref name="direction"/>, found between the segments where
    /// only round colliders are within reach (a crowd of guards on a floor), else by the engine's sweep; the normal
    /// is the surface's, toward the capsule (a capsule that starts inside one is hit at once, back along its way).
    /// </summary>
    internal bool FirstHit(Vector3 position, Vector3 direction, float maxDistance, float radius, float halfLength, out float lambda, out Vector3 normal)
    {
        switch (floors.FirstTouch(position, radius, halfLength, direction, maxDistance, out lambda, out normal))
        {
            case FloorShortcut.Answer.Clear:
                return false;
            case FloorShortcut.Answer.Touch:
                if (normal == Vector3.Zero) normal = -direction;
                return true;
            default:
                return Sweep(position, direction, maxDistance, radius, halfLength, out lambda, out normal);
        }
    }

    /// <summary>The first solid hit of the capsule moving along <paramref name="direction"/> by the engine's sweep; the normal is the surface's, toward the capsule.</summary>
    internal bool Sweep(Vector3 position, Vector3 direction, float maxDistance, float radius, float halfLength, out float lambda, out Vector3 normal)
    {
        var orientation = JQuaternion.Identity;
        JVector at = position;
        JVector dir = direction;
        (sweepFrom, sweepDirection, sweepDistance, sweepRadius, sweepHalfLength) = (position, direction, maxDistance, radius, halfLength);
        sweepFilter ??= MayBeHit;
        if (!world.Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in at, in dir, maxDistance,
                sweepFilter, null, out _, out _, out _, out var n, out lambda))
        {
            normal = Vector3.Zero;
            return false;
        }
        var surface = -(Vector3)n;
        var length = surface.Length();
        normal = length > 1e-6f ? surface / length : -direction;
        return true;
    }

    /// <summary>Whether the sweep under way must test the proxy: a collider of the filter's not plainly clear of the path.</summary>
    bool MayBeHit(IDynamicTreeProxy proxy)
    {
        if (!world.Queries.AcceptProxy(proxy)) return false;
        var jb = ((IColliderShape)proxy).Collider.Body!.Jitter;
        var orientation = jb.Orientation;
        var position = jb.Position;
        return !floors.PlainlyClear(((IColliderShape)proxy).Collider.Shape!, in orientation, in position, sweepFrom, sweepRadius, sweepHalfLength,
            sweepDirection, sweepDistance);
    }

    /// <summary>
    /// Moves the capsule out of every solid collider it overlaps, plus the skin width; false when its last pass still
    /// moved it. Held in a plane (<paramref name="inPlane"/>), it is pushed only within the plane, and where one pass
    /// pushes it opposite ways (pressed between two colliders with no room between them) it stays where it began
    /// (every further pass would push it to and fro), and the two push directions are kept for the slides.
    /// </summary>
    bool PushOut(ref Vector3 position, float radius, float halfLength, float skin, bool inPlane)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var start = position;
        for (var pass = 0; pass < MaxPushes; pass++)
        {
            var firstPush = Vector3.Zero;
            var reach = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
            var box = new JBoundingBox(position - reach, position + reach);
            if (!floors.Covers(in box)) leftHeld = true;
            candidates.Clear();
            var sink = new PhysicsQueries.ProxySink(candidates);
            world.Jitter.DynamicTree.Query(ref sink, in box);
            var moved = false;
            foreach (var proxy in candidates)
            {
                if (!world.Queries.AcceptProxy(proxy)) continue;
                var collider = ((IColliderShape)proxy).Collider;
                var shape = collider.Shape!;
                var jb = collider.Body!.Jitter;
                var orientation = jb.Orientation;
                var shapePosition = jb.Position;
                // A collider plainly apart would come out of the engine's test without a push.
                if (floors.PlainlyClear(shape, in orientation, in shapePosition, position, radius, halfLength, Vector3.Zero, 0f)) continue;
                if (!Overlap(in capsule, shape, in orientation, in shapePosition, position, radius, halfLength, out var away, out var penetration)) continue;
                if (inPlane)
                {
                    away = InPlane(away, position.X - shapePosition.X);
                    if (firstPush == Vector3.Zero) firstPush = away;
                    else if (Vector3.Dot(away, firstPush) < 0f)
                    {
                        (pressedOne, pressedOther) = (firstPush, away);
                        position = start;
                        candidates.Clear();
                        return true;
                    }
                }
                position += away * (penetration + skin);
                moved = true;
            }
            candidates.Clear();
            if (!moved) return true;
        }
        return false;
    }
}
