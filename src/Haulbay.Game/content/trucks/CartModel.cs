/*
 * Turns a cart specification into a scene object with its meshes, markers and, on request,
 * physics. Build is the entry point: it makes the body mesh, then the wheels and lamps, and
 * records each piece on the CartRig it returns, with AddPhysics last and only for a drivable cart.
 * Repaint later reads the specification and body back from that rig, so it needs one that Build
 * has filled in. Body, lamps and colliders share the cart's local space, with the axle at z = 0,
 * the back at RearZ and the front at FrontZ.
 */
using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// Builds a towed cart as a child of its truck, its coupling on the truck's tow ball: a painted bed
/// with walls on a chassis, an A-frame drawbar, one axle with two wheels drawn as one turning
/// piece, reflectors and a plate at the back. The drivable form adds the rigid body, its box
/// colliders (none on the drawbar, which never touches the truck short of a jackknife) and the load area.
/// </summary>
public static class CartModel
{
    private static readonly Color black = new(0.06f, 0.06f, 0.07f);
    private static readonly Color darkGrey = new(0.2f, 0.2f, 0.22f);
    private static readonly Color lensRed = new(0.6f, 0.05f, 0.05f);

    public static CartRig Build(CartSpec c, Color paint, Transform truck, Vector3 hitchPoint, bool drivable)
    {
        // Subtracting the coupling's offset puts the coupling, not the cart's origin, on the hitch
        // point. With the hitch at z = -2.5 and the coupling at z = 2, the origin lands at z =
        // -4.5.
        var go = CityObjects.Child(truck, CartRig.CartName, hitchPoint - c.Coupling);
        var rig = go.AddComponent<CartRig>();
        rig.Spec = c;
        rig.RestLocalPosition = go.Transform.LocalPosition;
        var paintMat = TruckMaterials.Paint();
        var b = new MeshBuilder();
        BuildBody(c, paint, b);
        rig.Body = CityObjects.Visual(go.Transform, "Body", b.ToMesh("CartBody"), paintMat);

        // The axle turns as one piece: its origin is the left wheel's centre, where the physics wheel is.
        var axle = CityObjects.Child(go.Transform, CartRig.AxleName, new Vector3(-c.Track / 2f, c.WheelRadius, 0f));
        rig.Axle = axle.Transform;
        var tyre = new MeshBuilder();
        var rim = new MeshBuilder();
        // These positions are in the axle's own space, where 0 is the left wheel and Track the
        // right one.
        foreach (float x in (float[])[0f, c.Track])
        {
            // Points away from the cart on either side, so the rim and spokes sit at each wheel's
            // outer face instead of both facing the same way.
            float outward = x == 0f ? -1f : 1f;
            tyre.AddCylinder(new Vector3(x, 0, 0), c.WheelRadius, c.WheelWidth, 18, new Color(0.08f, 0.08f, 0.08f), alongX: true);
            rim.AddCylinder(new Vector3(x + outward * (c.WheelWidth / 2 - 0.005f), 0, 0), c.WheelRadius * 0.6f, 0.03f, 14, new Color(0.75f, 0.76f, 0.78f), alongX: true);
            // Spokes, so the turning shows.
            for (int k = 0; k < 3; k++)
            {
                // Each bar runs through the hub from -d to +d, so three bars at 0, 60 and 120
                // degrees look like six spokes. Their reach of 0.55 radius stays inside the rim's
                // 0.6.
                float a = k * MathF.PI / 3;
                var d = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * (c.WheelRadius * 0.55f);
                Solid.Bar(rim, new Vector3(x + outward * (c.WheelWidth / 2 + 0.012f), 0, 0) - d, new Vector3(x + outward * (c.WheelWidth / 2 + 0.012f), 0, 0) + d, 0.03f, new Color(0.4f, 0.4f, 0.42f));
            }
        }
        // The shaft joins the two wheel centres and goes into the rim mesh, so it turns with the
        // wheels.
        Solid.Bar(rim, Vector3.Zero, new Vector3(c.Track, 0, 0), 0.07f, darkGrey);
        CityObjects.Visual(axle.Transform, "Tyres", tyre.ToMesh("CartTyres"), TruckMaterials.Rubber());
        CityObjects.Visual(axle.Transform, "Rims", rim.ToMesh("CartRims"), TruckMaterials.Chrome());

        BuildLamps(c, rig);
        rig.Com = CityObjects.Child(go.Transform, CartRig.ComName, c.CenterOfMass).Transform;
        rig.LoadPlace = CityObjects.Child(go.Transform, TruckRig.LoadPlaceName, new Vector3(0, c.BedFloor, c.BedCentreZ)).Transform;
        // Without this step the rig's Rigidbody and LoadArea are not set here, so code handling a
        // display cart must not count on them.
        if (drivable) AddPhysics(c, rig);
        return rig;
    }

