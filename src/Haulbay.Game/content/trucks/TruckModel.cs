using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// Builds a truck's object tree from its <see cref="TruckSpec"/>: painted body (cab, bonnet,
/// bumpers, grille, bed with side walls and tailgate), glass, wheels, lamps, wipers, mirrors,
/// steering wheel and driver on the right, and the named points the gameplay uses.
/// The drivable form adds the rigid body, its compound box colliders and the load area trigger.
/// </summary>
public static class TruckModel
{
    private static readonly Color black = new(0.06f, 0.06f, 0.07f);
    private static readonly Color darkGrey = new(0.2f, 0.2f, 0.22f);
    private static readonly Color steel = new(0.62f, 0.64f, 0.67f);
    private static readonly Color lensWhite = new(0.85f, 0.88f, 0.9f);
    private static readonly Color lensRed = new(0.55f, 0.05f, 0.05f);
    private static readonly Color lensAmber = new(0.8f, 0.45f, 0.05f);

    /// <summary>Centre of mass of the drivable truck, low between the axles (local frame).</summary>
    public static Vector3 CenterOfMass(TruckSpec s) => new(0f, s.BodyBottom + 0.05f, 0.15f);

    public static GameObject Build(TruckSpec s, bool drivable, string name)
    {
        var root = new GameObject(name);
        var rig = root.AddComponent<TruckRig>();
        rig.Spec = s;
        var paintMat = TruckMaterials.Paint();
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        var chrome = new MeshBuilder();
        BuildBody(s, body, glass, chrome);
        rig.Body = CityObjects.Visual(root.Transform, TruckRig.BodyName, body.ToMesh(s.Name + "Body"), paintMat);
        rig.Glass = CityObjects.Visual(root.Transform, TruckRig.GlassName, glass.ToMesh(s.Name + "Glass"), TruckMaterials.Glass());
        CityObjects.Visual(root.Transform, "Chrome", chrome.ToMesh(s.Name + "Chrome"), TruckMaterials.Chrome());
        BuildTailgate(s, rig, paintMat);
        BuildWheels(s, rig);
        BuildLamps(s, rig, drivable);
        BuildCabin(s, rig, paintMat);
        BuildWipersAndMirrors(s, rig, paintMat);

        rig.LoadPlace = CityObjects.Child(root.Transform, TruckRig.LoadPlaceName, new Vector3(0, s.BedFloor, s.BedCentreZ)).Transform;
        rig.Horn = CityObjects.Child(root.Transform, TruckRig.HornName, new Vector3(0, s.BodyBottom + 0.3f, s.FrontZ - 0.2f)).Transform;
        if (s.HitchHeight is not null) rig.Hitch = CityObjects.Child(root.Transform, TruckRig.HitchName, s.HitchPoint).Transform;
        if (drivable) AddPhysics(s, rig);
        if (s.Cart is { } cart && s.HitchHeight is not null)
            rig.Cart = CartModel.Build(cart with { Coupling = cart.Coupling with { Y = s.HitchPoint.Y } }, s.Paint, root.Transform, s.HitchPoint, drivable);
        // The truck's soft shadow on the road, a little larger than its body.
        var shadow = root.AddComponent<ContactShadow>();
        shadow.Size = new Vector2(s.Width + 0.5f, s.FrontZ - s.RearZ + 0.6f);
        shadow.Offset = new Vector3(0f, 0f, (s.FrontZ + s.RearZ) / 2f);
        shadow.Darkness = 0.6f;
        return root;
    }

