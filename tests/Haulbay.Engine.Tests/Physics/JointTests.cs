using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Physics;

/// <summary>The ball joint: a crate hung from a kinematic arm by a point at its top.</summary>
public class JointTests
{
    // An arm 5 m up, and a crate hanging from it: the joint's point is at the crate's top face.
    private static (Rigidbody Arm, Rigidbody Crate, BallJoint Joint) Hang()
    {
        PhysicsTests.Ground();
        var arm = PhysicsTests.Crate(new Vector3(0, 5.25f, 0), mass: 100f);
        arm.IsKinematic = true;
        var crate = PhysicsTests.Crate(new Vector3(0, 4.75f, 0));
        var joint = crate.GameObject.AddComponent<BallJoint>();
        joint.ConnectedBody = arm;
        joint.Anchor = new Vector3(0, 0.25f, 0);
        return (arm, crate, joint);
    }

    private static float Gap(Rigidbody arm, Rigidbody crate) =>
        Vector3.Distance(crate.Transform.TransformPoint(new Vector3(0, 0.25f, 0)), arm.Transform.TransformPoint(new Vector3(0, -0.25f, 0)));

    [Fact]
    public void BallJoint_Hanging_HoldsTheCrateByItsPointAndItFollowsTheArm()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (arm, crate, joint) = Hang();
        t.StepSeconds(2f);
        Assert.True(joint.IsConnected);
        Assert.True(Gap(arm, crate) < 0.02f, $"gap {Gap(arm, crate):0.000}");

        // The arm swings 3 m sideways: the crate comes along on its point.
        for (int i = 0; i < 100; i++)
        {
            arm.Transform.Position += new Vector3(0.03f, 0, 0);
            t.StepFrame();
        }
        t.StepSeconds(3f);
        Assert.True(crate.Transform.Position.X > 2.5f);
        Assert.True(Gap(arm, crate) < 0.03f, $"gap {Gap(arm, crate):0.000}");
    }

    [Fact]
    public void BallJoint_CentreOfMassMovedAfterJoining_StillHoldsTheSamePoint()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (arm, crate, joint) = Hang();
        t.StepSeconds(0.5f);
        crate.CenterOfMass = new Vector3(0.1f, -0.2f, 0f);
        t.StepSeconds(2f);
        Assert.True(joint.IsConnected);
        Assert.True(Gap(arm, crate) < 0.03f, $"gap {Gap(arm, crate):0.000}");
    }

    [Fact]
    public void BallJoint_Disabled_LetsGo()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var (_, crate, joint) = Hang();
        t.StepSeconds(1f);
        joint.Enabled = false;
        t.StepSeconds(2f);
        Assert.False(joint.IsConnected);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
    }
}
