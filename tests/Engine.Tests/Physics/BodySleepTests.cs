using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>A body's own sleep threshold: how slow, and for how long, before it sleeps.</summary>
public class BodySleepTests : PhysicsTest
{
    /// <summary>A ball drifting at 0.2 units a second, without gravity or drag, checked at two times.</summary>
    public static TheoryData<float, float, float, float, bool, bool> Drifts => new()
    {
        // speed, angular speed, seconds (0: the default); checked at, asleep then; checked again, asleep then
        { 0f, 0f, 0f, 0.8f, false, true },     // the default: slower than a third of a unit a second for 1 s
        { 0.5f, 1f, 0.25f, 0.4f, true, true },  // a lax threshold: asleep after a quarter of a second
        { 0.5f, 1f, 1.5f, 1.2f, false, true },  // the same speed, held longer
        { 0.1f, 1f, 0.25f, 0.4f, false, false }, // drifting faster than the threshold: never
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_body_sleeps_once_slower_than_its_threshold_for_its_time(float speed, float angular, float seconds, float first, bool asleepFirst, bool asleepAfterTwoSeconds)
    {
        var rb = Dynamic(Sphere("ball", new Vector3(0, 5, 0), 0.3f), gravity: false);
        if (seconds > 0f) rb.SleepThreshold = new SleepThreshold(speed, angular, seconds);
        rb.Velocity = new Vector3(0.2f, 0, 0);
        Steps((int)MathF.Round(first * 60f));
        Assert.Equal(asleepFirst, rb.IsSleeping);
        Steps((int)MathF.Round((2f - first) * 60f));
        Assert.Equal(asleepAfterTwoSeconds, rb.IsSleeping);
    }

    [Fact]
    public void A_body_taken_from_the_pool_has_the_default_threshold_not_its_last_owners()
    {
        // A strict threshold (five seconds still) on a body that goes back to the pool...
        var strict = Dynamic(Sphere("strict", new Vector3(0, 5, 0), 0.3f), gravity: false);
        strict.SleepThreshold = new SleepThreshold(0.01f, 0.01f, 5f);
        Steps(1);
        SceneObject.Destroy(strict.SceneObject);
        Steps(1);

        // ...and a collider without a rigidbody that takes a body from it: game code moves it a short way (it is
        // carried by velocity), then it stands still and sleeps after the default second.
        var gate = Box("gate", new Vector3(3, 1, 0), new Vector3(0.4f, 2f, 1f));
        Steps(2);
        gate.Transform.Position += new Vector3(0.1f, 0, 0);
        Steps(1);
        var body = gate.GetComponent<Collider>()!.Body!;
        Assert.True(body.Jitter.IsActive);
        Steps(90);
        Assert.False(body.Jitter.IsActive);
    }

    /// <summary>
    /// A ragdoll switched off keeps its bodies aside for its joints. They must sleep at once and stay put, whether
    /// the ragdoll was falling or already asleep: Jitter's prepared step of gravity once left them drifting down,
    /// awake with their joints in the solver for as long as the level ran (a strict threshold never let them sleep).
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(400)]
    public void A_ragdoll_switched_off_sleeps_at_once_and_stays_where_it_was(int stepsBefore)
    {
        Floor();
        var bones = TestRagdoll.Build(new Vector3(0, 1.6f, 0), connectedCollide: false);
        Steps(5);
        TestRagdoll.Enable(bones);
        foreach (var b in bones) b.Body.SleepThreshold = new SleepThreshold(0.15f, 1.5f, 0.25f);
        Steps(stepsBefore);

        bones[0].Object.SetActive(false);
        Steps(2);
        var kept = bones.ConvertAll(b => b.Body.KeptBody!.Jitter);
        var at = kept.ConvertAll(k => (Vector3)k.Position);
        Steps(60);
        Assert.All(kept, k => Assert.False(k.IsActive));
        Assert.Equal(at, kept.ConvertAll(k => (Vector3)k.Position));
        Assert.Equal(0, World.Jitter.RawData.ActiveConstraints.Length);
    }

    [Theory]
    [InlineData(-0.1f, 1f, 1f)]
    [InlineData(0.1f, float.NaN, 1f)]
    [InlineData(0.1f, 1f, float.PositiveInfinity)]
    public void A_threshold_that_is_not_a_finite_number_of_at_least_zero_is_refused(float speed, float angular, float seconds)
    {
        var rb = Dynamic(Sphere("ball", new Vector3(0, 5, 0), 0.3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.SleepThreshold = new SleepThreshold(speed, angular, seconds));
        Assert.Equal(SleepThreshold.Default, rb.SleepThreshold);
    }
}