    private static void BuildBody(TruckSpec s, MeshBuilder b, MeshBuilder glass, MeshBuilder chrome)
    {
        float hw = s.HalfWidth;
        var paint = s.Paint;
        var paintDark = paint * 0.8f;
        // Lower cab and bonnet: one side profile from the cab's back to the nose.
        Solid.Prism(b,
        [
            new(s.CabBackZ, s.BodyBottom), new(s.FrontZ, s.BodyBottom), new(s.FrontZ + 0.03f, s.BonnetFrontHeight - 0.15f),
            new(s.FrontZ - 0.06f, s.BonnetFrontHeight), new(s.WindscreenBaseZ, s.BeltLine + 0.03f), new(s.CabBackZ, s.BeltLine),
        ], -hw, hw, paint);
        // The greenhouse: glass on all sides, a painted roof, pillars.
        float gw = hw - 0.07f;
        var roofBackZ = s.CabBackZ + 0.05f;
        Solid.Prism(glass,
        [
            new(s.CabBackZ + 0.04f, s.BeltLine), new(s.WindscreenBaseZ, s.BeltLine), new(s.WindscreenTopZ, s.RoofHeight - 0.04f), new(roofBackZ, s.RoofHeight - 0.04f),
        ], -gw, gw, Color.White);
        Solid.Box(b, new Vector3(-gw - 0.015f, s.RoofHeight - 0.05f, roofBackZ - 0.02f), new Vector3(gw + 0.015f, s.RoofHeight, s.WindscreenTopZ + 0.03f), paint);
        foreach (float side in (float[])[-1f, 1f])
        {
            float x0 = side * (gw - 0.005f), x1 = side * (gw + 0.02f);
            // A-pillar along the windscreen's edge, B-pillar behind the door, C-pillar at the back.
            Solid.Prism(b,
            [
                new(s.WindscreenBaseZ, s.BeltLine), new(s.WindscreenBaseZ - 0.09f, s.BeltLine), new(s.WindscreenTopZ - 0.07f, s.RoofHeight - 0.04f), new(s.WindscreenTopZ + 0.02f, s.RoofHeight - 0.04f),
            ], MathF.Min(x0, x1), MathF.Max(x0, x1), paint);
            // B-pillar just behind the front seats.
            float bz = s.FrontSeatZ + 0.02f;
            Solid.Box(b, new Vector3(MathF.Min(x0, x1), s.BeltLine, bz - 0.05f), new Vector3(MathF.Max(x0, x1), s.RoofHeight - 0.04f, bz + 0.05f), paint);
            Solid.Box(b, new Vector3(MathF.Min(x0, x1), s.BeltLine, s.CabBackZ), new Vector3(MathF.Max(x0, x1), s.RoofHeight - 0.04f, s.CabBackZ + 0.1f), paint);
            // Door seam and handle.
            float dx = side * (hw + 0.002f);
            float doorFront = s.WindscreenBaseZ - 0.05f, doorBack = bz;
            Solid.Box(b, new Vector3(MathF.Min(dx, dx + side * 0.004f), s.BodyBottom + 0.05f, doorBack - 0.01f), new Vector3(MathF.Max(dx, dx + side * 0.004f), s.BeltLine, doorBack + 0.01f), darkGrey);
            Solid.Box(b, new Vector3(MathF.Min(dx, dx + side * 0.004f), s.BodyBottom + 0.05f, doorFront - 0.01f), new Vector3(MathF.Max(dx, dx + side * 0.004f), s.BeltLine, doorFront + 0.01f), darkGrey);
            Solid.Box(b, new Vector3(MathF.Min(dx, dx + side * 0.03f), s.BeltLine - 0.12f, doorBack + 0.06f), new Vector3(MathF.Max(dx, dx + side * 0.03f), s.BeltLine - 0.08f, doorBack + 0.2f), darkGrey);
            if (s.RearSeats)
            {
                // The rear door: its back seam by the C-pillar, its handle just behind the B-pillar.
                float rearBack = s.CabBackZ + 0.12f;
                Solid.Box(b, new Vector3(MathF.Min(dx, dx + side * 0.004f), s.BodyBottom + 0.05f, rearBack - 0.01f), new Vector3(MathF.Max(dx, dx + side * 0.004f), s.BeltLine, rearBack + 0.01f), darkGrey);
                Solid.Box(b, new Vector3(MathF.Min(dx, dx + side * 0.03f), s.BeltLine - 0.12f, rearBack + 0.06f), new Vector3(MathF.Max(dx, dx + side * 0.03f), s.BeltLine - 0.08f, rearBack + 0.2f), darkGrey);
            }
            // Black wheel arch trims over both axles.
            foreach (float az in (float[])[s.FrontAxleZ, s.RearAxleZ])
            {
                float r = s.WheelRadius + 0.06f;
                float ax0 = side * (hw - 0.02f), ax1 = side * (hw + 0.03f);
                Solid.Box(b, new Vector3(MathF.Min(ax0, ax1), s.WheelRadius + r * 0.55f, az - r), new Vector3(MathF.Max(ax0, ax1), s.WheelRadius + r * 0.75f, az + r), black);
            }
            // Side stripe along the body.
            float sx0 = side * (hw + 0.001f), sx1 = side * (hw + 0.006f);
            Solid.Box(b, new Vector3(MathF.Min(sx0, sx1), s.BeltLine - 0.28f, s.RearZ + 0.1f), new Vector3(MathF.Max(sx0, sx1), s.BeltLine - 0.24f, s.FrontZ - 0.3f), new Color(0.95f, 0.95f, 0.95f));
        }
        // Grille between the headlights, and the front bumper.
        float gy0 = s.BodyBottom + 0.15f, gy1 = s.BonnetFrontHeight - 0.12f;
        Solid.Box(b, new Vector3(-hw + 0.4f, gy0, s.FrontZ), new Vector3(hw - 0.4f, gy1, s.FrontZ + 0.04f), black);
        for (float y = gy0 + 0.05f; y < gy1 - 0.02f; y += 0.06f)
            Solid.Box(chrome, new Vector3(-hw + 0.42f, y, s.FrontZ + 0.04f), new Vector3(hw - 0.42f, y + 0.015f, s.FrontZ + 0.05f), steel);
        Solid.Box(b, new Vector3(-hw - 0.02f, s.BodyBottom - 0.12f, s.FrontZ - 0.1f), new Vector3(hw + 0.02f, s.BodyBottom + 0.1f, s.FrontZ + 0.1f), darkGrey);
        // Number plates: white with black edge (Indonesian private plates are black; a white band reads better).
        Solid.Box(b, new Vector3(-0.26f, s.BodyBottom - 0.08f, s.FrontZ + 0.1f), new Vector3(0.26f, s.BodyBottom + 0.04f, s.FrontZ + 0.11f), black);
        Solid.Box(b, new Vector3(-0.24f, s.BodyBottom - 0.065f, s.FrontZ + 0.11f), new Vector3(0.24f, s.BodyBottom + 0.025f, s.FrontZ + 0.115f), new Color(0.9f, 0.9f, 0.9f));
        // Lenses (the glow objects sit just in front of them).
        foreach (float side in (float[])[-1f, 1f])
        {
            var hl = HeadLampCentre(s, side);
            Solid.BoxAt(b, hl, new Vector3(0.3f, 0.16f, 0.04f), lensWhite);
            Solid.BoxAt(b, IndicatorFront(s, side), new Vector3(0.1f, 0.16f, 0.04f), lensAmber);
            Solid.BoxAt(b, TailLampCentre(s, side), new Vector3(0.1f, 0.26f, 0.04f), lensRed);
            Solid.BoxAt(b, IndicatorRear(s, side), new Vector3(0.1f, 0.08f, 0.04f), lensAmber);
            Solid.BoxAt(b, ReverseCentre(s, side), new Vector3(0.1f, 0.06f, 0.04f), lensWhite);
        }
        // Chassis rails under the bed, the bed floor, side walls, headboard with a cargo guard.
        float fy = s.BedFloor;
        Solid.Box(b, new Vector3(-0.45f, s.ChassisBottom, s.RearZ + 0.1f), new Vector3(0.45f, s.BodyBottom, s.CabBackZ + 0.3f), black);
        Solid.Box(b, new Vector3(-hw, s.BodyBottom, s.RearZ), new Vector3(hw, fy, s.CabBackZ - 0.04f), paint);
        Solid.Box(b, new Vector3(-s.BedInnerHalfWidth, fy, s.BedInnerRearZ), new Vector3(s.BedInnerHalfWidth, fy + 0.005f, s.BedInnerFrontZ), new Color(0.25f, 0.25f, 0.27f));
        float wt = fy + s.BedWallHeight;
        foreach (float side in (float[])[-1f, 1f])
        {
            float x0 = side * hw, x1 = side * s.BedInnerHalfWidth;
            Solid.Box(b, new Vector3(MathF.Min(x0, x1), fy, s.RearZ), new Vector3(MathF.Max(x0, x1), wt, s.CabBackZ - 0.04f), paint);
            Solid.Box(b, new Vector3(MathF.Min(x0, x1) - 0.005f, wt, s.RearZ), new Vector3(MathF.Max(x0, x1) + 0.005f, wt + 0.03f, s.CabBackZ - 0.04f), paintDark);
        }
        Solid.Box(b, new Vector3(-hw, fy, s.BedInnerFrontZ), new Vector3(hw, wt, s.CabBackZ), paint);
        // Cargo guard over the headboard: a frame of bars in front of the rear window.
        float gTop = MathF.Min(s.RoofHeight - 0.1f, wt + 0.55f);
        foreach (float x in (float[])[-hw + 0.05f, 0f, hw - 0.05f])
            Solid.Bar(chrome, new Vector3(x, wt, s.BedInnerFrontZ - 0.02f), new Vector3(x, gTop, s.BedInnerFrontZ - 0.02f), 0.04f, steel);
        Solid.Bar(chrome, new Vector3(-hw + 0.05f, gTop, s.BedInnerFrontZ - 0.02f), new Vector3(hw - 0.05f, gTop, s.BedInnerFrontZ - 0.02f), 0.05f, steel);
        // Rear bumper and mud flaps.
        Solid.Box(b, new Vector3(-hw, s.ChassisBottom, s.RearZ - 0.1f), new Vector3(hw, s.ChassisBottom + 0.14f, s.RearZ + 0.05f), darkGrey);
        foreach (float side in (float[])[-1f, 1f])
        {
            float x = side * (s.Track / 2f);
            Solid.Box(b, new Vector3(x - 0.12f, 0.12f, s.RearAxleZ - s.WheelRadius - 0.12f), new Vector3(x + 0.12f, s.WheelRadius + 0.25f, s.RearAxleZ - s.WheelRadius - 0.1f), black);
        }
        if (s.BullBar) BullBar(s, chrome);
        if (s.HitchHeight is not null) TowBar(s, b, chrome);
    }

