/*
 * Pins down when the runtime calls a behaviour's hooks, from creation to destruction, including
 * when behaviours are spawned, switched, destroyed or throw during a frame. A test typically
 * builds a scene, hands one journal list to its recording behaviours, steps the host and compares
 * the journal with the expected sequence. Sharing the list shows the order between behaviours as
 * well as within one. Clearing it between steps limits each assertion to what happened since. One
 * test checks the search order for components instead.
 */
using Nightstep.Engine;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Label = "r";
    public bool ThrowInFrame;

    void Note(string hook) => Journal.Add($"{Label}.{hook}");
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStart() => Note("start");
    protected override void OnFrame()
    {
        Note("frame");
        // The note is written before the throw, so the journal shows that the hook was reached.
        if (ThrowInFrame) throw new InvalidOperationException("boom");
    }
    protected override void OnLateFrame() => Note("late");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host and
    /// disposes it afterwards.
    /// </summary>
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_lifetime()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { Journal = journal });
        // The creation hooks run inside AddComponent, before any step. The object initializer has
        // already set Journal by then, so they land in the shared list.
        Assert.Equal(["r.created", "r.enabled"], journal);

        // One frame of 1/60 s holds exactly one physics step, which gives a single "r.physics"
        // entry.
        host.Step(1, 1f / 60f);
        Assert.Equal(["r.created", "r.enabled", "r.start", "r.physics", "r.frame", "r.late"], journal);

        journal.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(journal); // destruction waits for the end of the frame
        host.Step();
        // An object marked for destruction still gets its whole last frame, and is disabled before
        // it is destroyed.
        Assert.Equal(["r.physics", "r.frame", "r.late", "r.disabled", "r.destroyed"], journal);
        Assert.True(obj.IsDestroyed);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Objects_created_inactive_are_created_at_first_activation_and_never_destroyed_hooks_before()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child is never switched off itself: its inactive parent alone holds back its
        // creation.
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent(new Recorder { Journal = journal });
        host.Step(3);
        Assert.Empty(journal);
        Assert.False(r.IsCreated);

        parent.SetActive(true);
        // Both hooks run within SetActive, without a step; start waits for the next frame.
        Assert.Equal(["r.created", "r.enabled"], journal);
        host.Step();
        Assert.Equal(["r.created", "r.enabled", "r.start", "r.physics", "r.frame", "r.late"], journal);

        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["r.disabled", "r.enabled"], journal); // created and started only once
    }

    [Fact]
    public void A_component_never_created_gets_no_destroy_hook()
    {
        var journal = new List<string>();
        var obj = new SceneObject("x");
        obj.SetActive(false);
        obj.AddComponent(new Recorder { Journal = journal });
        // The destroyed hook pairs with the created one. This recorder was never created, so
        // neither it nor the disabled hook is called.
        SceneObject.Destroy(obj);
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Construction_scope_defers_creation_until_fields_are_set()
    {
        var journal = new List<string>();
        Recorder r;
        // AddComponent<Recorder>() makes the component itself, so its fields can only be set
        // afterwards. Without the scope the creation hooks would run first, writing "r.created" to
        // the recorder's own default list and leaving this journal empty.
        using (host.Objects.Construct())
        {
            r = new SceneObject("a").AddComponent<Recorder>();
            Assert.False(r.IsCreated);
            r.Journal = journal;
            r.Label = "late-label";
        }
        Assert.Equal(["late-label.created", "late-label.enabled"], journal);
    }

    [Fact]
    public void Behaviours_run_in_creation_order_and_new_ones_join_next_frame()
    {
        var journal = new List<string>();
        new SceneObject("1").AddComponent(new Recorder { Journal = journal, Label = "1" });
        new SceneObject("2").AddComponent(new Recorder { Journal = journal, Label = "2" });
        // This step gets the starts out of the way, so later journals hold only the per-frame
        // hooks.
        host.Step();
        journal.Clear();
        host.Clock.TimeScale = 0f; // no physics steps
        host.Step();
        Assert.Equal(["1.frame", "2.frame", "1.late", "2.late"], journal);

        journal.Clear();
        // The spawner keeps no notes of its own hooks. It was created after 1 and 2, so its
        // spawning shows up after "2.frame".
        new SceneObject("s").AddComponent(new Spawner { Journal = journal });
        host.Step();
        // The spawner spawns in its first frame; the new behaviour is created at once but first runs next frame.
        Assert.Equal(["1.frame", "2.frame", "3.created", "3.enabled", "1.late", "2.late"], journal);
        journal.Clear();
        host.Step();
        // The pending start runs ahead of all the frames, even those of older behaviours.
        Assert.Equal(["3.start", "1.frame", "2.frame", "3.frame", "1.late", "2.late", "3.late"], journal);
    }

    sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];
        bool done;
        protected override void OnFrame()
        {
            if (done) return;
            // Set before spawning, so only one recorder labelled 3 is ever made.
            done = true;
            new SceneObject("3").AddComponent(new Recorder { Journal = Journal, Label = "3" });
        }
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_path_and_switched_off_while_others_go_on()
    {
        var journal = new List<string>();
        var root = new SceneObject("Level");
        var bad = new SceneObject("Guard", root.Transform).AddComponent(new Recorder { Journal = journal, Label = "bad", ThrowInFrame = true });
        new SceneObject("ok").AddComponent(new Recorder { Journal = journal, Label = "ok" });
        host.Step(3);
        Assert.False(bad.Enabled);
        // Three steps leave just one "bad.frame": the exception in the first frame switched the
        // behaviour off.
        Assert.Single(journal, "bad.frame");
        Assert.Equal(3, journal.Count(j => j == "ok.frame"));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Level/Guard'") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Disabling_a_behaviour_skips_its_frames_and_enabling_before_start_runs_start_once()
    {
        var journal = new List<string>();
        var r = new SceneObject("a").AddComponent(new Recorder { Journal = journal });
        // Creation and enabling already ran in AddComponent, but start has not. It stays owed
        // while the behaviour is off and runs in the first frame after it is switched on.
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(["r.created", "r.enabled", "r.disabled"], journal);
        journal.Clear();
        r.Enabled = true;
        host.Step();
        Assert.Equal(["r.enabled", "r.start", "r.physics", "r.frame", "r.late"], journal);
    }

    [Fact]
    public void Find_by_type_walks_roots_in_order_depth_first_and_can_include_inactive()
    {
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b");
        // Components are added in the order a1, b, a, so a search in order of creation would give
        // ra1, rb, ra. The expected ra, ra1, rb can only come from walking the tree.
        var ra1 = a1.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        var ra = a.AddComponent<Recorder>();
        a1.SetActive(false);

        var active = new List<Recorder>();
        host.Objects.FindAll(active);
        Assert.Equal([ra, rb], active);

        var all = new List<Recorder>();
        host.Objects.FindAll(all, includeInactive: true);
        Assert.Equal([ra, ra1, rb], all);
        Assert.Same(ra, host.Objects.Find<Recorder>());
    }

    /// <summary>Overrides only the late hook.</summary>
    class LateOnly : Behaviour
    {
        public List<string> Journal = [];
        public string Label = "l";
        protected override void OnLateFrame() => Journal.Add($"{Label}.late");
    }

    /// <summary>Overrides nothing itself: the late hook comes from its base class.</summary>
    sealed class InheritsLate : LateOnly;

    /// <summary>Overrides no per-step hook at all.</summary>
    sealed class StartOnly : Behaviour
    {
        public List<string> Journal = [];
        protected override void OnStart() => Journal.Add("s.start");
    }

    [Fact]
    public void Behaviours_overriding_different_hooks_each_get_theirs_in_creation_order()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The two late-only behaviours stand on either side of the recorder, so "l1.late",
        // "r.late", "l2.late" shows that creation order holds across types overriding different
        // hooks.
        obj.AddComponent(new LateOnly { Journal = journal, Label = "l1" });
        obj.AddComponent(new StartOnly { Journal = journal });
        obj.AddComponent(new Recorder { Journal = journal });
        obj.AddComponent(new InheritsLate { Journal = journal, Label = "l2" });
        journal.Clear();

        host.Step(1, 1f / 60f);
        Assert.Equal(["s.start", "r.start", "r.physics", "r.frame", "l1.late", "r.late", "l2.late"], journal);

        journal.Clear();
        // InheritsLate is a LateOnly too, but the lookup returns the one added first, l1.
        SceneObject.Destroy(obj.GetComponent<LateOnly>()!);
        host.Step(1, 1f / 60f);
        host.Step(1, 1f / 60f);
        // Two frames in one list: l1 still gets its late hook in the first, since destruction
        // waits for the end of the frame, and is gone from the second.
        Assert.Equal(["r.physics", "r.frame", "l1.late", "r.late", "l2.late", "r.physics", "r.frame", "r.late", "l2.late"], journal);
    }

    /// <summary>Switches other behaviours on and off from its own frame.</summary>
    sealed class Toggler : Behaviour
    {
        public Behaviour? Off, On;
        protected override void OnFrame()
        {
            if (Off is not null) Off.Enabled = false;
            if (On is not null) On.Enabled = true;
            // Clearing both makes the switch happen once, so later frames leave the behaviours as
            // the test sets them.
            Off = On = null;
        }
    }

    /// <summary>
    /// After behaviours in the middle of the lists were destroyed (the lists closed up behind them), switching the
    /// others off and on, deactivating their objects, a failure, and switching from another's hook in the same
    /// frame each reach exactly the behaviour meant: the frame calls those running at the moment it reaches them.
    /// </summary>
    [Fact]
    public void Frames_call_exactly_the_behaviours_running_when_they_are_reached_after_others_were_destroyed()
    {
        var journal = new List<string>();
        host.Clock.TimeScale = 0f; // no physics steps
        // Created before the recorders, so its frame runs first and its switching takes effect
        // before they are reached in the same frame.
        var toggler = new SceneObject("toggler").AddComponent<Toggler>();
        var all = new List<Recorder>();
        for (var i = 0; i < 12; i++) all.Add(new SceneObject($"o{i}").AddComponent(new Recorder { Journal = journal, Label = $"{i}" }));
        host.Step();
        // Leaves 0, 2, 3, 6, 7, 8, 10 and 11 once the next step ends, with gaps closed at several
        // places in the lists.
        foreach (var i in new[] { 1, 4, 5, 9 }) SceneObject.Destroy(all[i].SceneObject);
        host.Step();
        journal.Clear();

        // Keeps the labels only: ".frame" is six characters, so "10.frame" becomes "10".
        string[] Frames() => [.. journal.Where(j => j.EndsWith(".frame")).Select(j => j[..^6])];
        all[2].Enabled = false;
        all[7].SceneObject.SetActive(false);
        all[10].ThrowInFrame = true;
        toggler.Off = all[11];
        toggler.On = all[2];
        host.Step();
        // Of the eight left, 7 is inactive and the toggler switches 11 off before its turn. The
        // toggler also switches 2 back on in time. 10 notes its frame and then throws.
        Assert.Equal(["0", "2", "3", "6", "8", "10"], Frames());
        // 10 is missing here because its failure switched it off before the late hooks ran.
        Assert.Equal(["0", "2", "3", "6", "8"], journal.Where(j => j.EndsWith(".late")).Select(j => j[..^5]));

        journal.Clear();
        all[7].SceneObject.SetActive(true);
        all[11].Enabled = true;
        host.Step();
        // 7 and 11 return to their old places rather than the end. 10 stays off, as nothing
        // enables it again.
        Assert.Equal(["0", "2", "3", "6", "7", "8", "11"], Frames());
    }

    /// <summary>Records its frame and late hooks; its late hook can be set idle from outside.</summary>
    sealed class Idler : Behaviour
    {
        public List<string> Journal = [];
        public string Label = "i";
        /// <summary>
        /// Passes straight through to the inherited LateFrameIdle, so the test can change it
        /// between steps.
        /// </summary>
        public bool Idle { get => LateFrameIdle; set => LateFrameIdle = value; }
        protected override void OnFrame() => Journal.Add($"{Label}.frame");
        protected override void OnLateFrame() => Journal.Add($"{Label}.late");
    }

    /// <summary>
    /// A behaviour idle in its late hook misses only that hook, stays idle through being switched off and on
    /// and through the list closing up behind destroyed neighbours, and gets the hook again once it is cleared;
    /// its neighbours' hooks are untouched throughout.
    /// </summary>
    [Fact]
    public void A_behaviour_idle_in_its_late_hook_skips_only_that_hook_until_it_is_cleared()
    {
        var journal = new List<string>();
        host.Clock.TimeScale = 0f; // no physics steps
        var before = new SceneObject("before").AddComponent(new Idler { Journal = journal, Label = "b" });
        var idler = new SceneObject("idler").AddComponent(new Idler { Journal = journal, Label = "i", Idle = true });
        var after = new SceneObject("after").AddComponent(new Idler { Journal = journal, Label = "a" });
        host.Step();
        Assert.Equal(["b.frame", "i.frame", "a.frame", "b.late", "a.late"], journal);

        journal.Clear();
        // Switching off and on must not reset the idle flag: "i.late" is absent from both frames
        // below.
        idler.Enabled = false;
        idler.Enabled = true;
        SceneObject.Destroy(before.SceneObject);
        host.Step();
        host.Step();
        // The first frame still includes b, which is destroyed at its end; the second has only i
        // and a, with i still idle.
        Assert.Equal(["b.frame", "i.frame", "a.frame", "b.late", "a.late", "i.frame", "a.frame", "a.late"], journal);

        journal.Clear();
        idler.Idle = false;
        after.Idle = true;
        host.Step();
        Assert.Equal(["i.frame", "a.frame", "i.late"], journal);

        journal.Clear();
        idler.Enabled = false;
        idler.Idle = false; // cleared while off: still not called until switched on again
        host.Step();
        idler.Enabled = true;
        host.Step();
        // The first "a.frame" is the whole of the step with i switched off, as a is now idle in
        // its late hook. The other three entries are the step after, with i back ahead of a.
        Assert.Equal(["a.frame", "i.frame", "a.frame", "i.late"], journal);
    }
}
