using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Vehicles.Tests;

/// <summary>A flat test ground and a loaded pickup like truck 1 (1 800 kg, rear drive).</summary>
internal static class TestRig
{
    public static GameObject Ground(float size = 600f, float friction = 0.9f, float slopeDeg = 0f)
    {
        var go = new GameObject("ground");
        go.Transform.Rotation = MathUtil.Euler(-slopeDeg, 0, 0); // positive: the road climbs toward +Z
        // A grid of quads rather than two huge triangles: contacts on a huge triangle lose precision.
        var b = new List<Vector3>();
        var idx = new List<int>();
        int n = 12;
        float step = size / n, h = size / 2;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) b.Add(new Vector3(-h + x * step, 0, -h + z * step));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, c = a + n + 1;
                idx.AddRange([a, c, c + 1, a, c + 1, a + 1]);
            }
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = new Mesh { Vertices = [.. b], Indices = [.. idx] };
        mc.Friction = friction;
        return go;
    }

    /// <summary>A kerb: a static box <paramref name="height"/> tall across the road from <paramref name="z"/> on.</summary>
    public static GameObject Kerb(float z, float height, float length)
    {
        var go = new GameObject("kerb");
        go.Transform.Position = new Vector3(0, height / 2, z + length / 2);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, height, length);
        return go;
    }

    public static CarController Pickup(Vector3 at, float yawDeg = 0f)
    {
        var go = new GameObject("pickup");
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.Euler(0, yawDeg, 0);
        var chassis = go.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.55f, 0);
        chassis.Size = new Vector3(1.8f, 1.0f, 4.8f);
        chassis.Friction = 0f;
        var car = go.AddComponent<CarController>();
        car.Mass = 1800f;
        car.CenterOfMass = new Vector3(0, 0.35f, 0);
        car.SetupFourWheels(0.8f, 1.5f, -1.45f, 0.15f, 0.38f);
        return car;
    }
}
