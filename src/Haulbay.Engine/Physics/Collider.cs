namespace Haulbay.Engine;

/// <summary>
/// Base of all colliders. A trigger collider does not collide; it reports other colliders
/// entering and leaving it (OnTriggerEnter/OnTriggerExit on both objects' components).
/// The physics module supplies the concrete shapes.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }
}
