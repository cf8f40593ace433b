/*
 * Measures the bytes allocated on the test thread while tweens run and while short ones are made
 * again and again. Both tests warm up first, so that first starts, JIT work and pool growth fall
 * outside the measured part, then read the counter before and after stepping the host. The frames
 * must run on the calling thread, since the counter covers that thread alone.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

/// <summary>Correctness of "running tweens allocate nothing": bytes allocated on this thread across frames.</summary>
public class TweenAllocationTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    float sink;
    int counter;

    [Fact]
    public void Frames_of_running_tweens_and_sequences_allocate_nothing()
    {
        Action<float> setFloat = v => sink = v;
        Action<int> setInt = v => counter = v;
        Action<Vector3> setVector = v => sink = v.X;
        Action onUpdate = () => sink += 0f;
        var objects = new SceneObject[40];
        // Each object gets five tweens and one sequence, all endless, so none finishes while the
        // bytes are counted.
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject($"o{i}");
            Tween.Move(objects[i].Transform, new Vector3(i, 1, 0), 5f).SetLoops(-1, LoopType.Yoyo);
            Tween.Rotate(objects[i].Transform, new Vector3(0, 0, 170), 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutSine);
            Tween.FromTo(setFloat, 0f, 1f, 2f).SetLoops(-1).OnUpdate(onUpdate);
            Tween.Counter(0, 10_000, 4f, setInt).SetLoops(-1).SetUnscaledTime();
            Tween.FromTo(setVector, Vector3.Zero, Vector3.One, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
            Tween.Sequence()
                .AppendInterval(0.2f)
                .Append(Tween.Scale(objects[i].Transform, 2f, 0.5f))
                .AppendCallback(onUpdate)
                .Join(Tween.FromTo(setFloat, 1f, 0f, 0.3f))
                .SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(30); // warm up: first starts, JIT

        var before = GC.GetAllocatedBytesForCurrentThread();
        // These 5 s follow 0.5 s of warm-up, so even the 5 s move turns round within the measured
        // frames.
        host.Step(300);
        // Read into a local before the asserts, so that anything they allocate is not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 40 objects × 6 = 240: a sequence counts as one, and its two member tweens are not
        // counted.
        Assert.Equal(240, TweenRunner.Of(host.Runtime).ActiveCount);
    }

    [Fact]
    public void Making_pooled_transform_tweens_again_and_again_allocates_nothing_once_warm()
    {
        var obj = new SceneObject("mover");
        var runner = TweenRunner.Of(host.Runtime);
        void Burst()
        {
            // 0.05 s is 3 frames, so the 5 steps below finish every tween.
            for (var i = 0; i < 20; i++) Tween.Move(obj.Transform, new Vector3(i, 0, 0), 0.05f).SetEase(Ease.InCubic);
            host.Step(5); // all complete and return to the pool
        }
        Burst();
        Burst();
        // Two bursts leave 20 pooled objects, not 40, which shows that the second burst reused
        // those of the first.
        Assert.Equal(20, runner.PooledCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++) Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
