using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Answers a capsule or sphere sweep (the mover's slides and ground check, the ground probe) without the physics
/// engine's sweep when every collider within reach is plainly clear of the path or, for a sweep downward, is a
/// level box whose top face the path plainly meets. The engine's sweep converges on the moment of impact in dozens of support-point steps,
/// about two microseconds against a floor; here a floor costs one bounds test. A sphere or capsule (a guard in a
/// crowd) whose bounds reach the path is clear of it when a gap between the two on some axis (<see cref="Clearance"/>)
/// exceeds both radii. Whenever any collider within reach is neither (a slope, a corner, a rotated box, a capsule
/// in the way, a gap within <see cref="Margin"/> of the edge), the caller runs the engine's sweep, so the answer is
/// always the one that sweep gives.
/// </summary>
internal sealed class FloorShortcut(PhysicsWorld world)
{
    /// <summary>
    /// How plainly clear or plainly met a collider must be: twenty times the engine's contact tolerance (1e-4),
    /// and far above float rounding at level coordinates, yet well under the mover's skin gap.
    /// </summary>
    internal const float Margin = 2e-3f;

    /// <summary>Off, every question goes to the engine's sweep and every move is made afresh (tests compare the two ways).</summary>
    internal bool Enabled { get; set; } = true;

    /// <summary>
    /// Off, <see cref="FirstTouch"/> leaves every sweep to the engine, whose touches among round colliders it finds
    /// otherwise within the engine's tolerance (tests comparing the shortcut's plain answers with the engine's turn it off).
    /// </summary>
    internal bool TouchesExactly { get; set; } = true;

    readonly List<IDynamicTreeProxy> candidates = new(16);

    // The accepted colliders whose bounds touch `held`, with their shapes, rotations and bounds: one search of the
    // tree answers every question about a region inside it, until Forget.
    RigidBodyShape[] shapes = new RigidBodyShape[16];
    JQuaternion[] orientations = new JQuaternion[16];
    JVector[] positions = new JVector[16];
    JBoundingBox[] bounds = new JBoundingBox[16];
    // For spheres and capsules: the centre, half the axis and the radius (a negative radius for other shapes).
    Vector3[] centres = new Vector3[16];
    Vector3[] halves = new Vector3[16];
    float[] radii = new float[16];
    int count;
    JBoundingBox held;
    bool holding;

    public enum Answer { Unknown, Clear, Floor, Touch }

    /// <summary>How many times the colliders were gathered afresh: a question answered without a new gathering used only those held.</summary>
    internal int Gatherings { get; private set; }

    /// <summary>The region whose colliders are held (meaningful only after a <see cref="Gather"/>).</summary>
    internal JBoundingBox Held => held;

    /// <summary>Whether the colliders held cover the region <paramref name="box"/>.</summary>
    internal bool Covers(in JBoundingBox box) =>
        holding && held.Min.X <= box.Min.X && held.Min.Y <= box.Min.Y && held.Min.Z <= box.Min.Z
        && held.Max.X >= box.Max.X && held.Max.Y >= box.Max.Y && held.Max.Z >= box.Max.Z;

    /// <summary>Drops the colliders held: the world or the filter may change before the next question.</summary>
    public void Forget() => holding = false;

    /// <summary>
    /// Holds the colliders the filter set by <see cref="PhysicsQueries.Configure"/> accepts whose bounds may touch
    /// the region from <paramref name="min"/> to <paramref name="max"/>, unless those held already cover it.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max)
    {
        if (Covers(new JBoundingBox(min, max))) return;
        held = new JBoundingBox(min, max);
        holding = true;
        Gatherings++;
        count = 0;
        candidates.Clear();
        var sink = new PhysicsQueries.ProxySink(candidates);
        world.Jitter.DynamicTree.Query(ref sink, in held);
        for (var i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!world.Queries.AcceptProxy(proxy)) continue;
            var collider = ((IColliderShape)proxy).Collider;
            var shape = collider.Shape!;
            var jb = collider.Body!.Jitter;
            var orientation = jb.Orientation;
            var position = jb.Position;
            if (count == shapes.Length) Grow();
            shape.CalculateBoundingBox(in orientation, in position, out bounds[count]);
            shapes[count] = shape;
            orientations[count] = orientation;
            positions[count] = position;
            radii[count] = Clearance.RoundParts(shape, in orientation, in position, out centres[count], out halves[count], out var round) ? round : -1f;
            count++;
        }
        candidates.Clear();
    }

    void Grow()
    {
        Array.Resize(ref shapes, count * 2);
        Array.Resize(ref orientations, count * 2);
        Array.Resize(ref positions, count * 2);
        Array.Resize(ref bounds, count * 2);
        Array.Resize(ref centres, count * 2);
        Array.Resize(ref halves, count * 2);
        Array.Resize(ref radii, count * 2);
    }

    /// <summary>Copies the region and the colliders held (shapes and poses, in the tree's order) into <paramref name="copy"/>.</summary>
    internal void CopyHeld(HeldColliders copy)
    {
        copy.Region = held;
        copy.Count = count;
        if (copy.Shapes.Length < count) copy.Grow(shapes.Length);
        Array.Copy(shapes, copy.Shapes, count);
        Array.Copy(orientations, copy.Orientations, count);
        Array.Copy(positions, copy.Positions, count);
        Array.Copy(bounds, copy.Bounds, count);
    }

    /// <summary>
    /// Whether the colliders held now are those of <paramref name="copy"/>, bit for bit: the same region, the same
    /// shapes in the same order, at the same poses with the same bounds.
    /// </summary>
    internal bool HoldsSame(HeldColliders copy) => holding && copy.Match(in held, count, shapes, positions, orientations, bounds);

    /// <summary>
    /// Whether every accepted collider lies farther than the margin from the bounds of an upright capsule at
    /// <paramref name="center"/>, or wholly beneath its lowest point (the floor it rests on).
    /// </summary>
    public bool PlainlyApart(Vector3 center, float radius, float halfLength)
    {
        if (!Enabled) return false;
        var reach = new Vector3(radius, radius + halfLength, radius);
        var min = center - reach;
        var max = center + reach;
        Gather(min - new Vector3(Margin), max + new Vector3(Margin));
        var up = new Vector3(0f, halfLength, 0f);
        for (var i = 0; i < count; i++)
        {
            if (Apart(bounds[i], min, max)) continue;
            if (radii[i] < 0f)
            {
                if (bounds[i].Max.Y < min.Y - BeneathMargin) continue;
                return false;
            }
            if (!RoundClear(i, center - up, 2f * up, Vector3.Zero, radius)) return false;
        }
        return true;
    }

    /// <summary>
    /// How far below a standing capsule's lowest point a shape's bounds must end for the engine's penetration test to
    /// find no overlap: five times its contact tolerance (a mover resting on a floor stands a hair above it, closer
    /// than <see cref="Margin"/>).
    /// </summary>
    internal const float BeneathMargin = 5e-4f;

    /// <summary>
    /// Whether a shape, with its body where it is now, lies apart from an upright capsule standing at
    /// <paramref name="center"/>: plainly clear of it (<see cref="PlainlyClear"/>), or wholly beneath its lowest point.
    /// </summary>
    public bool PlainlyApart(RigidBodyShape shape, in JQuaternion orientation, in JVector position, Vector3 center, float radius, float halfLength)
    {
        if (PlainlyClear(shape, in orientation, in position, center, radius, halfLength, Vector3.Zero, 0f)) return true;
        if (!Enabled) return false;
        shape.CalculateBoundingBox(in orientation, in position, out var box);
        return box.Max.Y < center.Y - halfLength - radius - BeneathMargin;
    }

    /// <summary>
    /// Whether a shape, with its body where it is now, lies farther than the margin from an upright capsule at
    /// <paramref name="center"/> swept <paramref name="distance"/> along the unit <paramref name="direction"/> (or
    /// standing there, for a distance of 0): by bounds, or for a sphere or capsule by the gap between them.
    /// </summary>
    public bool PlainlyClear(RigidBodyShape shape, in JQuaternion orientation, in JVector position, Vector3 center, float radius, float halfLength,
        Vector3 direction, float distance)
    {
        if (!Enabled) return false;
        var path = direction * distance;
        var reach = new Vector3(radius, radius + halfLength, radius);
        shape.CalculateBoundingBox(in orientation, in position, out var box);
        if (Apart(box, Vector3.Min(center, center + path) - reach, Vector3.Max(center, center + path) + reach)) return true;
        if (!Clearance.RoundParts(shape, in orientation, in position, out var at, out var half, out var round)) return false;
        var up = new Vector3(0f, halfLength, 0f);
        return Clearance.SegmentToParallelogram(at - half, at + half, center - up, 2f * up, path) > radius + round + Margin;
    }

    /// <summary>
    /// Whether an upright capsule at <paramref name="center"/> plainly overlaps one of the accepted spheres or capsules
    /// (deeper than the margin), as a mover pressed between two guards does: the engine's sweep from there meets it at once.
    /// </summary>
    public bool PlainlyInsideRound(Vector3 center, float radius, float halfLength)
    {
        if (!Enabled) return false;
        var reach = new Vector3(radius, radius + halfLength, radius);
        Gather(center - reach - new Vector3(Margin), center + reach + new Vector3(Margin));
        var up = new Vector3(0f, halfLength, 0f);
        for (var i = 0; i < count; i++)
        {
            if (radii[i] < 0f) continue;
            var between = Clearance.Between(centres[i] - halves[i], centres[i] + halves[i], center - up, center + up);
            if (between.Length() < radius + radii[i] - Margin) return true;
        }
        return false;
    }

    /// <summary>Whether the held sphere or capsule <paramref name="i"/> lies farther than the margin from a parallelogram swept by a ball of <paramref name="radius"/>.</summary>
    bool RoundClear(int i, Vector3 corner, Vector3 side1, Vector3 side2, float radius) =>
        Clearance.SegmentToParallelogram(centres[i] - halves[i], centres[i] + halves[i], corner, side1, side2) > radius + radii[i] + Margin;

    /// <summary>
    /// What an upright capsule (a sphere when <paramref name="halfLength"/> is 0) centred at <paramref name="center"/>
    /// meets when swept <paramref name="distance"/> along the unit <paramref name="direction"/>:
    /// <see cref="Answer.Clear"/> when it meets nothing, <see cref="Answer.Floor"/> when it sweeps down and
    /// everything it meets is a box top reached after a gap and before the end of the sweep, else
    /// <see cref="Answer.Unknown"/>. The filter set by <see cref="PhysicsQueries.Configure"/> decides which
    /// colliders count.
    /// </summary>
    public Answer Sweep(Vector3 center, float radius, float halfLength, Vector3 direction, float distance) =>
        Sweep(center, radius, halfLength, direction, distance, touchingCounts: false);

    /// <summary>
    /// <see cref="Sweep(Vector3, float, float, Vector3, float)"/>, where with <paramref name="touchingCounts"/> a box
    /// top the capsule already touches or sinks into by less than the margin counts as met too: the engine's sweep
    /// reports such a start as a hit at once (a caller that keeps hits made at the start, as the mover's ground
    /// check does, may ask so; the query's sweep drops them).
    /// </summary>
    public Answer Sweep(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, bool touchingCounts)
    {
        if (!Enabled) return Answer.Unknown;
        var (sweptMin, sweptMax) = GatherSwept(center, radius, halfLength, direction, distance);

        var answer = Answer.Clear;
        var up = new Vector3(0f, halfLength, 0f);
        for (var i = 0; i < count; i++)
        {
            if (Apart(bounds[i], sweptMin, sweptMax)) continue;
            // The capsule's segment sweeps a parallelogram: from its foot, up its length and along the path.
            if (radii[i] >= 0f && RoundClear(i, center - up, 2f * up, direction * distance, radius)) continue;
            if (!MeetsTopFace(shapes[i], orientations[i], bounds[i], center, radius, halfLength, direction, distance, touchingCounts)) return Answer.Unknown;
            answer = Answer.Floor;
        }
        return answer;
    }

    /// <summary>
    /// The first touch of an upright capsule swept <paramref name="distance"/> along the unit <paramref name="direction"/>
    /// where everything within reach is round (guards' capsules, balls) or wholly below the capsule's lowest point
    /// all along the path (the floor it runs on): the distance and the surface normal toward the capsule,
    /// found exactly between the segments (<see cref="Clearance.SweepTouch"/>). A capsule that starts within reach of a
    /// round shape touches at 0 with a zero normal. Unknown where anything else is within reach (a wall, a slope, a
    /// box it moves down onto): the engine's sweep answers those.
    /// </summary>
    public Answer FirstTouch(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = Vector3.Zero;
        if (!Enabled || !TouchesExactly) return Answer.Unknown;
        var (sweptMin, sweptMax) = GatherSwept(center, radius, halfLength, direction, distance);

        var answer = Answer.Clear;
        lambda = float.PositiveInfinity;
        var up = new Vector3(0f, halfLength, 0f);
        var foot = center - up;
        for (var i = 0; i < count; i++)
        {
            if (Apart(bounds[i], sweptMin, sweptMax)) continue;
            if (radii[i] < 0f)
            {
                // Nothing wholly beneath the lowest point of the capsule along the whole path can be met.
                if (bounds[i].Max.Y < sweptMin.Y - BelowTolerance) continue;
                return Answer.Unknown;
            }
            if (RoundClear(i, foot, 2f * up, direction * distance, radius)) continue;
            if (!Clearance.SweepTouch(foot, 2f * up, direction, distance, centres[i] - halves[i], centres[i] + halves[i], radius + radii[i],
                    out var touch, out var towardCapsule, out var settled))
            {
                if (!settled) return Answer.Unknown;
                continue;
            }
            if (touch < lambda)
            {
                lambda = touch;
                normal = towardCapsule;
                answer = Answer.Touch;
            }
        }
        if (answer == Answer.Clear) lambda = 0f;
        return answer;
    }

    /// <summary>How far below the capsule's lowest point a shape's top must lie to be passed over untouched: well above rounding at level coordinates.</summary>
    const float BelowTolerance = 1e-5f;

    /// <summary>The bounds of the capsule's sweep, with the colliders around them held.</summary>
    (Vector3 Min, Vector3 Max) GatherSwept(Vector3 center, float radius, float halfLength, Vector3 direction, float distance)
    {
        var end = center + direction * distance;
        var reach = new Vector3(radius, radius + halfLength, radius);
        var min = Vector3.Min(center, end) - reach;
        var max = Vector3.Max(center, end) + reach;
        Gather(min - new Vector3(Margin), max + new Vector3(Margin));
        return (min, max);
    }

    /// <summary>Whether the bounds lie farther than the margin from the swept bounds along some axis.</summary>
    static bool Apart(in JBoundingBox box, Vector3 min, Vector3 max) =>
        box.Min.X > max.X + Margin || box.Max.X < min.X - Margin ||
        box.Min.Y > max.Y + Margin || box.Max.Y < min.Y - Margin ||
        box.Min.Z > max.Z + Margin || box.Max.Z < min.Z - Margin;

    /// <summary>
    /// Whether the capsule's lowest sphere, over the whole sweep, stays above the inside of an unrotated box's
    /// top face (so the first touch is its lowest point on that face, with the face's upward normal), starts
    /// clear of it (or, where <paramref name="touching"/>, sunk less than the margin into it) and reaches it before the
    /// sweep ends, each by the margin.
    /// </summary>
    static bool MeetsTopFace(RigidBodyShape shape, in JQuaternion orientation, in JBoundingBox box, Vector3 center,
        float radius, float halfLength, Vector3 direction, float distance, bool touching)
    {
        if (!(direction.Y < -0.99f) || shape is not BoxShape || orientation.X != 0f || orientation.Y != 0f || orientation.Z != 0f) return false;
        var foot = center - new Vector3(0f, halfLength, 0f);
        var end = foot + direction * distance;
        if (!InsideFace(foot, box) || !InsideFace(end, box)) return false;
        var gap = foot.Y - radius - box.Max.Y;
        var drop = -direction.Y * distance;
        return gap > (touching ? -Margin : Margin) && gap < drop - Margin;
    }

    static bool InsideFace(Vector3 p, in JBoundingBox box) =>
        p.X > box.Min.X + Margin && p.X < box.Max.X - Margin && p.Z > box.Min.Z + Margin && p.Z < box.Max.Z - Margin;
}
