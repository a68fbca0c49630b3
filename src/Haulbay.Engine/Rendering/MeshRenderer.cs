namespace Haulbay.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. <see cref="SharedMaterial"/> may be used
/// by many renderers; reading <see cref="Material"/> gives this renderer its own copy first, so a
/// change (a lamp's emission) affects this object only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private Material? instance;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => instance ?? shared;
        set { shared = value; instance = null; }
    }

    /// <summary>This renderer's own material (copied from the shared one on first access).</summary>
    public Material Material
    {
        get
        {
            if (instance == null)
            {
                instance = shared != null ? new Material(shared) : new Material();
            }
            return instance;
        }
        set { instance = value; }
    }

    /// <summary>Cast shadows (used by quality levels that draw shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Distance beyond which this renderer is skipped even inside the camera's far clip (0 = none).</summary>
    public float MaxDrawDistance { get; set; }

    /// <summary>The backend's per-renderer cache.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>World-space bounds of the mesh at the current transform.</summary>
    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    protected internal override void OnEnable() => RenderWorld.Current.Renderers.Add(this);

    protected internal override void OnDisable()
    {
        // By reference from the end: signs and lamps switched off by distance are usually the ones
        // switched on last, and no equality comparer is made on the first switch-off of a game.
        var list = RenderWorld.Current.Renderers;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], this)) { list.RemoveAt(i); return; }
    }
}
