/*
 * Pins the order and timing of component hooks, scene loads and application events, and how
 * destroyed objects compare, by stepping a headless host one frame at a time. Probes append
 * "name.Hook" to a journal list, and tests compare that list, or a filtered part of it, with the
 * expected sequence. Act runs a closure inside Update, which is how a change is made in the middle
 * of a frame. Each test creates its host before its first game object, and journals are cleared
 * between phases so that an assertion sees only the hooks since the last clear.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test instead of ending up only in the
    /// log.
    /// </summary>
    private static HeadlessHost Host() => new(new HostOptions { RethrowHookExceptions = true });

    private static (GameObject Parent, GameObject Child) Tree(List<string> journal)
    {
        // AddComponent runs Awake and OnEnable before it returns, too early for the Journal
        // assignment on its result, so those two hooks are caught through Ambient. It is reset at
        // the end so that probes made later without a journal do not write into this list. P gets
        // its probe first, which puts its two hooks ahead of C's.
        Probe.Ambient = journal;
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Probe>().Journal = journal;
        child.AddComponent<Probe>().Journal = journal;
        Probe.Ambient = null;
        return (parent, child);
    }

    [Fact]
    public void Tree_created_runs_awake_and_enable_at_once_and_start_on_the_next_frame()
    {
        using var host = Host();
        var journal = new List<string>();
        Tree(journal);
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], journal);

        journal.Clear();
        host.FrameTime = 0.02; // exactly one physics step per frame
        host.Step();
        Assert.Equal(["P.Start", "C.Start", "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], journal);
        journal.Clear();
        // Five further frames give Start the chance to repeat, which it must not.
        host.Step(5);
        Assert.DoesNotContain(journal, s => s.EndsWith("Start"));
    }

    [Fact]
    public void Disabling_a_parent_disables_children_and_reenabling_does_not_repeat_awake_or_start()
    {
        using var host = Host();
        var journal = new List<string>();
        var (parent, child) = Tree(journal);
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(["P.OnDisable", "C.OnDisable"], journal);
        // Activity has two levels: the child's own flag stays true while the inactive parent
        // switches it off in the hierarchy. That is why activating the parent alone is enough to
        // bring C back below.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step();
        // Only the first two entries are compared because the stepped frame adds its update hooks
        // after them.
        Assert.Equal(["P.OnEnable", "C.OnEnable"], journal.Take(2));
        Assert.DoesNotContain(journal, s => s.EndsWith("Awake") || s.EndsWith("Start"));
        Assert.Contains("C.Update", journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_its_first_activation()
    {
        using var host = Host();
        var journal = new List<string>();
        var go = new GameObject("X");
        // The object is switched off before the probe is added, so AddComponent does not run
        // Awake. The journal is therefore in place before the first hook, and Ambient is not
        // needed.
        go.SetActive(false);
        go.AddComponent<Probe>().Journal = journal;
        Assert.Empty(journal);
        host.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["X.Awake", "X.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_mid_frame_is_deferred_to_the_end_of_the_frame_then_reads_as_absent()
    {
        using var host = Host();
        var journal = new List<string>();
        var (parent, child) = Tree(journal);
        // Fetched while the child is alive, so that the test holds a reference to compare after
        // the destruction.
        var probe = child.GetComponent<Probe>()!;
        bool aliveAfterCall = false;
        var killer = new GameObject("K").AddComponent<Act>();
        host.Step();
        // The action clears itself, so Destroy is asked for in one frame only and the last step
        // can show a silent journal. The flag starts false, so the test also fails if the action
        // never runs.
        killer.OnUpdate = () =>
        {
            Component.Destroy(parent);
            aliveAfterCall = parent.IsAlive && parent != null;
            killer.OnUpdate = null;
        };
        journal.Clear();
        host.Step();

        Assert.True(aliveAfterCall);
        // LateUpdate still ran this frame; the hooks of the end follow it, parent first.
        Assert.Equal(["P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"],
            journal.SkipWhile(s => !s.EndsWith("LateUpdate")));
        // These variables still hold their references; it is the engine's own == and bool
        // conversion that report a destroyed object as absent. Destroying the parent takes the
        // child and the child's probe with it.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(probe == null);
        Assert.False(probe);
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootGameObjects(), g => g.Name == "P");
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var host = Host();
        var journal = new List<string>();
        var go = new GameObject("G");
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        host.Step();
        Component.Destroy(probe);
        // Destroy only marks the component for removal, so it can still be found until the next
        // frame has run.
        Assert.NotNull(go.GetComponent<Probe>());
        host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive);
        Assert.Contains("G.OnDestroy", journal);
    }

    [Fact]
    public void Components_added_during_update_start_next_frame_and_update_in_creation_order()
    {
        using var host = Host();
        var journal = new List<string>();
        var spawner = new GameObject("S").AddComponent<Act>();
        host.Step();
        spawner.OnUpdate = () =>
        {
            for (int i = 0; i < 3; i++) new GameObject($"N{i}").AddComponent<Probe>().Journal = journal;
            spawner.OnUpdate = null;
        };
        host.Step();
        // Only Update and Start are ruled out for the frame that created the probes; whether other
        // hooks reach them in that frame is left open.
        Assert.DoesNotContain(journal, s => s.EndsWith(".Update") || s.EndsWith(".Start"));
        journal.Clear();
        host.Step();
        // The dot in ".Update" matters: "N0.LateUpdate" and "N0.FixedUpdate" also end with
        // "Update" and would otherwise be counted.
        Assert.Equal(["N0.Update", "N1.Update", "N2.Update"], journal.Where(s => s.EndsWith(".Update")));
        Assert.Equal(["N0.Start", "N1.Start", "N2.Start"], journal.Where(s => s.EndsWith(".Start")));
    }

    [Fact]
    public void A_reenabled_component_keeps_its_place_in_the_update_order()
    {
        using var host = Host();
        var journal = new List<string>();
        var probes = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new GameObject($"O{i}").AddComponent<Probe>();
            p.Journal = journal;
            return p;
        }).ToArray();
        host.Step();
        // A whole frame runs while O0 is off. If enabling it again appended it to the end of the
        // list, the order would become O1, O2, O0.
        probes[0].Enabled = false;
        host.Step();
        probes[0].Enabled = true;
        journal.Clear();
        host.Step();
        Assert.Equal(["O0.Update", "O1.Update", "O2.Update"], journal.Where(s => s.EndsWith(".Update")));
    }

    [Fact]
    public void Only_components_that_override_update_are_in_its_list()
    {
        using var host = Host();
        for (int i = 0; i < 10; i++) new GameObject().AddComponent<Quiet>();
        new GameObject().AddComponent<Probe>();
        host.Step();
        // Eleven components were added, but the ten Quiet ones do not override Update, so the
        // Probe is the single entry.
        Assert.Equal(1, host.Runtime.Lifecycle.UpdateList.Count);
    }

    private sealed class Quiet : Component { }

    [Fact]
    public void Loading_a_scene_destroys_its_roots_and_keeps_persistent_ones()
    {
        using var host = Host();
        SceneManager.Register("LifecycleTests.A", _ => new GameObject("InA"));
        SceneManager.Register("LifecycleTests.B", _ => new GameObject("InB"));
        host.LoadScene("LifecycleTests.A");
        var kept = new GameObject("Kept");
        // InA and Kept both exist when scene B is loaded, and this call is what separates their
        // fates: Kept ends up among the roots of the one scene marked persistent, which stays
        // loaded beside B.
        Component.DontDestroyOnLoad(kept);
        var inA = GameObject.Find("InA");
        Assert.NotNull(inA);

        host.LoadScene("LifecycleTests.B");
        Assert.True(inA == null);
        Assert.True(kept.IsAlive);
        Assert.NotNull(GameObject.Find("InB"));
        Assert.Equal("LifecycleTests.B", SceneManager.ActiveScene.Name);
        Assert.Contains(kept, SceneManager.LoadedScenes.Single(s => s.IsPersistent).GetRootGameObjects());
    }

    [Fact]
    public void A_scene_load_asked_for_mid_frame_happens_at_its_end()
    {
        using var host = Host();
        SceneManager.Register("LifecycleTests.C", _ => new GameObject("InC"));
        var asker = new GameObject("Asker").AddComponent<Act>();
        host.Step();
        // Starts true so that the test fails if the action never runs.
        bool sawNewScene = true;
        asker.OnUpdate = () =>
        {
            SceneManager.LoadScene("LifecycleTests.C");
            sawNewScene = GameObject.Find("InC") is not null;
        };
        host.Step();
        Assert.False(sawNewScene);
        Assert.NotNull(GameObject.Find("InC"));
        // The asker belonged to the scene that was active before the load, so it is destroyed with
        // that scene.
        Assert.True(asker == null);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on_when_not_rethrown()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = false });
        using var log = Debug.Capture();
        var journal = new List<string>();
        // Bad is created before Good and updates run in creation order, so the exception comes
        // first and Good.Update proves that the loop went on past it.
        new GameObject("Bad").AddComponent<Act>().OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent<Probe>().Journal = journal;
        host.Step();
        Assert.Contains("Good.Update", journal);
        Assert.Contains(log.Errors, e => e.Contains("Bad") && e.Contains("boom"));
    }
}

public class ApplicationEventTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Events = new();
        protected override void OnApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");
        protected override void OnApplicationQuit() => Events.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_listeners_only()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowHookExceptions = true });
        var on = new GameObject("On").AddComponent<Listener>();
        var off = new GameObject("Off").AddComponent<Listener>();
        off.GameObject.SetActive(false);
        host.Step();
        host.Pause(true);
        // Repeating the current state raises no event: the three Pause calls give one "pause" and
        // one "resume".
        host.Pause(true);
        host.Pause(false);
        host.Runtime.Quit();
        Assert.Equal(["pause", "resume", "quit"], on.Events);
        Assert.Empty(off.Events);
    }
}

public class AbsenceTests
{
    [Fact]
    public void Destroyed_objects_read_as_null_but_stay_distinct_in_collections()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var list = new List<GameObject> { a, b };
        // DestroyImmediate takes effect within the call, so no frame has to be stepped before the
        // comparisons.
        Component.DestroyImmediate(a);
        Component.DestroyImmediate(b);
        Assert.True(a == null);
        Assert.True(a == b);           // both read as absent
        Assert.False(a.Equals(b));     // yet they are two objects
        // List.Remove compares with Equals, not with ==. Under == the first element, a, would
        // match b because both read as absent, and the wrong object would be removed.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        Assert.False(a ? true : false);
    }
}
