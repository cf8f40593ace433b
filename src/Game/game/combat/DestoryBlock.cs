using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Tweening;

namespace Nightstep.Game.Combat;

/// <summary>
/// A piece of debris. Authored still (its body held by constraints, without gravity), it flies apart the first
/// time it becomes active: freed, kicked in a random direction of its own frame, tumbled to a random attitude
/// over <see cref="TumbleSeconds"/> s and thrown down, then switched off <see cref="Lifetime"/> s later.
/// Placed active in a level it flies at level start; inside a statue's broken model it flies when the statue breaks.
/// </summary>
public sealed class DestoryBlock : Behaviour
{
    public const float Lifetime = 2f;
    public const float TumbleSeconds = 3f;
    const float KickScale = 5f;
    const float DownThrow = 8f;

    public Rigidbody? body;
    bool exploded;

    /// <summary>
    /// Random draws; seeded per block, so a level flies apart the same way every time. The draws are made when
    /// the seed is given (while the level is built), so that breaking a statue makes no generator.
    /// </summary>
    public int seed
    {
        get;
        set
        {
            field = value;
            Draw(value);
        }
    } = 1;

    /// <summary>The first six draws of the seed's generator, in order, each in [0, 1).</summary>
    Vector3 firstDraws, nextDraws;
    bool drawn;

    /// <summary>Made once: a method group would make a new delegate at every call.</summary>
    readonly Action destroySelf;

    public DestoryBlock() => destroySelf = DestroySelf;

    /// <summary>The block has flown apart.</summary>
    public bool Exploded => exploded;

    void Draw(int value)
    {
        var random = new Random(value);
        firstDraws = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
        nextDraws = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
        drawn = true;
    }

    static Vector3 Range(Vector3 draws, Vector3 min, Vector3 max) => min + draws * (max - min);

    protected override void OnStart()
    {
        if (exploded) return;
        exploded = true;
        if (!drawn) Draw(seed);
        // The draws go out in the order the block uses them: the kick's three (when it has a body), then the turn's.
        var turnDraws = firstDraws;
        if (body is not null)
        {
            body.Constraints = BodyConstraints.None;
            body.UseGravity = true;
            body.AddRelativeImpulse(Range(firstDraws, new Vector3(-2f, 0f, -2f), new Vector3(2f, 2f, 2f)) * KickScale);
            turnDraws = nextDraws;
        }
        Tween.Rotate(Transform, Range(turnDraws, new Vector3(-180f), new Vector3(180f)), TumbleSeconds).SetLink(this);
        if (body is not null) body.Velocity -= new Vector3(0f, DownThrow, 0f);
        Invoke(destroySelf, Lifetime);
    }

    /// <summary>Switches the block off.</summary>
    public void DestroySelf() => SceneObject.SetActive(false);
}
