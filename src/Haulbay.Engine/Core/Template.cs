using System.Numerics;
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>
/// A named object template: a factory that builds a fresh object tree each time. Catalog records
/// refer to templates by name. Awake of the built components runs when the factory returns, so
/// the factory's wiring is in place by then.
/// </summary>
public sealed class Template
{
    private static readonly Dictionary<string, Template> registry = new(StringComparer.Ordinal);
    private readonly Func<GameObject> build;

    private Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Registers (or replaces) a template.</summary>
    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        registry[name] = t;
        return t;
    }

    /// <summary>The template of that name, or null.</summary>
    public static Template? Get(string? name) => name != null && registry.TryGetValue(name, out var t) ? t : null;

    public static IEnumerable<string> Names => registry.Keys;

    /// <summary>Builds a new object tree, optionally under a parent (keeping its local placement).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        return host.BuildDeferred(() =>
        {
            var go = build();
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
            return go;
        });
    }

    /// <summary>Builds a new object tree at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");
        return host.BuildDeferred(() =>
        {
            var go = build();
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        });
    }
}
