/*
 * Runs a NavigationAgent against block obstacles in a World that is stepped by hand, and checks
 * the route it takes and the case where there is no route. Each test places its blocks and the
 * agent, steps the world once, and only then asks for a destination. Later steps move the agent,
 * and the test reads its position, flags and event count, or the world's log.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Navigation;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Timeline;

public class NavigationAgentTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static NavigationAgent Agent(Vector2 at)
    {
        var o = SceneObject.Create("agent");
        o.Transform.Position = new Vector3(at, 0f);
        o.Layer = 2;
        o.AddComponent<CircleCollider2D>().radius = 0.3f; // its own collider is not an obstacle
        var agent = o.AddComponent<NavigationAgent>();
        agent.radius = 0.3f;
        agent.cellSize = 0.25f;
        agent.speed = 4f;
        return agent;
    }

    [Fact]
    public void The_agent_walks_round_a_wall_between_it_and_the_destination_and_reports_arrival_once()
    {
        Block("wall", new Vector2(0f, 0f), new Vector2(1f, 6f));
        var agent = Agent(new Vector2(-4f, 0f));
        int arrived = 0;
        agent.onArrived.AddListener(() => arrived++);
        Steps(_world, 1);

        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.True(agent.Path.Count >= 2, "a straight line would cross the wall");
        float lowest = float.MaxValue, highest = float.MinValue;
        // Ends at arrival or after 400 steps, so an agent that never gets there fails the
        // assertion below instead of hanging the test.
        for (int i = 0; i < 400 && !agent.HasArrived; i++)
        {
            Steps(_world, 1);
            var p = agent.Transform.Position;
            // The wall covers x from -0.5 to 0.5, so the agent's circle is beside it while |x| is
            // below 0.5 + 0.3 = 0.8. Only those heights are recorded.
            if (MathF.Abs(p.X) < 0.5f + agent.radius) { lowest = MathF.Min(lowest, p.Y); highest = MathF.Max(highest, p.Y); }
            // The probe's 0.2 is less than the agent's own 0.3, which leaves a little room for
            // brushing the wall. Mask 1 holds only bit 0, so the agent's collider on layer 2 is
            // not found.
            Assert.Null(Physics2DQueries.OverlapCircle(new Vector2(p.X, p.Y), 0.2f, layerMask: 1)); // never inside the wall (layer 0)
        }
        Assert.True(agent.HasArrived);
        Assert.False(agent.IsMoving);
        Assert.True(Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Y), new Vector2(4f, 0f)) <= agent.stoppingDistance + 1e-3f);
        // The wall ends at y 3 and -3. The whole passage must lie beyond one end, so a path that
        // cuts a corner fails.
        Assert.True(lowest >= 3f || highest <= -3f, $"passed the wall between y {lowest} and {highest}");
        // Goes on after arrival, so an event raised again on later steps would show in the count.
        Steps(_world, 20);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void An_enclosed_destination_is_refused_with_a_warning_and_the_agent_stays()
    {
        // The four boxes close a ring round (4, 0): the free space inside runs from x 2.5 to 5.5
        // and y -1.5 to 1.5, with no gap at the corners.
        foreach (var (c, s) in new[] { (new Vector2(4f, 2f), new Vector2(4f, 1f)), (new Vector2(4f, -2f), new Vector2(4f, 1f)), (new Vector2(2f, 0f), new Vector2(1f, 5f)), (new Vector2(6f, 0f), new Vector2(1f, 5f)) })
            Block("box", c, s);
        var agent = Agent(new Vector2(-4f, 0f));
        Steps(_world, 1);
        Assert.False(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Steps(_world, 10);
        Assert.Equal(new Vector3(-4f, 0f, 0f), agent.Transform.Position);
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text.Contains("no way to (4, 0)"));
    }
}
