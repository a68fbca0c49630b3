using System.Numerics;
using Haulbay.Game.Content.City;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>The route line's shape in the generated city: a ribbon that runs on along the roads without folding back on itself.</summary>
public sealed class RouteLineTests
{
    /// <summary>The sharpest turn of the line in degrees, between consecutive segments seen from above, with where it is.</summary>
    private static (float Degrees, string Where) SharpestTurn(IReadOnlyList<Vector3> pts)
    {
        float worst = 0f;
        string where = "";
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            var a = pts[i] - pts[i - 1];
            var b = pts[i + 1] - pts[i];
            a.Y = b.Y = 0f;
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
            {
                // A repeated point: the ribbon has no direction there.
                return (180f, $"point {i} repeats {pts[i]}");
            }
            float deg = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
            if (deg > worst) { worst = deg; where = $"{pts[i - 1]} {pts[i]} {pts[i + 1]}"; }
        }
        return (worst, where);
    }

    [Theory]
    // The truck stopped at the loading circle's centre, beside a lane node (the circle is 7 m
    // across, so a player stops anywhere in it)…
    [InlineData(0f)]
    // …and two and three metres past it.
    [InlineData(2f)]
    [InlineData(3f)]
    public void RouteLine_LoadedThenRestartedFromTheTruck_NoFoldBack(float pastCentre)
    {
        using var rig = new GameplayRig(realCity: true, before: () => { Pool.HasJobToDo = true; Pool.JobToDo = 1; });
        rig.Enter();
        var job = DataCache.AllJob[1];
        var gps = Assert.IsType<Gps>(rig.Gm.gps);
        var agent = gps.agent!;
        // The route to the origin has ended there, as it has long before a player arrives: the
        // agent stands at the origin at rest.
        Assert.True(rig.Host.StepUntil(() => !agent.navAgent!.Enabled, 60 * 60), "the route to the origin never ended");
        var forward = Vector3.Transform(Vector3.UnitZ, job.OriginRotation);
        rig.Teleport(job.OriginPosition + forward * pastCentre + new Vector3(0f, 0.05f, 0f), job.OriginRotation);
        rig.Host.StepSeconds(1f);
        Assert.True(GameplayRig.Shown(rig.Gm.btnMuat), "the load button is offered in the start circle");

        // The load button starts the route to the destination; the trail restarts from the truck
        // in the next frame, and its next point comes half a second later.
        agent.refreshNavCounter = agent.refreshNavInterval - 0.001f;
        agent.autoDrawCounter = 0f;
        rig.Gm.btnMuat!.OnClick.Invoke();
        rig.Host.StepFrame();
        var line = gps.line!.Positions;
        Assert.Single(line);
        var truck = rig.Truck.Transform.Position;
        Assert.Equal(truck.X, line[0].X, 0.05f);
        Assert.Equal(truck.Z, line[0].Z, 0.05f);

        for (int f = 0; f < 60 * 6; f++)
        {
            rig.Host.StepFrame();
            var (deg, where) = SharpestTurn(line);
            Assert.True(deg < 100f, $"the line turns {deg:0}° at {where} ({line.Count} points, {f} frames after the restart)");
        }
        Assert.True(line.Count >= 8, $"{line.Count} points");
        foreach (var p in line)
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"trail point {p} is off the road");
    }
}
