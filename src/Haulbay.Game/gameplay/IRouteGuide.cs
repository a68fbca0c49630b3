using System.Numerics;

/// <summary>
/// What the gameplay controller asks of the route guidance: a route from the truck to a place,
/// and an end to guidance. The guidance component of the scene implements it; the controller
/// finds it in the scene and does without it when there is none.
/// </summary>
public interface IRouteGuide
{
    /// <summary>Starts a new route from <paramref name="init"/> to <paramref name="dest"/> (world positions).</summary>
    void StartNavigation(Vector3 init, Vector3 dest);

    /// <summary>Ends route guidance and clears the line.</summary>
    void Reset();
}
