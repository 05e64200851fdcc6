/*
 * Checks when the engine calls a behaviour's lifecycle methods and how a frame measures time. The
 * tests attach Journal or small private behaviours, run frames with Step and compare the recorded
 * calls as one ordered list, so an extra, missing or misplaced call fails. Journals attached
 * through Make miss their own Awake and OnEnable; tests that need those two pass in a filled
 * Journal or a setup callback instead. Many tests clear the log after the first Step to leave only
 * the calls they are about.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class FrameLoopTests : EngineTest
{
    static Journal Make(List<string> log, string tag, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(tag, parent);
        // Has to come before AddComponent, which would otherwise enable the journal at once.
        if (!active) go.SetActive(false);
        var j = go.AddComponent<Journal>();
        // Awake ran inside AddComponent before the journal was set: record it by hand when active
        j.log = log;
        j.tag = tag;
        // Looks at the hierarchy and not just the object's own flag, since an inactive parent also
        // holds back OnEnable.
        if (go.activeInHierarchy) log.Add($"{tag}.Awake+OnEnable");
        return j;
    }

    [Fact]
    public void A_behaviour_goes_through_its_calls_in_order()
    {
        var log = new List<string>();
        var j = Make(log, "a");
        Step();
        Step();
        j.gameObject.SetActive(false);
        // The object is already inactive, so destroying it adds OnDestroy but no second OnDisable,
        // and the next Step runs no Update on it.
        GameObject.Destroy(j.gameObject);
        Assert.False(j.destroyed); // destroying waits for the end of the frame
        Step();
        Assert.True(j.destroyed);
        Assert.Equal(
            ["a.Awake+OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"],
            log);
    }

    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_before_the_first_Update()
    {
        var log = new List<string>();
        var go = new GameObject("x");
        // Filled in before it is attached, so the calls made inside AddComponent are recorded too.
        var j = new Journal();
        j.log = log;
        j.tag = "x";
        go.AddComponent(j);
        Assert.Equal(["x.Awake", "x.OnEnable"], log);
        Step();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], log);
    }

    [Fact]
    public void Start_runs_in_creation_order_camera_before_controller()
    {
        var log = new List<string>();
        Make(log, "camera");
        Make(log, "controller");
        Make(log, "board");
        log.Clear();
        Step();
        Assert.Equal(["camera.Start", "controller.Start", "board.Start"], log.Where(l => l.EndsWith("Start")));
        // The dot in ".Update" keeps the LateUpdate entries out, which also end with "Update".
        Assert.Equal(["camera.Update", "controller.Update", "board.Update"], log.Where(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Deactivating_a_parent_stops_its_childrens_updates_and_reactivating_resumes_them()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = Make(log, "c", parent.transform);
        Step();
        log.Clear();
        parent.SetActive(false);
        // The child keeps its own flag; it is inactive only through its parent, which is why it
        // comes back without being touched.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.False(child.isActiveAndEnabled);
        Step(3);
        Assert.Equal(["c.OnDisable"], log);
        log.Clear();
        parent.SetActive(true);
        Step();
        Assert.Equal(["c.OnEnable", "c.Update", "c.LateUpdate"], log); // Start is not repeated
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_wakes_when_created_and_runs_only_once_activated()
    {
        var log = new List<string>();
        var parent = new GameObject("hidden");
        parent.SetActive(false);
        var go = new GameObject("sleeper", parent.transform);
        var j = new Journal { log = log, tag = "s" };
        // Awake comes at once even under an inactive parent, while OnEnable and Start wait for
        // activation; the two frames in between add nothing.
        go.AddComponent(j);
        Step(2);
        Assert.Equal(["s.Awake"], log);
        parent.SetActive(true);
        Step();
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"], log);
    }

    [Fact]
    public void Setup_given_to_AddComponent_runs_before_the_wake()
    {
        var log = new List<string>();
        var j = new GameObject("x").AddComponent<Journal>(x => { x.log = log; x.tag = "x"; });
        Assert.Equal(["x.Awake", "x.OnEnable"], log);
        Assert.Equal("x", j.tag);
    }

    [Fact]
    public void Copies_of_a_template_wake_once_whether_or_not_they_are_active_and_the_template_never_does()
    {
        var log = new List<string>();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Announcer>(x => x.say = log.Add);
        Assert.Empty(log);
        var hidden = new GameObject("pool");
        hidden.SetActive(false);
        // Under an inactive parent the copy gets only Awake. The next copy has no parent, so it
        // gets OnEnable as well.
        GameObject.Instantiate(template, hidden.transform);
        Assert.Equal(["t.Awake"], log);
        var live = GameObject.Instantiate(template);
        Assert.Equal(["t.Awake", "t.Awake", "t.OnEnable"], log);
        // Switching a live copy off and on repeats OnDisable and OnEnable, but not Awake.
        live.SetActive(false);
        live.SetActive(true);
        Assert.Equal(["t.Awake", "t.Awake", "t.OnEnable", "t.OnDisable", "t.OnEnable"], log);
    }

    [Fact]
    public void A_disabled_behaviour_skips_Update_but_its_object_stays_active()
    {
        var log = new List<string>();
        var j = Make(log, "d");
        Step();
        log.Clear();
        // OnDisable and OnEnable run inside the assignments, and the frame between them adds no
        // Update. Start is not repeated afterwards.
        j.enabled = false;
        Step();
        j.enabled = true;
        Step();
        Assert.Equal(["d.OnDisable", "d.OnEnable", "d.Update", "d.LateUpdate"], log);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_disabling_first_then_destroying_parent_first()
    {
        var log = new List<string>();
        var p = Make(log, "p");
        var c = Make(log, "c", p.transform);
        Step();
        log.Clear();
        // Works within the call, with no Step needed. The whole tree is disabled first and only
        // then destroyed, so c is disabled before p gets its OnDestroy.
        GameObject.DestroyImmediate(p.gameObject);
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], log);
        Assert.True(c.gameObject.destroyed);
        Assert.DoesNotContain(p.gameObject, frame.scene.rootObjects);
        Step(); // nothing is called on destroyed behaviours
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_behaviour_that_was_never_awake_gets_no_OnDestroy()
    {
        var log = new List<string>();
        // Behaviours on a template are not woken, so destroying it must leave out OnDestroy, the
        // counterpart of Awake.
        var go = GameObject.CreateTemplate("never");
        go.AddComponent(new Journal { log = log, tag = "n" });
        GameObject.DestroyImmediate(go);
        Assert.Empty(log);
    }

    // a journal whose copies write into the same list (a copied List field would be a new list)
    class Announcer : Behaviour
    {
        /// <summary>
        /// The delegate is bound to the test's one list, and a copy carries the same delegate
        /// along.
        /// </summary>
        public Action<string> say = null!;
        protected override void Awake() => say("t.Awake");
        protected override void OnEnable() => say("t.OnEnable");
        protected override void OnDisable() => say("t.OnDisable");
    }

    [Fact]
    public void A_behaviour_created_during_Update_starts_next_frame_before_its_first_Update()
    {
        var log = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.log = log;
        // The new journal wakes inside the spawner's Update, but gets neither Start nor Update or
        // LateUpdate in that frame.
        Step();
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], log);
        Step();
        Assert.Equal(["spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.Update", "spawned.LateUpdate"], log);
    }

    class Spawner : Behaviour
    {
        public List<string> log = null!;
        /// <summary>
        /// Without this flag the second frame would spawn another journal and add its calls to the
        /// expected list.
        /// </summary>
        bool _done;
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            var go = new GameObject("spawned");
            go.AddComponent(new Journal { log = log, tag = "spawned" });
        }
    }

    [Fact]
    public void An_exception_in_one_Update_is_logged_and_the_others_still_run()
    {
        // EngineTest turns rethrowing on, which would end the step at the first exception.
        frame.rethrowExceptions = false;
        var log = new List<string>();
        // Created before the good one, so its Update throws first and the other still has to run.
        new GameObject("bad").AddComponent<Thrower>();
        Make(log, "good");
        using var cap = Log.Capture();
        Step();
        Assert.Contains("good.Update", log);
        Assert.Contains(cap.errors, e => e.Contains("boom"));
    }

    class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Scaled time is the step, cut to maximumDeltaTime, times the scale: 10 s is cut to 1/3 s and
    /// doubled to 2/3. A scale of 0 stops scaled time while the unscaled step stays 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.125f, 0.125f)]
    [InlineData(0.5f, 0.125f, 0.0625f)]
    [InlineData(0f, 0.125f, 0f)]
    [InlineData(2f, 10f, 2f / 3f)] // a stall counts as the longest frame
    public void Frame_time_is_scaled_and_unscaled_time_is_kept(float scale, float dt, float expectedScaled)
    {
        frame.timeScale = scale;
        frame.Step(dt);
        Assert.Equal(expectedScaled, frame.deltaTime, 5);
        Assert.Equal(Math.Min(dt, frame.maximumDeltaTime), frame.unscaledDeltaTime, 5);
        // A new frame's clock starts at 0, so after one step the total equals that step's scaled
        // time.
        Assert.Equal(expectedScaled, Time.time, 5);
    }
}
