using System.Numerics;
using Haulbay.Engine.Testing;

namespace Haulbay.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    // An L-shaped one-way street: 100 m east, then 100 m north, a node every 10 m; and a short
    // cut the wrong way round that the route must not take.
    private static NavGraph LStreet()
    {
        var g = new NavGraph(cellSize: 25f);
        for (int i = 0; i <= 10; i++) g.AddNode(new Vector3(i * 10f, 0f, 0f));
        for (int i = 1; i <= 10; i++) g.AddNode(new Vector3(100f, 0f, i * 10f));
        for (int i = 0; i < 20; i++) g.AddEdge(i, i + 1, 10f);
        // Diagonal from the far end back to the start: usable only away from the goal.
        g.AddEdge(20, 0, 0f);
        g.Build();
        return g;
    }

    [Theory]
    // Speed, acceleration, stopping distance, the least and most time the walk of 203 m may take.
    // Up to speed at once: 203 m at 10 m/s.
    [InlineData(10f, 100f, 0f, 20f, 20.3f)]
    // Slow to speed up and to slow down: 50 m each way at 4 m/s², the rest at 20 m/s.
    [InlineData(20f, 4f, 0f, 14.8f, 15.3f)]
    // Stops 5 m before the goal.
    [InlineData(10f, 100f, 5f, 19.5f, 19.8f)]
    public void SetDestination_AroundTheCorner_WalksTheStreetAndStopsShort(float speed, float accel, float stopping, float least, float most)
    {
        using var t = TestHost.Start(delta: 0.02f);
        var go = new GameObject("Walker");
        go.Transform.Position = new Vector3(-3f, 0f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Graph = LStreet();
        agent.Speed = speed;
        agent.Acceleration = accel;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(100f, 0f, 97f);
        Assert.True(agent.SetDestination(goal));
        float time = 0f;
        while (!agent.HasArrived && time < 60f)
        {
            t.StepFrame();
            time += 0.02f;
            var p = go.Transform.Position;
            // On the street: along its first leg or its second, never across the corner.
            Assert.True(MathF.Abs(p.Z) < 1e-3f || MathF.Abs(p.X - 100f) < 1e-3f, $"off the street at {p}");
            Assert.True(agent.Velocity.Length() <= speed + 1e-3f);
        }
        Assert.InRange(time, least, most);
        Assert.Equal(stopping, Vector3.Distance(go.Transform.Position, goal), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Velocity_SetToZeroOrDisabledOrPaused_LosesSpeedOrHolds()
    {
        using var t = TestHost.Start(delta: 0.02f);
        var go = new GameObject("Walker");
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Graph = LStreet();
        agent.Speed = 10f;
        agent.Acceleration = 5f;
        agent.SetDestination(new Vector3(100f, 0f, 100f));
        t.StepSeconds(3f);
        Assert.Equal(10f, agent.Velocity.Length(), 2);
        agent.Velocity = Vector3.Zero;
        float x0 = go.Transform.Position.X;
        t.StepSeconds(1f);
        // From rest at 5 m/s²: 2.5 m in the second after, not 10.
        Assert.Equal(2.5f, go.Transform.Position.X - x0, 1);

        agent.Enabled = false;
        var held = go.Transform.Position;
        t.StepSeconds(2f);
        Assert.Equal(held, go.Transform.Position);

        agent.Enabled = true;
        Time.TimeScale = 0f;
        t.StepSeconds(2f);
        Time.TimeScale = 1f;
        Assert.Equal(held, go.Transform.Position);
        t.StepSeconds(1f);
        Assert.NotEqual(held, go.Transform.Position);
    }

    [Fact]
    public void SetDestination_NoGraph_FailsAndStands()
    {
        using var t = TestHost.Start();
        var go = new GameObject("Walker");
        var agent = go.AddComponent<NavMeshAgent>();
        Assert.False(agent.SetDestination(new Vector3(50f, 0f, 0f)));
        Assert.False(agent.HasPath);
        t.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }
}
