/*
 * Checks the graphics quality presets, the engine's quality level, and the list of renderers that
 * RenderRegistry keeps for drawing. The preset tests only call GraphicsQuality; the others build a
 * GameEngine first, because Primitives, EngineObject and QualitySettings are static and are given
 * no engine. In the registry tests, changes to enabled and active state are expected in the list
 * at once, while a destroyed object is checked after the next step.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Rendering;

public class QualityAndRegistryTests
{
    [Fact]
    public void Presets_grow_in_every_visible_respect()
    {
        var q0 = GraphicsQuality.Get(0);
        var q2 = GraphicsQuality.Get(2);
        var q5 = GraphicsQuality.Get(5);
        Assert.True(q0.resolutionScale < q2.resolutionScale && q2.resolutionScale < q5.resolutionScale);
        Assert.True(q0.fogDistanceFactor < q2.fogDistanceFactor && q2.fogDistanceFactor < q5.fogDistanceFactor);
        Assert.True(q0.particleFactor < q2.particleFactor && q2.particleFactor < q5.particleFactor);
        Assert.True(q0.shadowDistance < q2.shadowDistance && q2.shadowDistance < q5.shadowDistance);
        // The checks above sample levels 0, 2 and 5 only; this loop makes sure that no level is a
        // copy of the one below it.
        for (int i = 1; i < GraphicsQuality.Count; i++)
            Assert.NotEqual(GraphicsQuality.Get(i - 1), GraphicsQuality.Get(i));
        // Levels out of range are clamped: -3 gives the lowest preset and 99 the highest, which is
        // level 5.
        Assert.Equal(q0, GraphicsQuality.Get(-3));
        Assert.Equal(q5, GraphicsQuality.Get(99));
    }

    [Fact]
    public void Particle_count_of_an_effect_is_never_zero_when_asked_for()
    {
        // Scaling down must not round a request for one particle to nothing, while a request for
        // zero stays zero even at the highest level.
        Assert.Equal(1, GraphicsQuality.Get(0).Particles(1));
        Assert.Equal(0, GraphicsQuality.Get(5).Particles(0));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void A_quality_pinned_from_outside_is_kept_when_the_game_sets_its_own(bool pinned, int expected)
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true }) { QualityLevel = 1, QualityPinned = pinned };
        e.Step(1 / 60.0);
        // The engine starts at level 1 and the game asks for 4. Unpinned it becomes 4; pinned the
        // request is ignored and 1 stays.
        QualitySettings.SetQualityLevel(4);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Renderers_leave_the_draw_list_when_disabled_or_destroyed()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var reg = RenderRegistry.Of(e);
        var a = Primitives.Create(PrimitiveShape.Box, "a", null, Vector3.Zero, Vector3.One, Color.white);
        // The child relation to a matters below: b follows a when a is deactivated, but not when
        // only a's renderer is disabled.
        var b = Primitives.Create(PrimitiveShape.Sphere, "b", a.transform, Vector3.UnitY, Vector3.One, Color.red);
        var c = Primitives.Create(PrimitiveShape.Cone, "c", null, Vector3.Zero, Vector3.One, Color.green);
        Assert.Equal(3, reg.Renderers.Count);

        a.GetComponent<MeshRenderer>()!.enabled = false;
        Assert.Equal(2, reg.Renderers.Count);
        Assert.Contains(b.GetComponent<MeshRenderer>()!, reg.Renderers);
        Assert.Contains(c.GetComponent<MeshRenderer>()!, reg.Renderers);

        a.SetActive(false); // takes the child with it
        Assert.Single(reg.Renderers);
        a.SetActive(true);
        // Reactivating brings back b only. The renderer of a was disabled on its own and stays so,
        // hence b and c make two, not three.
        Assert.Equal(2, reg.Renderers.Count);

        EngineObject.Destroy(c);
        e.Step(1 / 60.0);
        Assert.Equal(new[] { b.GetComponent<MeshRenderer>()! }, reg.Renderers);
    }

    [Fact]
    public void A_copy_of_a_model_is_drawn_as_well_as_its_original()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var reg = RenderRegistry.Of(e);
        var crate = Primitives.Create(PrimitiveShape.Box, "crate", null, Vector3.Zero, Vector3.One, Color.white);
        var copy = EngineObject.Instantiate(crate);
        Assert.Equal(2, reg.Renderers.Count);
        Assert.Contains(copy.GetComponent<MeshRenderer>()!, reg.Renderers);
        EngineObject.Destroy(crate);
        e.Step(1 / 60.0);
        // The copy has a renderer of its own, so it stays listed after the original is gone.
        Assert.Equal(new[] { copy.GetComponent<MeshRenderer>()! }, reg.Renderers);
    }

    [Fact]
    public void Composite_children_inherit_the_parent_layer()
    {
        var e = new GameEngine(new EngineOptions { RethrowExceptions = true });
        var root = new GameObject("gun") { layer = 9 };
        var part = Primitives.Create(PrimitiveShape.Cylinder, "barrel", root.transform, new Vector3(0, 0, -1), new Vector3(0.1f, 1, 0.1f), Color.black, new Vector3(90, 0, 0));
        // No layer is passed to Create, so the 9 can only come from the parent.
        Assert.Equal(9, part.layer);
        // The root stands at the origin, unrotated, so the local offset and the world position are
        // the same.
        Assert.Equal(new Vector3(0, 0, -1), part.transform.position);
        _ = e;
    }
}