    // A receiver under the rear bumper reaching back to the tow ball.
    private static void TowBar(TruckSpec s, MeshBuilder b, MeshBuilder chrome)
    {
        var ball = s.HitchPoint;
        Solid.Box(b, new Vector3(-0.05f, ball.Y - 0.08f, ball.Z - 0.04f), new Vector3(0.05f, ball.Y - 0.01f, s.RearZ + 0.1f), black);
        Solid.Box(b, new Vector3(-0.03f, ball.Y - 0.01f, ball.Z - 0.03f), new Vector3(0.03f, ball.Y + 0.02f, ball.Z + 0.03f), darkGrey);
        Shapes.Ball(chrome, ball + new Vector3(0, 0.05f, 0), new Vector3(0.045f, 0.045f, 0.045f), 8, 5, steel);
    }

    // A tubular guard bolted to the bumper, with a cross bar and lamp guards.
    private static void BullBar(TruckSpec s, MeshBuilder chrome)
    {
        float z = s.FrontZ + 0.22f, top = s.BonnetFrontHeight + 0.05f, bottom = s.BodyBottom - 0.1f;
        float hx = s.HalfWidth - 0.25f;
        foreach (float x in (float[])[-hx, hx])
        {
            Solid.Bar(chrome, new Vector3(x, bottom, z - 0.12f), new Vector3(x, bottom, z), 0.07f, steel);
            Solid.Bar(chrome, new Vector3(x, bottom, z), new Vector3(x, top, z), 0.07f, steel);
        }
        Solid.Bar(chrome, new Vector3(-hx, top, z), new Vector3(hx, top, z), 0.07f, steel);
        Solid.Bar(chrome, new Vector3(-hx, (top + bottom) / 2, z), new Vector3(hx, (top + bottom) / 2, z), 0.06f, steel);
        foreach (float x in (float[])[-0.2f, 0.2f])
            Solid.Bar(chrome, new Vector3(x, bottom, z), new Vector3(x, top, z), 0.05f, steel);
    }

