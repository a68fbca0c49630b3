/*
 * Tests the generated block plan as plain data, with no scene loaded. One plan is computed into a
 * static list that the tests share and only read, so they can run in any order. Flattening its
 * blocks gives the lots, which are checked against the road grid, each other and the depot sites.
 * The repeatability test alone plans afresh and compares the result with the shared list.
 */
using System.Numerics;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Tests.Content;

public class CityBlocksTests
{
    private static readonly List<BlockPlan> blocks = CityBlocks.Plan();

    private static IEnumerable<BuildingLot> AllBuildings => blocks.SelectMany(b => b.Buildings);

    [Fact]
    public void Buildings_NeverReachOntoARoadOrSidewalk()
    {
        // A road with its sidewalks is the band |x − road| < 11 (or the same in z) along the grid.
        float band = CityLayout.SidewalkOuter;
        foreach (var lot in AllBuildings)
        {
            foreach (float r in CityPlan.RoadCoordinates())
            {
                // The second pair of terms limits the road to the grid's length, so a lot beyond
                // its end is not counted. The comparisons are strict: for road 0, a lot starting
                // exactly at 11 touches the band and passes.
                bool crossesX = lot.X0 < r + band && lot.X1 > r - band && lot.Z1 > CityPlan.GridMin - band && lot.Z0 < CityPlan.GridMax + band;
                bool crossesZ = lot.Z0 < r + band && lot.Z1 > r - band && lot.X1 > CityPlan.GridMin - band && lot.X0 < CityPlan.GridMax + band;
                Assert.False(crossesX || crossesZ, $"{lot.Kind} at {lot.X0:0.0},{lot.Z0:0.0}..{lot.X1:0.0},{lot.Z1:0.0} crosses road {r}");
            }
        }
    }

    [Fact]
    public void Buildings_OfABlock_DoNotOverlapEachOther()
    {
        foreach (var block in blocks)
            for (int i = 0; i < block.Buildings.Count; i++)
                for (int j = i + 1; j < block.Buildings.Count; j++)
                {
                    var a = block.Buildings[i];
                    var b = block.Buildings[j];
                    Assert.False(a.Overlaps(b.X0, b.Z0, b.X1, b.Z1), $"block {block.Bx},{block.Bz}: {a.Kind} and {b.Kind}");
                }
    }

    [Fact]
    public void EveryJobPlace_HasADepotFacingItsBay()
    {
        var sites = blocks.SelectMany(b => b.Sites).Where(s => s.Kind == SiteKind.Depot).ToList();
        Assert.Equal(CityPlan.JobPlaces.Length, sites.Count);
        foreach (var site in sites)
        {
            // Single throws unless exactly one depot lies wholly inside the site, edges included.
            var depot = AllBuildings.Single(b => b.Kind == BuildingKind.Depot
                && b.X0 >= site.X0 && b.X1 <= site.X1 && b.Z0 >= site.Z0 && b.Z1 <= site.Z1);
            var centre = new Vector3((depot.X0 + depot.X1) / 2, 0, (depot.Z0 + depot.Z1) / 2);
            // Measured from the depot's centre, so the distance limit includes half its depth.
            // With a unit normal, a dot product of 0.9 allows about 25 degrees off the front.
            var toBay = site.Place.Position - centre;
            // The depot's front looks at its bay, and the bay is within 30 m.
            Assert.True(Vector3.Dot(Vector3.Normalize(toBay), CityBlocks.Normal(depot.Front)) > 0.9f, site.Place.Name);
            Assert.True(toBay.Length() < 30f, site.Place.Name);
        }
    }

    [Fact]
    public void Plan_BuildsVariedHeightsAndKinds()
    {
        var lots = AllBuildings.ToList();
        Assert.True(lots.Count > 1000);
        foreach (var kind in new[] { BuildingKind.Ruko, BuildingKind.Office, BuildingKind.Tower, BuildingKind.Warehouse })
            Assert.Contains(lots, l => l.Kind == kind);
        Assert.True(lots.Max(l => l.Height) > 50f);
        // Integer division rounds down: 1001 lots need at least 334 low ones.
        Assert.True(lots.Count(l => l.Height < 15f) > lots.Count / 3);
        Assert.True(lots.Select(l => l.Color).Distinct().Count() >= 8);
    }

    [Fact]
    public void Plan_IsTheSameEveryTime()
    {
        var again = CityBlocks.Plan().SelectMany(b => b.Buildings).ToList();
        // Lists are compared element by element, so a changed order of lots fails too.
        Assert.Equal(AllBuildings.ToList(), again);
    }
}
