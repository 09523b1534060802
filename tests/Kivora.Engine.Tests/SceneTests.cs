/*
 * Checks scene loading, component lifecycle order, cloning and the node tree. Scenes are
 * registered as builder callbacks and loaded through the host; Tracker components then record each
 * lifecycle call with their node's name in one static list. The tests compare that list as a
 * whole, so both the order and the absence of extra calls matter. They clear it between phases to
 * look at one step at a time.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class SceneTests : IDisposable
{
    sealed class Tracker : Component
    {
        /// <summary>
        /// Static, so that trackers on different nodes write into one sequence and their relative
        /// order can be compared. It outlives a test instance, which is why the constructor clears
        /// it.
        /// </summary>
        public static readonly List<string> Events = new();
        public Text? Label;
        public Node? Other;
        void Add(string e) => Events.Add($"{e} {Node.Name}");
        protected override void Awake() => Add("awake");
        protected override void OnEnable() => Add("enable");
        protected override void Start() => Add("start");
        protected override void Update() => Events.Add($"update {Node.Name}");
        protected override void OnDisable() => Add("disable");
        protected override void OnDestroy() => Add("destroy");
        protected override void OnApplicationPause(bool paused) => Add(paused ? "pause" : "resume");
    }

    sealed class Killer : Component
    {
        public Action? Act;
        /// <summary>
        /// Act is cleared after its call, so it runs in one frame only.
        /// </summary>
        protected override void Update() { Act?.Invoke(); Act = null; }
    }

    readonly HeadlessHost host = new();

    public SceneTests() => Tracker.Events.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Loading_destroys_old_scene_and_keeps_keep_alive_nodes()
    {
        host.Register("A", _ =>
        {
            new Node("a").AddComponent<Tracker>();
            var keep = new Node("keep");
            keep.AddComponent<Tracker>();
            keep.DontDestroyOnLoad();
        });
        host.Register("B", _ => new Node("b").AddComponent<Tracker>());
        host.LoadScene("A");
        var a = host.Find("a")!;
        Assert.Equal("A", Scenes.ActiveSceneName);

        // This only requests the change, whereas host.LoadScene has the scene in place when it
        // returns.
        Scenes.Load("B");
        Assert.Equal("A", Scenes.ActiveSceneName); // applied at the end of the frame
        host.Frames(1);
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.True(a.IsDestroyed);
        Assert.Null(Scenes.Find("a"));
        Assert.NotNull(Scenes.Find("keep"));
        Assert.Contains("destroy a", Tracker.Events);
        Assert.DoesNotContain("destroy keep", Tracker.Events);
        Tracker.Events.Clear();
        host.Frames(1);
        // keep was started in an earlier frame, so only its update appears, after that of the new
        // scene's node. b gets its start before its first update.
        Assert.Equal(["start b", "update b", "update keep"], Tracker.Events);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_ignored()
    {
        host.Register("A", _ => new Node("a"));
        host.LoadScene("A");
        Scenes.Load("NoSuchScene");
        host.Frames(1);
        Assert.Equal("A", Scenes.ActiveSceneName);
        Assert.Contains(host.Errors, e => e.Contains("NoSuchScene"));
    }

    sealed class Faulty : Component
    {
        /// <summary>
        /// Throws in each frame it is updated; the component is not switched off after the first
        /// fault.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Faults_surface_in_tests_but_do_not_stop_the_frame_loop()
    {
        host.Register("Broken", _ => throw new InvalidOperationException("layout failed"));
        host.Register("Faulty", _ => { new Node("f").AddComponent<Faulty>(); new Node("ok").AddComponent<Tracker>(); });
        var ex = Assert.Throws<InvalidOperationException>(() => host.LoadScene("Broken"));
        Assert.Equal("layout failed", ex.Message);
        // The exception comes from Update, not from the builder, so loading through the host also
        // runs an update.
        Assert.Throws<InvalidOperationException>(() => host.LoadScene("Faulty"));

        host.RethrowComponentExceptions = false;
        Tracker.Events.Clear();
        host.Frames(2);
        Assert.Equal(["update ok", "update ok"], Tracker.Events); // the others keep running
        // Two exceptions were recorded while loading, one for the layout and one for the first
        // update, and the two frames add one each. Rethrowing does not keep them off the list.
        Assert.Equal(4, host.ComponentExceptions.Count);
        Assert.Contains(host.Errors, e => e.Contains("update failed") && e.Contains("Faulty"));
    }

    [Fact]
    public void Lifecycle_order_and_activation()
    {
        host.Register("A", _ => { });
        host.LoadScene("A");
        var n = new Node("n");
        n.AddComponent<Tracker>();
        var hidden = new Node("hidden", n);
        hidden.SetActive(false);
        hidden.AddComponent<Tracker>();
        Assert.Equal(["awake n", "enable n"], Tracker.Events); // a hidden node's components wait to awake
        host.Frames(1);
        Assert.Equal(["awake n", "enable n", "start n", "update n"], Tracker.Events);
        Tracker.Events.Clear();

        n.SetActive(false);
        host.Frames(1);
        // The parent is still inactive, so this triggers nothing yet. The node's awake and enable
        // follow when n is activated on the next line.
        hidden.SetActive(true);
        n.SetActive(true);
        host.Frames(1);
        // n was awakened and started before, so reactivation brings only its enable. hidden goes
        // through awake, enable and start for the first time, and the starts come before the
        // updates.
        Assert.Equal(["disable n", "enable n", "awake hidden", "enable hidden", "start hidden", "update n", "update hidden"], Tracker.Events);
        Tracker.Events.Clear();

        host.Pause(true);
        host.Pause(false);
        Assert.Contains("pause n", Tracker.Events);
        Assert.Contains("resume hidden", Tracker.Events);
        Tracker.Events.Clear();

        bool destroyedAtOnce = true;
        var killer = new Node("killer").AddComponent<Killer>();
        // Destroys n from inside an Update and reads the flag straight away, to show that the node
        // survives the rest of the frame.
        killer.Act = () => { n.Destroy(); destroyedAtOnce = n.IsDestroyed; };
        host.Frames(1);
        Assert.False(destroyedAtOnce); // at the end of the frame
        Assert.True(n.IsDestroyed && hidden.IsDestroyed);
        // Both nodes still get their update in this frame. Teardown then goes from parent to
        // child, with disable before destroy on each.
        Assert.Equal(["update n", "update hidden", "disable n", "destroy n", "disable hidden", "destroy hidden"], Tracker.Events);
    }

    [Fact]
    public void Clone_copies_tree_and_points_references_into_the_copy()
    {
        host.Register("A", _ =>
        {
            var list = Ui.Panel(null, "list", 0, 0, 500, 500);
            var row = Ui.Button(list, "row", Color.White, "label", null, 0, 0, 500, 80);
            var t = row.AddComponent<Tracker>();
            // This Text is a child of the row and so part of the copied tree; the clone has to
            // point at its own Text instead.
            t.Label = row.Find("Text")!.GetComponent<Text>();
            t.Other = list; // outside the copied tree: kept as is
            row.SetActive(false);
        });
        host.LoadScene("A");
        var template = host.Find("row")!;
        Tracker.Events.Clear();
        // The copy starts inactive like its template, so its components do not awake until
        // SetActive(true). By then it is renamed, which is why the events say row2.
        var copy = template.Clone(template.Parent);
        copy.Name = "row2";
        copy.SetActive(true);
        var ct = copy.GetComponent<Tracker>()!;
        Assert.Same(copy.Find("Text")!.GetComponent<Text>(), ct.Label);
        Assert.Same(host.Find("list"), ct.Other);
        ct.Label!.Value = "changed";
        // The template's text is unchanged, so the two labels do not share their value.
        Assert.Equal("label", host.Text("row/Text"));
        Assert.Equal(["awake row2", "enable row2"], Tracker.Events);
        Assert.Equal(2, host.Find("list")!.Children.Count);
    }

    [Fact]
    public void Sibling_order_and_reparenting()
    {
        host.Register("A", _ => { });
        host.LoadScene("A");
        var p = new Node("p");
        var a = new Node("a", p);
        var b = new Node("b", p);
        var c = new Node("c", p);
        a.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], p.Children.Select(x => x.Name));
        // Moves c to the front and shifts the others back: b, c, a becomes c, b, a.
        c.SiblingIndex = 0;
        Assert.Equal(["c", "b", "a"], p.Children.Select(x => x.Name));
        // b is now a grandchild of p, reachable by a deep search by name or by its full path from
        // the top.
        b.SetParent(a);
        Assert.Same(b, p.FindDeep("b"));
        Assert.Same(b, Scenes.Find("p/a/b"));
        // b is below p by way of a, so this move would close a loop in the tree and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(b));
    }
}
