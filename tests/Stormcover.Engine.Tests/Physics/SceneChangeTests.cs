/*
 * Loads two registered scenes one after the other and checks that colliders and walking obstacles
 * of the first are gone in the second, while an object marked to persist is still found. Rays and
 * overlap queries test the colliders, and the agent's remaining distance tests the walk grid.
 */
using System.Numerics;
using Stormcover.Engine;
using static Stormcover.Engine.Tests.Physics.PhysicsFixture;
using Phys = Stormcover.Engine.Physics;

namespace Stormcover.Engine.Tests.Physics;

public class SceneChangeTests
{
    [Fact]
    public void A_scene_load_drops_the_old_scenes_bodies_and_walk_grid_but_keeps_persistent_ones()
    {
        var e = NewEngine();
        NavMeshAgent agent = null!;
        e.Scenes.Register("Yard", () =>
        {
            Ground();
            Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(5, 3, 5);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        });
        e.Scenes.Register("Field", () =>
        {
            Ground();
            var runner = new GameObject("Runner");
            runner.transform.position = new Vector3(0, 0, 4);
            agent = runner.AddComponent<NavMeshAgent>();
        });
        var keeper = Sphere("Keeper", new Vector3(20, 5, 20), 1f);
        EngineObject.DontDestroyOnLoad(keeper.gameObject);

        e.Scenes.LoadNow("Yard");
        Run(e, 1f);
        Assert.True(Phys.Raycast(new Vector3(0, 1, 4), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.collider.name);

        e.Scenes.LoadNow("Field");
        Run(e, 0.5f);
        Assert.False(Phys.Raycast(new Vector3(0, 1, 4), -Vector3.UnitZ, out _, 10f));
        Assert.Same(keeper, Phys.OverlapSphere(new Vector3(20, 5, 20), 0.1f).Single());
        // The two are the new scene's ground and the keeper; the old ground, wall and crate must
        // all have left the world.
        Assert.Equal(2, PhysicsWorld.Of(e).Colliders.Count);

        // The wall of the old scene no longer bends the way.
        agent.SetDestination(new Vector3(0, 0, -4));
        // Straight from z = 4 to z = -4 is 8 m; going round the 6 m wide wall would be longer.
        Assert.Equal(8f, agent.remainingDistance, 3);
    }
}
