using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Haulbay.Engine;

/// <summary>
/// Ties this object's rigidbody to <see cref="ConnectedBody"/> at one point that both bodies share,
/// free to turn every way about it (a tow ball and its coupling). <see cref="Anchor"/> is in this
/// object's local space; the connected body meets it wherever it is when the joint is first made,
/// so place the two bodies touching at the anchor before the first physics step. The joint is made
/// at the first fixed step that finds both bodies in the world, and made again when either body's
/// centre of mass moves (its anchors are kept relative to the centres). Contacts between the two
/// bodies are not switched off: shape them so they only meet in a real collision.
/// </summary>
public sealed class BallJoint : Component
{
    private PhysicsWorld? world;

    /// <summary>The body this one hangs on; null leaves the joint undone.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The shared point, in this object's local space (metres).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>True while the joint holds in the physics world.</summary>
    public bool IsConnected => Constraint != null;

    internal BallSocket? Constraint;
    internal Rigidbody? Body;
    internal Vector3 BuiltComA, BuiltComB;

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Current;
        world?.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveJoint(this);
        world = null;
    }
}
