using System.Numerics;
using Haulbay.Engine;
using Haulbay.Engine.Testing;
using Haulbay.Game.Content.Cargo;
using Haulbay.Game.Content.Scenes;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Tests.Content;

public class CargoTemplateTests
{
    public static TheoryData<int> Jobs => [.. Enumerable.Range(1, 30)];

    private static TestHost Start()
    {
        var t = TestHost.Start();
        GameScenes.RegisterAll();
        Assert.True(DataCache.Init());
        return t;
    }

    [Theory]
    [MemberData(nameof(Jobs))]
    public void CargoOfJob_Built_HasItemsTaggedWithColliderBodyAndSharesAddingUpToOne(int jobId)
    {
        using var t = Start();
        var job = DataCache.AllJob[jobId];
        var template = Template.Get(job.LoadsObject);
        Assert.NotNull(template);
        var root = template.Instantiate();
        Assert.True(root.Transform.ChildCount >= 5);
        float shares = 0f, mass = 0f;
        foreach (var child in root.Transform.Children)
        {
            var go = child.GameObject;
            Assert.Equal("Loads", go.Tag);
            var collider = go.GetComponent<Collider>();
            Assert.NotNull(collider);
            Assert.False(collider.IsTrigger);
            // From slippery plastic and steel to rough brick and rubber.
            Assert.InRange(collider.Friction, 0.3f, 0.65f);
            var rb = go.GetComponent<Rigidbody>();
            Assert.NotNull(rb);
            var item = go.GetComponent<CargoItem>();
            Assert.NotNull(item);
            Assert.True(item.Share > 0f);
            Assert.Equal(item.Share, go.GetComponent<LoadIndividual>()!.penaltyAmount);
            shares += item.Share;
            mass += rb.Mass;
        }
        // Summed in child order, as the cargo counter does.
        Assert.Equal(1f, shares);
        Assert.Equal(job.Weight, mass, 1);
        var counter = root.GetComponent<LoadCounter>();
        Assert.NotNull(counter);
        Assert.Equal(1f, counter.total, 5);
        Assert.Equal(job.Weight, counter.weight, 1);
    }

    [Theory]
    [MemberData(nameof(Jobs))]
    public void CargoOfJob_OnTheSmallerTruck_StartsInsideItsBedAndLoadArea(int jobId)
    {
        using var t = Start();
        var truck = Template.Get(TruckTemplates.Truck1)!.Instantiate();
        var rig = truck.GetComponent<TruckRig>()!;
        var cargo = Template.Get(CargoTemplates.NameOf(jobId))!.Instantiate(rig.LoadPlace);
        var area = rig.LoadArea.GetComponent<BoxCollider>()!;
        var areaMin = rig.LoadArea.Transform.LocalPosition + area.Center - area.Size / 2;
        var areaMax = rig.LoadArea.Transform.LocalPosition + area.Center + area.Size / 2;
        foreach (var child in cargo.Transform.Children)
        {
            var b = child.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // Inside the walls and above the floor (the truck stands at the origin, unrotated).
            Assert.True(b.Min.X >= rig.BedInnerMin.X && b.Max.X <= rig.BedInnerMax.X, $"{child.GameObject.Name} across {b.Min.X:0.000}..{b.Max.X:0.000}");
            Assert.True(b.Min.Z >= rig.BedInnerMin.Z && b.Max.Z <= rig.BedInnerMax.Z, $"{child.GameObject.Name} along {b.Min.Z:0.000}..{b.Max.Z:0.000}");
            Assert.True(b.Min.Y >= rig.BedInnerMin.Y, child.GameObject.Name);
            Assert.True(new Bounds(areaMin, areaMax).Contains(child.Position), child.GameObject.Name);
        }
    }

    [Theory]
    // Heavy loads are stacked above the bed walls, so they can be lost in hard driving.
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void HeavyCargo_Stacked_RisesAboveTheWalls(int jobId)
    {
        using var t = Start();
        var truck = Template.Get(TruckTemplates.Truck1)!.Instantiate();
        var rig = truck.GetComponent<TruckRig>()!;
        var cargo = Template.Get(CargoTemplates.NameOf(jobId))!.Instantiate(rig.LoadPlace);
        float top = cargo.Transform.Children.Max(c => c.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y);
        Assert.True(top > rig.BedInnerMax.Y + 0.05f);
    }

