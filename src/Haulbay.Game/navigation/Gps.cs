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

    /// <summary>Starts a new route from <paramref name="init"/> to <paramref name="dest"/> (world positions).</summary>
    public void StartNavigation(Vector3 init, Vector3 dest)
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
        agent.SetDest(dest);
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
