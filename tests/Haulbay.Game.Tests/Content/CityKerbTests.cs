using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Scenes;

namespace Haulbay.Game.Tests.Content;

/// <summary>
/// The kerbs and corners of the generated city as the physics sees them, and where its street
/// furniture stands: back from the kerb and out of the corners where trucks turn.
/// </summary>
public class CityKerbTests
{
    private static (TestHost Host, CityRoads City) LoadCity()
    {
        var t = TestHost.Start();
        GameScenes.RegisterAll();
        t.LoadScene(GameScenes.City1);
        var city = GameObject.FindObjectOfType<CityRoads>();
        Assert.NotNull(city);
        return (t, city);
    }

    /// <summary>The height of the ground the way a wheel's ray finds it.</summary>
    private static float GroundAt(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 2f, z), -Vector3.UnitY, 3f, Physics.AllLayers, out var hit), $"no ground at ({x}, {z})");
        return hit.Point.Y;
    }

    // The junction at (100, 100) and the block south-west of it: its kerb lines are x = 93 and
    // z = 93, its rounded corner's arc is centred 6 m in from their meeting point, at (87, 87).
    private const float K = 100f - CityPlan.RoadHalfWidth, Arc = K - CityKerbs.CornerRadius;

    [Theory]
    // Mid-block, across the kerb at x = 93: road, the bevel's foot, its middle, its top, the sidewalk.
    [InlineData(93.2f, 50f, 0f)]
    [InlineData(93.05f, 50f, 0f)]
    [InlineData(93f - CityKerbs.Bevel / 2f, 50f, CityLayout.KerbHeight / 2f)]
    [InlineData(93f - CityKerbs.Bevel - 0.05f, 50f, CityLayout.KerbHeight)]
    [InlineData(91f, 50f, CityLayout.KerbHeight)]
    // The corner: where the square kerb lines would meet is road now, and so is a point 6.5 m out
    // from the arc's centre on the diagonal.
    [InlineData(92.5f, 92.5f, 0f)]
    [InlineData(Arc + 4.6f, Arc + 4.6f, 0f)]
    // Halfway up the rounded bevel, and on the sidewalk inside it.
    [InlineData(Arc + 4.137f, Arc + 4.137f, CityLayout.KerbHeight / 2f)]
    [InlineData(Arc + 3.5f, Arc + 3.5f, CityLayout.KerbHeight)]
    // Where the straight kerb takes over from the arc (6 m from the corner), on both sides.
    [InlineData(93.2f, Arc, 0f)]
    [InlineData(92.5f, Arc, CityLayout.KerbHeight)]
    [InlineData(Arc, 92.5f, CityLayout.KerbHeight)]
    public void Ground_AcrossKerbAndRoundedCorner_RisesOverTheBevel(float x, float z, float expected)
    {
        var (t, _) = LoadCity();
        using var _ = t;

        Assert.Equal(expected, GroundAt(x, z), 2);
    }

    [Theory]
    // A lane, and the sidewalk beside it.
    [InlineData(98.25f, 50f, true)]
    [InlineData(91f, 50f, false)]
    // The rounded corner's asphalt where the square kerbs would meet, and the sidewalk inside the arc.
    [InlineData(92.5f, 92.5f, true)]
    [InlineData(Arc + 4.6f, Arc + 4.6f, true)]
    [InlineData(Arc + 3.5f, Arc + 3.5f, false)]
    // The same corner of the other three blocks round the junction at (100, 100).
    [InlineData(107.5f, 92.5f, true)]
    [InlineData(107.5f, 107.5f, true)]
    [InlineData(92.5f, 107.5f, true)]
    // Past the end of the arc, back on the sidewalk.
    [InlineData(92.5f, 86f, false)]
    public void IsOnRoad_AroundAJunction_FollowsTheRoundedKerb(float x, float z, bool expected)
    {
        var (t, _) = LoadCity();
        using var _ = t;

        Assert.Equal(expected, CityLayout.IsOnRoad(x, z));
        // What the layout says agrees with the ground the wheels find.
        Assert.Equal(expected ? 0f : CityLayout.KerbHeight, GroundAt(x, z), 2);
    }

    [Fact]
    public void Ground_SquareCornerFacingNoJunction_KeepsItsCorner()
    {
        var (t, _) = LoadCity();
        using var _ = t;
        // The south-west outskirts block's far corner, out where no road turns.
        float far = CityPlan.GridMin - CityPlan.BlockPitch + CityPlan.RoadHalfWidth;

        Assert.Equal(CityLayout.KerbHeight, GroundAt(far + 0.6f, far + 0.6f), 2);
    }

    [Fact]
    public void Colliders_EveryKerbBevelAndCorner_IsASolidTheKerbsHeight()
    {
        var (t, _) = LoadCity();
        using var _ = t;
        GroundAt(0f, 0f);
        var hulls = GameObject.Find(StaticColliders.Group)!.GetComponentsInChildren<ConvexHullCollider>();

        // Four corners and at least four straight bevels for each of the 18 × 18 blocks.
        Assert.True(hulls.Length >= 8 * 18 * 18, $"{hulls.Length} kerb pieces");
        // A hull the physics could not make has no shape and no size.
        Assert.All(hulls, h => Assert.Equal(CityLayout.KerbHeight, h.Bounds.Size.Y, 2));
    }

    /// <summary>How far a point stands behind the nearest kerb line (negative: out on the road).</summary>
    private static float BehindKerb(Vector3 p)
    {
        float dx = MathF.Abs(p.X - CityLayout.NearestRoad(p.X)), dz = MathF.Abs(p.Z - CityLayout.NearestRoad(p.Z));
        return MathF.Min(dx, dz) - CityPlan.RoadHalfWidth;
    }

    /// <summary>Whether a point lies in a corner area of a junction: where the kerb curves, plus a metre.</summary>
    private static bool InCorner(Vector3 p)
    {
        const float reach = CityPlan.RoadHalfWidth + CityKerbs.CornerRadius + 1f;
        return MathF.Abs(p.X - CityLayout.NearestRoad(p.X)) < reach && MathF.Abs(p.Z - CityLayout.NearestRoad(p.Z)) < reach;
    }

    [Fact]
    public void Furniture_PolesTreesAndCarts_StandBackFromTheKerbAndOutOfTheCorners()
    {
        var (t, city) = LoadCity();
        using var _ = t;
        var things = new List<(string What, Vector3 At, float HalfWidth, float Setback)>();
        foreach (var b in city.ColliderPlan.Boxes)
            if (b.Kind is "LampPole" or "SignalPole")
                things.Add((b.Kind, b.Center, MathF.Max(b.Size.X, b.Size.Z) / 2f, 0.8f));
        foreach (var g in city.Trees)
            foreach (var p in g.Positions)
                if (BehindKerb(p) < CityPlan.SidewalkWidth) things.Add(("Tree", p, 0.3f, 2f));
        foreach (var cart in GameObject.FindObjectsOfType<UrbPlacement>())
            things.Add(("Cart", cart.Transform.Position, 0.8f, 1.5f));
        Assert.Contains(things, x => x.What == "SignalPole");
        Assert.Contains(things, x => x.What == "Tree");

        Assert.All(things, x =>
        {
            Assert.False(InCorner(x.At), $"{x.What} at ({x.At.X}, {x.At.Z}) stands in a corner");
            Assert.True(BehindKerb(x.At) - x.HalfWidth >= x.Setback, $"{x.What} at ({x.At.X}, {x.At.Z}) stands {BehindKerb(x.At) - x.HalfWidth:0.00} m behind the kerb");
        });
    }
}
