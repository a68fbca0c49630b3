using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// A place that brings an object to itself when the watched object comes near: nearer than
/// <see cref="rangeVisible"/> it claims the object (moves it here), and it lets the object go
/// once the watched object is farther than <see cref="rangeHide"/>, without moving or hiding
/// it. An object shared by several placements so ends up at the one approached last. Checked
/// every 2 seconds of game time.
/// </summary>
public class UrbPlacement : Component
{
    public const float CheckInterval = 2f;

    /// <summary>The placed object.</summary>
    public GameObject? r;

    /// <summary>
    /// The template <see cref="InstantiateObject"/> builds a copy of the placed object from (the
    /// engine makes objects from templates, never by copying a live one).
    /// </summary>
    public Template? rTemplate;

    /// <summary>Kept with the placement; the placed object keeps its own scale either way.</summary>
    public bool applyScale;

    /// <summary>Claim distance: nearer than this, the placement takes its object.</summary>
    public float rangeVisible = 120f;

    /// <summary>Release distance: farther than this, the placement lets its object go.</summary>
    public float rangeHide = 150f;

    /// <summary>Seconds to the next check.</summary>
    public float timeToCheck = CheckInterval;

    /// <summary>Whether this placement holds its object now.</summary>
    public bool visible;

    /// <summary>The object whose distance counts; none: the placement never acts.</summary>
    public GameObject? player;

    protected override void Update()
    {
        if (timeToCheck > 0f) timeToCheck -= Time.DeltaTime;
        if (timeToCheck > 0f) return;
        timeToCheck = CheckInterval;
        Check();
    }

    private void Check()
    {
        if (player is not { } p || p.IsDestroyed) return;
        float d = Vector3.Distance(Transform.Position, p.Transform.Position);
        if (visible)
        {
            if (d > rangeHide) visible = false;
        }
        else if (d < rangeVisible)
        {
            Show();
        }
    }

    private void Show()
    {
        visible = true;
        if (r is { IsDestroyed: false } obj)
            obj.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    /// <summary>With no child yet, builds a copy of the placed object as this placement's child, at its origin, unturned.</summary>
    public void InstantiateObject()
    {
        if (Transform.ChildCount > 0 || rTemplate == null) return;
        var copy = rTemplate.Instantiate(Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Destroys the first child, if any; it leaves the placement at once.</summary>
    public void DeleteObject()
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0).GameObject;
        child.Transform.SetParent(null);
        Destroy(child);
    }
}
