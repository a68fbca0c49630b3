using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content;

/// <summary>
/// A place where people walk: it holds its points (its direct children, in order) and checks its
/// distance to the watched object every 2 seconds. People walk between linked points, now and then
/// stopping for a moment; a link marked as a crossing is only started while the lights give the
/// walk, with time enough to reach the far kerb. People keep out of the way of vehicles: they step
/// aside from one coming at them, and one that reaches them shoulders them aside (nobody is run
/// down; the player hears about it). They wake when the watched object comes near and rest, out of
/// sight, when it has gone.
/// </summary>
public class UrbPedestrianPlace : Component
{
    /// <summary>Watched object nearer than this wakes the people, farther than <see cref="SleepRange"/> puts them to rest (metres).</summary>
    public const float WakeRange = 160f, SleepRange = 200f;

    /// <summary>How long ahead (seconds) people look for a vehicle coming at them.</summary>
    public const float LookAhead = 1.6f;

    /// <summary>Walking pace range, the brisk pace across a road, and the pace of a hurried step aside (m/s).</summary>
    public const float SlowPace = 1.05f, FastPace = 1.5f, CrossPace = 1.6f, StepAsidePace = 2.4f;

    public const string TxtPushed = "Awas, ada pejalan kaki!";

    /// <summary>Seconds between two warnings about people shouldered by the truck.</summary>
    public const float WarningInterval = 6f;

    public Transform[] points = [];
    public GameObject? player;

    /// <summary>Seconds to the next check.</summary>
    public float tm = 2f;

    /// <summary>The figures people are drawn with; without them the place stays empty.</summary>
    public PersonModel? model;

    /// <summary>How many people walk here.</summary>
    public int crowd;

    /// <summary>Pairs of point indices people walk between; with none, each point links to the next.</summary>
    public int[] links = [];

    /// <summary>For each pair of <see cref="links"/>, whether it crosses a road (waits for the walk).</summary>
    public bool[] crossings = [];

    /// <summary>The lights that give the walk on this place's crossings; none, and nobody crosses.</summary>
    public IWalkSignal? signal;

    /// <summary>Seed of this place's people (where they start, their pace and looks).</summary>
    public int seed;

    /// <summary>The watched object's distance at the last check (none before the first, or with no watched object).</summary>
    public float? LastDistance { get; private set; }

    /// <summary>True while the people walk (the watched object is near).</summary>
    public bool PeopleOut { get; private set; }

    /// <summary>How many times vehicles have had to shoulder someone here.</summary>
    public int Shouldered { get; private set; }

    /// <summary>How many times someone here started to step out of a vehicle's way.</summary>
    public int SteppedAside { get; private set; }

    /// <summary>The people, for tests and the city's look.</summary>
    public ReadOnlySpan<Person> People => people;

    private static float lastWarning = float.NegativeInfinity;

    private Person[] people = [];
    private int[][] neighbours = [];
    private bool[][] neighbourCrosses = [];
    private GameObject? crowdRoot;
    private readonly StreetVehicles vehicles = new();
    private Random random = new(1);

    /// <summary>One person of the place and where they are going.</summary>
    public struct Person
    {
        public PersonFigure Figure;
        public Vector3 Position;
        public float Yaw;
        public int From, To;
        public float Pace;
        public float Wait;
        public bool Crossing;
        public bool OnCrossing;
        public bool Dodging;
    }

