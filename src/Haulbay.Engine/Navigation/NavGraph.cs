using System.Numerics;

namespace Haulbay.Engine;

/// <summary>
/// A walkable network for <see cref="NavMeshAgent"/>: nodes with world positions and directed
/// edges with a cost (at least the straight distance between their ends, so the search's
/// estimate stays honest). Add the nodes and edges, then <see cref="Build"/> once; the built graph
/// answers nearest-node queries and path searches without allocating.
/// </summary>
public sealed class NavGraph
{
    private readonly List<Vector3> positions = [];
    private readonly List<(int From, int To, float Cost)> pending = [];
    private int[] firstEdge = [];
    private int[] edgeTo = [];
    private float[] edgeCost = [];
    private int[] edgeId = [];
    private readonly float cellSize;
    private int[] cellStart = [];
    private int[] cellNodes = [];
    private int cellsX, cellsZ;
    private float minX, minZ;

    /// <param name="cellSize">Edge of the square cells of the nearest-node index, in metres.</param>
    public NavGraph(float cellSize = 50f) => this.cellSize = cellSize > 0f ? cellSize : 50f;

    public int NodeCount => positions.Count;

    /// <summary>Number of edges added.</summary>
    public int EdgeCount => pending.Count;

    /// <summary>
    /// How far beside an edge, in metres, a route may start and join it part-way: standing along
    /// an edge (between its ends, at most this far to the side) a route may run straight on to the
    /// edge's far end instead of first going back to its near end. 0, the default: routes join the
    /// graph at nodes only.
    /// </summary>
    public float EdgeJoinDistance { get; set; }

    /// <summary>
    /// Which side of its edges the kerb lies, seen along the driving direction: the side of the
    /// road where places stand, so a route leaves its lane for a place only on that side.
    /// <see cref="KerbSide.Unknown"/>, the default: routes leave the graph at any node near the goal.
    /// </summary>
    public KerbSide KerbSide { get; set; }

    /// <summary>The longest edge's straight length seen from above, in metres (after <see cref="Build"/>).</summary>
    public float MaxEdgeLength { get; private set; }

    /// <summary>Whether <see cref="Build"/> has run since the last change.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Adds a node and returns its id (0, 1, 2, … in order of adding).</summary>
    public int AddNode(Vector3 position)
    {
        positions.Add(position);
        IsBuilt = false;
        return positions.Count - 1;
    }

    /// <summary>Adds a directed edge and returns its id. A cost below the straight distance is raised to it.</summary>
    public int AddEdge(int from, int to, float cost)
    {
        if ((uint)from >= (uint)positions.Count || (uint)to >= (uint)positions.Count)
            throw new ArgumentOutOfRangeException(nameof(from), "edge between unknown nodes");
        float straight = Vector3.Distance(positions[from], positions[to]);
        pending.Add((from, to, float.IsFinite(cost) ? MathF.Max(cost, straight) : straight));
        IsBuilt = false;
        return pending.Count - 1;
    }

    public Vector3 Position(int node) => positions[node];

    /// <summary>Number of edges leaving <paramref name="node"/>.</summary>
    public int OutDegree(int node) => firstEdge[node + 1] - firstEdge[node];

    /// <summary>The target node of the <paramref name="i"/>-th edge leaving <paramref name="node"/>.</summary>
    public int OutTarget(int node, int i) => edgeTo[firstEdge[node] + i];

    /// <summary>The cost of the <paramref name="i"/>-th edge leaving <paramref name="node"/>.</summary>
    public float OutCost(int node, int i) => edgeCost[firstEdge[node] + i];

    /// <summary>The id (as returned by <see cref="AddEdge"/>) of the <paramref name="i"/>-th edge leaving <paramref name="node"/>.</summary>
    public int OutEdge(int node, int i) => edgeId[firstEdge[node] + i];

