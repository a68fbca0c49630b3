/*
 * Runs UrbPlacement and UrbPedestrianPlace in a headless WorldHost, stepping time so that the
 * components do their own distance checks. Make builds a placement together with the object it
 * moves, and the tests then move the watched object, step past a check and read the visible flag
 * and the object's position. A placement claims its object nearer than 120 and releases it beyond
 * 150; between the two it keeps its last state. The copy made from a template and the list of
 * walking points are tested here as well.
 */
using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Tests.World;

public class PlacementTests
{
    /// <summary>
    /// Lies far from each placement used with it, so an object still here was not moved.
    /// </summary>
    private static readonly Vector3 elsewhere = new(-999f, 0f, 999f);

    /// <summary>
    /// Everything is made inside w.Build, so r and player are set before Awake runs. Passing placed
    /// lets two placements share one object; without it each gets its own.
    /// </summary>
    private static (UrbPlacement Placement, GameObject Placed) Make(WorldHost w, Vector3 at, GameObject? watched, GameObject? placed = null) => w.Build(() =>
    {
        var go = new GameObject("Placement");
        // The 35 degree turn makes a copied rotation differ from the identity the placed object is
        // reset to.
        go.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, 35f, 0f));
        var p = go.AddComponent<UrbPlacement>();
        p.r = placed ?? new GameObject("Cart");
        p.player = watched;
        return (p, p.r);
    });

    /// <summary>
    /// Moves the watched object to each distance in turn and lets one check run (2.05 s). Before
    /// each check the placed object is put elsewhere, so a move shows. Expected per step: "M" holds
    /// and moved the object here, "h" holds without moving it, "-" does not hold (object not moved).
    /// </summary>
    [Theory]
    [InlineData("119", "M")]                 // approach within the claim distance: claimed within 2 s
    [InlineData("121", "-")]                 // just outside the claim distance
    [InlineData("120", "-")]                 // the claim needs to be nearer than 120
    [InlineData("119,140,119", "M,h,h")]     // between the radii the placement keeps holding, without moving it again
    [InlineData("119,150", "M,h")]           // the release needs to be farther than 150
    [InlineData("119,151", "M,-")]           // leaving to 151 releases without moving it
    [InlineData("119,151,140", "M,-,-")]     // between the radii a released placement stays released
    [InlineData("119,151,119", "M,-,M")]     // once left beyond 150 it can claim again
    public void Check_WatchedObjectMoves_ClaimsAndReleasesByTheTwoRadii(string distances, string expected)
    {
        using var w = new WorldHost();
        var watched = new GameObject("Watched");
        var at = new Vector3(40f, 0f, -60f);
        var (placement, placed) = Make(w, at, watched);
        // Normalized, so d below is the true distance. The direction climbs a little: at 120 the
        // level distance is only about 119.5, so the row expecting no claim at 120 also shows that
        // height counts.
        var dir = Vector3.Normalize(new Vector3(1f, 0.2f, -2f));
        var steps = distances.Split(',');
        var wants = expected.Split(',');
        for (int i = 0; i < steps.Length; i++)
        {
            float d = float.Parse(steps[i], System.Globalization.CultureInfo.InvariantCulture);
            watched.Transform.Position = at + dir * d;
            placed.Transform.SetPositionAndRotation(elsewhere, Quaternion.Identity);
            // At WorldHost's frame of 0.05 s this is 41 frames, one more than 2 s, so rounding
            // cannot leave the check just short.
            w.Host.StepSeconds(2.05f);
            string step = $"step {i + 1} at {d}";
            // Both "M" and "h" want visible to be true; only the position tells a fresh claim from
            // a held one.
            Assert.Equal(wants[i] != "-", placement.visible);
            if (wants[i] == "M")
            {
                Assert.True(Vector3.Distance(at, placed.Transform.Position) < 1e-3f, step);
                // An object left at the identity would give cos(17.5°), about 0.95, and fail.
                Assert.True(Quaternion.Dot(placement.Transform.Rotation, placed.Transform.Rotation) > 0.9999f, step);
            }
            else Assert.True(Vector3.Distance(elsewhere, placed.Transform.Position) < 1e-3f, step);
        }
    }

    [Fact]
    public void SharedObject_TwoPlacements_EndsAtTheOneApproachedLast()
    {
        using var w = new WorldHost();
        var watched = new GameObject("Watched");
        var (a, cart) = Make(w, new Vector3(0f, 0f, 0f), watched);
        // Gets the first placement's cart, so both placements move the same object.
        var (b, _) = Make(w, new Vector3(300f, 0f, 0f), watched, cart);
        watched.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Host.StepSeconds(2.05f);
        Assert.Equal(a.Transform.Position, cart.Transform.Position);
        // Now 290 from a, which releases, and 10 from b, which claims.
        watched.Transform.Position = new Vector3(290f, 0f, 0f);
        w.Host.StepSeconds(2.05f);
        Assert.Equal(b.Transform.Position, cart.Transform.Position);
        Assert.False(a.visible);
        // Back to 20 from a and 280 from b. Only a placement that has released can claim again, so
        // this move depends on a having let go in the step before.
        watched.Transform.Position = new Vector3(20f, 0f, 0f);
        w.Host.StepSeconds(2.05f);
        Assert.Equal(a.Transform.Position, cart.Transform.Position);
    }

    [Fact]
    public void Check_NoWatchedObject_NeverActs()
    {
        using var w = new WorldHost();
        var (placement, placed) = Make(w, Vector3.Zero, null);
        placed.Transform.Position = elsewhere;
        // Long enough for several checks, not just the first.
        w.Host.StepSeconds(10f);
        Assert.False(placement.visible);
        Assert.Equal(elsewhere, placed.Transform.Position);
    }

    [Fact]
    public void InstantiateAndDelete_Child_OneCopyAtOriginGoneAtOnce()
    {
        using var w = new WorldHost();
        var template = Template.Register("Test/PlacedCart", () => new GameObject("PlacedCart"));
        var (placement, _) = Make(w, new Vector3(5f, 1f, 5f), null);
        placement.rTemplate = template;
        placement.InstantiateObject();
        // The second call must not add another copy beside the first.
        placement.InstantiateObject();
        Assert.Equal(1, placement.Transform.ChildCount);
        var child = placement.Transform.GetChild(0);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        // With no turn of its own, the copy takes the placement's 35 degrees.
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.Equal(placement.Transform.Position, child.Position);
        placement.DeleteObject();
        // Counted before a frame runs: the child must leave its parent at once, while its
        // destruction is only checked after the next frame.
        Assert.Equal(0, placement.Transform.ChildCount);
        w.Host.StepFrame();
        Assert.True(child.GameObject.IsDestroyed);
        // Nothing is left to delete here; the test passes if this call does not throw.
        placement.DeleteObject();
    }

    [Fact]
    public void PedestrianPlace_Created_HoldsItsDirectChildrenInOrder()
    {
        using var w = new WorldHost();
        var watched = new GameObject("Watched");
        var (place, kids) = w.Build(() =>
        {
            var go = new GameObject("Place");
            var p = go.AddComponent<UrbPedestrianPlace>();
            p.player = watched;
            var list = new List<Transform>();
            for (int i = 0; i < 3; i++)
            {
                var k = new GameObject("P" + i);
                k.Transform.SetParent(go.Transform, false);
                // A grandchild under each point, which must stay out of points.
                new GameObject("Nested").Transform.SetParent(k.Transform, false);
                list.Add(k.Transform);
            }
            return (p, list);
        });
        Assert.Equal(kids, place.points);
        watched.Transform.Position = new Vector3(0f, 0f, 25f);
        w.Host.StepSeconds(2.05f);
        // The place stands at the origin, so 25 along Z is the whole distance. LastDistance is
        // nullable, and the test fails here if no check has set it.
        Assert.Equal(25f, place.LastDistance!.Value, 3);
    }
}
