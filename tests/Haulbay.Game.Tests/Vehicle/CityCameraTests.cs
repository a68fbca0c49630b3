using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Tests.Gameplay;
using Haulbay.Vehicles;

namespace Haulbay.Game.Tests.Vehicle;

/// <summary>In the real city, the chase and cinematic views see the truck where the player stops it: the spawn and the job circles.</summary>
public class CityCameraTests
{
    [Fact]
    public void OutsideViews_AtSpawnAndEveryJobCircle_SeeTheTruck()
    {
        using var rig = new GameplayRig(realCity: true);
        rig.Enter();
        rig.PastLoading();
        var cam = rig.Gm.cam!;
        var spawn = GameObject.FindWithTag("SpawnPoint")!.Transform;
        var places = new List<(string Name, Vector3 Position, Quaternion Rotation)> { ("spawn", spawn.Position, spawn.Rotation) };
        foreach (var (id, job) in DataCache.AllJob)
        {
            places.Add(($"job {id} origin", job.OriginPosition, job.OriginRotation));
            places.Add(($"job {id} destination", job.DestPosition, job.DestRotation));
        }

        var blocked = new List<string>();
        int views = 0;
        foreach (var (place, position, rotation) in places)
        foreach (float turn in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            // Each way round: a truck turned in a bay has a shop front, a wall or a tree behind it.
            string name = $"{place} turned {turn}°";
            var heading = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            foreach (var view in (ReadOnlySpan<VehicleCameraView>)[VehicleCameraView.Chase, VehicleCameraView.FarChase])
            {
                views++;
                rig.Teleport(position + new Vector3(0f, 0.05f, 0f), heading);
                cam.SetView(view);
                rig.Host.StepSeconds(1.5f);
                var eye = cam.Transform.Position;
                var d = cam.LookPoint - eye;
                if (Physics.Raycast(eye, d, d.Length(), Physics.AllLayers, QueryTargets.StaticOnly, out var hit))
                    blocked.Add($"{name}, {view}: camera at {eye} blocked by {hit.Collider?.GameObject.Name} at {hit.Point}");
                var local = Vector3.Transform(eye - rig.Truck.Transform.Position, Quaternion.Inverse(rig.Truck.Transform.Rotation));
                if (ViewInsideBody(local)) blocked.Add($"{name}, {view}: camera inside the truck at {local}");
            }
        }
        Assert.True(blocked.Count == 0, $"{blocked.Count} of {views} views blocked:\n" + string.Join("\n", blocked));
    }

    // Truck 1's body: about 1.9 m wide, 2 m tall and 5.2 m long about its origin.
    private static bool ViewInsideBody(Vector3 local) =>
        MathF.Abs(local.X) < 0.95f && local.Y > 0.2f && local.Y < 2f && MathF.Abs(local.Z) < 2.6f;
}
