namespace Haulbay.Engine;

/// <summary>
/// A perspective (or orthographic) view from the transform, looking along its forward. Cameras
/// draw in order of <see cref="Depth"/>; one with a <see cref="TargetTexture"/> draws into it
/// instead of the window. Objects beyond <see cref="FarClipPlane"/> are not drawn.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 50f;

    /// <summary>Clear with the sky (true) or with <see cref="BackgroundColor"/>.</summary>
    public bool ClearWithSky { get; set; } = true;
    public Color BackgroundColor { get; set; } = Color.Black;
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera without a target texture.</summary>
    public static Camera? Main
    {
        get
        {
            if (Hosting.EngineHost.Current == null) return null;
            Camera? fallback = null;
            foreach (var c in RenderWorld.Current.Cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                if (fallback == null && c.TargetTexture == null) fallback = c;
            }
            return fallback;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);
}