    [Theory]
    [MemberData(nameof(Jobs))]
    public void CargoOfJob_OnAParkedTruck_SettlesWithoutLeavingTheBed(int jobId)
    {
        using var t = Start();
        GameScenes.RegisterAll();
        // A flat floor under a truck held still.
        var ground = new GameObject("Ground");
        var gb = ground.AddComponent<BoxCollider>();
        gb.Center = new Vector3(0, -0.5f, 0);
        gb.Size = new Vector3(50, 1, 50);
        var truck = Template.Get(TruckTemplates.Truck1)!.Instantiate();
        var rig = truck.GetComponent<TruckRig>()!;
        rig.Rigidbody!.IsKinematic = true;
        var cargo = Template.Get(CargoTemplates.NameOf(jobId))!.Instantiate(rig.LoadPlace);
        var start = cargo.Transform.Children.Select(c => c.Position).ToArray();
        t.StepSeconds(3f);
        var items = cargo.Transform.Children.ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            var p = items[i].Position;
            Assert.True(p.Y > rig.BedInnerMin.Y && MathF.Abs(p.X) < rig.BedInnerMax.X && p.Z > rig.BedInnerMin.Z && p.Z < rig.BedInnerMax.Z,
                $"{items[i].GameObject.Name} at {p}");
            // Packed loads only settle; nothing is flung about by overlapping starts.
            Assert.True(Vector3.Distance(p, start[i]) < 0.15f, $"{items[i].GameObject.Name} moved {Vector3.Distance(p, start[i]):0.000} m");
        }
    }

    [Theory]
    // One item takes everything.
    [InlineData(1)]
    // Thirds do not add up in binary without the last share's correction.
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(25)]
    [InlineData(30)]
    public void Shares_OfEqualItems_AddUpToExactlyOne(int n)
    {
        var s = CargoTemplates.Shares(n);
        float sum = 0f;
        foreach (var x in s) sum += x;
        Assert.Equal(1f, sum);
        Assert.All(s, x => Assert.InRange(x, 1f / n - 1e-5f, 1f / n + 1e-5f));
    }
}

/// <summary>The cargo on a truck sliding to a hard stop, to see which loads stay on.</summary>
public class CargoBrakingTests
{
    /// <summary>Brakes the truck with a fixed deceleration (a force on its body each fixed step).</summary>
    private sealed class Brake : Component
    {
        public Rigidbody Body = null!;
        public float Deceleration;

        protected override void FixedUpdate()
        {
            var v = Body.Velocity;
            if (v.Z > 0.05f) Body.AddForce(new Vector3(0, 0, -Body.Mass * Deceleration));
        }
    }

    // Drives the truck with a cargo at 50 km/h over frictionless ground, brakes it at the given
    // deceleration and returns how many items ended outside the bed.
    private static (int Off, int Count, float Travel, float EndSpeed) StopFrom50(int jobId, float deceleration)
    {
        using var t = TestHost.Start(delta: 0.02f);
        GameScenes.RegisterAll();
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0, -0.5f, 60f);
        ground.Size = new Vector3(40f, 1f, 300f);
        ground.Friction = 0f;
        var truck = Template.Get(TruckTemplates.Truck1)!.Instantiate(new Vector3(0, 0.43f, 0), Quaternion.Identity);
        var rig = truck.GetComponent<TruckRig>()!;
        var cargo = Template.Get(CargoTemplates.NameOf(jobId))!.Instantiate(rig.LoadPlace);
        var items = cargo.Transform.Children.Select(c => c.GameObject.GetComponent<Rigidbody>()!).ToList();
        t.StepSeconds(1f);
        const float speed = 50f / 3.6f;
        rig.Rigidbody!.Velocity = new Vector3(0, 0, speed);
        foreach (var rb in items) rb.Velocity = new Vector3(0, 0, speed);
        var brake = truck.AddComponent<Brake>();
        brake.Body = rig.Rigidbody;
        t.StepSeconds(0.5f);
        brake.Deceleration = deceleration;
        t.StepSeconds(speed / deceleration + 2f);
        int off = 0;
        foreach (var rb in items)
        {
            var local = truck.Transform.InverseTransformPoint(rb.Transform.Position);
            bool inBed = MathF.Abs(local.X) < rig.BedInnerMax.X + 0.05f && local.Z > rig.BedInnerMin.Z - 0.05f && local.Z < rig.BedInnerMax.Z + 0.05f
                && local.Y > rig.BedInnerMin.Y - 0.05f;
            if (!inBed) off++;
        }
        return (off, items.Count, truck.Transform.Position.Z, rig.Rigidbody.Velocity.Length());
    }

    [Theory]
    // Rice sacks, low and inside the walls.
    [InlineData(1)]
    // Egg crates in one layer.
    [InlineData(5)]
    public void LowCargo_HardStopFrom50_StaysOnTheBed(int jobId)
    {
        var (off, count, travel, endSpeed) = StopFrom50(jobId, 8f);
        Assert.True(count > 0);
        // The truck did run and stop: 7 m at speed, then about 12 m of braking.
        Assert.InRange(travel, 15f, 25f);
        Assert.True(endSpeed < 0.2f);
        Assert.Equal(0, off);
    }
}