    // Rear lamps on the back wall, each object centred on its glow so that scaling it to zero hides it in place.
    private static void BuildLamps(CartSpec c, CartRig rig)
    {
        var t = rig.Transform;
        // The lamps stack backwards from the rear wall: lens centres at RearZ - 0.01, tail glow at
        // RearZ - 0.02, brake glow at RearZ - 0.027. Keeping the brake glow rearmost lets it show
        // over the tail glow, which has the same height and sideways position.
        float z = c.RearZ - 0.015f, x = c.HalfWidth - 0.14f, fy = c.BedFloor;
        // Both lamps of a pair share one mesh built around x = 0, so one object switches left and
        // right together. The indicators use One instead because each side has to light
        // separately.
        Mesh Pair(float dx, Vector3 size)
        {
            var b = new MeshBuilder { EmissionWeight = 1f };
            foreach (float side in (float[])[-1f, 1f]) Solid.BoxAt(b, new Vector3(side * dx, 0, 0), size, Color.White);
            return b.ToMesh("CartLampGlow");
        }
        Mesh One(Vector3 size)
        {
            var b = new MeshBuilder { EmissionWeight = 1f };
            Solid.BoxAt(b, Vector3.Zero, size, Color.White);
            return b.ToMesh("CartLampGlow");
        }
        // Lenses behind the glows.
        var lens = new MeshBuilder();
        foreach (float side in (float[])[-1f, 1f])
        {
            Solid.BoxAt(lens, new Vector3(side * x, fy + 0.3f, z + 0.005f), new Vector3(0.14f, 0.1f, 0.02f), lensRed);
            Solid.BoxAt(lens, new Vector3(side * x, fy + 0.42f, z + 0.005f), new Vector3(0.14f, 0.06f, 0.02f), new Color(0.8f, 0.45f, 0.05f));
        }
        CityObjects.Visual(t, "Lenses", lens.ToMesh("CartLenses"), TruckMaterials.Paint());
        var red = TruckMaterials.Glow("TailLampGlow", new Color(1f, 0.08f, 0.05f));
        var brake = TruckMaterials.Glow("BrakeLampGlow", new Color(1f, 0.15f, 0.1f) * 1.4f);
        var amber = TruckMaterials.Glow("IndicatorGlow", new Color(1f, 0.6f, 0.05f));
        rig.TailLampGlow = CityObjects.Visual(t, TruckRig.TailLampGlowName, Pair(x, new Vector3(0.14f, 0.1f, 0.02f)), red, new Vector3(0, fy + 0.3f, z - 0.005f)).GameObject;
        rig.BrakeLampGlow = CityObjects.Visual(t, TruckRig.BrakeLampGlowName, Pair(x, new Vector3(0.1f, 0.07f, 0.02f)), brake, new Vector3(0, fy + 0.3f, z - 0.012f)).GameObject;
        rig.IndicatorLeft = CityObjects.Visual(t, TruckRig.IndicatorRearLeftName, One(new Vector3(0.14f, 0.06f, 0.02f)), amber, new Vector3(-x, fy + 0.42f, z - 0.005f)).GameObject;
        rig.IndicatorRight = CityObjects.Visual(t, TruckRig.IndicatorRearRightName, One(new Vector3(0.14f, 0.06f, 0.02f)), amber, new Vector3(x, fy + 0.42f, z - 0.005f)).GameObject;
        // The tail glow starts hidden by being inactive, the others by zero scale. Code that
        // lights them must undo the matching one: activating a brake glow whose scale is still
        // zero shows nothing.
        rig.TailLampGlow.SetActive(false);
        foreach (var g in new[] { rig.BrakeLampGlow, rig.IndicatorLeft, rig.IndicatorRight }) g.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Builds the cart's painted body again in another colour.</summary>
    public static void Repaint(CartRig rig, Color paint)
    {
        // The colour is built into the mesh, so a new colour means a new mesh. Wheels and lamps
        // are separate objects and keep theirs.
        var b = new MeshBuilder();
        BuildBody(rig.Spec, paint, b);
        TruckModel.Recolour(rig.Body, b.ToMesh("CartBody"));
    }

    /// <summary>
    /// Build and Repaint both use this, so the shape must depend on the specification alone, or
    /// repainting would alter it. AddPhysics repeats the floor and wall dimensions, so change them
    /// together.
    /// </summary>
    private static void BuildBody(CartSpec c, Color paint, MeshBuilder b)
    {
        float hw = c.HalfWidth, fy = c.BedFloor, wt = fy + c.WallHeight;
        var paintDark = paint * 0.8f;
        // Floor slab and its planking.
        Solid.Box(b, new Vector3(-hw, fy - c.FloorThickness, c.RearZ), new Vector3(hw, fy, c.FrontZ), paint);
        // Thin dark strips mark the plank joints every 0.3. An inner half width of 0.9 gives six,
        // from -0.75 to 0.75.
        for (float x = -c.BedInnerHalfWidth + 0.15f; x < c.BedInnerHalfWidth; x += 0.3f)
            Solid.Box(b, new Vector3(x - 0.004f, fy, c.BedInnerRearZ), new Vector3(x + 0.004f, fy + 0.003f, c.BedInnerFrontZ), new Color(0.3f, 0.26f, 0.2f));
        // Walls with a darker capping, and ribs on the outside of the side walls.
        foreach (float side in (float[])[-1f, 1f])
        {
            // x0 is the outer face and x1 the inner one. Their order flips between the left and
            // right walls, hence the Min and Max that keep each box's lower corner first.
            float x0 = side * hw, x1 = side * c.BedInnerHalfWidth;
            Solid.Box(b, new Vector3(MathF.Min(x0, x1), fy, c.RearZ), new Vector3(MathF.Max(x0, x1), wt, c.FrontZ), paint);
            Solid.Box(b, new Vector3(MathF.Min(x0, x1) - 0.005f, wt, c.RearZ), new Vector3(MathF.Max(x0, x1) + 0.005f, wt + 0.03f, c.FrontZ), paintDark);
            // Ribs start 0.35 from the back and stop short of the last 0.2 at the front. A bed
            // from -1.5 to 1.5 gets five, at -1.15, -0.55, 0.05, 0.65 and 1.25.
            for (float z = c.RearZ + 0.35f; z < c.FrontZ - 0.2f; z += 0.6f)
            {
                float rx = side * (hw + 0.015f);
                Solid.Box(b, new Vector3(MathF.Min(x0, rx), fy - 0.05f, z - 0.03f), new Vector3(MathF.Max(x0, rx), wt, z + 0.03f), paintDark);
            }
        }
        Solid.Box(b, new Vector3(-hw, fy, c.RearZ), new Vector3(hw, wt, c.BedInnerRearZ), paint);
        Solid.Box(b, new Vector3(-hw, fy, c.BedInnerFrontZ), new Vector3(hw, wt, c.FrontZ), paint);
        Solid.Box(b, new Vector3(-hw, wt, c.RearZ), new Vector3(hw, wt + 0.03f, c.BedInnerRearZ), paintDark);
        Solid.Box(b, new Vector3(-hw, wt, c.BedInnerFrontZ), new Vector3(hw, wt + 0.03f, c.FrontZ), paintDark);

        // Chassis rails under the floor, the axle's spring hangers, and the A-frame drawbar to the coupling.
        float ry = fy - c.FloorThickness;
        foreach (float x in (float[])[-0.45f, 0.45f])
            Solid.Box(b, new Vector3(x - 0.05f, ry - 0.12f, c.RearZ + 0.1f), new Vector3(x + 0.05f, ry, c.FrontZ), black);
        // The hangers stand 0.2 inside each wheel's centre line and reach from axle height up to
        // the floor's underside, so the floor must sit higher than WheelRadius.
        foreach (float x in (float[])[-c.Track / 2f + 0.2f, c.Track / 2f - 0.2f])
            Solid.Box(b, new Vector3(x - 0.04f, c.WheelRadius, -0.35f), new Vector3(x + 0.04f, ry, 0.35f), darkGrey);
        var coupling = c.Coupling;
        // The bars start at the two chassis rails and meet at one point just behind the coupling,
        // which forms the A.
        foreach (float x in (float[])[-0.45f, 0.45f])
            Solid.Bar(b, new Vector3(x, ry - 0.06f, c.FrontZ - 0.1f), coupling + new Vector3(0, 0.08f, -0.12f), 0.08f, black);
        Solid.BoxAt(b, coupling + new Vector3(0, 0.08f, -0.05f), new Vector3(0.12f, 0.1f, 0.22f), darkGrey);
        // A jockey wheel's leg folded up by the drawbar.
        Solid.Bar(b, coupling + new Vector3(0.12f, 0.1f, -0.5f), coupling + new Vector3(0.12f, -0.15f, -0.5f), 0.05f, darkGrey);

        // Reflectors and the plate at the back.
        foreach (float side in (float[])[-1f, 1f])
            Solid.BoxAt(b, new Vector3(side * (hw - 0.12f), fy + 0.12f, c.RearZ - 0.01f), new Vector3(0.16f, 0.1f, 0.02f), lensRed);
        Solid.Box(b, new Vector3(-0.26f, fy + 0.06f, c.RearZ - 0.02f), new Vector3(0.26f, fy + 0.18f, c.RearZ - 0.01f), black);
        // The pale face starts where the black backing ends and is smaller all round, leaving a
        // dark border.
        Solid.Box(b, new Vector3(-0.24f, fy + 0.075f, c.RearZ - 0.025f), new Vector3(0.24f, fy + 0.165f, c.RearZ - 0.02f), new Color(0.9f, 0.9f, 0.9f));
    }

    private static void AddPhysics(CartSpec c, CartRig rig)
    {
        var go = rig.GameObject;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = c.Mass;
        rb.CenterOfMass = c.CenterOfMass;
        rb.Interpolate = true;
        rig.Rigidbody = rb;
        // Takes the same corner pairs as the drawn boxes and converts them to centre and size. The
        // floor and four walls are separate colliders because a single box would fill the bed and
        // leave no room for a load.
        void Box(Vector3 min, Vector3 max)
        {
            var col = go.AddComponent<BoxCollider>();
            col.Center = (min + max) / 2;
            col.Size = max - min;
            col.Friction = 0f;
            col.Restitution = 0f;
        }
        float hw = c.HalfWidth, fy = c.BedFloor, wt = fy + c.WallHeight;
        Box(new Vector3(-hw, fy - c.FloorThickness, c.RearZ), new Vector3(hw, fy, c.FrontZ));
        Box(new Vector3(-hw, fy, c.RearZ), new Vector3(-c.BedInnerHalfWidth, wt, c.FrontZ));
        Box(new Vector3(c.BedInnerHalfWidth, fy, c.RearZ), new Vector3(hw, wt, c.FrontZ));
        Box(new Vector3(-hw, fy, c.RearZ), new Vector3(hw, wt, c.BedInnerRearZ));
        Box(new Vector3(-hw, fy, c.BedInnerFrontZ), new Vector3(hw, wt, c.FrontZ));

        var area = CityObjects.Child(go.Transform, TruckRig.LoadAreaName, new Vector3(0, fy, c.BedCentreZ));
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The area's origin lies on the bed floor, so raising the centre by half the height makes
        // the trigger begin at the floor.
        trigger.Center = new Vector3(0, TruckModel.LoadAreaHeight / 2, 0);
        // The extra 0.1 reaches 0.05 into the walls on each side, so cargo pressed against a wall
        // still overlaps the trigger.
        trigger.Size = new Vector3(2 * c.BedInnerHalfWidth + 0.1f, TruckModel.LoadAreaHeight, c.BedInnerLength + 0.1f);
        rig.LoadArea = area;
    }
}
