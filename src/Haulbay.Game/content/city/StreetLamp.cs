using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// One street lamp: its object sits at the lamp head, facing down; its child "LightShape" carries
/// the lamp's <see cref="Light"/> (a spot light, off by day). The head's glow is part of the chunk's
/// merged "LampHeads" renderer.
/// </summary>
public sealed class StreetLamp : Component
{
    public Light Light { get; set; } = null!;

    /// <summary>The merged glowing heads of this lamp's chunk.</summary>
    public MeshRenderer? Heads { get; set; }
}
