using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// Cargo for the gameplay tests: four 20 kg crates of a quarter share each in a row on the bed
/// floor, and a crate of two separate boxes (a collider each) for the cargo guard's counting.
/// </summary>
internal static class TestCargo
{
    public const string Crates = "Test/Crates";
    public const string TwoPartCrate = "Test/TwoPart";

    public static void Register()
    {
        Template.Register(Crates, BuildCrates);
        Template.Register(TwoPartCrate, BuildTwoPart);
    }

    /// <summary>Registers the test crates under the catalog's cargo names the content does not provide.</summary>
    public static void StandInForMissingJobCargo()
    {
        foreach (var job in DataCache.AllJob.Values)
            if (job.LoadsObject is { } name && Template.Get(name) is null)
                Template.Register(name, BuildCrates);
    }

    private static GameObject BuildCrates()
    {
        var root = new GameObject("Crates");
        root.AddComponent<LoadCounter>();
        for (int i = 0; i < 4; i++)
            Crate(root.Transform, "Crate" + i, new Vector3(i % 2 == 0 ? -0.4f : 0.4f, 0.21f, i < 2 ? -0.45f : 0.45f), 0.25f);
        return root;
    }

    private static GameObject BuildTwoPart()
    {
        var root = new GameObject("TwoPart");
        var item = Crate(root.Transform, "Long", new Vector3(0f, 0.21f, 0f), 1f, new Vector3(0.4f, 0.4f, 0.4f));
        var second = new GameObject("Second half");
        second.Transform.SetParent(item.Transform, false);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        second.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        return root;
    }

    public static GameObject Crate(Transform parent, string name, Vector3 at, float share, Vector3? size = null)
    {
        var go = new GameObject(name) { Tag = "Loads" };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(0.4f);
        box.Friction = 0.45f;
        go.AddComponent<Rigidbody>().Mass = 20f;
        go.AddComponent<LoadIndividual>().penaltyAmount = share;
        return go;
    }
}
