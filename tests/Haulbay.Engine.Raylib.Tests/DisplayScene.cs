using System.Numerics;
using Haulbay.Engine.Hosting;
using Haulbay.Engine.UI;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// A running host with the raylib backend in a small window, and helpers to build test scenes
/// (camera, boxes, quads, lights) and to capture the drawn frame.
/// </summary>
public sealed class DisplayScene : IDisposable
{
    public const int Width = 320, Height = 240;

    private readonly string dataDir;

    private DisplayScene(int quality, int width, int height)
    {
        EngineHost.Current?.Dispose();
        RenderSettings.Reset();
        QualitySettings.SetQualityLevel(quality);
        UiServices.DrawList.Clear();
        dataDir = Path.Combine(Path.GetTempPath(), "haulbay-display-" + Guid.NewGuid().ToString("N"));
        Backend = new RaylibBackend(new RaylibBackendOptions { Width = width, Height = height, VSync = false, Audio = false, KeepWindowOpen = true, Resizable = false });
        Host = new EngineHost(new EngineOptions { DataDir = dataDir, DeviceId = "display-test", Seed = 1, LogToConsole = false, LogToFile = false }, Backend);
        // A plain scene: no sun, no fog, mid ambient, unless a test sets them.
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.5f);
    }

    public EngineHost Host { get; }
    public RaylibBackend Backend { get; }

    /// <summary>Starts a scene (in a <see cref="Width"/> × <see cref="Height"/> window unless told otherwise), or skips the test when no display can be had.</summary>
    public static DisplayScene Start(DisplayFixture display, int quality = 3, int width = Width, int height = Height)
    {
        if (display.SkipReason != null) Assert.Skip(display.SkipReason);
        return new DisplayScene(quality, width, height);
    }

    public Camera AddCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.LookRotation(lookAt - position, Vector3.UnitY);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.ClearWithSky = false;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    public MeshRenderer AddBox(Vector3 position, Vector3 size, Color color, bool unlit = false)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Color.White);
        return AddMesh(b.ToMesh("Box"), position, new Material("Box") { Color = color, Unlit = unlit });
    }

    public MeshRenderer AddMesh(Mesh mesh, Vector3 position, Material material, Quaternion? rotation = null)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.Position = position;
        if (rotation is Quaternion q) go.Transform.Rotation = q;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    public Light AddSun(Vector3 direction, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = MathUtil.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = intensity;
        RenderSettings.Sun = l;
        return l;
    }

    /// <summary>Runs one frame and returns its pixels; <paramref name="label"/> tells apart the kept PNGs of a test that checks several frames.</summary>
    public FrameCapture Capture(string? label = null)
    {
        Backend.RequestCapture();
        Host.RunFrame(1f / 60f);
        var shot = Backend.LastCapture ?? throw new InvalidOperationException("no frame was captured");
        var dir = Environment.GetEnvironmentVariable("HAULBAY_TEST_SHOTS");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            shot.SavePng(Path.Combine(dir, $"{TestContext.Current.Test?.TestDisplayName ?? "frame"}{label}.png".Replace('/', '_').Replace(' ', '_')));
        }
        return shot;
    }

    public void Dispose()
    {
        Host.Dispose();
        UiServices.DrawList.Clear();
        RenderSettings.Reset();
        QualitySettings.SetQualityLevel(3);
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }
}
