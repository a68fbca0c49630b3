using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>
/// Moves the enabled <see cref="NavMeshAgent"/>s each frame in game time (a time scale of 0 holds
/// them), after the components' Update. Holds the walkable graph of the loaded world, which agents
/// use unless they are given their own.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly List<NavMeshAgent> agents = [];
    private NavGraph? graph;
    private NavPathfinder? finder;

    /// <summary>The navigation of the running host (created on first use), or null with no host.</summary>
    public static NavigationSystem? Current => EngineHost.Current?.GetOrAddSystem(static () => new NavigationSystem());

    /// <summary>The walkable graph of the loaded world (the city sets it when it is built); null when there is none.</summary>
    public NavGraph? Graph
    {
        get => graph;
        set { graph = value; finder = value is null ? null : new NavPathfinder(value); }
    }

    /// <summary>The search over <see cref="Graph"/>, shared by the agents that use it.</summary>
    internal NavPathfinder? Pathfinder => finder;

    /// <summary>Agents moved each frame.</summary>
    public int AgentCount => agents.Count;

    internal void Add(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => agents.Remove(agent);

    void IEngineSystem.Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsAlive && a.IsActiveAndEnabled) a.Step(dt);
        }
    }
}
