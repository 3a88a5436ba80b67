/*
 * Checks the order of component callbacks and what becomes of routines and tweens when nodes are
 * shown, hidden or destroyed. Most tests attach nodes to the root of a HeadlessHost, add small
 * components that record or provoke something, and step time with RunFrames. Hiding and destroying
 * act at once, so results are often checked without a further frame. A routine takes its first
 * step when started and one more per frame, which is why the expected tick counts are one higher
 * than the frames run.
 */
using System.Collections;
using GameEngine;

namespace GameEngine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Records callbacks in the order they arrive. Updates are only counted, so that the expected
    /// list does not depend on the number of frames.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Updates;
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() => Calls.Add("Start");
        public override void Update(float dt) => Updates++;
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Has no end of its own, so the routine stops only when something stops it, and the length
        /// of the list equals the number of steps taken.
        /// </summary>
        public static IEnumerator Ticker(List<int> log)
        {
            for (int i = 0; ; i++)
            {
                log.Add(i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Callbacks_come_in_order()
    {
        var host = new HeadlessHost();
        var n = new Node("n");
        host.Root.AddChild(n);
        var p = n.AddComponent<Probe>();
        host.RunFrames(2);
        n.SetActive(false);
        host.RunFrames(1);
        n.SetActive(true);
        n.Destroy();

        // Start appears once although the node is shown twice, and destroying an active node
        // disables it first. Two frames ran before hiding and the third ran while hidden, hence
        // two updates.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, p.Calls);
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void A_component_on_an_inactive_node_wakes_when_the_node_is_shown()
    {
        var host = new HeadlessHost();
        var parent = new Node("parent");
        // Hidden before the component exists, so that AddComponent on the child has no moment at
        // which it could wake the component.
        parent.SetActive(false);
        host.Root.AddChild(parent);
        var child = new Node("child");
        parent.AddChild(child);
        var p = child.AddComponent<Probe>();
        host.RunFrames(1);
        // The child's own flag is on, yet nothing was called: activity is judged through the
        // parents as well.
        Assert.Empty(p.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, p.Calls);
        // Start and the first Update fall into the same frame.
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Deactivating_stops_the_components_routines_but_disabling_does_not()
    {
        var host = new HeadlessHost();
        var n = new Node("n");
        host.Root.AddChild(n);
        var p = n.AddComponent<Probe>();
        var log = new List<int>();
        var h = p.StartRoutine(Probe.Ticker(log));

        // Disabling the component stops its Update but leaves its routine alone: tick 0 came from
        // the start, 1 and 2 from the two frames.
        p.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, log);
        Assert.True(h.IsRunning);

        // Enabled again first, so that the stop below can only come from hiding the node.
        p.Enabled = true;
        // The node is the only child of the root, so this reaches the same node through its
        // parent.
        n.Parent!.Children[0].SetActive(false);
        host.RunFrames(2);
        Assert.False(h.IsRunning);
        Assert.Equal(3, log.Count);

        n.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(3, log.Count); // stopped, not paused
    }

    [Fact]
    public void A_routine_on_an_inactive_node_does_not_start()
    {
        var host = new HeadlessHost();
        var n = new Node("n");
        host.Root.AddChild(n);
        var p = n.AddComponent<Probe>();
        n.SetActive(false);
        var log = new List<int>();
        using var capture = Log.Capture();

        // The call still returns a handle, one that is not running, so callers need no null check.
        // The logged error names the node in quotes.
        var h = p.StartRoutine(Probe.Ticker(log));

        Assert.False(h.IsRunning);
        Assert.Empty(log);
        Assert.Contains(capture.Errors, l => l.Text.Contains("'n'", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_removes_the_subtree_and_stops_its_routines_and_tweens()
    {
        var host = new HeadlessHost();
        var parent = new Node("parent");
        var child = new Node("child");
        host.Root.AddChild(parent);
        parent.AddChild(child);
        var p = child.AddComponent<Probe>();
        var log = new List<int>();
        var routine = p.StartRoutine(Probe.Ticker(log));
        bool completed = false, killed = false;
        // The tween lasts one second and is still under way when the parent is destroyed, so it
        // must end through OnKill and not through OnComplete.
        var tween = child.DoAnchorPos(new Vec2(100, 0), 1).OnComplete(() => completed = true).OnKill(() => killed = true);
        host.RunFrames(3);

        parent.Destroy();
        // Gives a routine or tween that outlived its node many frames in which to betray itself.
        host.RunFrames(120);

        Assert.False(Node.IsAlive(parent));
        Assert.False(Node.IsAlive(child));
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Root.Children);
        Assert.False(routine.IsRunning);
        // One tick from the start and three from the frames before the destruction; the 120 later
        // frames add none.
        Assert.Equal(4, log.Count);
        Assert.False(tween.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.Contains("OnDestroy", p.Calls);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_node_from_its_own_update_is_safe()
    {
        var host = new HeadlessHost();
        var a = new Node("a");
        var b = new Node("b");
        host.Root.AddChild(a);
        host.Root.AddChild(b);
        var selfDestroy = a.AddComponent<SelfDestroy>();
        selfDestroy.Also = b;
        var pb = b.AddComponent<Probe>();

        // Node a comes first and its Update destroys b, then itself, while the host is still going
        // through the components. The second frame checks that nothing of either node is left to
        // be called.
        host.RunFrames(2);

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Equal(0, pb.Updates); // destroyed before its turn came
    }

    [Fact]
    public void Tearing_down_a_subtree_survives_callbacks_that_destroy_or_throw()
    {
        var host = new HeadlessHost();
        var screen = new Node("screen");
        host.Root.AddChild(screen);
        var popup = new Node("popup");
        var shade = new Node("shade");
        var broken = new Node("broken");
        var last = new Node("last");
        // The order matters: popup destroys a later sibling during the walk, broken throws, and
        // last shows that the teardown carried on past both.
        foreach (var n in new[] { popup, shade, broken, last }) screen.AddChild(n);
        // The pop-up takes its shade with it, a sibling that the screen's teardown has yet to reach.
        popup.AddComponent<DestroyOnDestroy>().Other = shade;
        broken.AddComponent<ThrowOnTeardown>();
        var lastProbe = last.AddComponent<Probe>();
        var ticks = new List<int>();
        var routine = lastProbe.StartRoutine(Probe.Ticker(ticks));
        host.RunFrames(1);

        using var log = Log.Capture();
        screen.Destroy();

        Assert.All(new[] { screen, popup, shade, broken, last }, n => Assert.True(n.IsDestroyed));
        Assert.Contains("OnDestroy", lastProbe.Calls);
        Assert.False(routine.IsRunning);
        Assert.Equal(2, log.Errors.Count); // OnDisable and OnDestroy of the broken one, each logged
        Assert.All(log.Errors, l => Assert.Contains("ThrowOnTeardown", l.Text, StringComparison.Ordinal));
        // One more frame must run without tripping over nodes that were removed during the
        // teardown.
        host.RunFrames(1);
        Assert.Empty(host.Root.Children);
    }

    [Fact]
    public void Hiding_a_parent_reaches_every_child_even_when_one_leaves_on_the_way()
    {
        var host = new HeadlessHost();
        var list = new Node("list");
        host.Root.AddChild(list);
        var leaving = new Node("leaving");
        var next = new Node("next");
        list.AddChild(leaving);
        list.AddChild(next);
        // The first child destroys itself while the parent is telling its children that they are
        // hidden. A walk by index over the live child list would then skip the second child, which
        // moves into the freed place.
        leaving.AddComponent<DestroySelfOnDisable>();
        var probe = next.AddComponent<Probe>();
        var ticks = new List<int>();
        var routine = probe.StartRoutine(Probe.Ticker(ticks));
        host.RunFrames(1);

        list.SetActive(false);

        Assert.True(leaving.IsDestroyed);
        Assert.False(next.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        // The last call is OnDisable, not OnDestroy: the sibling was hidden but lives on.
        Assert.Equal("OnDisable", probe.Calls[^1]);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Changes the parent's child list from inside the callback that hiding triggers.
    /// </summary>
    private sealed class DestroySelfOnDisable : Component
    {
        public override void OnDisable() => Node.Destroy();
    }

    private sealed class DestroyOnDestroy : Component
    {
        /// <summary>
        /// May stay null, in which case the teardown destroys nothing else.
        /// </summary>
        public Node? Other;
        public override void OnDestroy() => Other?.Destroy();
    }

    /// <summary>
    /// Both callbacks throw, so the second is reached only if the exception from the first was
    /// contained.
    /// </summary>
    private sealed class ThrowOnTeardown : Component
    {
        public override void OnDisable() => throw new InvalidOperationException("disable failed");
        public override void OnDestroy() => throw new InvalidOperationException("destroy failed");
    }

    private sealed class SelfDestroy : Component
    {
        public Node? Also;
        /// <summary>
        /// The other node goes first, so b is gone before the host reaches its components.
        /// </summary>
        public override void Update(float dt)
        {
            Also?.Destroy();
            Node.Destroy();
        }
    }

    [Fact]
    public void Components_are_found_on_the_node_and_below()
    {
        // No host is needed here, since the search works on the tree alone.
        var root = new Node("root");
        var a = new Node("a"); var b = new Node("b");
        root.AddChild(a); a.AddChild(b);
        var img = b.AddComponent<Image>();
        var label = a.AddComponent<Label>();

        Assert.Same(img, root.GetComponentInChildren<Image>());
        Assert.Same(label, b.GetComponentInParent<Label>());
        Assert.Null(root.GetComponent<Image>());
        // Hiding the node takes its image out of the default search, while includeInactive still
        // finds it.
        b.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Image>());
        Assert.Same(img, root.GetComponentInChildren<Image>(includeInactive: true));
        // Searching for the base type matches the image and the label alike; only the label sits
        // on a visible node.
        Assert.Single(root.GetComponentsInChildren<Component>());
        Assert.Equal(2, root.GetComponentsInChildren<Component>(includeInactive: true).Length);
    }

    /// <summary>
    /// Starts its routine from inside Awake, before OnEnable and Start have been called.
    /// </summary>
    private sealed class StartsInAwake : Component
    {
        public int Ticks;
        public override void Awake() => StartRoutine(Tick());
        private IEnumerator Tick()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [Fact]
    public void Awake_and_disabled_components_may_start_routines()
    {
        var host = new HeadlessHost();
        var n = new Node("n");
        host.Root.AddChild(n);
        var c = n.AddComponent<StartsInAwake>();
        c.Enabled = false;
        host.RunFrames(2);
        // One tick from Awake plus two from the frames, although the component was disabled before
        // the first frame.
        Assert.Equal(3, c.Ticks);
    }
}
