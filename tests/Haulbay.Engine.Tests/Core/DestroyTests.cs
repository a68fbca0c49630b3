/*
 * Checks what happens when components and objects are destroyed: which callbacks run, how the
 * per-frame lists close up and how the object tree is taken apart. Probe and Ticker write to
 * static logs that outlive a test, so a log is cleared before it is filled and compared. A destroy
 * or unload call is only a request here, and the tests step frames before they look at the result.
 * Shutting down the host is the exception, since it ends everything within the call.
 */
using Haulbay.Engine.Scenes;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Core;

public class DestroyTests
{
    /// <summary>
    /// Logs its callbacks in the order they run. The Endings cases leave Label empty, which is why
    /// their expected entries begin with a colon.
    /// </summary>
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = [];
        public string Label = "";

        protected override void Awake() => Calls.Add($"{Label}:Awake");
        protected override void OnEnable() => Calls.Add($"{Label}:OnEnable");
        protected override void OnDisable() => Calls.Add($"{Label}:OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}:OnDestroy");
    }

    public enum Ending { DestroyObject, DestroyComponent, DestroyParent, UnloadScene, LoadOtherScene, ShutDown }

    /// <summary>
    /// NeverActive and WokeThenDeactivated both load with the child switched off; the second is
    /// switched on and off again after loading. ParentNeverActive leaves the child itself on, below
    /// a parent that is off.
    /// </summary>
    public enum Life { NeverActive, ParentNeverActive, WokeThenDeactivated, Active }

    // Every way a component can end, for a component that never woke and for ones that did.
    public static TheoryData<Ending, Life, string[]> Endings => new()
    {
        // Never woke (its object stayed inactive): nothing at all, however it ends.
        { Ending.DestroyObject, Life.NeverActive, [] },
        { Ending.DestroyComponent, Life.NeverActive, [] },
        { Ending.DestroyParent, Life.NeverActive, [] },
        { Ending.UnloadScene, Life.NeverActive, [] },
        { Ending.LoadOtherScene, Life.NeverActive, [] },
        { Ending.ShutDown, Life.NeverActive, [] },
        // Never woke because a parent stayed inactive.
        { Ending.DestroyParent, Life.ParentNeverActive, [] },
        { Ending.UnloadScene, Life.ParentNeverActive, [] },
        { Ending.ShutDown, Life.ParentNeverActive, [] },
        // Woke when switched on, then switched off again: OnDestroy still comes, without a second OnDisable.
        { Ending.DestroyObject, Life.WokeThenDeactivated, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.DestroyComponent, Life.WokeThenDeactivated, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.UnloadScene, Life.WokeThenDeactivated, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.ShutDown, Life.WokeThenDeactivated, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        // Active to the end: OnDisable, then OnDestroy.
        { Ending.DestroyObject, Life.Active, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.DestroyParent, Life.Active, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.LoadOtherScene, Life.Active, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
        { Ending.ShutDown, Life.Active, [":Awake", ":OnEnable", ":OnDisable", ":OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_OnlyAwokenComponentsGetOnDestroy(Ending ending, Life life, string[] expected)
    {
        // The log is static and still holds the calls of earlier cases.
        Probe.Calls.Clear();
        Probe? probe = null;
        GameObject? parent = null;
        // The builder runs inside LoadScene, so parent and probe stay null until then.
        SceneManager.Register("Doomed", s =>
        {
            parent = new GameObject("parent");
            var go = new GameObject("child");
            go.Transform.SetParent(parent.Transform);
            // The object or its parent is switched off before the component is added, so the probe
            // has no active moment in which it could wake.
            if (life == Life.ParentNeverActive) parent.SetActive(false);
            else if (life != Life.Active) go.SetActive(false);
            probe = go.AddComponent<Probe>();
        });
        SceneManager.Register("Elsewhere", s => new GameObject("elsewhere"));
        var t = TestHost.Start();
        try
        {
            t.LoadScene("Doomed");
            t.StepFrames(2);
            if (life == Life.WokeThenDeactivated)
            {
                probe!.GameObject.SetActive(true);
                // A frame between the two switches lets the probe live through one while active;
                // the log must still show a single OnEnable and OnDisable.
                t.StepFrame();
                probe.GameObject.SetActive(false);
                t.StepFrame();
            }
            switch (ending)
            {
                case Ending.DestroyObject: GameObject.Destroy(probe!.GameObject); break;
                case Ending.DestroyComponent: GameObject.Destroy(probe); break;
                case Ending.DestroyParent: GameObject.Destroy(parent); break;
                case Ending.UnloadScene: SceneManager.UnloadSceneAsync("Doomed"); break;
                case Ending.LoadOtherScene: t.LoadScene("Elsewhere"); break;
                // The finally block disposes the host again, so Dispose has to bear a second call.
                case Ending.ShutDown: t.Dispose(); break;
            }
            // The other endings are carried out while frames run. After a shutdown there is no
            // host left to step.
            if (ending != Ending.ShutDown) t.StepFrames(2);
            Assert.Equal(expected, Probe.Calls);
            // These hold for a probe that never woke as well: it logs nothing, yet still ends as
            // Destroyed.
            Assert.False(probe!.IsAlive);
            Assert.Equal(LifecycleStage.Destroyed, probe.Stage);
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void DestroyedInsideTheBuildThatMadeIt_NeverWakesNorGetsOnDestroy()
    {
        Probe.Calls.Clear();
        Probe? dropped = null;
        SceneManager.Register("Changed mind", s =>
        {
            dropped = new GameObject("dropped").AddComponent<Probe>();
            dropped.Label = "dropped";
            // The build still holds back Awake at this point, so the request comes before the
            // component could wake. The kept probe shows that the rest of the build wakes as
            // usual.
            GameObject.Destroy(dropped);
            new GameObject("kept").AddComponent<Probe>().Label = "kept";
        });
        using var t = TestHost.Start();
        t.LoadScene("Changed mind");
        t.StepFrames(2);
        Assert.Equal(["kept:Awake", "kept:OnEnable"], Probe.Calls);
        Assert.Equal(LifecycleStage.Destroyed, dropped!.Stage);
    }

    /// <summary>
    /// Logs one letter per stage plus its label, so a single list shows both the order of the
    /// stages and the order of the tickers within each.
    /// </summary>
    private sealed class Ticker : Component
    {
        public static readonly List<string> Ran = [];
        public string Label = "";

        protected override void FixedUpdate() => Ran.Add($"F{Label}");
        protected override void Update() => Ran.Add($"U{Label}");
        protected override void LateUpdate() => Ran.Add($"L{Label}");
    }

    /// <summary>
    /// The label is set after the component is added, which is early enough because it is only read
    /// when a frame runs.
    /// </summary>
    private static Ticker Tick(string label)
    {
        var t = new GameObject(label).AddComponent<Ticker>();
        t.Label = label;
        return t;
    }

    /// <summary>
    /// Returns the log of just this frame. It has to be a copy, as the next call clears the same
    /// static list.
    /// </summary>
    private static List<string> OneFrame(TestHost t)
    {
        Ticker.Ran.Clear();
        t.StepFrame();
        return [.. Ticker.Ran];
    }

    [Fact]
    public void DestroyingTickers_KeepsTheOthersInTheirOrder_InEveryPerFrameList()
    {
        // One fixed step per frame, so each frame reads F… U… L… for the live tickers in order.
        using var t = TestHost.Start(delta: 0.02f);
        // ToDictionary calls Tick for a to e in turn, so the order of creation, and with it the
        // expected order of running, is alphabetical.
        var all = new[] { "a", "b", "c", "d", "e" }.ToDictionary(l => l, Tick);
        OneFrame(t);

        // The frame after the request already skips them; the one after that runs on the closed-up lists.
        GameObject.Destroy(all["b"].GameObject);
        // b goes with its whole object and d as a component alone; both ways must leave the lists
        // in the same state.
        GameObject.Destroy(all["d"]);
        Assert.Equal(["Fa", "Fc", "Fe", "Ua", "Uc", "Ue", "La", "Lc", "Le"], OneFrame(t));
        Assert.Equal(["Fa", "Fc", "Fe", "Ua", "Uc", "Ue", "La", "Lc", "Le"], OneFrame(t));

        // After the lists closed up, each ticker still takes out itself and no other, and a new one joins at the end.
        GameObject.Destroy(all["c"].GameObject);
        // Created while c is still waiting to be removed, f must land behind e and must not be
        // lost when the gap closes.
        var f = Tick("f");
        Assert.Equal(["Fa", "Fe", "Ff", "Ua", "Ue", "Uf", "La", "Le", "Lf"], OneFrame(t));
        Assert.Equal(["Fa", "Fe", "Ff", "Ua", "Ue", "Uf", "La", "Le", "Lf"], OneFrame(t));
        GameObject.Destroy(all["e"]);
        // With e and f the last two entries go in the same frame, leaving only a.
        GameObject.Destroy(f.GameObject);
        Assert.Equal(["Fa", "Ua", "La"], OneFrame(t));
        var g = Tick("g");
        Assert.Equal(["Fa", "Fg", "Ua", "Ug", "La", "Lg"], OneFrame(t));
        // Now the first entry goes while a later one stays, so g has to move up to the front.
        GameObject.Destroy(all["a"]);
        Assert.Equal(["Fg", "Ug", "Lg"], OneFrame(t));
        GameObject.Destroy(g);
        // This frame carries out the removal of g and its log is ignored; the next one must be
        // empty.
        OneFrame(t);
        Assert.Empty(OneFrame(t));
    }

    [Fact]
    public void DestroyedParent_LetsGoOfItsChildren_AndItsSiblingsStay()
    {
        using var t = TestHost.Start();
        var yard = new GameObject("yard");
        var shed = new GameObject("shed");
        shed.Transform.SetParent(yard.Transform);
        var crates = Enumerable.Range(0, 3).Select(i => new GameObject($"crate{i}")).ToArray();
        foreach (var c in crates) c.Transform.SetParent(shed.Transform);
        var gate = new GameObject("gate");
        gate.Transform.SetParent(yard.Transform);

        GameObject.Destroy(shed);
        t.StepFrame();
        Assert.Equal([gate.Transform], yard.Transform.Children);
        Assert.Empty(shed.Transform.Children);
        // Destroying the shed takes the crates with it, and the links are cut on both sides: the
        // shed lists no children and no crate keeps a parent.
        Assert.All(crates, c => Assert.Null(c.Transform.Parent));
        Assert.Null(shed.Transform.Parent);
        // The name lookup must miss a crate that was destroyed only through its parent.
        Assert.Null(GameObject.Find("crate1"));
        Assert.Same(gate, GameObject.Find("gate"));

        // Yard and gate were made without loading a scene, so the name is taken from the scene
        // that yard was put in.
        SceneManager.UnloadSceneAsync(yard.Scene!.Name);
        t.StepFrame();
        Assert.True(yard.IsDestroyed && gate.IsDestroyed);
        Assert.Empty(yard.Transform.Children);
        Assert.DoesNotContain(yard, SceneManager.GetActiveScene().RootObjects);
    }
}
