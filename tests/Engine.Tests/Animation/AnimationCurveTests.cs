/*
 * Pins down how keyed values are evaluated, first for single curves and colour gradients, then for
 * the bone tracks of an animation clip. The curve tests use hand-worked values and general
 * properties such as no overshoot, no kinks and no allocation. The track tests take the curve as
 * the reference: they give the same keys to a track and to separate curves, with Mode translating
 * the interpolation, and require equal samples. A change in curve evaluation therefore has to be
 * matched by the tracks.
 */
using Nightstep.Engine.Animation;

namespace Nightstep.Engine.Tests.Animation;

public class AnimationCurveTests
{
    static AnimationCurve Popup() => new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.1f), new Keyframe(1f, 1f));

    /// <summary>
    /// One curve for each way of shaping a segment, with uneven spacing and a negative start time
    /// among them. Each needs at least one key, because the test reads the first and last.
    /// </summary>
    public static TheoryData<string, AnimationCurve> Curves() => new()
    {
        { "popup", Popup() },
        { "uneven", new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(0.1f, 3f), new Keyframe(1.5f, -4f), new Keyframe(1.6f, 0f), new Keyframe(4f, 0.5f)) },
        { "linear", new AnimationCurve(new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(1f, 5f, TangentMode.Linear), new Keyframe(3f, 1f, TangentMode.Linear)) },
        { "free", new AnimationCurve(new Keyframe(-1f, 1f, 0f, 3f), new Keyframe(2f, 0f, -8f, 2f)) },
        { "steps", new AnimationCurve(new Keyframe(0f, 1f, TangentMode.Constant), new Keyframe(1f, 2f, TangentMode.Constant), new Keyframe(2f, 3f)) },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_curve_passes_through_every_key_and_holds_outside_its_range(string name, AnimationCurve curve)
    {
        // Keys are met within a small tolerance, but outside the range the end values must come
        // back exactly. NaN counts as before the start and gives the first value.
        foreach (var key in curve.Keys) Assert.True(MathF.Abs(key.Value - curve.Evaluate(key.Time)) < 1e-5f, $"{name} at {key.Time}");
        Assert.Equal(curve[0].Value, curve.Evaluate(curve.StartTime - 10f));
        Assert.Equal(curve[curve.Length - 1].Value, curve.Evaluate(curve.EndTime + 10f));
        Assert.Equal(curve[0].Value, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void Smooth_keys_never_overshoot_the_values_around_them()
    {
        var popup = Popup();
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var v = popup.Evaluate(t);
            // Each half is bounded by its own two keys: 0 to 1.1 on the way up, 1 to 1.1 on the
            // way down. The 1e-6 only absorbs float rounding.
            if (t < 0.5f) Assert.InRange(v, 0f, 1.1f + 1e-6f);
            else Assert.InRange(v, 1f, 1.1f + 1e-6f);
        }
        // The peak key is a true peak: flat there, the highest point of the curve.
        Assert.True(popup.Evaluate(0.49f) < 1.1f && popup.Evaluate(0.51f) < 1.1f);

        // The steep step from 0.1 to 3 between two gentle ones is where a smooth slope could most
        // easily dip or overshoot.
        var rising = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.1f), new Keyframe(0.4f, 3f), new Keyframe(1f, 3.2f));
        // Below the first value, 0, so the first comparison passes.
        var last = -1f;
        for (var t = 0f; t <= 1f; t += 0.005f)
        {
            var v = rising.Evaluate(t);
            Assert.True(v >= last - 1e-6f, $"not monotone at {t}");
            last = v;
        }
    }

    [Fact]
    public void Smooth_keys_join_their_segments_without_a_kink()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(3f, 3f), new Keyframe(4f, 5f));
        // Only the inner keys have a segment on both sides to compare.
        foreach (var t in new[] { 1f, 3f })
        {
            const float h = 1e-3f;
            var left = (curve.Evaluate(t) - curve.Evaluate(t - h)) / h;
            var right = (curve.Evaluate(t + h) - curve.Evaluate(t)) / h;
            // Compared to one decimal, since a slope measured over a finite step is only
            // approximate.
            Assert.Equal(left, right, 1);
        }
    }

    /// <summary>
    /// At t = 0.25 this is 3 × 0.0625 - 2 × 0.015625 = 0.15625, and at 0.75 it is 1.6875 - 0.84375
    /// = 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Given_tangents_shape_a_hermite_segment(float t, float expected)
    {
        // Flat tangents at both ends: the smoothstep 3t² - 2t³.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
        // The same curve from explicit zero slopes, so EaseInOut must agree with hand-made flat
        // keys.
        Assert.Equal(expected, new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(2f, 3f)]
    [InlineData(2.5f, 2f)]
    public void Linear_keys_join_with_straight_lines(float t, float expected)
    {
        // Up 5 in the first second, then down 2 a second: 2.5 at 0.5, 3 at 2 and 2 at 2.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, TangentMode.Linear), new Keyframe(1f, 5f, TangentMode.Linear), new Keyframe(3f, 1f, TangentMode.Linear));
        Assert.Equal(expected, curve.Evaluate(t), 5);
        Assert.Equal(0.3f, AnimationCurve.Linear(0f, 0f, 2f, 1f).Evaluate(0.6f), 5);
        Assert.Equal(0.3f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 1f)).Evaluate(0.6f), 5); // two smooth keys: a line
    }

    [Fact]
    public void A_constant_key_holds_until_the_next()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, TangentMode.Constant), new Keyframe(1f, 2f, TangentMode.Constant), new Keyframe(2f, 3f));
        // Just short of the next key there is still no blending towards it.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(2f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        // With no keys there is no end value to hold, so the result is 0.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2f, 7f));
        Assert.Equal(7f, one.Evaluate(-5f));
        Assert.Equal(7f, one.Evaluate(5f));
    }

    [Fact]
    public void Editing_keeps_keys_in_time_order()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(1f, 10f));
        // AddKey returns the index where the key landed. This one goes in front, which pushes the
        // key at 1 to index 1.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(2, curve.AddKey(2f, 20f));
        Assert.Equal(1, curve.AddKey(1f, 11f)); // same time: replaced
        Assert.Equal(3, curve.Length);
        Assert.Equal(11f, curve.Evaluate(1f));

        // Moving the first key past the last returns its new index, 2, and shifts the others down,
        // so index 1 below is the key at time 2.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 30f)));
        Assert.Equal([1f, 2f, 3f], curve.Keys.ToArray().Select(k => k.Time));
        curve.RemoveKey(1);
        Assert.Equal([1f, 3f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(3f, curve.EndTime);

        // Replaces the whole list, so nothing of the keys at 1 and 3 may remain.
        curve.SetKeys([new Keyframe(0f, 0f), new Keyframe(0.5f, 1.1f), new Keyframe(1f, 1f)]);
        Assert.Equal(1.1f, curve.Evaluate(0.5f), 5);
        // A NaN time has no place in the order. The refused key leaves the count at three, so
        // index 3 is one past the end.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve[3]);
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var curve = Popup();
        // The first call stays outside the measurement, so that any one-time allocation is not
        // charged to the loop.
        var sum = curve.Evaluate(0.3f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) sum += curve.Evaluate(i * 1e-4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Uses the sum, so the evaluations have a visible result.
        Assert.True(sum > 0f);
    }

    [Fact]
    public void A_gradient_blends_between_stops_and_holds_outside()
    {
        // The stops are given out of order on purpose; the gradient has to sort them by position.
        var g = new Gradient(new GradientKey(1f, Color.Black), new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.Red));
        Assert.Equal(Color.White, g.Evaluate(-1f));
        Assert.Equal(Color.Red, g.Evaluate(0.5f));
        // Halfway from white to red, and on the next line halfway from red to black. A gradient
        // without stops gives white.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0.5f, 0f, 0f), g.Evaluate(0.75f));
        Assert.Equal(Color.Black, g.Evaluate(2f));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}

/// <summary>
/// Checks position, rotation and scale tracks against curves built from the same keys.
/// </summary>
public class BoneTrackTests
{
    /// <summary>Interpolations, and times before, at, between and after the keys.</summary>
    public static TheoryData<KeyInterpolation, float> Samples()
    {
        var data = new TheoryData<KeyInterpolation, float>();
        foreach (var interpolation in new[] { KeyInterpolation.Smooth, KeyInterpolation.Linear, KeyInterpolation.Step })
            foreach (var time in new[] { 0f, 0.25f, 0.5f, 0.9f, 3f }) data.Add(interpolation, time);
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_property_keyed_once_holds_its_value_and_a_second_key_makes_it_move(KeyInterpolation interpolation, float time)
    {
        // With a single key at 0.5, all five sample times must give the key's value exactly,
        // whatever the interpolation.
        var track = new AnimationClip("pose", 1f).Track("Arm", interpolation)
            .PositionKey(0.5f, new System.Numerics.Vector3(1f, 2f, 3f))
            .RotationKey(0.5f, new System.Numerics.Vector3(-28f, 10f, 12f))
            .ScaleKey(0.5f, new System.Numerics.Vector3(2f));
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), track.SamplePosition(time));
        Assert.Equal(Rotation.Euler(-28f, 10f, 12f), track.SampleRotation(time));
        Assert.Equal(new System.Numerics.Vector3(2f), track.SampleScale(time));

        // Keyed again later: the value now follows both keys, as the curves say.
        track.PositionKey(1f, new System.Numerics.Vector3(5f, 6f, 7f)).RotationKey(1f, new System.Numerics.Vector3(40f, 0f, 0f)).ScaleKey(1f, System.Numerics.Vector3.One);
        // The expected X from the same two keys: at 0.9 linear gives 1 + 4 × 0.8 = 4.2, while step
        // still holds 1.
        var curve = new AnimationCurve(new Keyframe(0.5f, 1f, Mode(interpolation)), new Keyframe(1f, 5f, Mode(interpolation)));
        Assert.Equal(curve.Evaluate(time), track.SamplePosition(time).X);
        var angle = new AnimationCurve(new Keyframe(0.5f, -28f, Mode(interpolation)), new Keyframe(1f, 40f, Mode(interpolation)));
        // Rotation is interpolated as three separate angles and only then turned into a rotation,
        // not blended between two rotations. Linear at 0.9 gives angles of 26.4, 2 and 2.4.
        Assert.Equal(Rotation.Euler(angle.Evaluate(time), new AnimationCurve(new Keyframe(0.5f, 10f, Mode(interpolation)), new Keyframe(1f, 0f, Mode(interpolation))).Evaluate(time), new AnimationCurve(new Keyframe(0.5f, 12f, Mode(interpolation)), new Keyframe(1f, 0f, Mode(interpolation))).Evaluate(time)), track.SampleRotation(time));
        var scale = new AnimationCurve(new Keyframe(0.5f, 2f, Mode(interpolation)), new Keyframe(1f, 1f, Mode(interpolation)));
        Assert.Equal(scale.Evaluate(time), track.SampleScale(time).Y);

        // A third key changes the answer at the same time as well: nothing sampled before it is kept.
        track.PositionKey(0f, new System.Numerics.Vector3(-9f, 0f, 0f));
        // The new first key changes time 0 from the held 1 to -9, and the segment up to 0.5 now
        // moves.
        curve.AddKey(new Keyframe(0f, -9f, Mode(interpolation)));
        Assert.Equal(curve.Evaluate(time), track.SamplePosition(time).X);
    }

    /// <summary>
    /// A track's positions, bit for bit, are each axis's own curve through its keys: uneven key times, keys added out
    /// of order, peaks and flats, times before, between, on and after the keys, and NaN.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Smooth)]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Step)]
    public void A_tracks_samples_are_exactly_its_axis_curves(KeyInterpolation interpolation)
    {
        // A fixed seed makes a failing trial repeatable.
        var random = new Random(7);
        for (var trial = 0; trial < 20; trial++)
        {
            var track = new AnimationClip("c", 2f).Track("Bone", interpolation);
            var axes = new[] { new AnimationCurve(), new AnimationCurve(), new AnimationCurve() };
            // Runs through 1 to 7 keys, so the single-key case is covered as well.
            var keys = 1 + trial % 7;
            for (var k = 0; k < keys; k++)
            {
                // Rounded times can coincide; track and curves must then replace the earlier key
                // alike.
                var time = (float)Math.Round(random.NextDouble() * 2, 3);
                // Every third key added has Y = 5 and the others lie below 1, which makes peaks,
                // and flats where two fives are neighbours in time.
                var value = new System.Numerics.Vector3((float)random.NextDouble() * 200 - 100, k % 3 == 0 ? 5f : (float)random.NextDouble(), -(float)random.NextDouble() * 360);
                track.PositionKey(time, value);
                axes[0].AddKey(new Keyframe(time, value.X, Mode(interpolation)));
                axes[1].AddKey(new Keyframe(time, value.Y, Mode(interpolation)));
                axes[2].AddKey(new Keyframe(time, value.Z, Mode(interpolation)));
            }
            // The query is lazy and draws its random times while the loop below runs. Enumerating
            // it twice would give other times and also change the keys of later trials.
            var times = axes[0].Keys.ToArray().Select(k => k.Time).Concat([-1f, 0f, 2.5f, float.NaN]).Concat(Enumerable.Range(0, 50).Select(_ => (float)random.NextDouble() * 2.2f - 0.1f));
            foreach (var time in times)
            {
                var sample = track.SamplePosition(time);
                for (var axis = 0; axis < 3; axis++)
                {
                    var expected = axes[axis].Evaluate(time);
                    var got = axis == 0 ? sample.X : axis == 1 ? sample.Y : sample.Z;
                    // Comparing bits is stricter than ==: it tells 0 from -0, and lets a NaN match
                    // only the same NaN.
                    Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(got), $"{keys} keys, axis {axis} at {time:R}: {got:R}, the curve gives {expected:R}");
                }
            }
        }
    }

    /// <summary>
    /// Names the curve tangent mode that each track interpolation must reproduce. Smooth takes the
    /// default arm, as would any value added later.
    /// </summary>
    static TangentMode Mode(KeyInterpolation interpolation) => interpolation switch
    {
        KeyInterpolation.Linear => TangentMode.Linear,
        KeyInterpolation.Step => TangentMode.Constant,
        _ => TangentMode.Auto,
    };
}
