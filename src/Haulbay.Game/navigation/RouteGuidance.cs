using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.UI;

namespace Haulbay.Game.Navigation;

/// <summary>
/// Builds the gameplay scene's route guidance: the route line, the invisible route agent with its
/// navigation agent and trigger, the "EndOfLine" volume that ends each route, and the minimap (a
/// camera above the truck drawing into a texture shown in a corner of the HUD).
/// </summary>
public static class RouteGuidance
{
    /// <summary>Layer of what only the minimap shows (the truck's arrow, the job icons).</summary>
    public const int MiniMapLayer = 30;

    /// <summary>Height of the minimap camera above the ground.</summary>
    public const float MiniMapHeight = 200f;

    /// <summary>Half the minimap's view in metres.</summary>
    public const float MiniMapHalfSize = 90f;

    /// <summary>Width of the route ribbon in metres.</summary>
    public const float LineWidth = 2.4f;

    /// <summary>Width of the planned route on the minimap in metres: a few pixels at the map's scale.</summary>
    public const float MapLineWidth = 6f;

    /// <summary>The route's glowing blue.</summary>
    public static readonly Color LineColor = new(0.15f, 0.75f, 1f, 1f);

    /// <summary>Top speed of the route agent in m/s: it runs ahead of the truck.</summary>
    public const float AgentSpeed = 24f;

    /// <summary>
    /// Builds the route guidance and, when <paramref name="hud"/> is given, the minimap in its top
    /// right corner. The main camera stops drawing the minimap's own layer.
    /// </summary>
    public static Gps Build(Canvas? hud = null, Camera? mainCamera = null)
    {
        var root = new GameObject("Gps");
        var line = root.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.Color = LineColor;
        line.Unlit = true;
        line.Capacity = 256;

        var agentObject = new GameObject("RouteAgent");
        var nav = agentObject.AddComponent<NavMeshAgent>();
        nav.Speed = AgentSpeed;
        nav.Acceleration = 40f;
        var body = agentObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sensor = agentObject.AddComponent<SphereCollider>();
        sensor.Radius = 1.5f;
        sensor.IsTrigger = true;
        var agent = agentObject.AddComponent<Agent>();
        agent.navAgent = nav;
        agent.line = line;
        nav.Enabled = false;

        // The whole planned route, seen only by the minimap camera.
        var mapRoute = new GameObject("MiniMapRoute") { Layer = MiniMapLayer };
        mapRoute.Transform.SetParent(root.Transform, false);
        var mapLine = mapRoute.AddComponent<LineRenderer>();
        mapLine.Width = MapLineWidth;
        mapLine.Color = LineColor;
        mapLine.Unlit = true;
        mapLine.Capacity = 512;
        agent.mapLine = mapLine;

        var end = new GameObject("EndOfLine") { Tag = Agent.EndOfLineTag };
        var endVolume = end.AddComponent<SphereCollider>();
        endVolume.Radius = 4f;
        endVolume.IsTrigger = true;
        end.SetActive(false);

        var gps = root.AddComponent<Gps>();
        gps.line = line;
        gps.agent = agent;
        gps.endOfLine = end;

        if (hud is not null) BuildMiniMap(hud, mainCamera);
        return gps;
    }

    /// <summary>The minimap camera and its HUD picture; returns the camera.</summary>
    public static Camera BuildMiniMap(Canvas hud, Camera? mainCamera)
    {
        if (mainCamera is not null) mainCamera.CullingMask &= ~(1 << MiniMapLayer);
        var texture = new RenderTexture(320, 320);
        var camObject = new GameObject("MiniMapCamera");
        camObject.Transform.Position = new Vector3(0f, MiniMapHeight, 0f);
        camObject.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = MiniMapHalfSize;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = MiniMapHeight + 50f;
        cam.Depth = -10f;
        cam.ClearWithSky = false;
        cam.BackgroundColor = new Color(0.18f, 0.22f, 0.2f, 1f);
        cam.TargetTexture = texture;
        // The map draws the city's flat plan and its icons, not the city itself.
        cam.CullingMask = 1 << MiniMapLayer;
        camObject.AddComponent<MiniMap>();

        // The truck's arrow sits in the middle of the view, pointing up the map (the truck's heading).
        var arrow = new GameObject("TruckArrow") { Layer = MiniMapLayer };
        arrow.Transform.SetParent(camObject.Transform, false);
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, MiniMapHeight - 20f);
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh();
        r.CastShadows = false;
        r.SharedMaterial = IconMaterial("TruckArrow", new Color(1f, 0.95f, 0.2f, 1f));

        var frame = UiFactory.Panel(hud.Transform, "MiniMap", new Color(0.05f, 0.06f, 0.08f, 0.9f), 12f);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(1f, 1f), new Vector2(232f, 232f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        var view = UiFactory.Node(frame.Transform, "MiniMapView");
        var image = view.GameObject.AddComponent<Image>();
        image.RenderTexture = texture;
        image.RaycastTarget = false;
        view.Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        return cam;
    }

    /// <summary>A flat icon of the minimap layer hovering over a job circle.</summary>
    public static void AttachIcon(GameObject marker, Color color)
    {
        var icon = new GameObject("MiniMapIcon") { Layer = MiniMapLayer };
        icon.Transform.SetParent(marker.Transform, false);
        icon.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        var r = icon.AddComponent<MeshRenderer>();
        r.Mesh = iconMesh ??= DiscMesh();
        r.CastShadows = false;
        r.SharedMaterial = IconMaterial("MiniMapIcon", color);
    }

    private static Mesh? iconMesh;

    private static Material IconMaterial(string name, Color color)
    {
        var m = new Material(name) { Color = color, EmissionColor = color, Unlit = true, DoubleSided = true };
        m.EnableKeyword("_EMISSION");
        return m;
    }

    // In the arrow object's own plane (X right, Y up the map), facing the camera that looks along +Z.
    private static Mesh ArrowMesh()
    {
        var mb = new MeshBuilder();
        mb.AddTriangle(new Vector3(0f, 7f, 0f), new Vector3(5f, -5f, 0f), new Vector3(0f, -2f, 0f), Color.White);
        mb.AddTriangle(new Vector3(0f, 7f, 0f), new Vector3(0f, -2f, 0f), new Vector3(-5f, -5f, 0f), Color.White);
        return mb.ToMesh("TruckArrow");
    }

    // A disc 16 m across lying flat, facing up.
    private static Mesh DiscMesh()
    {
        var mb = new MeshBuilder();
        const int segments = 24;
        const float radius = 8f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            mb.AddTriangle(Vector3.Zero, new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius, new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius, Color.White);
        }
        return mb.ToMesh("MiniMapIcon");
    }
}
