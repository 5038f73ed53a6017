/*
 * Checks navigation from single agents up to crowds, and the reuse of recent path searches.
 * NavMeshAgentTests sets up static NavMesh ground and obstacles, gives agents destinations and
 * runs frames, then compares positions with hand-worked distances. NavRecentPathTests plays the
 * same scene with reuse off and on and demands identical movement. The ground, the obstacles and
 * the reuse switch are static, so each test relies on an engine reset before it starts.
 * NavPathfinderProbe gives the crowd test the number of searches in a frame.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Navigation;

public class NavMeshAgentTests : EngineTest
{
    /// <summary>
    /// At 40 units/s² the default speed of 5 is reached in 0.125 s, about eight frames, so starting
    /// up hardly affects the travel times below. The radius of 0.4 is what the expected edge
    /// positions subtract.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 5f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        a.acceleration = 40f;
        a.radius = 0.4f;
        return a;
    }

    /// <summary>
    /// True means the agent is somewhere it must not be. The 0.01 slack forgives rounding at a
    /// touching edge: with r = 0.4, X may reach 9.61. The bounds are fixed at ±10, so this fits
    /// only a test that uses that walkable area.
    /// </summary>
    private static bool InsideObstacleOrOut(Vector3 p, float r) =>
        NavMesh.PointBlocked(p.X, p.Z, r - 0.01f) || p.X < -10 + r - 0.01f || p.X > 10 - r + 0.01f || p.Z < -10 + r - 0.01f || p.Z > 10 - r + 0.01f;

    [Fact]
    public void Agent_walks_round_a_wall_to_its_destination_and_never_leaves_the_ground()
    {
        NavMesh.SetWalkableArea(-10, -10, 10, 10);
        // A wall across most of the field between start and goal, made by a component.
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(-2, 0, 0);
        // Centred at x = -2 and 16 wide, the wall spans x = -10 to 6. Its left end meets the edge
        // of the ground, which leaves only the gap from 6 to 10.
        wall.AddComponent<NavMeshObstacle>().size = new Vector3(16, 1, 1);
        NavMesh.AddCircleObstacle(new Vector3(6, 0, 4), 1.5f);

        var agent = Agent(new Vector3(0, 0, -6));
        var goal = new Vector3(0, 0, 6);
        float pathLength = 0;
        var last = agent.transform.position;
        // 600 frames are 10 s, enough for 50 units at speed 5, so running out of frames means the
        // agent is stuck.
        for (int i = 0; i < 600 && Vector3.Distance(agent.transform.position, goal) > 0.05f; i++)
        {
            // Asking for the same goal every frame must not restart the agent or throw away its
            // progress.
            agent.SetDestination(goal);
            Frames(1);
            var p = agent.transform.position;
            Assert.False(InsideObstacleOrOut(p, agent.radius), $"frame {i}: {p}");
            // One frame at speed 5 covers at most 5 / 60 = 0.083 units. A longer step would be a
            // jump, for instance out of an obstacle.
            Assert.True(Vector3.Distance(p, last) <= agent.speed / 60f + 1e-3f, $"frame {i}: moved too far");
            pathLength += Vector3.Distance(p, last);
            last = p;
        }
        Assert.True(Vector3.Distance(agent.transform.position, goal) <= 0.05f, $"stuck at {agent.transform.position}");
        // Round the open end at x = 6 … 10 and back: well under twice the shortest way (about 2 × 9.5).
        Assert.InRange(pathLength, 18f, 26f);
        Frames(5);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance < 0.06f);
        Assert.Equal(0f, agent.transform.position.Y);
    }

    [Fact]
    public void A_clear_line_is_walked_straight_with_speed_acceleration_and_turning()
    {
        var agent = Agent(Vector3.Zero, speed: 3f);
        agent.acceleration = 6f;
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(1);
        Assert.Equal(0.1f, agent.velocity.Length(), 3); // 6 units/s² for one 1/60 s frame
        Frames(119);
        // Full speed takes 3 / 6 = 0.5 s. After 2 s the agent has covered about 5.25 of the 10
        // units, so it is not yet slowing for the goal.
        Assert.Equal(3f, agent.velocity.Length(), 3);
        Assert.Equal(new Vector3(3, 0, 0), agent.desiredVelocity);
        Assert.Equal(0f, agent.transform.position.Z, 4);
        Assert.Equal(1f, agent.transform.forward.X, 2);

        agent.isStopped = true;
        // One second is more than enough to brake from 3 units/s, after which the agent must not
        // drift.
        Frames(60);
        Assert.Equal(Vector3.Zero, agent.velocity);
        var stoppedAt = agent.transform.position;
        Frames(5);
        Assert.Equal(stoppedAt, agent.transform.position);
    }

    [Fact]
    public void Destinations_off_the_ground_are_clamped_and_the_agent_stays_inside()
    {
        NavMesh.SetWalkableArea(-5, -5, 5, 5);
        NavMesh.AddBoxObstacle(new Vector3(0, 0, 4), new Vector3(2, 1, 2), 45f);
        var agent = Agent(Vector3.Zero);
        agent.stoppingDistance = 0f;
        agent.SetDestination(new Vector3(40, 0, -40));
        Frames(240);
        // The target is pulled to the nearest corner, less the radius: (4.6, -4.6). That is about
        // 6.5 units away, or 1.3 s at speed 5, and 240 frames give 4 s.
        Assert.Equal(5f - agent.radius, agent.transform.position.X, 3);
        Assert.Equal(-5f + agent.radius, agent.transform.position.Z, 3);
        // The property still reports the point that was asked for, not the clamped one.
        Assert.Equal(new Vector3(40, 0, -40), agent.destination);

        // The middle of the turned box: the agent ends on its edge, not inside.
        agent.SetDestination(new Vector3(0, 0, 4));
        Frames(300);
        var p = agent.transform.position;
        Assert.False(NavMesh.PointBlocked(p.X, p.Z, agent.radius - 0.01f));
        // The box's edge is 1 from its centre at the closest. Adding the radius of 0.4 and 0.5 of
        // slack gives a limit of 1.9.
        Assert.True(Vector3.Distance(p, new Vector3(0, 0, 4)) < 1f + agent.radius + 0.5f);
    }

    [Fact]
    public void Warp_disable_and_bad_input_are_handled()
    {
        NavMesh.SetWalkableArea(-5, -5, 5, 5);
        var agent = Agent(Vector3.Zero);
        Assert.True(agent.Warp(new Vector3(9, 1, 0)));
        // Warp clamps X from 9 to 5 - 0.4 = 4.6 but keeps the height of 1, and it drops the path.
        Assert.Equal(new Vector3(5 - agent.radius, 1, 0), agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));

        agent.SetDestination(new Vector3(-4, 1, 0));
        Frames(10);
        agent.enabled = false;
        // Disabling drops the path at once. Until the agent is enabled again it refuses
        // destinations and stays where it is.
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(Vector3.Zero));
        var p = agent.transform.position;
        Frames(10);
        Assert.Equal(p, agent.transform.position);

        agent.enabled = true;
        // With updatePosition off, the agent still walks its path in nextPosition while the
        // transform is left alone.
        agent.updatePosition = false;
        agent.SetDestination(new Vector3(-4, 1, 0));
        Frames(10);
        Assert.Equal(p, agent.transform.position);
        Assert.True(agent.nextPosition.X < p.X);
    }

    [Fact]
    public void Obstacles_that_move_or_go_away_change_the_way()
    {
        NavMesh.SetWalkableArea(-10, -10, 10, 10);
        var block = new GameObject("block");
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Capsule;
        obstacle.radius = 2f;
        // True means the line is blocked. The hit is the near side of the circle, at 0 - 2 = -2.
        Assert.True(NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out var hit));
        Assert.Equal(-2f, hit.position.X, 2);

        block.transform.position = new Vector3(0, 0, 8);
        // Begins a navigation frame without running the host, so that the moved transform counts.
        // At z = 8 the circle spans 6 to 10 and leaves the line at z = 0 free.
        NavMesh.BeginFrameForTests();
        Assert.False(NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out _));

        block.transform.position = Vector3.Zero;
        NavMesh.BeginFrameForTests();
        // No new navigation frame is begun after this: deactivating the object takes its obstacle
        // away at once.
        block.SetActive(false);
        Assert.False(NavMesh.Raycast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out _));
    }

    /// <summary>
    /// Each row holds the source, the largest search distance, whether a point is found, and that
    /// point. The source (12, 0, 0) lies 2 outside the edge at x = 10, so a distance of 1 fails and
    /// 3 succeeds.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        { new Vector3(1, 2, 1), 0.1f, true, new Vector3(1, 2, 1) },
        { new Vector3(12, 0, 0), 1f, false, default },
        { new Vector3(12, 0, 0), 3f, true, new Vector3(10, 0, 0) },
        { new Vector3(0.5f, 0, -3), 2f, true, new Vector3(1f, 0, -3) }, // nearest edge of the circle at (0, 0, -3) r 1
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_finds_the_nearest_walkable_point(Vector3 source, float maxDistance, bool found, Vector3 expected)
    {
        NavMesh.SetWalkableArea(-10, -10, 10, 10);
        NavMesh.AddCircleObstacle(new Vector3(0, 0, -3), 1f);
        Assert.Equal(found, NavMesh.SamplePosition(source, out var hit, maxDistance, NavMesh.AllAreas));
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.position) < 1e-3f, $"{hit.position}");
    }

    [Fact]
    public void Many_agents_chasing_moving_points_share_the_work_and_arrive()
    {
        NavMesh.SetWalkableArea(-30, -30, 30, 30);
        NavMesh.AddBoxObstacle(new Vector3(0, 0, 0), new Vector3(10, 1, 2));
        var agents = new List<NavMeshAgent>();
        // The agents start in a row from x = -10 to 9.9, and the box spans x = -5 to 5 between
        // them and the leader. Some can go straight and others must go round.
        for (int i = 0; i < 200; i++) agents.Add(Agent(new Vector3(-10 + i * 0.1f, 0, -8), speed: 8f));
        // The leader walks along +X on the far side; each agent keeps a slot around it.
        var leader = new Vector3(-10, 0, 8);
        for (int f = 0; f < 480; f++)
        {
            // At 3 units/s the leader covers its 20 units in 400 frames and then stands still,
            // which leaves 80 frames for the agents to settle.
            leader.X = Math.Min(leader.X + 3f / 60f, 10f);
            for (int i = 0; i < agents.Count; i++)
                agents[i].SetDestination(leader + new Vector3(MathF.Cos(i) * 3, 0, MathF.Sin(i) * 3));
            Frames(1);
            // Every agent gets a new destination each frame, so without a cap there could be 200
            // searches. The limit has to hold in every frame, not on average.
            Assert.True(NavPathfinderProbe.SearchesLastFrame <= NavMesh.maxPathSearchesPerFrame);
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var slot = leader + new Vector3(MathF.Cos(i) * 3, 0, MathF.Sin(i) * 3);
            // A slot may lie where an agent of this radius cannot stand, so the arrival is
            // measured to the nearest walkable point.
            var w = NavMesh.ClosestWalkable(slot, agents[i].radius);
            Assert.True(Vector3.Distance(agents[i].transform.position, w) < 0.2f, $"agent {i} at {agents[i].transform.position}, slot {w}");
        }
    }
}

/// <summary>
/// Has no EngineTest base: Run resets the engine and builds a host itself, because one test needs
/// two equal worlds in turn.
/// </summary>
public class NavRecentPathTests
{
    // Agents of two sizes running round a few obstacles to places that move, while one obstacle moves
    // and another goes: the way of every agent, frame by frame.
    private static List<Vector3> Run(bool recentPaths)
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        var host = new Headless.HeadlessHost();
        NavPathfinder.UseRecentPaths = recentPaths;
        // Zeroed on every run, so the count read after the second run belongs to that run alone.
        NavPathfinder.ReusedSearches = 0;
        try
        {
            NavMesh.SetWalkableArea(-30, -30, 30, 30);
            NavMesh.AddBoxObstacle(new Vector3(0, 0, 0), new Vector3(10, 1, 2));
            NavMesh.AddCircleObstacle(new Vector3(-8, 0, 3), 1.5f);
            int moving = NavMesh.AddBoxObstacle(new Vector3(8, 0, 2), new Vector3(2, 1, 4), 30f);
            var agents = new List<NavMeshAgent>();
            for (int i = 0; i < 120; i++)
            {
                var go = new GameObject("agent");
                // Twelve columns, 0.5 apart, with a new row every twelve agents. Agent 25 is in
                // column 1 of row 2, at (-5.5, 0, -9).
                go.transform.position = new Vector3(-6 + (i % 12) * 0.5f, 0, -8 - i / 12 * 0.5f);
                var a = go.AddComponent<NavMeshAgent>();
                a.speed = 8f;
                a.acceleration = 40f;
                // Every third agent is wider, so a path kept for one size is also close at hand
                // for the other, where it may not fit.
                a.radius = i % 3 == 0 ? 0.5f : 0.25f;
                agents.Add(a);
            }
            // Filled frame by frame with 120 agents each, 36000 positions in all, so index i is
            // frame i / 120 and agent i % 120.
            var way = new List<Vector3>();
            var leader = new Vector3(-10, 0, 8);
            for (int f = 0; f < 300; f++)
            {
                leader.X = Math.Min(leader.X + 3f / 60f, 10f);
                for (int i = 0; i < agents.Count; i++)
                    agents[i].SetDestination(leader + new Vector3(MathF.Cos(i) * (2 + i % 4), 0, MathF.Sin(i) * 3));
                // The turned box goes at frame 100 and another appears at frame 200. Paths kept
                // from before either change must not be used after it.
                if (f == 100) NavMesh.RemoveObstacle(moving);
                if (f == 200) NavMesh.AddBoxObstacle(new Vector3(4, 0, 5), new Vector3(3, 1, 1));
                host.Run(1);
                foreach (var a in agents) way.Add(a.transform.position);
            }
            return way;
        }
        finally
        {
            NavPathfinder.UseRecentPaths = true;
        }
    }

    /// <summary>
    /// FindPath returns the number of corners, and the array passed by reference may be longer, so
    /// only the first n are compared. The switch is static and goes back on even if the search
    /// throws.
    /// </summary>
    private static Vector2[] Path(Vector2 from, Vector2 to, float r, bool recentPaths)
    {
        NavPathfinder.UseRecentPaths = recentPaths;
        try
        {
            var corners = Array.Empty<Vector2>();
            int n = NavPathfinder.FindPath(from, to, r, ref corners);
            return corners.Take(n).ToArray();
        }
        finally
        {
            NavPathfinder.UseRecentPaths = true;
        }
    }

    [Fact]
    public void A_search_asked_again_after_the_ground_changed_or_for_another_size_is_searched_anew()
    {
        GameLoop.ResetEngine();
        NavMesh.SetWalkableArea(-20, -20, 20, 20);
        NavMesh.AddBoxObstacle(Vector3.Zero, new Vector3(10, 1, 2));
        Vector2 from = new(-1, -6), to = new(1.2f, 6);
        var first = Path(from, to, 0.3f, true);
        Assert.Equal(first, Path(from, to, 0.3f, true));
        var wider = Path(from, to, 0.8f, true);
        Assert.Equal(Path(from, to, 0.8f, false), wider);

        // A wall across the way the first search went round.
        NavMesh.AddBoxObstacle(new Vector3(first[0].X < 0 ? -6 : 6, 0, 0), new Vector3(3, 1, 8));
        var again = Path(from, to, 0.3f, true);
        var fresh = Path(from, to, 0.3f, false);
        // Makes sure the new wall really changes the path. Otherwise a stale answer would pass the
        // next check too.
        Assert.NotEqual(first, fresh);
        Assert.Equal(fresh, again);
    }

    [Fact]
    public void Paths_taken_from_recent_searches_are_the_paths_a_new_search_finds()
    {
        var searched = Run(recentPaths: false);
        var reused = Run(recentPaths: true);
        // Equal movement would prove nothing if no search had been reused, so a minimum is
        // required first.
        Assert.True(NavPathfinder.ReusedSearches > 10, $"only {NavPathfinder.ReusedSearches} searches reused");
        Assert.Equal(searched.Count, reused.Count);
        for (int i = 0; i < searched.Count; i++)
            Assert.True(searched[i] == reused[i], $"frame {i / 120}, agent {i % 120}: {reused[i]} instead of {searched[i]}");
    }
}

/// <summary>
/// Read between frames, when the counter still holds the searches of the frame that has just run.
/// </summary>
internal static class NavPathfinderProbe
{
    public static int SearchesLastFrame => NavPathfinder.SearchesThisFrame;
}
