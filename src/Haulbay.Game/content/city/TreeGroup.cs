using System.Numerics;
using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// A chunk's trees, merged into one mesh (trunks and canopies) on an object tagged "Tree". The
/// positions of the single trees (their foot on the ground) stay listed for placement code.
/// </summary>
public sealed class TreeGroup : Component
{
    public const string TreeTag = "Tree";

    public List<Vector3> Positions { get; } = [];
}
