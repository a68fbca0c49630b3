using Haulbay.Engine;

namespace Haulbay.Game.Content.City;

/// <summary>
/// A job place's loading bay: the painted box on the road's loading strip and the depot behind
/// the kerb. The object stands on the bay, facing the driving direction of its lane.
/// </summary>
public sealed class LoadingBay : Component
{
    /// <summary>The place's name as the city plan gives it.</summary>
    public string PlaceName { get; set; } = "";

    /// <summary>Index into <see cref="CityPlan.JobPlaces"/>.</summary>
    public int PlaceIndex { get; set; }

    /// <summary>The name board over the depot's door (it glows at night with "_EMISSION").</summary>
    public MeshRenderer? Sign { get; set; }
}
