using Haulbay.Engine.Scenes;
using Haulbay.Game.Content.City;

namespace Haulbay.Game.Content.Scenes;

/// <summary>
/// Builds the scene "City1": the generated city (streets, blocks, lamps, trees, fuel stations,
/// loading bays, spawn point and road graph), in steps so the loading screen shows progress.
/// </summary>
public static class City1Scene
{
    public static IEnumerable<float> Build(Scene scene) => CityBuilder.Build();
}
