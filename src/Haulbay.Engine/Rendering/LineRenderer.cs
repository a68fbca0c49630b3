using System.Numerics;

namespace Haulbay.Engine;

/// <summary>A ribbon through points in world space (the route line), drawn facing up.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> positions = [];

    public float Width { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting and glowing: reads at night as by day.</summary>
    public bool Unlit { get; set; } = true;

    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    /// <summary>Points it holds room for: set it to the longest line expected, so setting points never grows its storage while the game runs.</summary>
    public int Capacity
    {
        get => positions.Capacity;
        set => positions.Capacity = Math.Max(value, positions.Count);
    }

    public IReadOnlyList<Vector3> Positions => positions;
    public int PositionCount => positions.Count;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
        Version++;
    }

    public void Clear()
    {
        if (positions.Count == 0) return;
        positions.Clear();
        Version++;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Lines.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lines.Remove(this);
}