    private static Vector3 HeadLampCentre(TruckSpec s, float side) => new(side * (s.HalfWidth - 0.27f), s.BonnetFrontHeight - 0.2f, s.FrontZ + 0.02f);
    private static Vector3 IndicatorFront(TruckSpec s, float side) => new(side * (s.HalfWidth - 0.06f), s.BonnetFrontHeight - 0.2f, s.FrontZ + 0.01f);
    private static Vector3 TailLampCentre(TruckSpec s, float side) => new(side * (s.HalfWidth - 0.06f), s.BedFloor + 0.1f, s.RearZ - 0.02f);
    private static Vector3 IndicatorRear(TruckSpec s, float side) => new(side * (s.HalfWidth - 0.06f), s.BedFloor + 0.29f, s.RearZ - 0.02f);
    private static Vector3 ReverseCentre(TruckSpec s, float side) => new(side * (s.HalfWidth - 0.06f), s.BedFloor - 0.08f, s.RearZ - 0.02f);

    // The tailgate: a child hinged at the bed floor's rear edge, its panel rising above the hinge.
    private static void BuildTailgate(TruckSpec s, TruckRig rig, Material paint)
    {
        var hinge = CityObjects.Child(rig.Transform, TruckRig.TailgateName, new Vector3(0, s.BedFloor, s.RearZ));
        rig.Tailgate = hinge.Transform;
        var r = hinge.AddComponent<MeshRenderer>();
        r.Mesh = TailgateMesh(s);
        r.SharedMaterial = paint;
    }

    private static Mesh TailgateMesh(TruckSpec s)
    {
        var b = new MeshBuilder();
        Solid.Box(b, new Vector3(-s.BedInnerHalfWidth + 0.005f, 0f, 0f), new Vector3(s.BedInnerHalfWidth - 0.005f, s.BedWallHeight, s.BedWallThickness), s.Paint);
        Solid.Box(b, new Vector3(-s.BedInnerHalfWidth + 0.1f, s.BedWallHeight * 0.35f, -0.004f), new Vector3(s.BedInnerHalfWidth - 0.1f, s.BedWallHeight * 0.65f, 0f), s.Paint * 0.75f);
        return b.ToMesh(s.Name + "Tailgate");
    }

    /// <summary>
    /// Gives a built truck (and its cart) another paint: the painted pieces are built again in the
    /// new colour (the paint is in their vertices); everything else stays as it is.
    /// </summary>
    public static void Repaint(TruckRig rig, Color paint)
    {
        var s = rig.Spec with { Paint = paint };
        var body = new MeshBuilder();
        BuildBody(s, body, new MeshBuilder(), new MeshBuilder());
        Recolour(rig.Body, body.ToMesh(s.Name + "Body"));
        if (rig.Tailgate.GameObject.GetComponent<MeshRenderer>() is { } gate) Recolour(gate, TailgateMesh(s));
        rig.Spec = s;
        if (rig.Cart is { } cart) CartModel.Repaint(cart, paint);
    }

    /// <summary>
    /// Takes the vertex colours of <paramref name="fresh"/> into the renderer's own mesh when the two
    /// have the same vertices (a repaint), so the drawn mesh is updated rather than uploaded anew.
    /// </summary>
    internal static void Recolour(MeshRenderer r, Mesh fresh)
    {
        if (r.Mesh is { } m && m.Vertices.Length == fresh.Vertices.Length && m.Colors.Length == fresh.Colors.Length)
        {
            m.Colors = fresh.Colors;
            m.MarkChanged();
        }
        else r.Mesh = fresh;
    }

