using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Traffic;

namespace Haulbay.Game.Content.Traffic;

/// <summary>
/// The city's side of the traffic: its lanes and traffic lights described to the traffic package,
/// the traffic object of the gameplay scene, and the start of the traffic around the truck.
/// </summary>
public static class CityTraffic
{
    /// <summary>Name of the gameplay scene's traffic object.</summary>
    public const string ObjectName = "Traffic";

    private static RoadGraph? builtFrom;
    private static TrafficNetwork? built;

    /// <summary>The road graph's lanes and turns as a traffic network (built once per road graph).</summary>
    public static TrafficNetwork NetworkOf(RoadGraph roads)
    {
        if (ReferenceEquals(builtFrom, roads) && built is not null) return built;
        var net = new TrafficNetwork();
        foreach (var n in roads.Nodes) net.AddNode(n.Position, n.Heading, n.Junction);
        foreach (var e in roads.Edges) net.AddLane(e.From, e.To, e.Kind == RoadEdgeKind.Turn);
        net.Build();
        builtFrom = roads;
        built = net;
        return net;
    }

    /// <summary>Adds the traffic object to the scene being built; the traffic starts with the truck.</summary>
    public static TrafficManager Build()
    {
        var go = new GameObject(ObjectName);
        var traffic = go.AddComponent<TrafficManager>();
        go.AddComponent<TrafficSound>().traffic = traffic;
        return traffic;
    }

    /// <summary>
    /// Finds the traffic object and starts it around <paramref name="truck"/> with
    /// <paramref name="count"/> vehicles on the loaded city's lanes; does nothing without either.
    /// </summary>
    public static TrafficManager? Start(GameObject truck, int count)
    {
        var traffic = GameObject.FindObjectOfType<TrafficManager>();
        var roads = GameObject.FindObjectOfType<CityRoads>();
        if (traffic is null || roads?.Graph is null)
        {
            Clog.LogError(traffic is null ? "No traffic in the scene" : "No city lanes for the traffic");
            return null;
        }
        traffic.Network = NetworkOf(roads.Graph);
        traffic.Signals = new CitySignals(roads);
        traffic.Initialize(truck, count);
        // This traffic, not a search of the scene at every day/night check: the search walked every
        // object of the city and allocated for it every 30 seconds.
        UrbTraffic.SwitchLights = on =>
        {
            if (traffic.IsAlive) traffic.SwitchLights(on);
        };
        return traffic;
    }

    /// <summary>The city's signalled junctions as the traffic sees them.</summary>
    public sealed class CitySignals : ITrafficSignals
    {
        private readonly TrafficSignalJunction?[] byJunction;

        public CitySignals(CityRoads roads)
        {
            byJunction = new TrafficSignalJunction?[roads.Graph.Junctions.Count];
            foreach (var s in roads.TrafficLights)
                if (s.Junction >= 0 && s.Junction < byJunction.Length) byJunction[s.Junction] = s;
        }

        public SignalState StateAt(int junction, Vector3 heading)
        {
            if ((uint)junction >= (uint)byJunction.Length) return SignalState.None;
            var s = byJunction[junction];
            if (s is null || !s.IsAlive) return SignalState.None;
            return s.AspectFor(heading) switch
            {
                SignalAspect.Green => SignalState.Green,
                SignalAspect.Amber => SignalState.Amber,
                _ => SignalState.Red,
            };
        }
    }
}
