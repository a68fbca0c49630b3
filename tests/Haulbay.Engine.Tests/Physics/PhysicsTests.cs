/*
 * Checks the physics engine on small hand-built scenes: bodies coming to rest, ray and sphere
 * queries, and static colliders moved by hand. Each test starts a host with a 0.02 s frame, builds
 * its objects, steps the host and then reads transforms or asks Engine.Physics. Objects with a
 * collider but no Rigidbody act as static geometry, and a step comes between placing or moving an
 * object and querying it. Expected ranges follow from the sizes in the scene plus a small
 * tolerance. Ground also serves the wheel tests.
 */
using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>A flat 40 m square of ground as a triangle mesh, wound like the engine's meshes.</summary>
    internal static GameObject Ground(float size = 40f, int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        float h = size / 2;
        // Both triangles face up: for 0, 1, 2 the edges (0, 0, 2h) and (2h, 0, 2h) have the cross
        // product (0, 4h², 0). Reversing the index order would turn the ground's face down.
        var mesh = new Mesh
        {
            Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        go.AddComponent<MeshCollider>().Mesh = mesh;
        return go;
    }

    /// <summary>
    /// The box is centred on the transform, so a crate lying flat rests with its position half a
    /// size above the surface: 0.25 m for the default 0.5 m cube. Tests that use Crate derive their
    /// heights from this.
    /// </summary>
    internal static Rigidbody Crate(Vector3 at, float mass = 20f, float size = 0.5f)
    {
        var go = new GameObject("crate");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void Box_FallsOntoStaticMesh_RestsOnTheSurface()
    {
        using var t = TestHost.Start(delta: 0.02f);
        Ground();
        // The bottom face starts at 2.75 m and lands after about 0.75 s, which leaves over 2 s of
        // the first run for settling.
        var crate = Crate(new Vector3(0, 3, 0));
        t.StepSeconds(3f);
        // Half the crate's 0.5 m size, give or take 2 cm for contact softness.
        Assert.InRange(crate.Transform.Position.Y, 0.23f, 0.27f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"still moving at {crate.Velocity}");
        // A second, longer run catches slow creep or jitter that a single speed reading would let
        // through.
        var before = crate.Transform.Position;
        t.StepSeconds(5f);
        Assert.True(Vector3.Distance(before, crate.Transform.Position) < 0.005f);
    }

    [Fact]
    public void Raycast_HitsNearestColliderOnMaskedLayers()
    {
        using var t = TestHost.Start(delta: 0.02f);
        Ground(layer: 0);
        var low = new GameObject("low") { Layer = 3 };
        low.Transform.Position = new Vector3(0, 1, 0);
        var lowBox = low.AddComponent<BoxCollider>();
        var high = new GameObject("high") { Layer = 5 };
        high.Transform.Position = new Vector3(0, 4, 0);
        high.AddComponent<BoxCollider>();
        // Completes a column under the ray's start at y = 10, with top faces at 7.25 (crate, layer
        // 1), 4.5 (high, layer 5), 1.5 (low, layer 3) and 0 (ground, layer 0). Gravity is off so
        // that the crate stays at its height.
        var body = Crate(new Vector3(0, 7, 0));
        body.UseGravity = false;
        body.GameObject.Layer = 1;
        t.StepFrame();

        // The Engine prefix is needed because a bare Physics would resolve to this test namespace,
        // not to the class.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, Engine.Physics.AllLayers, out var hit));
        Assert.Same(body, hit.Rigidbody);
        // From y = 10 down to the crate's top face at 7.25 is 2.75 m.
        Assert.InRange(hit.Distance, 2.74f, 2.76f);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-3f);

        // The mask holds one bit per layer, so 1 << 3 sees layer 3 alone and the ray passes the
        // crate and the high box on its way.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, 1 << 3, out hit));
        Assert.Same(lowBox, hit.Collider);
        // A collider with no body behind it reports a null Rigidbody, so callers must check before
        // using it.
        Assert.Null(hit.Rigidbody);
        Assert.InRange(hit.Point.Y, 1.49f, 1.51f);

        // The point x = 1, z = 3 lies clear of the boxes and off the diagonal x = z shared by the
        // two ground triangles.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 3), -Vector3.UnitY, 100f, 1 << 0, out hit));
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.InRange(hit.Distance, 9.99f, 10.01f);

        // Too short, or nothing on the layer.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 2f, Engine.Physics.AllLayers, out _));
        // The scene uses layers 0, 1, 3 and 5 only, so a mask for layer 7 leaves nothing to hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, 1 << 7, out _));
        // Skipping a body's own colliders.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, Engine.Physics.AllLayers, body, out hit));
        // With the crate's body passed as the one to skip, the next face down is the high box.
        Assert.Equal("high", hit.Collider!.Name);
    }

    [Fact]
    public void StaticOnlyQueries_LookThroughBodiesAndTriggers_StopAtStaticGeometry()
    {
        using var t = TestHost.Start(delta: 0.02f);
        // Along +Z from the origin: a trigger at 2 m, a floating crate at 4 m, a kinematic car at 6 m, a wall at 10 m.
        var trigger = new GameObject("trigger");
        trigger.Transform.Position = new Vector3(0, 0, 2);
        var tb = trigger.AddComponent<BoxCollider>();
        // The trigger lies nearest to the ray's start, yet even the Everything query below reports
        // the crate behind it.
        tb.IsTrigger = true;
        var crate = Crate(new Vector3(0, 0, 4));
        crate.UseGravity = false;
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 0, 6);
        car.AddComponent<BoxCollider>();
        // Kinematic bodies count as bodies here, so a StaticOnly query has to look through the car
        // although no force moves it.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var wall = new GameObject("wall");
        // The default box is 1 m wide, so a centre at 10.5 puts the near face at z = 10.
        wall.Transform.Position = new Vector3(0, 0, 10.5f);
        wall.AddComponent<BoxCollider>();
        t.StepFrame();

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, Engine.Physics.AllLayers, QueryTargets.Everything, out var hit));
        Assert.Same(crate, hit.Rigidbody);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, Engine.Physics.AllLayers, QueryTargets.StaticOnly, out hit));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.InRange(hit.Distance, 9.99f, 10.01f);

        // A sphere stops with its centre one radius short of the face, and reports where it touched.
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ * 3f, 50f, Engine.Physics.AllLayers, QueryTargets.StaticOnly, out hit));
        Assert.Equal("wall", hit.Collider!.Name);
        // The centre travels 10 − 0.4 = 9.6 m. The direction passed in has length 3, so this also
        // shows that the distance is in metres and not in multiples of the direction.
        Assert.InRange(hit.Distance, 9.58f, 9.62f);
        Assert.InRange(hit.Point.Z, 9.98f, 10.02f);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f);
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ, 50f, Engine.Physics.AllLayers, QueryTargets.Everything, out hit));
        Assert.Same(crate, hit.Rigidbody);

        // A sphere passing beside the wall misses it; one too short stops before it.
        Assert.False(Engine.Physics.SphereCast(new Vector3(0.95f, 0, 0), 0.4f, Vector3.UnitZ, 50f, Engine.Physics.AllLayers, QueryTargets.StaticOnly, out _));
        // Touching takes 9.6 m of travel, so a 9 m cast ends 0.6 m early. The miss before it
        // passes at x = 0.95, just outside the wall's half width plus the radius, 0.5 + 0.4 = 0.9.
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ, 9f, Engine.Physics.AllLayers, QueryTargets.StaticOnly, out _));
        // Starting inside the wall: touching at once.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0, 10.5f), 0.2f, Vector3.UnitZ, 5f, Engine.Physics.AllLayers, QueryTargets.StaticOnly, out hit));
        Assert.Equal(0f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void StaticCollider_MovedByHand_RaysFindItAtItsNewPlace()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var gate = new GameObject("gate");
        gate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        t.StepFrame();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out _));
        gate.Transform.Position = new Vector3(10, 0, 0);
        // The step carries the new transform over to the collision world. Both places are then
        // checked, since a stale copy left at the origin would be as wrong as a missing one at x =
        // 10.
        t.StepFrame();
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out _));
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f, Engine.Physics.AllLayers, out var hit));
        Assert.InRange(hit.Distance, 4.49f, 4.51f);
    }

    [Fact]
    public void StaticPlatform_LoweredAndRaisedUnderARestingCrate_CrateRidesWithIt()
    {
        // Static geometry sleeps in the world; moving it by hand must still carry what rests on it.
        using var t = TestHost.Start(delta: 0.02f);
        Ground();
        var deck = new GameObject("deck");
        // The deck is 0.2 m thick, so its top is at 2.1 and the crate rests at 2.1 + 0.25 = 2.35.
        deck.Transform.Position = new Vector3(0, 2f, 0);
        deck.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        var crate = Crate(new Vector3(0, 2.5f, 0));
        t.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 2.33f, 2.37f);

        // The support drops a whole metre at once. A crate left asleep would hang at 2.35 instead
        // of falling to 1.1 + 0.25 = 1.35.
        deck.Transform.Position = new Vector3(0, 1f, 0);
        t.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 1.33f, 1.37f);

        // Raised by a few centimetres at a time, like a lift: the crate is pushed up, not left inside.
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 0.02 m add 0.4 m, which puts the deck at 1.4, its top at 1.5 and the
            // crate at 1.75. One step per 0.02 s frame makes a lift speed of 1 m/s.
            deck.Transform.Position += new Vector3(0, 0.02f, 0);
            t.StepFrame();
        }
        t.StepSeconds(1f);
        Assert.InRange(crate.Transform.Position.Y, 1.73f, 1.77f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"still moving at {crate.Velocity}");
    }

    [Theory]
    [InlineData("sphere")]   // radius 0.5
    [InlineData("capsule")]  // radius 0.5, 2 m tall, standing
    [InlineData("cylinder")] // radius 0.5, 1 m tall, standing
    [InlineData("hull")]     // a 1 m cube given as points
    public void Shapes_FallOntoGround_RestAtTheirOwnHeight(string kind)
    {
        using var t = TestHost.Start(delta: 0.02f);
        Ground();
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(0.3f, 2.5f, 0.7f);
        // Height of the shape's centre when it rests on the ground at y = 0, which is half its
        // standing height.
        float expected;
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; expected = 0.5f; break;
            case "capsule": go.AddComponent<CapsuleCollider>(); expected = 1f; break;
            case "cylinder": go.AddComponent<CylinderCollider>(); expected = 0.5f; break;
            default:
                var pts = new List<Vector3>();
                // The three low bits of i pick the corner: i = 5 is binary 101 and gives (0.5,
                // -0.5, 0.5). Eight values cover the eight corners of the cube.
                for (int i = 0; i < 8; i++) pts.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                go.AddComponent<ConvexHullCollider>().Points = [.. pts];
                expected = 0.5f;
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.AngularDrag = 2f; // the sphere would roll on otherwise
        t.StepSeconds(4f);
        Assert.InRange(go.Transform.Position.Y, expected - 0.03f, expected + 0.03f);
    }
}
