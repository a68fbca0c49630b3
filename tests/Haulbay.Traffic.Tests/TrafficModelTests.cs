using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Traffic.Tests;

/// <summary>The minibus's shape: what makes it read as the city's angkot rather than a box.</summary>
public class TrafficModelTests
{
    private static readonly Color Dark = new(0.1f, 0.12f, 0.15f);

    private static bool IsDark(Color c) => MathF.Abs(c.R - Dark.R) < 1e-3f && MathF.Abs(c.G - Dark.G) < 1e-3f && MathF.Abs(c.B - Dark.B) < 1e-3f;

    private static IEnumerable<(Vector3 P, Color C)> Points(Mesh m)
    {
        for (int i = 0; i < m.Vertices.Length; i++) yield return (m.Vertices[i], m.Colors[i]);
    }

    [Fact]
    public void Angkot_Model_HasARakedScreenAndItsOpenDoorwayOnTheKerbSideOnly()
    {
        var m = TrafficModels.Build(VehicleShape.Angkot);
        var pts = Points(m.Body).ToArray();
        float half = m.Length / 2f;
        // Within its measures (the mirrors stand out a little at the sides).
        Assert.All(pts, p => Assert.InRange(p.P.Z, -half - 0.05f, half + 0.1f));
        Assert.All(pts, p => Assert.InRange(p.P.Y, -0.01f, m.Height + 0.3f));
        // Raked: at the roof line the body starts well behind the nose, at the bonnet it reaches it.
        float roofFront = pts.Where(p => p.P.Y > m.Height - 0.05f && p.P.Y <= m.Height + 0.01f).Max(p => p.P.Z);
        Assert.True(roofFront < half - 0.6f, $"the roof reaches {roofFront}, the nose is at {half}");
        // The doorway: dark down to about knee height on the left (kerb) flank; on the right the dark
        // glass stops at the window line.
        float side = m.Width / 2f;
        float LowestDark(float sign) => pts.Where(p => IsDark(p.C) && p.P.X * sign > side - 0.02f && p.P.Z < -0.4f && p.P.Z > -1.7f).Min(p => p.P.Y);
        Assert.True(LowestDark(-1f) < 0.5f, "no open doorway on the left");
        Assert.True(LowestDark(1f) > 1.1f, "a doorway on the right, the traffic side");
    }
}