    /// <summary>Packs the edges by node and indexes the nodes by cell. Call after the last change.</summary>
    public void Build()
    {
        int n = positions.Count;
        firstEdge = new int[n + 1];
        foreach (var e in pending) firstEdge[e.From + 1]++;
        for (int i = 0; i < n; i++) firstEdge[i + 1] += firstEdge[i];
        edgeTo = new int[pending.Count];
        edgeCost = new float[pending.Count];
        edgeId = new int[pending.Count];
        var fill = new int[n];
        MaxEdgeLength = 0f;
        for (int k = 0; k < pending.Count; k++)
        {
            var e = pending[k];
            MaxEdgeLength = MathF.Max(MaxEdgeLength, MathF.Sqrt(DistanceXZSquared(positions[e.From], positions[e.To])));
            int slot = firstEdge[e.From] + fill[e.From]++;
            edgeTo[slot] = e.To;
            edgeCost[slot] = e.Cost;
            edgeId[slot] = k;
        }

        if (n == 0) { cellsX = cellsZ = 0; cellStart = [0]; cellNodes = []; IsBuilt = true; return; }
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = minZ = float.MaxValue;
        foreach (var p in positions)
        {
            minX = MathF.Min(minX, p.X); minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X); maxZ = MathF.Max(maxZ, p.Z);
        }
        cellsX = (int)((maxX - minX) / cellSize) + 1;
        cellsZ = (int)((maxZ - minZ) / cellSize) + 1;
        cellStart = new int[cellsX * cellsZ + 1];
        for (int i = 0; i < n; i++) cellStart[CellIndex(positions[i]) + 1]++;
        for (int c = 0; c < cellsX * cellsZ; c++) cellStart[c + 1] += cellStart[c];
        cellNodes = new int[n];
        var cfill = new int[cellsX * cellsZ];
        for (int i = 0; i < n; i++)
        {
            int c = CellIndex(positions[i]);
            cellNodes[cellStart[c] + cfill[c]++] = i;
        }
        IsBuilt = true;
    }

    /// <summary>The node nearest to <paramref name="p"/> on the ground (height ignored), or −1 for an empty graph.</summary>
    public int NearestNode(Vector3 p)
    {
        EnsureBuilt();
        if (positions.Count == 0) return -1;
        int cx = Math.Clamp((int)MathF.Floor((p.X - minX) / cellSize), 0, cellsX - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - minZ) / cellSize), 0, cellsZ - 1);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(cellsX, cellsZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= cellsZ) continue;
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    int x = cx + dx;
                    if (x < 0 || x >= cellsX) continue;
                    int c = z * cellsX + x;
                    for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                    {
                        float d = DistanceXZSquared(positions[cellNodes[k]], p);
                        if (d < bestD) { bestD = d; best = cellNodes[k]; }
                    }
                }
            }
            // Everything beyond this ring is at least ring cells away.
            if (best >= 0 && MathF.Sqrt(bestD) <= ring * cellSize) break;
        }
        return best;
    }

    /// <summary>
    /// Writes into <paramref name="result"/> the nodes within <paramref name="radius"/> of
    /// <paramref name="p"/> on the ground, as many as fit; returns how many were written.
    /// </summary>
    public int NodesWithin(Vector3 p, float radius, Span<int> result)
    {
        EnsureBuilt();
        if (positions.Count == 0 || result.Length == 0) return 0;
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - radius - minX) / cellSize));
        int x1 = Math.Min(cellsX - 1, (int)MathF.Floor((p.X + radius - minX) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - radius - minZ) / cellSize));
        int z1 = Math.Min(cellsZ - 1, (int)MathF.Floor((p.Z + radius - minZ) / cellSize));
        float r2 = radius * radius;
        int count = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * cellsX + x;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    if (DistanceXZSquared(positions[cellNodes[k]], p) > r2) continue;
                    result[count++] = cellNodes[k];
                    if (count == result.Length) return count;
                }
            }
        }
        return count;
    }

    internal void EnsureBuilt()
    {
        if (!IsBuilt) Build();
    }

    private int CellIndex(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - minX) / cellSize), 0, cellsX - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - minZ) / cellSize), 0, cellsZ - 1);
        return z * cellsX + x;
    }

    internal static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}

/// <summary>Which side of the driving direction the kerb lies on (left where traffic keeps left).</summary>
public enum KerbSide
{
    /// <summary>The graph says nothing about sides (shared nodes, footpaths).</summary>
    Unknown,

    /// <summary>Places lie on the left of every edge: traffic keeps left.</summary>
    Left,

    /// <summary>Places lie on the right of every edge: traffic keeps right.</summary>
    Right,
}
