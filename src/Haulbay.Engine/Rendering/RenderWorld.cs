using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>
/// What the renderer draws: the enabled renderers, lights, cameras and lines of the running host.
/// Components add themselves when enabled and leave when disabled, so the backend never walks the
/// object tree.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    public List<MeshRenderer> Renderers { get; } = [];
    public List<Light> Lights { get; } = [];
    public List<Camera> Cameras { get; } = [];
    public List<LineRenderer> Lines { get; } = [];
    public List<ContactShadow> Shadows { get; } = [];

    /// <summary>The running host's render world (created on first use).</summary>
    public static RenderWorld Current =>
        (EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.")).GetOrAddSystem(() => new RenderWorld());
}