    protected override void Awake()
    {
        points = new Transform[Transform.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = Transform.GetChild(i);
    }

    protected override void Start()
    {
        if (model == null || crowd <= 0 || points.Length < 2) return;
        random = new Random(seed);
        BuildLinks();
        crowdRoot = new GameObject("People");
        crowdRoot.Transform.SetParent(Transform, false);
        people = new Person[crowd];
        for (int i = 0; i < crowd; i++)
        {
            int from = random.Next(points.Length);
            int to = Pick(from, -1);
            var a = points[from].Position;
            var b = points[to].Position;
            var p = new Person
            {
                Figure = model.Build(crowdRoot.Transform, "Person_" + i, random.Next(PersonModel.Looks.Length)),
                From = from,
                To = to,
                Pace = SlowPace + (float)random.NextDouble() * (FastPace - SlowPace),
                // Spread along their first stretch, not all bunched at a corner.
                Position = Vector3.Lerp(a, b, (float)random.NextDouble()),
            };
            p.Crossing = Crosses(from, to);
            if (p.Crossing)
            {
                // Nobody starts the game in the middle of the road.
                p.Position = a;
                p.OnCrossing = false;
            }
            var d = b - a;
            p.Yaw = MathF.Atan2(d.X, d.Z);
            people[i] = p;
        }
        Sleep();
    }

    private void BuildLinks()
    {
        int n = points.Length;
        var pairs = links;
        if (pairs.Length < 2)
        {
            pairs = new int[2 * (n - 1)];
            for (int i = 0; i < n - 1; i++) { pairs[2 * i] = i; pairs[2 * i + 1] = i + 1; }
        }
        var lists = new List<int>[n];
        var crossLists = new List<bool>[n];
        for (int i = 0; i < n; i++) { lists[i] = []; crossLists[i] = []; }
        for (int k = 0; k + 1 < pairs.Length; k += 2)
        {
            int a = pairs[k], b = pairs[k + 1];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || a == b) continue;
            bool cross = k / 2 < crossings.Length && crossings[k / 2];
            lists[a].Add(b); crossLists[a].Add(cross);
            lists[b].Add(a); crossLists[b].Add(cross);
        }
        neighbours = new int[n][];
        neighbourCrosses = new bool[n][];
        for (int i = 0; i < n; i++)
        {
            neighbours[i] = [.. lists[i]];
            neighbourCrosses[i] = [.. crossLists[i]];
        }
    }

    private bool Crosses(int from, int to)
    {
        var list = neighbours[from];
        for (int i = 0; i < list.Length; i++)
            if (list[i] == to) return neighbourCrosses[from][i];
        return false;
    }

