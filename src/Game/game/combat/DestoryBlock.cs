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

    /// <summary>Random draws; seeded per block, so a level flies apart the same way every time.</summary>
    public int seed = 1;

    /// <summary>The block has flown apart.</summary>
    public bool Exploded => exploded;

    protected override void OnStart()
    {
        if (exploded) return;
        exploded = true;
        var random = new Random(seed);
        float Range(float min, float max) => min + random.NextSingle() * (max - min);
        if (body is not null)
        {
            body.Constraints = BodyConstraints.None;
            body.UseGravity = true;
            body.AddRelativeImpulse(new Vector3(Range(-2f, 2f) * KickScale, Range(0f, 2f) * KickScale, Range(-2f, 2f) * KickScale));
        }
        Tween.Rotate(Transform, new Vector3(Range(-180f, 180f), Range(-180f, 180f), Range(-180f, 180f)), TumbleSeconds).SetLink(this);
        if (body is not null) body.Velocity -= new Vector3(0f, DownThrow, 0f);
        Invoke(DestroySelf, Lifetime);
    }

    /// <summary>Switches the block off.</summary>
    public void DestroySelf() => SceneObject.SetActive(false);
}
