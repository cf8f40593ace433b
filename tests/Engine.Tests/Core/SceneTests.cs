/*
 * Checks when a scene load takes effect, how a background load waits for permission to activate,
 * and how templates are registered and instantiated. Each test advances its own GameHost by hand
 * with Step, then reads what happened from the lifecycle messages that Marker components append to
 * one static journal. The constructor empties that journal, because xUnit builds a new instance of
 * the class for each test.
 */
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, because markers built inside scene callbacks and templates are never handed back
        /// to the test.
        /// </summary>
        public static List<string> Journal = [];
        public string Label = "";
        protected override void OnCreated() => Journal.Add(Label + " created");
        protected override void OnDisabled() => Journal.Add(Label + " disabled");
        protected override void OnDestroyed() => Journal.Add(Label + " destroyed");
    }

    /// <summary>
    /// The label is set before the component is added, so OnCreated already journals the right
    /// name.
    /// </summary>
    static void BuildScene(string label) =>
        new SceneObject(label).AddComponent(new Marker { Label = label });

    public SceneTests() => Marker.Journal = [];

    [Fact]
    public void Loading_a_scene_replaces_it_at_the_end_of_the_frame_and_keeps_survivors()
    {
        host.WithScene(0, "Loading", _ => BuildScene("zero")).WithScene(1, "Game", _ => BuildScene("one"));
        host.Load(0);
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossLoads();
        var kept = keeper.AddComponent(new Marker { Label = "kept" });

        // The load is only queued here; the old scene stays active until the step ends the frame.
        host.Runtime.Scenes.LoadScene(1);
        Assert.Equal(0, host.Runtime.Scenes.ActiveSceneIndex);
        host.Step();

        Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
        // The old scene is disabled and destroyed before the new one is built, and the kept object
        // gets neither message.
        Assert.Equal(["zero created", "kept created", "zero disabled", "zero destroyed", "one created"], Marker.Journal);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        // Holds the loader at its half-way report so that the progress can be read at a fixed
        // point.
        using var release = new ManualResetEventSlim();
        host.WithScene(0, "Loading", _ => BuildScene("zero"))
            .WithScene(1, "Game", resources => BuildScene((string)resources!), progress =>
            {
                progress.Report(0.5f);
                release.Wait(TimeSpan.FromSeconds(10));
                return "from worker";
            });
        host.Load(0);

        var op = host.Runtime.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Loading fills only the first 0.9 of the progress, so a report of 0.5 shows as 0.5 * 0.9
        // = 0.45.
        Assert.True(SpinWait.SpinUntil(() => op.Progress >= 0.45f, 5000));
        Assert.Equal(0.45f, op.Progress, 3);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => op.Progress >= 0.9f, 5000));

        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, host.Runtime.Scenes.ActiveSceneIndex);

        var completedAt = -1;
        op.Completed += _ => completedAt = host.Clock.FrameCount;
        op.AllowSceneActivation = true;
        // Taken before the step, so the check below proves that activation needs exactly one more
        // frame.
        var allowedAt = host.Clock.FrameCount;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(allowedAt + 1, completedAt);
        Assert.Contains("from worker created", Marker.Journal);
    }

    [Fact]
    public void Templates_are_found_by_path_and_built_with_fields_in_place_before_creation()
    {
        // Here the labels are set after AddComponent, so the journal comes out right only if
        // OnCreated waits until the whole template is built.
        var template = new Template("Guard", root =>
        {
            root.AddComponent<Marker>().Label = "guard";
            new SceneObject("Sword", root.Transform).AddComponent<Marker>().Label = "sword";
        });
        Resources.Register("Characters/Guard", template);
        var parent = new SceneObject("Level");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        var copy = Resources.Load<Template>("Characters/Guard")!.Instantiate(new System.Numerics.Vector3(12, 1, 0), Rotation.Euler(0, 90, 0), parent.Transform);

        Assert.Equal(["guard created", "sword created"], Marker.Journal);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The position passed in is a world position: (12, 1, 0) under a parent at (10, 0, 0) is
        // (2, 1, 0) locally.
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), copy.Transform.LocalPosition);
        Assert.Null(Resources.Load<Template>("Characters/Nobody"));
        // A registered path asked for as the wrong type gives null, just as an unknown path does.
        Assert.Null(Resources.Load<string>("Characters/Guard"));
        Resources.Clear();
    }
}