    private static void BuildWheels(TruckSpec s, TruckRig rig)
    {
        var rubber = TruckMaterials.Rubber();
        var chromeMat = TruckMaterials.Chrome();
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0, front = i < 2;
            float side = left ? -1f : 1f;
            var pivot = CityObjects.Child(rig.Transform, TruckRig.WheelNames[i], new Vector3(side * s.Track / 2f, s.WheelRadius, front ? s.FrontAxleZ : s.RearAxleZ));
            var spin = CityObjects.Child(pivot.Transform, TruckRig.WheelSpinName);
            rig.Wheels[i] = pivot.Transform;
            rig.WheelSpins[i] = spin.Transform;
            bool dual = !front && s.DualRearWheels;
            var tyre = new MeshBuilder();
            var rim = new MeshBuilder();
            foreach (float offset in dual ? (float[])[-0.12f, 0.12f] : [0f])
                Wheel(tyre, rim, s, side, offset);
            CityObjects.Visual(spin.Transform, "Tyre", tyre.ToMesh("Tyre"), rubber);
            CityObjects.Visual(spin.Transform, "Rim", rim.ToMesh("Rim"), chromeMat);
        }
    }

    // One tyre with its rim at a sideways offset; the outer face (side of the truck) carries the hub and nuts.
    private static void Wheel(MeshBuilder tyre, MeshBuilder rim, TruckSpec s, float side, float offset)
    {
        float r = s.WheelRadius, w = s.WheelWidth;
        var c = new Vector3(offset, 0, 0);
        tyre.AddCylinder(c, r, w, 18, new Color(0.08f, 0.08f, 0.08f), alongX: true);
        // Tread blocks: slightly raised bands across the tyre.
        for (int k = 0; k < 18; k += 2)
        {
            float a = k * MathF.Tau / 18;
            var p = c + new Vector3(0, MathF.Sin(a) * (r + 0.005f), MathF.Cos(a) * (r + 0.005f));
            Solid.Bar(tyre, p - new Vector3(w * 0.45f, 0, 0), p + new Vector3(w * 0.45f, 0, 0), 0.03f, new Color(0.12f, 0.12f, 0.12f));
        }
        float outer = offset + side * (w / 2 + 0.005f);
        rim.AddCylinder(new Vector3(outer - side * 0.01f, 0, 0), r * 0.62f, 0.03f, 14, new Color(0.75f, 0.76f, 0.78f), alongX: true);
        rim.AddCylinder(new Vector3(outer, 0, 0), r * 0.22f, 0.04f, 10, new Color(0.55f, 0.56f, 0.58f), alongX: true);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            Solid.BoxAt(rim, new Vector3(outer + side * 0.02f, MathF.Sin(a) * r * 0.32f, MathF.Cos(a) * r * 0.32f), new Vector3(0.025f, 0.035f, 0.035f), new Color(0.3f, 0.3f, 0.32f));
        }
    }

    private static void BuildLamps(TruckSpec s, TruckRig rig, bool drivable)
    {
        var t = rig.Transform;
        var white = TruckMaterials.Glow("HeadLampGlow", new Color(1f, 0.97f, 0.88f));
        var red = TruckMaterials.Glow("TailLampGlow", new Color(1f, 0.08f, 0.05f));
        var brake = TruckMaterials.Glow("BrakeLampGlow", new Color(1f, 0.15f, 0.1f) * 1.4f);
        var amber = TruckMaterials.Glow("IndicatorGlow", new Color(1f, 0.6f, 0.05f));
        var reverse = TruckMaterials.Glow("ReverseGlow", new Color(1f, 1f, 1f));
        Mesh Pair(Func<float, Vector3> at, Vector3 size)
        {
            var b = new MeshBuilder { EmissionWeight = 1f };
            foreach (float side in (float[])[-1f, 1f]) Solid.BoxAt(b, at(side), size, Color.White);
            return b.ToMesh("LampGlow");
        }
        Mesh One(Vector3 at, Vector3 size)
        {
            var b = new MeshBuilder { EmissionWeight = 1f };
            Solid.BoxAt(b, at, size, Color.White);
            return b.ToMesh("LampGlow");
        }
        var fwd = new Vector3(0, 0, 0.025f);
        rig.HeadLampGlow = CityObjects.Visual(t, TruckRig.HeadLampGlowName, Pair(x => HeadLampCentre(s, x) + fwd, new Vector3(0.3f, 0.16f, 0.02f)), white).GameObject;
        rig.LowBeamGlow = CityObjects.Visual(t, TruckRig.LowBeamGlowName, Pair(x => HeadLampCentre(s, x) + fwd * 1.4f + new Vector3(x * 0.06f, -0.03f, 0), new Vector3(0.1f, 0.07f, 0.02f)), white).GameObject;
        rig.HighBeamGlow = CityObjects.Visual(t, TruckRig.HighBeamGlowName, Pair(x => HeadLampCentre(s, x) + fwd * 1.4f + new Vector3(-x * 0.07f, 0.03f, 0), new Vector3(0.1f, 0.07f, 0.02f)), white).GameObject;
        rig.TailLampGlow = CityObjects.Visual(t, TruckRig.TailLampGlowName, Pair(x => TailLampCentre(s, x) - fwd, new Vector3(0.1f, 0.26f, 0.02f)), red).GameObject;
        rig.BrakeLampGlow = CityObjects.Visual(t, TruckRig.BrakeLampGlowName, Pair(x => TailLampCentre(s, x) - fwd * 1.4f, new Vector3(0.08f, 0.2f, 0.02f)), brake).GameObject;
        rig.ReverseLamp = CityObjects.Visual(t, TruckRig.ReverseLampName, Pair(x => ReverseCentre(s, x) - fwd, new Vector3(0.1f, 0.06f, 0.02f)), reverse).GameObject;
        rig.IndicatorsLeft[0] = CityObjects.Visual(t, TruckRig.IndicatorFrontLeftName, One(IndicatorFront(s, -1) + fwd, new Vector3(0.1f, 0.16f, 0.02f)), amber).GameObject;
        rig.IndicatorsRight[0] = CityObjects.Visual(t, TruckRig.IndicatorFrontRightName, One(IndicatorFront(s, 1) + fwd, new Vector3(0.1f, 0.16f, 0.02f)), amber).GameObject;
        rig.IndicatorsLeft[1] = CityObjects.Visual(t, TruckRig.IndicatorRearLeftName, One(IndicatorRear(s, -1) - fwd, new Vector3(0.1f, 0.08f, 0.02f)), amber).GameObject;
        rig.IndicatorsRight[1] = CityObjects.Visual(t, TruckRig.IndicatorRearRightName, One(IndicatorRear(s, 1) - fwd, new Vector3(0.1f, 0.08f, 0.02f)), amber).GameObject;
        // Glows are positioned in the truck's frame; scaling an object about its origin would move
        // the lamp, so each lamp object is re-centred on its glow before it is scaled to zero.
        foreach (var g in new[] { rig.IndicatorsLeft[0], rig.IndicatorsRight[0], rig.IndicatorsLeft[1], rig.IndicatorsRight[1], rig.ReverseLamp, rig.BrakeLampGlow })
        {
            Recentre(g);
            g.Transform.LocalScale = Vector3.Zero;
        }
        rig.HeadLampGlow.SetActive(false);
        rig.LowBeamGlow.SetActive(false);
        rig.HighBeamGlow.SetActive(false);
        rig.TailLampGlow.SetActive(false);

        // Headlight beams: spot lights ahead, pointing straight on (the low beam dips them 10°).
        Light Beam(string name, float side)
        {
            var go = CityObjects.Child(t, name, HeadLampCentre(s, side) + new Vector3(0, 0, 0.1f));
            var l = go.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Color = new Color(1f, 0.96f, 0.86f);
            l.Range = 45f;
            l.SpotAngle = 50f;
            l.Intensity = 0f;
            l.Enabled = drivable;
            return l;
        }
        rig.HeadBeamLeft = Beam(TruckRig.HeadBeamLeftName, -1f);
        rig.HeadBeamRight = Beam(TruckRig.HeadBeamRightName, 1f);
    }

    // Moves an object's origin to the centre of its mesh, keeping the mesh where it is.
    private static void Recentre(GameObject g)
    {
        var r = g.GetComponent<MeshRenderer>()!;
        var mesh = r.Mesh!;
        var c = mesh.Bounds.Center;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= c;
        mesh.RecalculateBounds();
        g.Transform.LocalPosition += c;
    }

    // Dashboard, seats, steering wheel on the right, the driver, the cabin light and the cab camera.
    private static void BuildCabin(TruckSpec s, TruckRig rig, Material paint)
    {
        var t = rig.Transform;
        var b = new MeshBuilder();
        float dashZ = s.WindscreenBaseZ - 0.12f;
        // The dashboard reaches the glass on both sides and stands above the belt line, so from the
        // driver's eyes it fills the bottom of the view and hides the A-pillars' feet; a hood over the
        // instruments rises in front of the driver.
        float hw = s.HalfWidth - 0.07f;
        float dashTop = DashTop(s);
        var dashColour = new Color(0.15f, 0.15f, 0.16f);
        Solid.Box(b, new Vector3(-hw, s.BeltLine - 0.25f, dashZ - 0.2f), new Vector3(hw, dashTop, s.WindscreenBaseZ - 0.01f), dashColour);
        Solid.Box(b, new Vector3(0.14f, dashTop, dashZ - 0.16f), new Vector3(0.62f, dashTop + 0.05f, dashZ + 0.04f), dashColour * 0.8f);
        // A lighter strip along the top's front edge reads as the dashboard's lip against the road.
        Solid.Box(b, new Vector3(-hw, dashTop, s.WindscreenBaseZ - 0.05f), new Vector3(hw, dashTop + 0.01f, s.WindscreenBaseZ - 0.01f), new Color(0.3f, 0.3f, 0.32f));
        float seatZ = s.FrontSeatZ;
        foreach (float x in (float[])[-0.38f, 0.38f])
        {
            Solid.Box(b, new Vector3(x - 0.24f, s.BodyBottom + 0.25f, seatZ - 0.2f), new Vector3(x + 0.24f, s.BodyBottom + 0.38f, seatZ + 0.25f), new Color(0.3f, 0.22f, 0.16f));
            Solid.Box(b, new Vector3(x - 0.24f, s.BodyBottom + 0.38f, seatZ - 0.22f), new Vector3(x + 0.24f, s.BeltLine + 0.4f, seatZ - 0.12f), new Color(0.3f, 0.22f, 0.16f));
        }
        if (s.RearSeats)
        {
            // A bench across the back of a double cab.
            float rz = s.CabBackZ + 0.35f;
            Solid.Box(b, new Vector3(-hw + 0.05f, s.BodyBottom + 0.25f, rz - 0.2f), new Vector3(hw - 0.05f, s.BodyBottom + 0.38f, rz + 0.22f), new Color(0.3f, 0.22f, 0.16f));
            Solid.Box(b, new Vector3(-hw + 0.05f, s.BodyBottom + 0.38f, rz - 0.24f), new Vector3(hw - 0.05f, s.BeltLine + 0.38f, rz - 0.14f), new Color(0.3f, 0.22f, 0.16f));
        }
        CityObjects.Visual(t, "Cabin", b.ToMesh(s.Name + "Cabin"), paint);

        var speedo = new MeshBuilder { EmissionWeight = 1f };
        Solid.Box(speedo, new Vector3(0.24f, dashTop - 0.1f, dashZ - 0.205f), new Vector3(0.52f, dashTop - 0.02f, dashZ - 0.2f), Color.White);
        rig.Speedometer = CityObjects.Visual(t, TruckRig.SpeedometerName, speedo.ToMesh("Speedometer"), TruckMaterials.Speedometer());

        // Steering wheel: a rim of bars round a hub, on a column tilted back.
        var wheelPos = new Vector3(0.38f, dashTop - 0.1f, dashZ - 0.32f);
        var sw = CityObjects.Child(t, TruckRig.SteeringWheelName, wheelPos, MathUtil.Euler(-25f, 0f, 0f));
        rig.SteeringWheel = sw.Transform;
        var wb = new MeshBuilder();
        const int n = 12;
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
            Solid.Bar(wb, new Vector3(MathF.Cos(a0) * 0.19f, MathF.Sin(a0) * 0.19f, 0), new Vector3(MathF.Cos(a1) * 0.19f, MathF.Sin(a1) * 0.19f, 0), 0.035f, black);
        }
        Solid.Bar(wb, new Vector3(-0.18f, 0, 0), new Vector3(0.18f, 0, 0), 0.03f, black);
        Solid.Bar(wb, new Vector3(0, 0, 0), new Vector3(0, -0.18f, 0), 0.03f, black);
        Solid.BoxAt(wb, new Vector3(0, 0, 0.02f), new Vector3(0.09f, 0.09f, 0.05f), darkGrey);
        Solid.Bar(wb, new Vector3(0, 0, 0.03f), new Vector3(0, 0, 0.3f), 0.05f, darkGrey);
        CityObjects.Visual(sw.Transform, "Rim", wb.ToMesh("SteeringWheel"), paint);

        rig.DriverSeat = CityObjects.Child(t, TruckRig.DriverSeatName, new Vector3(0.38f, s.BodyBottom + 0.38f, seatZ)).Transform;
        rig.Driver = Driver(rig.DriverSeat, paint, wheelPos - rig.DriverSeat.LocalPosition);
        // The cab view sees the world from the driver's eyes, so his own figure is drawn only for
        // the outside views.
        SetLayer(rig.Driver.Transform, TruckRig.OutsideOnlyLayer);
        rig.CabCamera = CityObjects.Child(t, TruckRig.CabCameraName, CabEye(s), CabLook).Transform;

        var cabin = CityObjects.Child(t, TruckRig.CabinLightName, new Vector3(0, s.RoofHeight - 0.1f, seatZ + 0.2f));
        var l = cabin.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.9f, 0.7f);
        l.Intensity = 0.8f;
        l.Range = 2.5f;
        cabin.SetActive(false);
        rig.CabinLight = cabin;
    }

    /// <summary>Height of the dashboard's top, a little above the belt line.</summary>
    public static float DashTop(TruckSpec s) => s.BeltLine + 0.19f;

    /// <summary>
    /// The driver's eyes, truck-local: in his seat on the right, leaning a little towards the wheel
    /// (just behind the windscreen's top edge), 43 cm above the belt line. From there, with the view's
    /// slight downward tilt and <see cref="CabFieldOfView"/>, the A-pillars stand just outside the
    /// picture on both sides and the dashboard fills its bottom edge.
    /// </summary>
    public static Vector3 CabEye(TruckSpec s) => new(0.38f, MathF.Min(s.BeltLine + 0.43f, s.RoofHeight - 0.25f), s.WindscreenTopZ - 0.03f);

    /// <summary>The cab view looks 6° down the road.</summary>
    public static readonly Quaternion CabLook = MathUtil.Euler(6f, 0f, 0f);

    /// <summary>Vertical field of view of the cab view, degrees.</summary>
    public const float CabFieldOfView = 55f;

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    // A seated driver: torso, head with black hair, arms reaching to the wheel, legs forward.
    private static GameObject Driver(Transform seat, Material paint, Vector3 toWheel)
    {
        var b = new MeshBuilder();
        var shirt = Color.FromHex("2B6CB0");
        var skin = Color.FromHex("C68642");
        var trousers = new Color(0.2f, 0.2f, 0.25f);
        Solid.Box(b, new Vector3(-0.19f, 0.02f, -0.12f), new Vector3(0.19f, 0.55f, 0.08f), shirt);
        Shapes.Ball(b, new Vector3(0, 0.72f, -0.01f), new Vector3(0.11f, 0.13f, 0.12f), 8, 5, skin);
        Shapes.Ball(b, new Vector3(0, 0.79f, -0.03f), new Vector3(0.115f, 0.08f, 0.12f), 8, 3, new Color(0.05f, 0.04f, 0.03f));
        foreach (float x in (float[])[-0.16f, 0.16f])
        {
            var shoulder = new Vector3(x, 0.48f, -0.02f);
            var hand = toWheel + new Vector3(x * 0.95f, 0.02f, 0.02f);
            var elbow = (shoulder + hand) / 2 + new Vector3(0, -0.12f, -0.02f);
            Solid.Bar(b, shoulder, elbow, 0.08f, shirt);
            Solid.Bar(b, elbow, hand, 0.07f, skin);
            Solid.Bar(b, new Vector3(x * 0.6f, 0.06f, 0.05f), new Vector3(x * 0.6f, 0.08f, 0.45f), 0.13f, trousers);
            Solid.Bar(b, new Vector3(x * 0.6f, 0.08f, 0.45f), new Vector3(x * 0.6f, -0.35f, 0.55f), 0.11f, trousers);
        }
        var r = CityObjects.Visual(seat, TruckRig.DriverName, b.ToMesh("Driver"), paint);
        return r.GameObject;
    }

    private static void BuildWipersAndMirrors(TruckSpec s, TruckRig rig, Material paint)
    {
        var t = rig.Transform;
        // The windscreen's outward normal and its slope upwards, from its side profile.
        var slope = Vector3.Normalize(new Vector3(0, s.RoofHeight - 0.04f - s.BeltLine, s.WindscreenTopZ - s.WindscreenBaseZ));
        var normal = Vector3.Normalize(Vector3.Cross(slope, Vector3.UnitX));
        if (normal.Z < 0) normal = -normal;
        // Mount frame: up = the glass's normal, forward = down the glass, so the arms lie along +X
        // at rest and a positive turn about up lifts them.
        var mount = MathUtil.LookRotation(-slope, normal);
        var armMesh = new MeshBuilder();
        float len = s.HalfWidth - 0.3f;
        Solid.Box(armMesh, new Vector3(0, 0, -0.015f), new Vector3(len, 0.02f, 0.015f), black);
        Solid.Box(armMesh, new Vector3(len * 0.15f, 0.015f, -0.008f), new Vector3(len * 1.02f, 0.035f, 0.008f), darkGrey);
        var mesh = armMesh.ToMesh("Wiper");
        Transform Wiper(string name, float x)
        {
            var basePos = new Vector3(x, s.BeltLine + 0.04f, s.WindscreenBaseZ) + normal * 0.02f;
            var m = CityObjects.Child(t, name + "Mount", basePos, mount);
            var arm = CityObjects.Child(m.Transform, name);
            CityObjects.Visual(arm.Transform, "Arm", mesh, paint);
            return arm.Transform;
        }
        rig.WiperLeft = Wiper(TruckRig.WiperLeftName, -s.HalfWidth + 0.22f);
        rig.WiperRight = Wiper(TruckRig.WiperRightName, 0.06f);

        Transform Mirror(string name, float side)
        {
            var go = CityObjects.Child(t, name, new Vector3(side * (s.HalfWidth + 0.02f), s.BeltLine + 0.1f, s.WindscreenBaseZ - 0.1f));
            var b = new MeshBuilder();
            Solid.Bar(b, Vector3.Zero, new Vector3(side * 0.16f, 0.05f, 0), 0.03f, black);
            Solid.Box(b, new Vector3(MathF.Min(side * 0.14f, side * 0.26f), 0.0f, -0.03f), new Vector3(MathF.Max(side * 0.14f, side * 0.26f), 0.2f, 0.04f), black);
            Solid.Box(b, new Vector3(MathF.Min(side * 0.15f, side * 0.25f), 0.01f, -0.035f), new Vector3(MathF.Max(side * 0.15f, side * 0.25f), 0.19f, -0.03f), new Color(0.7f, 0.78f, 0.85f));
            CityObjects.Visual(go.Transform, "Mirror", b.ToMesh("Mirror"), paint);
            return go.Transform;
        }
        rig.MirrorLeft = Mirror(TruckRig.MirrorLeftName, -1f);
        rig.MirrorRight = Mirror(TruckRig.MirrorRightName, 1f);
    }

    // The rigid body, its compound boxes (cab, bonnet, chassis, bed floor, walls, tailgate) and the load area.
    private static void AddPhysics(TruckSpec s, TruckRig rig)
    {
        var go = rig.GameObject;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = s.Mass;
        rb.CenterOfMass = CenterOfMass(s);
        rb.Interpolate = true;
        rig.Rigidbody = rb;
        void Box(GameObject on, Vector3 min, Vector3 max)
        {
            var c = on.AddComponent<BoxCollider>();
            c.Center = (min + max) / 2;
            c.Size = max - min;
            c.Friction = 0f;
            c.Restitution = 0f;
        }
        float hw = s.HalfWidth;
        Box(go, new Vector3(-hw, s.BodyBottom, s.CabBackZ), new Vector3(hw, s.RoofHeight, s.WindscreenBaseZ));
        Box(go, new Vector3(-hw, s.BodyBottom, s.WindscreenBaseZ), new Vector3(hw, s.BonnetFrontHeight, s.FrontZ + 0.1f));
        Box(go, new Vector3(-hw, s.ChassisBottom, s.RearZ), new Vector3(hw, s.BedFloor, s.CabBackZ));
        float wt = s.BedFloor + s.BedWallHeight;
        Box(go, new Vector3(-hw, s.BedFloor, s.RearZ), new Vector3(-s.BedInnerHalfWidth, wt, s.CabBackZ));
        Box(go, new Vector3(s.BedInnerHalfWidth, s.BedFloor, s.RearZ), new Vector3(hw, wt, s.CabBackZ));
        Box(go, new Vector3(-hw, s.BedFloor, s.BedInnerFrontZ), new Vector3(hw, wt, s.CabBackZ));
        Box(rig.Tailgate.GameObject, new Vector3(-s.BedInnerHalfWidth, 0f, 0f), new Vector3(s.BedInnerHalfWidth, s.BedWallHeight, s.BedWallThickness));

        // The load area covers the bed and the space above it up to a high stacked load.
        var area = CityObjects.Child(rig.Transform, TruckRig.LoadAreaName, new Vector3(0, s.BedFloor, s.BedCentreZ));
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, LoadAreaHeight / 2, 0);
        trigger.Size = new Vector3(2 * s.BedInnerHalfWidth + 0.1f, LoadAreaHeight, s.BedInnerLength + 0.1f);
        rig.LoadArea = area;
    }

    /// <summary>Height of the load area above the bed floor.</summary>
    public const float LoadAreaHeight = 2.2f;
}
