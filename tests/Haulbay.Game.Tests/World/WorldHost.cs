using Haulbay.Engine;
using Haulbay.Engine.Testing;

namespace Haulbay.Game.Tests.World;

/// <summary>
/// A headless host for the city world's components with the static day/night state cleared
/// before and after (the night flag outlives scenes by design, so tests must not leak it).
/// </summary>
internal sealed class WorldHost : IDisposable
{
    public TestHost Host { get; }

    /// <summary>What the traffic lights were last switched to, in order.</summary>
    public List<bool> TrafficSwitches { get; } = [];

    public WorldHost(float delta = 0.05f)
    {
        Clear();
        Host = TestHost.Start(delta: delta);
        UrbTraffic.SwitchLights = TrafficSwitches.Add;
    }

    /// <summary>Builds objects with Awake held back until the builder returns, as a scene build does.</summary>
    public T Build<T>(Func<T> build) => Host.Host.BuildDeferred(build);

    public void Dispose()
    {
        Host.Dispose();
        Clear();
    }

    private static void Clear()
    {
        UrbCity.isNight = false;
        UrbTraffic.SwitchLights = null;
        WeatherController.StartTimeOverride = null;
        Pool.Player = null;
    }

    /// <summary>A renderer on its own child with a fresh shared material, optionally already glowing.</summary>
    public static MeshRenderer Renderer(Transform parent, string name, bool sharedLit = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh();
        var m = new Material(name) { EmissionColor = Color.White };
        if (sharedLit) m.EnableKeyword("_EMISSION");
        r.SharedMaterial = m;
        return r;
    }

    public static bool Lit(MeshRenderer r) => r.SharedMaterial!.IsKeywordEnabled("_EMISSION");
}
