using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The job circles: a glowing ring on the road with a faint column above it, and a trigger
/// volume tall enough for the truck's body to cross it whatever the kerb height. Start circles
/// are orange, end circles green.
/// </summary>
public static class JobMarkerTemplates
{
    public const string StartJob = "Marker/StartJob";
    public const string EndJob = "Marker/EndJob";

    /// <summary>Radius of the circle in metres: a truck parked in the loading bay is inside it.</summary>
    public const float Radius = 3.5f;

    /// <summary>Height of the trigger volume in metres.</summary>
    public const float Height = 4f;

    private static Mesh? ringMesh, columnMesh;

    /// <summary>Registers both marker templates (again is harmless).</summary>
    public static void Register()
    {
        Template.Register(StartJob, () => Build<StartJob>("StartJob", new Color(1f, 0.55f, 0.1f, 1f)));
        Template.Register(EndJob, () => Build<EndJob>("EndJob", new Color(0.2f, 0.9f, 0.35f, 1f)));
    }

    private static GameObject Build<T>(string name, Color color) where T : JobMarker, new()
    {
        var root = new GameObject(name);
        root.AddComponent<T>();
        var trigger = root.AddComponent<CylinderCollider>();
        trigger.Radius = Radius;
        trigger.Height = Height;
        trigger.Center = new Vector3(0f, Height / 2f, 0f);
        trigger.IsTrigger = true;

        var ring = new GameObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = ringMesh ??= BuildRing();
        r.CastShadows = false;
        var ringMat = new Material(name + " ring") { Color = color, EmissionColor = color, Unlit = true };
        ringMat.EnableKeyword("_EMISSION");
        r.SharedMaterial = ringMat;

        var column = new GameObject("Column");
        column.Transform.SetParent(root.Transform, false);
        var c = column.AddComponent<MeshRenderer>();
        c.Mesh = columnMesh ??= BuildColumn();
        c.CastShadows = false;
        c.SharedMaterial = new Material(name + " column")
        {
            Color = new Color(color.R, color.G, color.B, 0.22f), Transparent = true, Unlit = true, DoubleSided = true,
        };
        Haulbay.Game.Navigation.RouteGuidance.AttachIcon(root, color);
        return root;
    }

    // A flat band 0.35 m wide just above the asphalt.
    private static Mesh BuildRing()
    {
        var mb = new MeshBuilder();
        const int segments = 48;
        const float inner = Radius - 0.35f, y = 0.03f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var up = new Vector3(0f, y, 0f);
            // Clockwise seen from above (+Y), so the face looks up.
            mb.AddQuad(d0 * inner + up, d0 * Radius + up, d1 * Radius + up, d1 * inner + up, Color.White);
        }
        return mb.ToMesh("MarkerRing");
    }

    private static Mesh BuildColumn()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, 1.25f, 0f), Radius, 2.5f, 48, Color.White, caps: false);
        return mb.ToMesh("MarkerColumn");
    }
}
