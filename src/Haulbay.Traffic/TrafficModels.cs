using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Traffic;

/// <summary>The kinds of car and van in the streets.</summary>
public enum VehicleShape { Sedan, Hatchback, Minivan, Pickup, Angkot }

/// <summary>One shape's meshes (body tinted by its paint, head and tail lamps) and measures.</summary>
public sealed class VehicleModel
{
    public required VehicleShape Shape { get; init; }
    public required Mesh Body { get; init; }
    public required Mesh HeadLamps { get; init; }
    public required Mesh TailLamps { get; init; }
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
}

/// <summary>
/// Builds the traffic's simple shaped models from boxes and wheels: origin on the ground under the
/// middle of the car, nose towards +Z. Body parts are white in the mesh so the paint comes from the
/// material; glass and tyres are dark.
/// </summary>
public static class TrafficModels
{
    private static readonly Color Paint = Color.White;
    private static readonly Color Glass = new(0.1f, 0.12f, 0.15f);
    private static readonly Color Tyre = new(0.04f, 0.04f, 0.04f);
    private static readonly Color Trim = new(0.25f, 0.25f, 0.27f);

    /// <summary>The paints the cars come in.</summary>
    public static readonly Color[] Paints =
    [
        new(0.85f, 0.85f, 0.86f), new(0.1f, 0.1f, 0.11f), new(0.7f, 0.1f, 0.1f), new(0.15f, 0.3f, 0.65f),
        new(0.55f, 0.57f, 0.6f), new(0.9f, 0.75f, 0.2f), new(0.2f, 0.5f, 0.3f), new(0.95f, 0.95f, 0.95f),
    ];

    /// <summary>The angkot's own liveries (the route colours of the city's minibuses).</summary>
    public static readonly Color[] AngkotPaints = [new(0.1f, 0.45f, 0.85f), new(0.2f, 0.65f, 0.3f), new(0.95f, 0.7f, 0.1f), new(0.85f, 0.3f, 0.5f)];

    public static VehicleModel Build(VehicleShape shape) => shape switch
    {
        VehicleShape.Sedan => Car(shape, length: 4.4f, width: 1.75f, cabinFrom: -1.15f, cabinTo: 0.85f, roof: 1.45f),
        VehicleShape.Hatchback => Car(shape, length: 3.9f, width: 1.7f, cabinFrom: -1.85f, cabinTo: 0.6f, roof: 1.5f),
        VehicleShape.Minivan => Car(shape, length: 4.7f, width: 1.8f, cabinFrom: -2.25f, cabinTo: 1.1f, roof: 1.8f),
        VehicleShape.Pickup => Pickup(),
        _ => Angkot(),
    };

    private static VehicleModel Car(VehicleShape shape, float length, float width, float cabinFrom, float cabinTo, float roof)
    {
        var mb = new MeshBuilder();
        float half = length / 2f;
        const float sill = 0.3f, belt = 0.95f;
        mb.AddBox(new Vector3(0, (sill + belt) / 2, 0), new Vector3(width, belt - sill, length), Paint);
        // Glasshouse, then the roof over it.
        float glassTop = roof - 0.07f;
        mb.AddBox(new Vector3(0, (belt + glassTop) / 2, (cabinFrom + cabinTo) / 2), new Vector3(width - 0.12f, glassTop - belt, cabinTo - cabinFrom), Glass);
        mb.AddBox(new Vector3(0, (glassTop + roof) / 2, (cabinFrom + cabinTo) / 2), new Vector3(width - 0.1f, roof - glassTop, cabinTo - cabinFrom + 0.04f), Paint);
        // Pillars between the windows.
        foreach (float z in new[] { cabinFrom + 0.05f, cabinTo - 0.05f })
            mb.AddBox(new Vector3(0, (belt + glassTop) / 2, z), new Vector3(width - 0.08f, glassTop - belt, 0.1f), Paint);
        Bumpers(mb, width, half);
        Wheels(mb, width, half - 0.85f);
        return Finish(shape, mb, length, width, roof, lampY: 0.75f);
    }

