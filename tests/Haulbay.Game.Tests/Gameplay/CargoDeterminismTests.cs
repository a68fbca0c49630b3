using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.Cargo;

namespace Haulbay.Game.Tests.Gameplay;

/// <summary>
/// The same drive, step for step, ends the same way: a crash replayed throws the same items to
/// the same places, whatever else the world holds far away and whatever ran before it.
/// </summary>
public class CargoDeterminismTests
{
    /// <summary>
    /// Where the truck and every cargo item end up after a 50 km/h crash into a wall 1 m to the
    /// right, with <paramref name="faraway"/> blocks standing 300 m away, made before anything else.
    /// </summary>
    private static List<(string Name, Vector3 Position)> CrashOutcome(int job, int faraway)
    {
        using var rig = CargoFeelTests.Loaded(job, beforeEnter: () =>
        {
            for (int i = 0; i < faraway; i++)
            {
                var block = new GameObject("faraway");
                GameObject.DontDestroyOnLoad(block);
                block.Transform.Position = new Vector3(300f + i * 2f, 5f, 300f);
                block.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                Physics.Raycast(Vector3.Zero, Vector3.UnitY, 1f); // brings the block into the physics now
            }
        });
        var (ahead, right) = CargoFeelTests.Level(rig);
        CargoFeelTests.Slab((rig.Body.Position with { Y = 1.5f }) + ahead * 110f + right * 1f, new Vector3(3f, 3f, 1f));
        CargoFeelTests.Cruise(rig, 50f, 1f, 12f);
        rig.Host.StepSeconds(3f);
        var outcome = GameObject.FindGameObjectsWithTag(CargoItem.LoadsTag)
            .Select(go => (go.Name, go.Transform.Position))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .ToList();
        outcome.Add(("truck", rig.Body.Position));
        return outcome;
    }

    [Theory]
    // The same world twice.
    [InlineData(0)]
    // Blocks far away that touch nothing: they only shift where the truck and cargo sit in the physics' tables.
    [InlineData(5)]
    public void WallCrash_RunTwice_SameCargoPositions(int faraway)
    {
        var first = CrashOutcome(1, 0);
        var second = CrashOutcome(1, faraway);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            Assert.True(first[i].Position == second[i].Position,
                $"{first[i].Name} ended at {first[i].Position} the first time and at {second[i].Position} the second");
        }
    }
}
