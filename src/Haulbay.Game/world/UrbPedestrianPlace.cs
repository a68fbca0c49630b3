using Haulbay.Engine;

/// <summary>
/// A place where people walk: it holds its points (its direct children, in order) and checks its
/// distance to the watched object every 2 seconds. Nothing acts on the points yet.
/// </summary>
public class UrbPedestrianPlace : Component
{
    public Transform[] points = [];
    public GameObject? player;

    /// <summary>Seconds to the next check.</summary>
    public float tm = 2f;

    /// <summary>The watched object's distance at the last check (none before the first, or with no watched object).</summary>
    public float? LastDistance { get; private set; }

    protected override void Awake()
    {
        points = new Transform[Transform.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = Transform.GetChild(i);
    }

    protected override void Update()
    {
        tm -= Time.DeltaTime;
        if (tm > 0f) return;
        tm = 2f;
        LastDistance = player is { IsDestroyed: false } p
            ? System.Numerics.Vector3.Distance(Transform.Position, p.Transform.Position)
            : null;
    }
}