    private static VehicleModel Pickup()
    {
        const float length = 5.0f, width = 1.8f, half = length / 2f;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.65f, 0), new Vector3(width, 0.6f, length), Paint);
        // Cab at the front, open bed behind.
        mb.AddBox(new Vector3(0, 1.3f, 0.95f), new Vector3(width - 0.1f, 0.7f, 1.4f), Glass);
        mb.AddBox(new Vector3(0, 1.68f, 0.95f), new Vector3(width - 0.08f, 0.08f, 1.45f), Paint);
        mb.AddBox(new Vector3(0, 1.3f, 0.28f), new Vector3(width - 0.06f, 0.7f, 0.1f), Paint);
        mb.AddBox(new Vector3(0, 1.15f, -1.0f), new Vector3(width, 0.02f, 2.9f), Trim);
        foreach (float x in new[] { -(width / 2 - 0.05f), width / 2 - 0.05f })
            mb.AddBox(new Vector3(x, 1.2f, -1.0f), new Vector3(0.1f, 0.45f, 2.9f), Paint);
        mb.AddBox(new Vector3(0, 1.2f, -half + 0.05f), new Vector3(width, 0.45f, 0.1f), Paint);
        Bumpers(mb, width, half);
        Wheels(mb, width, half - 0.95f);
        return Finish(VehicleShape.Pickup, mb, length, width, 1.72f, lampY: 0.8f);
    }

    private static VehicleModel Angkot()
    {
        // The city's route minibus: a small van with a stubby bonnet and a raked windscreen, a tall
        // box of a body with a band of side windows, the passengers' open doorway on the kerb side
        // (the left, traffic keeps left), a rear door with its window, a roof rack and the route
        // board over the windscreen.
        const float length = 4.3f, width = 1.65f, half = length / 2f, top = 1.95f;
        const float hw = width / 2f;
        var mb = new MeshBuilder();
        // Side profile (z, y), round the outline from the rear bumper line: tail, roof, windscreen, bonnet, nose.
        (float Z, float Y)[] profile =
        [
            (-half, 0.32f), (-half, top), (1.2f, top), (1.72f, 1.08f), (half - 0.08f, 1.0f), (half, 0.92f), (half, 0.32f),
        ];
        Prism(mb, profile, -hw, hw, Paint);

        // Windscreen, laid just off the raked face; pillars either side of it.
        var screenLow = new Vector3(0, 1.1f, 1.69f);
        var screenHigh = new Vector3(0, top - 0.07f, 1.24f);
        var rake = Vector3.Normalize(new Vector3(0, top - 1.08f, 1.2f - 1.72f));
        var normal = Vector3.Normalize(Vector3.Cross(rake, Vector3.UnitX));
        if (normal.Z < 0) normal = -normal;
        var lift = normal * 0.012f;
        Face(mb, new Vector3(-hw + 0.09f, screenLow.Y, screenLow.Z) + lift, new Vector3(hw - 0.09f, screenLow.Y, screenLow.Z) + lift,
            new Vector3(hw - 0.09f, screenHigh.Y, screenHigh.Z) + lift, new Vector3(-hw + 0.09f, screenHigh.Y, screenHigh.Z) + lift, normal, Glass);

        // Side windows: a band from behind the cab to the tail, split by pillars; the kerb side has the doorway.
        const float winLow = 1.18f, winHigh = top - 0.12f;
        foreach (float side in (float[])[-1f, 1f])
        {
            float x = side * (hw + 0.006f);
            var outward = new Vector3(side, 0, 0);
            // The cab's door window, following the windscreen's rake at its front edge.
            Face(mb, new Vector3(x, winLow, 1.6f), new Vector3(x, winLow, 0.75f), new Vector3(x, winHigh, 0.75f), new Vector3(x, winHigh, 1.28f), outward, Glass);
            float[] panes = side < 0 ? [0.55f, -0.55f, -1.55f, -2.0f] : [0.55f, -0.25f, -1.05f, -1.85f];
            for (int i = 0; i + 1 < panes.Length; i++)
            {
                float z0 = panes[i] - 0.05f, z1 = panes[i + 1] + 0.05f;
                if (side < 0 && i == 1) continue; // the doorway's own opening, below
                Face(mb, new Vector3(x, winLow, z0), new Vector3(x, winLow, z1), new Vector3(x, winHigh, z1), new Vector3(x, winHigh, z0), outward, Glass);
            }
            // A tinted strip under the windows and wheel arches over the wheels.
            Face(mb, new Vector3(x, 0.98f, half - 0.35f), new Vector3(x, 0.98f, -half + 0.05f), new Vector3(x, 1.06f, -half + 0.05f), new Vector3(x, 1.06f, half - 0.35f), outward, Trim);
            foreach (float z in (float[])[half - 0.75f, -(half - 0.75f)])
                Face(mb, new Vector3(x, 0.3f, z - 0.44f), new Vector3(x, 0.3f, z + 0.44f), new Vector3(x, 0.74f, z + 0.4f), new Vector3(x, 0.74f, z - 0.4f), outward, Tyre);
            // Mirror on its arm by the windscreen pillar.
            mb.AddBox(new Vector3(side * (hw + 0.1f), 1.25f, 1.62f), new Vector3(0.2f, 0.04f, 0.04f), Trim);
            mb.AddBox(new Vector3(side * (hw + 0.2f), 1.25f, 1.6f), new Vector3(0.05f, 0.18f, 0.12f), Trim);
        }
        // The passengers' doorway on the kerb side: no door, the dark inside and a step.
        Face(mb, new Vector3(-hw - 0.008f, 0.42f, -0.55f), new Vector3(-hw - 0.008f, 0.42f, -1.55f), new Vector3(-hw - 0.008f, winHigh, -1.55f),
            new Vector3(-hw - 0.008f, winHigh, -0.55f), -Vector3.UnitX, Glass);
        mb.AddBox(new Vector3(-hw + 0.02f, 0.36f, -1.05f), new Vector3(0.16f, 0.05f, 1.0f), Trim);
        // Rear door with its window; tail lamps come with the lamp meshes.
        var back = -Vector3.UnitZ;
        float zb = -half - 0.006f;
        Face(mb, new Vector3(-hw + 0.15f, 1.15f, zb), new Vector3(hw - 0.15f, 1.15f, zb), new Vector3(hw - 0.15f, top - 0.15f, zb), new Vector3(-hw + 0.15f, top - 0.15f, zb), back, Glass);
        mb.AddBox(new Vector3(0, 0.75f, -half - 0.02f), new Vector3(0.02f, 0.7f, 0.02f), Trim);
        // Roof rack: two rails on posts, and the route board over the windscreen.
        foreach (float x in (float[])[-hw + 0.2f, hw - 0.2f])
        {
            mb.AddBox(new Vector3(x, top + 0.12f, -0.55f), new Vector3(0.04f, 0.04f, 2.6f), Trim);
            foreach (float z in (float[])[0.65f, -0.55f, -1.75f])
                mb.AddBox(new Vector3(x, top + 0.06f, z), new Vector3(0.04f, 0.1f, 0.04f), Trim);
        }
        mb.AddBox(new Vector3(0, top + 0.12f, 1.1f), new Vector3(width - 0.3f, 0.22f, 0.05f), new Color(0.95f, 0.95f, 0.92f));
        // Grille between the headlamps.
        mb.AddBox(new Vector3(0, 0.72f, half + 0.005f), new Vector3(width - 0.75f, 0.2f, 0.02f), Trim);
        Bumpers(mb, width, half);
        // The wheels stand a little out of the flanks, under their dark arches.
        Wheels(mb, width + 0.26f, half - 0.75f);
        return Finish(VehicleShape.Angkot, mb, length, width, top, lampY: 0.78f);
    }

    // A solid from a side profile (z, y) extruded across x0..x1, its faces turned outward.
    private static void Prism(MeshBuilder mb, (float Z, float Y)[] zy, float x0, float x1, Color color)
    {
        float cz = 0f, cy = 0f;
        foreach (var (z, y) in zy) { cz += z; cy += y; }
        var centre = new Vector3((x0 + x1) / 2f, cy / zy.Length, cz / zy.Length);
        for (int i = 0; i < zy.Length; i++)
        {
            var a = zy[i];
            var b = zy[(i + 1) % zy.Length];
            var p0 = new Vector3(x0, a.Y, a.Z);
            var p1 = new Vector3(x0, b.Y, b.Z);
            var p2 = new Vector3(x1, b.Y, b.Z);
            var p3 = new Vector3(x1, a.Y, a.Z);
            Face(mb, p0, p1, p2, p3, (p0 + p1 + p2 + p3) / 4f - centre, color);
        }
        // The two sides as fans round the profile's centre (it is convex enough for that).
        foreach (float x in (float[])[x0, x1])
        {
            var c = new Vector3(x, centre.Y, centre.Z);
            var outward = new Vector3(x - centre.X, 0, 0);
            for (int i = 0; i < zy.Length; i++)
            {
                var a = new Vector3(x, zy[i].Y, zy[i].Z);
                var b = new Vector3(x, zy[(i + 1) % zy.Length].Y, zy[(i + 1) % zy.Length].Z);
                var n = Vector3.Cross(a - c, b - c);
                if (Vector3.Dot(n, outward) >= 0) mb.AddTriangle(c, a, b, color);
                else mb.AddTriangle(c, b, a, color);
            }
        }
    }

    // A quad (corners in order round it) facing along `outward`.
    private static void Face(MeshBuilder mb, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, outward) >= 0) mb.AddQuad(p0, p1, p2, p3, color);
        else mb.AddQuad(p0, p3, p2, p1, color);
    }

    private static void Bumpers(MeshBuilder mb, float width, float half)
    {
        mb.AddBox(new Vector3(0, 0.42f, half - 0.05f), new Vector3(width + 0.04f, 0.2f, 0.12f), Trim);
        mb.AddBox(new Vector3(0, 0.42f, -half + 0.05f), new Vector3(width + 0.04f, 0.2f, 0.12f), Trim);
    }

    private static void Wheels(MeshBuilder mb, float width, float axle)
    {
        const float r = 0.32f;
        foreach (float z in new[] { axle, -axle })
            foreach (float x in new[] { -(width / 2 - 0.12f), width / 2 - 0.12f })
                mb.AddCylinder(new Vector3(x, r, z), r, 0.24f, 10, Tyre, alongX: true);
    }

    private static VehicleModel Finish(VehicleShape shape, MeshBuilder body, float length, float width, float height, float lampY)
    {
        float half = length / 2f, x = width / 2f - 0.3f;
        var head = new MeshBuilder { EmissionWeight = 1f };
        var tail = new MeshBuilder { EmissionWeight = 1f };
        foreach (float side in new[] { -x, x })
        {
            head.AddBox(new Vector3(side, lampY, half + 0.01f), new Vector3(0.34f, 0.16f, 0.06f), Color.White);
            tail.AddBox(new Vector3(side, lampY, -half - 0.01f), new Vector3(0.3f, 0.14f, 0.06f), Color.White);
        }
        return new VehicleModel
        {
            Shape = shape,
            Body = body.ToMesh("Traffic" + shape),
            HeadLamps = head.ToMesh("Traffic" + shape + "Head"),
            TailLamps = tail.ToMesh("Traffic" + shape + "Tail"),
            Length = length,
            Width = width,
            Height = height,
        };
    }
}
