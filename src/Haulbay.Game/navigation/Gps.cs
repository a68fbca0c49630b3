using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Navigation;

/// <summary>
/// Route guidance, the gameplay controller's entry point: starts a route from the truck to the
/// job's origin or destination, and ends guidance after unloading. The route agent does the work.
/// </summary>
public class Gps : Component, IRouteGuide
{
    /// <summary>The route line (drawn by the agent, not used here).</summary>
    public LineRenderer? line;

    public Agent? agent;

    /// <summary>
    /// The trigger volume tagged "EndOfLine" that marks where the current route ends; moved to
    /// each route's destination.
    /// </summary>
    public GameObject? endOfLine;

    /// <summary>
    /// The route as planned, from the truck to the target, for a driver to follow: see
    /// <see cref="Agent.PlannedRoute"/>. Empty without an agent or a route.
    /// </summary>
    public IReadOnlyList<Vector3> PlannedRoute => agent is null ? [] : agent.PlannedRoute;

    /// <summary>Goes up by one each time <see cref="PlannedRoute"/> is replaced (a new route, a restart from the truck, a reset).</summary>
    public int PlannedRouteVersion => agent?.PlannedRouteVersion ?? 0;

    /// <summary>Metres left along the planned route from the point of it nearest to <paramref name="position"/> (the truck's) to the target; −1 without a route.</summary>
    public float DistanceLeft(Vector3 position) => agent?.DistanceLeft(position) ?? -1f;

    /// <summary>
    /// Starts a new route from <paramref name="init"/> to <paramref name="dest"/> (world
    /// positions). When the truck stands at <paramref name="init"/> the route starts along its
    /// lane the way it faces.
    /// </summary>
    public void StartNavigation(Vector3 init, Vector3 dest) => StartNavigation(init, dest, null);

    /// <summary>
    /// Starts a new route from <paramref name="init"/> to <paramref name="dest"/> for a truck
    /// facing <paramref name="heading"/> (its forward vector) at <paramref name="init"/>: the route
    /// joins that lane ahead of it. A null heading: the truck's own when it stands at
    /// <paramref name="init"/>, else none.
    /// </summary>
    public void StartNavigation(Vector3 init, Vector3 dest, Vector3? heading)
    {
        if (agent is null) return;
        CityNavigation.EnsureGraph();
        if (endOfLine is not null)
        {
            endOfLine.Transform.Position = dest;
            endOfLine.SetActive(true);
        }
        agent.Init(init);
        agent.EnableAgent();
        if (heading is { } h) agent.SetDest(dest, h);
        else agent.SetDest(dest);
    }

    /// <summary>Ends route guidance: the line is emptied and the agent stops.</summary>
    public void Reset()
    {
        if (agent is null) return;
        agent.Init(Vector3.Zero);
        agent.DisableAgent();
        endOfLine?.SetActive(false);
    }
}
