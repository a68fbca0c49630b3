using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Navigation;
using Haulbay.Game.Tests.Gameplay;

namespace Haulbay.Game.Tests.Navigation;

/// <summary>The whole planned route on the minimap, in the real gameplay scene, while the truck waits at the spawn point.</summary>
public sealed class MiniMapRouteTests
{
    [Theory]
    // A short trip of tier 1, whose trail ends at the origin before the first restart.
    [InlineData(1)]
    // Tier 3 and tier 5: the agent is still far from the origin at each restart, so the route is
    // planned again from the truck every 15 s.
    [InlineData(6)]
    [InlineData(9)]
    public void MiniMapLine_TruckWaitsSixtySeconds_ShowsTheWholeRouteFromTheTruckToTheOrigin(int jobId)
    {
        using var rig = new GameplayRig(realCity: true, before: () => { Pool.HasJobToDo = true; Pool.JobToDo = jobId; });
        rig.Enter();
        var gps = Assert.IsType<Gps>(rig.Gm.gps);
        var map = gps.agent!.mapLine!;
        var origin = DataCache.AllJob[jobId].OriginPosition;
        rig.Host.StepSeconds(60f);
        var truck = rig.Truck.Transform.Position;

        var line = map.Positions;
        Assert.True(line.Count >= 4, $"{line.Count} points");
        Assert.Equal(truck.X, line[0].X, 0.1f);
        Assert.Equal(truck.Z, line[0].Z, 0.1f);
        Assert.Equal(new Vector3(origin.X, gps.agent.mapLineHeight, origin.Z), line[^1]);
        foreach (var p in line)
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"map route point {p} is off the road");
        // The same route a driver reads, point for point.
        Assert.Equal(gps.PlannedRoute.Count, line.Count);
        for (int i = 0; i < line.Count; i++)
        {
            Assert.Equal(gps.PlannedRoute[i].X, line[i].X);
            Assert.Equal(gps.PlannedRoute[i].Z, line[i].Z);
        }
        // Drawn for the minimap's camera only, not on the road.
        Assert.Equal(RouteGuidance.MiniMapLayer, map.GameObject.Layer);
        var cams = Component.FindObjectsOfType<Camera>();
        Assert.Contains(cams, c => c.TargetTexture is not null && (c.CullingMask & (1 << RouteGuidance.MiniMapLayer)) != 0);
        Assert.Contains(cams, c => c.TargetTexture is null && (c.CullingMask & (1 << RouteGuidance.MiniMapLayer)) == 0);
    }
}
