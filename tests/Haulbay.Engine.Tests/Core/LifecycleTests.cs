/*
 * Pins down when component callbacks, scene loads, delayed calls and templates take effect, by
 * stepping a headless host frame by frame. An active component added outside a builder wakes at
 * once, while one made in a scene or template builder waits until the builder has set its fields.
 * Probe logs its callbacks to a static list, which the tests clear before they compare it. Scene
 * builders are registered before the host starts and run only when the scene is loaded.
 */
using System.Collections;
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Awake also logs Wired, so an entry shows whether the builder had set the field by then:
    /// "w:Awake:7" if it had, "w:Awake:0" if not.
    /// </summary>
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = [];
        public string Label = "";
        public int Wired;

        protected override void Awake() => Calls.Add($"{Label}:Awake:{Wired}");
        protected override void OnEnable() => Calls.Add($"{Label}:OnEnable");
        protected override void Start() => Calls.Add($"{Label}:Start");
        protected override void Update() => Calls.Add($"{Label}:Update");
        protected override void LateUpdate() => Calls.Add($"{Label}:LateUpdate");
        protected override void FixedUpdate() => Calls.Add($"{Label}:FixedUpdate");
        protected override void OnDisable() => Calls.Add($"{Label}:OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}:OnDestroy");
    }

    [Fact]
    public void Frame_RunsCallbacksInEngineOrder()
    {
        Probe.Calls.Clear();
        // A delta of 0.02 s gives one fixed step per frame, so FixedUpdate appears exactly once in
        // the expected list.
        using var t = TestHost.Start(delta: 0.02f);
        var p = new GameObject("p").AddComponent<Probe>();
        // The quote mark is put in front of both sides and does not affect the comparison.
        Assert.Equal(["':Awake:0", "':OnEnable"], Probe.Calls.Select(c => "'" + c));
        Probe.Calls.Clear();
        t.StepFrame();
        Assert.Equal([":Start", ":FixedUpdate", ":Update", ":LateUpdate"], Probe.Calls);
        Probe.Calls.Clear();
        GameObject.Destroy(p.GameObject);
        Assert.Empty(Probe.Calls); // deferred to the end of the frame
        t.StepFrame();
        // The frame that removes the probe no longer updates it: no Update or LateUpdate comes
        // before OnDisable.
        Assert.Equal([":OnDisable", ":OnDestroy"], Probe.Calls);
        Assert.Null(GameObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void SceneBuild_HoldsAwakeUntilBuilderWiredFields()
    {
        Probe.Calls.Clear();
        SceneManager.Register("Wiring", s =>
        {
            var p = new GameObject("w").AddComponent<Probe>();
            p.Label = "w";
            p.Wired = 7;
        });
        using var t = TestHost.Start();
        Scene? loaded = null;
        // The handler writes to the same log as the probe, which proves that the event comes after
        // Awake and OnEnable.
        SceneManager.SceneLoaded += (s, _) => { loaded = s; Probe.Calls.Add("sceneLoaded"); };
        var op = SceneManager.LoadSceneAsync("Wiring");
        t.StepFrame();
        Assert.False(op.IsDone); // never in the frame that asked
        // Ten frames are only a limit, so that a load that never ends fails the test and does not
        // hang it.
        Assert.True(t.StepUntil(() => op.IsDone, 10));
        Assert.Equal("Wiring", loaded?.Name);
        Assert.Equal(["w:Awake:7", "w:OnEnable", "sceneLoaded"], Probe.Calls);
        Assert.Equal("Wiring", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void InactiveObject_GetsAwakeOnlyWhenActivated()
    {
        Probe.Calls.Clear();
        using var t = TestHost.Start();
        var go = new GameObject("window");
        go.SetActive(false);
        // Added while the object is off, so Awake has to wait for SetActive(true).
        var p = go.AddComponent<Probe>();
        t.StepFrames(2);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        t.StepFrame();
        // The default delta is not tied to the fixed step here, so FixedUpdate entries are left
        // out of the comparison.
        Assert.Equal([":Awake:0", ":OnEnable", ":Start", ":Update", ":LateUpdate"], Probe.Calls.Where(c => !c.Contains("Fixed")));
        Probe.Calls.Clear();
        go.SetActive(false);
        // No frame is stepped in between: OnDisable runs inside SetActive itself.
        Assert.Equal([":OnDisable"], Probe.Calls);
        // Disabled while its object is already off, so there is no second OnDisable, and switching
        // the object on brings no OnEnable.
        p.Enabled = false;
        go.SetActive(true);
        Assert.Equal([":OnDisable"], Probe.Calls); // disabled component stays quiet
    }

    [Fact]
    public void SingleLoad_ReplacesScenes_ButKeepsDontDestroyOnLoad()
    {
        SceneManager.Register("A", s => { new GameObject("a") { Tag = "T" }; var k = new GameObject("keep") { Tag = "T" }; GameObject.DontDestroyOnLoad(k); });
        SceneManager.Register("B", s => { new GameObject("b") { Tag = "T" }; });
        SceneManager.Register("C", s => { new GameObject("c") { Tag = "T" }; });
        using var t = TestHost.Start();
        t.LoadScene("A");
        t.LoadScene("B");
        // The names are sorted because the order of the search result is not what is tested. "a"
        // is missing as its scene was replaced, while "keep" outlived it.
        Assert.Equal(["b", "keep"], GameObject.FindGameObjectsWithTag("T").Select(g => g.Name).Order());
        var c = t.LoadScene("C", LoadSceneMode.Additive);
        Assert.Equal("B", SceneManager.GetActiveScene().Name); // additive loads do not take over
        Assert.True(SceneManager.SetActiveScene(c));
        Assert.Equal(["b", "c", "keep"], GameObject.FindGameObjectsWithTag("T").Select(g => g.Name).Order());
        // A new object joins the active scene, which is C only because of the SetActiveScene call
        // above.
        var made = new GameObject("new");
        Assert.Same(c, made.Scene);
    }

    [Fact]
    public void StepwiseBuilder_ReportsProgressOverSeveralFrames()
    {
        static IEnumerable<float> Build(Scene s)
        {
            for (int i = 1; i <= 4; i++)
            {
                new GameObject("part" + i);
                // Yields 0.25, 0.5, 0.75 and 1, the share of the parts built so far.
                yield return i / 4f;
            }
        }
        SceneManager.Register("Steps", Build);
        using var t = TestHost.Start();
        var op = SceneManager.LoadSceneAsync("Steps");
        var seen = new List<float>();
        // Progress is sampled after each frame. A build done in one go would show no value
        // strictly between 0 and 1 and fail the check below.
        while (!op.IsDone) { t.StepFrame(); seen.Add(op.Progress); }
        Assert.Contains(seen, p => p is > 0 and < 1);
        Assert.Equal(1f, seen[^1]);
        Assert.NotNull(GameObject.Find("part4"));
    }

    private sealed class Timed : Component
    {
        public readonly List<string> Fired = [];
        public void Ping() => Fired.Add($"ping@{Time.GameTime:0.00}");
        /// <summary>
        /// Waits once for a span of time and once for a single frame, so the log tells the two
        /// kinds of waiting apart.
        /// </summary>
        public IEnumerator Routine()
        {
            Fired.Add("co:start");
            yield return new WaitForSeconds(1f);
            Fired.Add($"co:after1s@{Time.GameTime:0.00}");
            yield return null;
            Fired.Add("co:nextframe");
        }
    }

    [Fact]
    public void DelayedCallsAndCoroutines_RunInGameTime_AndTimeScaleZeroHoldsThem()
    {
        using var t = TestHost.Start(delta: 0.1f);
        var c = new GameObject("t").AddComponent<Timed>();
        c.Invoke(nameof(Timed.Ping), 0.5f);
        // Due before the ping, so it would show up in the log if CancelInvoke did not remove it.
        c.Invoke("other", () => c.Fired.Add("cancelled"), 0.3f);
        c.CancelInvoke("other");
        c.StartCoroutine(c.Routine());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(["co:start"], c.Fired);
        Assert.True(c.IsInvoking(nameof(Timed.Ping)));
        Time.TimeScale = 0f;
        // 20 frames of 0.1 s would be two seconds, past both due times, but with a time scale of
        // zero none of it counts.
        t.StepFrames(20);
        Assert.Equal(["co:start"], c.Fired);
        Time.TimeScale = 1f;
        // 12 frames make 1.2 s: the ping falls due at 0.5, the wait ends at 1.0 and one more frame
        // is left for the last entry. The stamps also show that the pause added nothing to
        // GameTime.
        t.StepFrames(12);
        Assert.Equal(["co:start", "ping@0.50", "co:after1s@1.00", "co:nextframe"], c.Fired);
        Assert.False(c.IsInvoking(nameof(Timed.Ping)));
    }

    [Fact]
    public void DestroyedOwner_DropsItsDelayedCallsAndCoroutines()
    {
        using var t = TestHost.Start(delta: 0.1f);
        var c = new GameObject("t").AddComponent<Timed>();
        c.Invoke(nameof(Timed.Ping), 0.2f);
        c.StartCoroutine(c.Routine());
        GameObject.Destroy(c.GameObject);
        // Three seconds, well past the ping at 0.2 s and the end of the routine's wait at 1 s.
        // Only the entry logged before the destroy may remain.
        t.StepFrames(30);
        Assert.Equal(["co:start"], c.Fired);
    }

    [Fact]
    public void Template_BuildsFreshTreesAndAwakesAfterWiring()
    {
        Probe.Calls.Clear();
        // The function is kept and run again for each Instantiate, which is why a and b are
        // separate trees.
        Template.Register("Crate", () =>
        {
            var root = new GameObject("crate");
            var p = root.AddComponent<Probe>();
            p.Label = "crate";
            p.Wired = 3;
            return root;
        });
        using var t = TestHost.Start();
        var parent = new GameObject("bed").Transform;
        var a = Template.Get("Crate")!.Instantiate(parent);
        var b = Template.Get("Crate")!.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.Transform.Position);
        // Both copies woke with Wired already 3, so Awake was held until the template function had
        // set the fields.
        Assert.Equal(2, Probe.Calls.Count(c => c == "crate:Awake:3"));
        Assert.Null(Template.Get("Missing"));
    }

    /// <summary>
    /// The last one to wake holds Current. OnDestroy clears it only if it is still its own, so the
    /// end of an earlier one cannot wipe out a later one.
    /// </summary>
    private sealed class Registrar : Component
    {
        public static Registrar? Current;
        protected override void Awake() => Current = this;
        protected override void OnDestroy() { if (Current == this) Current = null; }
    }

    [Fact]
    public void HostShutdown_DestroysEverything_SoStaticRegistrationsLetGo()
    {
        SceneManager.Register("Reg", s => new GameObject("r").AddComponent<Registrar>());
        using (var t = TestHost.Start())
        {
            t.LoadScene("Reg");
            // Wakes after the scene's own Registrar and takes over Current, so Current can become
            // null only if shutdown also destroys objects kept across loads.
            var kept = new GameObject("kept").AddComponent<Registrar>();
            GameObject.DontDestroyOnLoad(kept.GameObject);
            Assert.Same(kept, Registrar.Current);
        }
        Assert.Null(Registrar.Current);
    }

    private sealed class Chooser : Component
    {
        public GameObject? Choice;
        protected override void Awake() => Choice?.SetActive(true);
    }

    [Fact]
    public void ObjectSwitchedOnByAnAwakeInsideABuild_StillWakes()
    {
        Probe.Calls.Clear();
        // A HUD template whose chooser turns on one of its (inactive) layouts when it wakes,
        // instantiated while the scene itself is still being built.
        Template.Register("Hud", () =>
        {
            var root = new GameObject("hud");
            var layout = new GameObject("layout");
            layout.Transform.SetParent(root.Transform);
            layout.SetActive(false);
            layout.AddComponent<Probe>().Label = "layout";
            // Choice is set after the component is added, which works because the builder holds
            // back Awake; otherwise Chooser would find null and switch nothing on.
            root.AddComponent<Chooser>().Choice = layout;
            return root;
        });
        // Puts one build inside another: the template is built while the scene builder is still
        // running.
        SceneManager.Register("LateOn", s => Template.Get("Hud")!.Instantiate());
        using var t = TestHost.Start();
        t.LoadScene("LateOn");
        t.StepFrame();
        // The layout was off when the build ended and is switched on only by Chooser's Awake, so a
        // list of components to wake that was fixed beforehand would miss it.
        Assert.Contains("layout:Awake:0", Probe.Calls);
        Assert.Contains("layout:Start", Probe.Calls);
    }
}
