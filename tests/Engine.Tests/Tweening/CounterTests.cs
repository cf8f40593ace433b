/*
 * Checks that a counter tween runs through whole numbers in one direction, calls its setter only
 * for a changed number, and lands exactly on its target. Each test collects what the setter
 * receives while the host is stepped past the tween's duration.
 */
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

public class CounterTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 100, 1f, Ease.OutQuad, 1f / 60f)]
    [InlineData(250, 1350, 1f, Ease.Linear, 1f / 60f)]
    [InlineData(0, 7, 1f, Ease.InCubic, 1f / 30f)]
    [InlineData(500, 200, 0.5f, Ease.Linear, 1f / 60f)]
    [InlineData(0, 3, 1f, Ease.Linear, 0.1f)]
    [InlineData(1_999_999_000, 2_000_000_000, 1f, Ease.OutQuad, 1f / 60f)]
    public void A_counter_moves_one_way_and_ends_on_exactly_its_target(int from, int to, float duration, Ease ease, float frameTime)
    {
        var shown = new List<int>();
        Tween.Counter(from, to, duration, shown.Add).SetEase(ease);
        // Two frames beyond the duration make sure the tween has ended: 1 s at 0.1 s a frame gives
        // 10 + 2 = 12.
        host.Step((int)MathF.Ceiling(duration / frameTime) + 2, frameTime);

        Assert.Equal(to, shown[^1]);
        var direction = Math.Sign(to - from);
        // A repeated number has sign 0 and fails here too, as does a step backwards.
        for (var i = 1; i < shown.Count; i++) Assert.Equal(direction, Math.Sign(shown[i] - shown[i - 1]));
        // From 0 to 3 there may be at most four calls: 0, 1, 2 and 3.
        Assert.True(shown.Count <= Math.Abs((long)to - from) + 1, "the setter ran for an unchanged number");
    }

    [Fact]
    public void Two_counters_on_one_text_both_run_and_the_later_one_decides_the_end()
    {
        var text = "";
        Tween.Counter(0, 100, 1f, v => text = v.ToString());
        host.Step(30);
        // It starts 30 frames after the first with the same duration, so it ends later and writes
        // last.
        Tween.Counter(50, 200, 1f, v => text = v.ToString());
        host.Step(90);
        Assert.Equal("200", text);
    }
}