    // The next point from `at`: any neighbour but the one just left, unless it is the only one.
    private int Pick(int at, int cameFrom)
    {
        var list = neighbours[at];
        if (list.Length == 0) return at;
        if (list.Length == 1) return list[0];
        int k = random.Next(list.Length - (cameFrom >= 0 ? 1 : 0));
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == cameFrom) continue;
            if (k-- == 0) return list[i];
        }
        return list[0];
    }

    protected override void Update()
    {
        tm -= Time.DeltaTime;
        if (tm <= 0f)
        {
            tm = 2f;
            LastDistance = player is { IsDestroyed: false } w
                ? Vector3.Distance(Transform.Position, w.Transform.Position)
                : null;
            if (people.Length > 0 && LastDistance is { } d)
            {
                if (!PeopleOut && d < WakeRange) Wake();
                else if (PeopleOut && d > SleepRange) Sleep();
            }
        }
        if (!PeopleOut) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < people.Length; i++) Walk(ref people[i], dt);
    }

    private void Wake()
    {
        PeopleOut = true;
        crowdRoot?.SetActive(true);
    }

    private void Sleep()
    {
        PeopleOut = false;
        crowdRoot?.SetActive(false);
    }

    private void Walk(ref Person p, float dt)
    {
        var target = points[p.To].Position;
        var pos = p.Position;
        float moved = 0f;
        Vector3 facing = default;

        if (vehicles.InPath(pos, PersonModel.Radius, LookAhead, out var escape))
        {
            // Out of the vehicle's way first; the walk can wait.
            pos += escape * (StepAsidePace * dt);
            moved = StepAsidePace;
            facing = escape;
            if (!p.Dodging) SteppedAside++;
            p.Dodging = true;
        }
        else if (p.Wait > 0f)
        {
            p.Dodging = false;
            p.Wait -= dt;
        }
        else if (p.Crossing && !p.OnCrossing && !MayCross(p, target))
        {
            p.Dodging = false;
            // At the kerb: face the road and wait for the walk.
            facing = target - pos;
        }
        else
        {
            p.Dodging = false;
            if (p.Crossing) p.OnCrossing = true;
            var d = target - pos;
            d.Y = 0f;
            float dist = d.Length();
            float pace = Pace(p);
            float step = pace * dt;
            if (dist <= step)
            {
                pos = new Vector3(target.X, pos.Y, target.Z);
                Arrive(ref p);
            }
            else
            {
                pos += d / dist * step;
                moved = pace;
                facing = d;
            }
        }

        if (vehicles.PushOut(ref pos, PersonModel.Radius, out bool byTruck))
        {
            Shouldered++;
            if (byTruck) Warn();
            // Startled: a moment's stop before walking on.
            p.Wait = MathF.Max(p.Wait, 0.8f);
        }
        pos.Y = Height(p, pos);
        p.Position = pos;
        if (facing.X != 0f || facing.Z != 0f)
        {
            float want = MathF.Atan2(facing.X, facing.Z);
            float diff = want - p.Yaw;
            while (diff > MathF.PI) diff -= MathF.Tau;
            while (diff < -MathF.PI) diff += MathF.Tau;
            p.Yaw += diff * (1f - MathF.Exp(-10f * dt));
        }
        p.Figure.Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw));
        p.Figure.Stride(moved, dt);
    }

    // Only in the walk, and with time before the traffic's green to reach the far kerb, with a margin.
    private bool MayCross(in Person p, Vector3 target)
    {
        if (signal is null || signal.WalkLeft <= 0f) return false;
        var d = target - p.Position;
        d.Y = 0f;
        return signal.ClearLeft > d.Length() / Pace(p) + 1f;
    }

    // Across a road everyone walks briskly.
    private static float Pace(in Person p) => p.OnCrossing || p.Crossing ? MathF.Max(p.Pace, CrossPace) : p.Pace;

    private void Arrive(ref Person p)
    {
        int from = p.From;
        p.From = p.To;
        p.To = Pick(p.From, from);
        p.Crossing = Crosses(p.From, p.To);
        p.OnCrossing = false;
        // Now and then a stop: a look at a shop window, a word with someone.
        if (!p.Crossing && random.NextDouble() < 0.3) p.Wait = 0.5f + (float)random.NextDouble() * 3f;
    }

    // On a crossing the feet are on the road, down from the kerbs at either end; elsewhere at the points' height.
    private float Height(in Person p, Vector3 pos)
    {
        var a = points[p.From].Position;
        var b = points[p.To].Position;
        if (!p.Crossing || !p.OnCrossing) return a.Y + (b.Y - a.Y) * 0.5f;
        var fa = pos - a; fa.Y = 0f;
        var fb = pos - b; fb.Y = 0f;
        const float kerbReach = 0.6f;
        if (fa.LengthSquared() < kerbReach * kerbReach) return a.Y;
        if (fb.LengthSquared() < kerbReach * kerbReach) return b.Y;
        return MathF.Min(a.Y, b.Y) - CrossingDip;
    }

    /// <summary>How far the road of a crossing lies below the kerb points at its ends (the kerb's height).</summary>
    public float CrossingDip = 0.12f;

    private static void Warn()
    {
        float now = Time.UnscaledTime;
        if (now < lastWarning) lastWarning = float.NegativeInfinity;
        if (now - lastWarning < WarningInterval) return;
        lastWarning = now;
        Toast.Show(TxtPushed);
    }
}

/// <summary>Lights that give people the walk.</summary>
public interface IWalkSignal
{
    /// <summary>Seconds left in which people may start across (0 while the traffic goes).</summary>
    float WalkLeft { get; }

    /// <summary>Seconds until the traffic's next green, while the people have their turn (0 otherwise).</summary>
    float ClearLeft { get; }
}
