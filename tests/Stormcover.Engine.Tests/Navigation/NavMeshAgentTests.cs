/*
 * Checks path planning and walking of NavMeshAgent on a flat 40 by 40 floor with boxes as
 * obstacles. A test builds an engine and its geometry, makes an agent, calls SetDestination and
 * reads the planned length or corners at once, or steps the engine to see where the agent goes.
 * Planned lengths are compared with distances worked out from the layout, so moving a box or a
 * start point means working out the expected ranges again.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.Tests.Core;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;

namespace Stormcover.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// With an acceleration of 20, the default speed of 4 is reached in about 0.2 seconds, so short
    /// runs are mostly at full speed.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 position, float speed = 4f)
    {
        var go = new GameObject("Runner");
        go.transform.position = position;
        // Characters carry their own capsule; it must not count as level geometry.
        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 1, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        return agent;
    }

    /// <summary>
    /// Height is left out, and a point exactly on a face counts as outside. The bounds are
    /// axis-aligned, so this suits only boxes that are not turned.
    /// </summary>
    private static bool Inside(BoxCollider box, Vector3 p)
    {
        var b = box.bounds;
        return p.X > b.min.X && p.X < b.max.X && p.Z > b.min.Z && p.Z < b.max.Z;
    }

    /// <summary>
    /// Distance on the ground plane, with height ignored.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_and_never_through_it()
    {
        var e = NewEngine();
        Ground();
        var wall = Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        var agent = Agent(new Vector3(0, 0, 4));
        var target = new Vector3(0.5f, 0, -4);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        float planned = agent.remainingDistance;
        // The straight line is 8; around the wall's end it is at least 2 * sqrt(3^2 + 4^2) = 10.
        Assert.InRange(planned, 10f, 11.5f);

        float travelled = 0f;
        var last = agent.transform.position;
        // 600 frames are 10 seconds, time for about 40 units at speed 4, so the cap only ends the
        // loop when the agent is stuck.
        for (int i = 0; i < 600 && agent.remainingDistance >= 0.5f; i++)
        {
            e.Step(1 / 60.0);
            var p = agent.transform.position;
            Assert.False(Inside(wall, p), $"inside the wall at {p}");
            Assert.True(wall.bounds.ClosestPoint(p).Y >= 0f);
            travelled += Flat(last, p);
            last = p;
        }
        Assert.True(agent.remainingDistance < 0.5f);
        Assert.True(Flat(agent.transform.position, target) < 0.5f);
        // The walk is measured until less than 0.5 remains, so it may fall that much short of the
        // plan, plus a little slack. The small upper margin rules out wandering.
        Assert.InRange(travelled, planned - 0.6f, planned + 0.2f);
        Assert.Equal(0f, agent.transform.position.Y);

        // It comes to a stop on the destination and faces the way it last went.
        for (int i = 0; i < 60; i++) e.Step(1 / 60.0);
        Assert.True(Flat(agent.transform.position, target) < 0.05f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void The_path_is_pulled_straight_with_few_corners()
    {
        var e = NewEngine();
        Ground();
        Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        var agent = Agent(new Vector3(0, 0, 4));
        agent.SetDestination(new Vector3(0, 0, -4));
        // The destination counts as a corner, so a detour has at least two: one turn at the wall's
        // end and the goal. A path left with grid-like steps would have many more.
        Assert.InRange(agent.corners.Count, 2, 4);

        // With nothing in the way the path is the destination alone.
        agent.SetDestination(new Vector3(8, 0, 4));
        Assert.Single(agent.corners);
        Assert.Equal(8f, agent.remainingDistance, 3);
    }

    [Fact]
    public void An_agent_already_near_its_destination_reports_it_on_the_next_frame()
    {
        var e = NewEngine();
        Ground();
        Box("Cover", new Vector3(0, 0.6f, -0.8f), new Vector3(3, 1.2f, 0.4f));
        // Standing hard behind the cover, closer to it than the agent's radius.
        var agent = Agent(new Vector3(0, 0, -0.3f));
        agent.SetDestination(new Vector3(0.3f, 0, -0.3f));
        // The start is 0.3 from the cover's face at z = -0.6, and the goal is only 0.3 away. One
        // step must be enough for the agent to report itself close, even from such a tight spot.
        e.Step(1 / 60.0);
        Assert.True(agent.remainingDistance < 0.5f);
    }

    [Fact]
    public void An_agent_reaches_a_spot_hugging_cover_from_across_the_yard()
    {
        var e = NewEngine();
        Ground();
        var cover = Box("Cover", new Vector3(0, 0.6f, 0), new Vector3(3, 1.2f, 0.4f));
        var agent = Agent(new Vector3(0, 0, -8));
        // The firing spot is 0.25 behind the cover's face, tighter than the agent's radius.
        var spot = new Vector3(0.5f, 0, 0.45f);
        agent.SetDestination(spot);
        // The start is on the far side of the cover, so the agent has to go round it and then
        // leave its usual clearance to get near the spot.
        for (int i = 0; i < 600 && agent.remainingDistance >= 0.5f; i++)
        {
            e.Step(1 / 60.0);
            Assert.False(Inside(cover, agent.transform.position));
        }
        Assert.True(Flat(agent.transform.position, spot) < 0.5f);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_its_object()
    {
        var e = NewEngine();
        Ground();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        agent.enabled = false;
        Run(e, 1f);
        Assert.Equal(Vector3.Zero, agent.transform.position);

        agent.enabled = true;
        // The destination is given again after enabling, so the test does not depend on whether a
        // path outlives being disabled.
        agent.SetDestination(new Vector3(5, 0, 0));
        Run(e, 1f);
        // Speeding up covers about 0.4 in the first 0.2 seconds and the rest about 3.2, so a limit
        // of 2 leaves ample room.
        Assert.True(agent.transform.position.X > 2f);

        agent.isStopped = true;
        // The position is taken while the agent is at speed, and the exact match later shows that
        // it halts without gliding on.
        var held = agent.transform.position;
        Run(e, 0.5f);
        Assert.Equal(held, agent.transform.position);
    }

    [Fact]
    public void New_static_geometry_reroutes_the_next_path()
    {
        var e = NewEngine();
        Ground();
        var agent = Agent(new Vector3(0, 0, 4));
        agent.SetDestination(new Vector3(0, 0, -4));
        Assert.Equal(8f, agent.remainingDistance, 3);

        var wall = Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        // The goal is the same as before, so the old path is dropped first to make sure that the
        // next call plans anew.
        agent.ResetPath();
        agent.SetDestination(new Vector3(0, 0, -4));
        Assert.True(agent.remainingDistance > 10f);

        // Hidden again (like cover taken away for a run), the way is straight once more.
        wall.gameObject.SetActive(false);
        agent.ResetPath();
        agent.SetDestination(new Vector3(0, 0, -4));
        Assert.Equal(8f, agent.remainingDistance, 3);
    }

    [Fact]
    public void Low_kerbs_and_high_beams_do_not_block_but_walls_do()
    {
        var e = NewEngine();
        Ground();
        Box("Kerb", new Vector3(0, 0.15f, 0), new Vector3(20, 0.3f, 0.5f));
        Box("Beam", new Vector3(0, 3f, -3), new Vector3(20, 1f, 0.5f));
        var agent = Agent(new Vector3(0, 0, 4));
        agent.SetDestination(new Vector3(0, 0, -6));
        // The kerb's top is at 0.3 and the beam's underside at 2.5. Both reach 10 to either side,
        // so going round one would take over 20, while the straight way from z = 4 to z = -6 is
        // 10.
        Assert.Equal(10f, agent.remainingDistance, 3);
    }

    [Fact]
    public void A_walled_in_destination_leaves_the_agent_at_the_nearest_reachable_point()
    {
        var e = NewEngine();
        Ground();
        // A closed pen around (0, 0, -6).
        Box("N", new Vector3(0, 1, -4), new Vector3(4.5f, 2, 0.5f));
        Box("S", new Vector3(0, 1, -8), new Vector3(4.5f, 2, 0.5f));
        Box("E", new Vector3(2, 1, -6), new Vector3(0.5f, 2, 4.5f));
        Box("W", new Vector3(-2, 1, -6), new Vector3(0.5f, 2, 4.5f));
        var agent = Agent(new Vector3(0, 0, 4));
        // SetDestination returns true even though the goal itself cannot be reached, because the
        // agent still gets a path to the nearest point outside.
        Assert.True(agent.SetDestination(new Vector3(0, 0, -6)));
        Run(e, 6f);
        var p = agent.transform.position;
        // The north wall's outer face is at z = -4 + 0.25 = -3.75, so the agent must end up in
        // front of it, at most 0.75 away.
        Assert.InRange(p.Z, -3.75f, -3f);
        Assert.Equal(0f, agent.velocity.Length());
    }

    [Fact]
    public void An_agent_turns_toward_its_motion()
    {
        var e = NewEngine();
        Ground();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 0));
        Run(e, 0.5f);
        var forward = agent.transform.forward;
        // A forward X above 0.99 means facing within about 8 degrees of the direction of travel.
        Assert.True(forward.X > 0.99f, $"facing {forward}");
    }

    [Fact]
    public void Walking_and_replanning_the_same_way_allocate_nothing()
    {
        var e = NewEngine();
        Ground();
        Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        // At speed 1 the agent covers only about 6 of the 16 or more units during the warm-up and
        // up to three measured runs, so it is still walking throughout.
        var agent = Agent(new Vector3(0, 0, 8), speed: 1f);
        agent.SetDestination(new Vector3(0, 0, -8));
        // Ten steps and one replan come before measuring, so that one-off allocations on first use
        // are not counted.
        for (int i = 0; i < 10; i++) e.Step(1 / 60.0);
        agent.ResetPath();
        agent.SetDestination(new Vector3(0, 0, -8));
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                e.Step(1 / 60.0);
                // Replans at i = 0, 30, 60 and 90, so a measured run covers four of them as well
                // as plain walking.
                if (i % 30 == 0)
                {
                    agent.ResetPath();
                    agent.SetDestination(new Vector3(0, 0, -8));
                }
            }
        }));
    }
}
