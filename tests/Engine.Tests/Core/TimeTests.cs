/*
 * Checks how the clock turns frame times into real time, scaled time and fixed physics steps.
 * Tests set the scale and step on the host's clock, advance frames of a chosen length, and read
 * the clock or a StepCounter that counts physics steps.
 */
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

public class TimeTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected override void OnPhysicsStep()
        {
            Steps++;
            // During a physics step DeltaTime must read as the fixed step, not as the frame's
            // time.
            SeenDelta = Clock.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are scaled time over the fixed step: at scale 0.5, 60 frames of 1/60 s give
    /// 0.5 s, hence 30.
    /// </summary>
    public static TheoryData<float, float, float, int> StepCases => new()
    {
        // time scale, fixed step, frame time, physics steps over 60 frames
        { 1f, 1f / 60f, 1f / 60f, 60 },
        { 1f, 1f / 60f, 1f / 30f, 120 },
        { 0.5f, 1f / 60f, 1f / 60f, 30 },
        { 0.1f, 1f / 600f, 1f / 60f, 60 }, // slow motion changes both together
        { 0f, 1f / 60f, 1f / 60f, 0 },
        { 1f, 1f / 60f, 0.25f, 300 }, // frames are clamped to 0.1 s (6 steps owed), at most 5 run
    };

    [Theory, MemberData(nameof(StepCases))]
    public void Physics_steps_follow_scaled_time_with_the_frame_clamp_and_step_cap(float scale, float fixedStep, float frame, int expected)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        host.Clock.TimeScale = scale;
        host.Clock.FixedStep = fixedStep;
        host.Step(60, frame);
        // One step fewer is accepted, since summed floats can end just short of the last step.
        Assert.InRange(c.Steps, expected - 1, expected);
        if (c.Steps > 0) Assert.Equal(fixedStep, c.SeenDelta);
    }

    [Fact]
    public void Frame_time_is_clamped_and_real_time_ignores_the_scale()
    {
        host.Clock.TimeScale = 0.25f;
        host.Step(1, 0.5f);
        Assert.Equal(0.1f, host.Clock.UnscaledDeltaTime);
        Assert.Equal(0.025f, host.Clock.DeltaTime, 5);
        Assert.Equal(1, host.Clock.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Invalid_time_scales_are_refused(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Clock.TimeScale = value);
        // A refused write leaves the previous scale in force.
        Assert.Equal(1f, host.Clock.TimeScale);
    }
}
