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
        // The boxy minibus of the city's routes: a short bonnet, a tall body with a side door and
        // window band, a roof rack.
        const float length = 4.3f, width = 1.65f, half = length / 2f, top = 2.0f;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.65f, 0), new Vector3(width, 0.7f, length), Paint);
        mb.AddBox(new Vector3(0, 1.05f, half - 0.35f), new Vector3(width, 0.2f, 0.7f), Paint);
        mb.AddBox(new Vector3(0, 1.45f, -0.35f), new Vector3(width - 0.02f, 0.75f, length - 0.7f - 0.02f), Glass);
        mb.AddBox(new Vector3(0, 1.91f, -0.35f), new Vector3(width, 0.18f, length - 0.7f), Paint);
        foreach (float z in new[] { 1.75f, 0.6f, -0.6f, -1.8f })
            mb.AddBox(new Vector3(0, 1.45f, z), new Vector3(width + 0.01f, 0.75f, 0.1f), Paint);
        mb.AddBox(new Vector3(0, 1.08f, 0), new Vector3(width + 0.02f, 0.08f, length - 0.2f), new Color(0.95f, 0.95f, 0.95f));
        mb.AddBox(new Vector3(0, top + 0.05f, -0.5f), new Vector3(width - 0.3f, 0.06f, 2.2f), Trim);
        Bumpers(mb, width, half);
        Wheels(mb, width, half - 0.75f);
        return Finish(VehicleShape.Angkot, mb, length, width, top, lampY: 0.85f);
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
