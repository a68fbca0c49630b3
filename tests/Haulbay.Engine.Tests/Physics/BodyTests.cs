/*
 * Runs rigid bodies through simulated time and checks how they end up: compound shapes, a shifted
 * centre of mass, kinematic pushing, repeatability, drag and interpolation. Each test starts a
 * TestHost, builds its scene with the helpers of PhysicsTests, steps frames, then reads
 * transforms, velocities or ray hits. Simulated poses and speeds are held to tolerances, except in
 * the repeatability test, which compares them exactly.
 */
using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Compound_TwoBoxesOnOneBody_RestLevelAndAnswerRaysPerCollider()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        // A dumbbell: two 1 m cubes 3 m apart on children of one body, with nothing between them.
        var root = new GameObject("dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        BoxCollider Part(string name, float x)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            return go.AddComponent<BoxCollider>();
        }
        var left = Part("left", -1.5f);
        var right = Part("right", 1.5f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 100f;
        t.StepSeconds(3f);

        Assert.True(Vector3.Distance(rb.CenterOfMass, Vector3.Zero) < 1e-3f);
        // The root sits at the height of the cube centres, so resting on 1 m cubes puts it at 0.5
        // m, give or take 3 cm for contact settling.
        Assert.InRange(root.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(Vector3.Dot(root.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(Engine.Physics.Raycast(new Vector3(-1.5f, 5, 0.1f), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out var hit));
        Assert.Same(left, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(1.5f, 5, 0.1f), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out hit));
        Assert.Same(right, hit.Collider);
        // The gap between the cubes is empty: the ray reaches the ground.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.1f, 5, 0.3f), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out hit));
        Assert.Equal("ground", hit.Collider!.Name);
    }

    [Fact]
    public void CenterOfMass_SetOffCentre_BodyTipsTowardIt()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        var plank = PhysicsTests.Crate(new Vector3(0, 0.3f, 0), mass: 50f);
        plank.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 2f, 0.2f); // standing pole
        plank.CenterOfMass = new Vector3(0.5f, 0.8f, 0); // outside its footprint: it must fall over to +X
        t.StepSeconds(3f);
        // The dot product is the cosine of the angle between the pole's up axis and +X, so above
        // 0.9 means it lies within about 26 degrees of +X.
        Assert.True(Vector3.Dot(plank.Transform.Up, Vector3.UnitX) > 0.9f, $"up = {plank.Transform.Up}");
    }

    [Fact]
    public void Kinematic_BodyFollowsItsTransform_AndPushesDynamicOnes()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        var crate = PhysicsTests.Crate(new Vector3(0, 0.25f, 0));
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 2f);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.03f, 0, 0); // 1.5 m/s
            t.StepFrame();
        }
        // 100 frames of 0.03 m carry the pusher from -2 to 1, so contact with the crate has not
        // held it back. Its front face ends at 1 + 0.25 = 1.25, and the crate's centre can only be
        // past 1.2 if it was shoved along.
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Builds and plays one scene from scratch in its own host and returns the final state as plain
    /// numbers. The staggered pile, three columns wide and four rows deep by integer division,
    /// makes the crates collide as they fall.
    /// </summary>
    private static float[] Run()
    {
        using var t = TestHost.Start(delta: 0.02f);
        PhysicsTests.Ground();
        var crates = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
            crates.Add(PhysicsTests.Crate(new Vector3((i % 3) * 0.3f, 0.5f + i * 0.55f, (i / 3) * 0.2f)));
        crates[0].AddForce(new Vector3(300, 0, 0), ForceMode.Impulse);
        t.StepSeconds(4f);
        // ToArray reads the bodies here, while the host is still alive; a lazy query would run
        // after its disposal.
        return crates.SelectMany(c => new[] { c.Transform.Position.X, c.Transform.Position.Y, c.Transform.Position.Z, c.Transform.Rotation.X, c.Transform.Rotation.W, c.Velocity.X }).ToArray();
    }

    [Fact]
    public void Step_SameSceneTwice_GivesIdenticalStates()
    {
        var a = Run();
        var b = Run();
        // Float arrays compare element by element with no tolerance, so any difference in the
        // order of the solver's work between runs can fail this.
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(0f)]   // no drag: slides on ice at the speed it was given
    [InlineData(2f)]   // drag slows it
    public void Drag_OnFrictionlessIce_SlowsOnlyWithDrag(float drag)
    {
        using var t = TestHost.Start(delta: 0.02f);
        var ice = PhysicsTests.Ground();
        ice.GetComponent<MeshCollider>()!.Friction = 0f;
        var puck = PhysicsTests.Crate(new Vector3(0, 0.25f, 0));
        puck.GetComponent<BoxCollider>()!.Friction = 0f;
        puck.Drag = drag;
        // Lets the puck settle on the ice before it is given its speed.
        t.StepSeconds(0.5f);
        puck.Velocity = new Vector3(2, 0, 0);
        t.StepSeconds(1f);
        // Each of the 50 steps in the second divides the speed by 1 + drag * 0.02. With drag 2
        // that is 2 / 1.04^50, about 0.28 m/s; with drag 0 it stays 2.
        float expected = 2f * MathF.Pow(1f / (1f + drag * 0.02f), 50);
        Assert.InRange(puck.Velocity.X, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void Interpolated_BodyMovedByHand_JumpsWithoutSweepingAcross()
    {
        using var t = TestHost.Start(delta: 1f / 60f);
        var puck = PhysicsTests.Crate(new Vector3(0, 5, 0));
        puck.UseGravity = false;
        puck.Interpolate = true;
        t.StepFrames(10);
        puck.Transform.Position = new Vector3(100, 5, 0);
        // Checked on each frame, since a blend from the old pose to the new one would show only
        // briefly, as an X somewhere between 0 and 100.
        for (int i = 0; i < 6; i++)
        {
            t.StepFrame();
            Assert.InRange(puck.Transform.Position.X, 99.99f, 100.01f);
        }
    }

    [Fact]
    public void Interpolated_FallingBody_TransformBetweenTheLastTwoSteps()
    {
        using var t = TestHost.Start(delta: 1f / 60f);
        var ball = PhysicsTests.Crate(new Vector3(0, 50, 0));
        ball.Interpolate = true;
        t.StepSeconds(1f);
        // The physics pose leads; the drawn pose is at most one step behind it, never ahead.
        float drawn = ball.Transform.Position.Y, physics = ball.Position.Y;
        // The body is falling, so an earlier pose is a higher one: drawn may not be below physics.
        // The gap is limited to one 0.02 s step of travel, about 0.2 m at 10 m/s.
        Assert.True(drawn >= physics - 1e-4f);
        Assert.True(drawn - physics <= MathF.Abs(ball.Velocity.Y) * 0.02f + 1e-3f);
        Assert.Equal(drawn, ball.InterpolatedPosition.Y, 4);
    }
}
