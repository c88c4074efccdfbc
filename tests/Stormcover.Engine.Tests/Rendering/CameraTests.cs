/*
 * Checks the decisions a camera takes part in: whether a layer at a given distance is drawn, which
 * camera counts as the main one, in what order cameras are listed, and how world points map to the
 * screen and back. State is set directly on the components and read straight back, so the engine
 * is stepped just once, to carry out a destroy.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Rendering;

public class CameraTests
{
    private static GameEngine NewEngine() => new(new EngineOptions { RethrowExceptions = true });

    /// <summary>
    /// The smaller of the far plane and a non-zero layer distance decides: a cull of 400 with a far
    /// plane of 100 gives a limit of 100, so something at 150 is left out.
    /// </summary>
    [Theory]
    // layer, distance, cull distance of that layer, far plane, expected
    [InlineData(0, 50f, 0f, 300f, true)]      // 0 means "as far as the far plane"
    [InlineData(0, 301f, 0f, 300f, false)]
    [InlineData(5, 39f, 40f, 300f, true)]
    [InlineData(5, 40f, 40f, 300f, true)]     // on the limit still draws
    [InlineData(5, 40.5f, 40f, 300f, false)]
    [InlineData(5, 150f, 400f, 100f, false)]  // a cull distance never reaches past the far plane
    [InlineData(31, 10f, 5f, 300f, false)]
    public void Layer_cull_distance_limits_drawing(int layer, float distance, float cull, float far, bool expected)
    {
        var e = NewEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClipPlane = far;
        cam.layerCullDistances[layer] = cull;
        Assert.Equal(expected, cam.ShouldDraw(layer, distance));
        _ = e;
    }

    [Fact]
    public void Culling_mask_hides_layers_and_bad_layers_never_draw()
    {
        var e = NewEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.cullingMask = ~(1u << 8);
        Assert.False(cam.ShouldDraw(8, 1f));
        Assert.True(cam.ShouldDraw(9, 1f));
        // C# takes a uint shift count modulo 32, so testing the mask with 32 or -1 would look at
        // bit 0 or bit 31. Both are set here, so these layers need a range check of their own to
        // be refused.
        Assert.False(cam.ShouldDraw(32, 1f));
        Assert.False(cam.ShouldDraw(-1, 1f));
        _ = e;
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_main_one()
    {
        var e = NewEngine();
        Assert.Null(Camera.main);
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.isMain = false;
        Assert.Null(Camera.main);

        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.main);

        a.enabled = false;
        Assert.Same(b, Camera.main);
        a.enabled = true;
        Assert.Same(b, Camera.main); // re-enabling queues behind the one already live

        b.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);

        // The other camera's object is still inactive, so once this one is destroyed no candidate
        // remains.
        EngineObject.Destroy(a.gameObject);
        e.Step(1 / 60.0);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_sort_by_depth_keeping_enable_order_on_ties()
    {
        var e = NewEngine();
        var weapon = new GameObject("weapon").AddComponent<Camera>();
        // The weapon camera is enabled first yet must come last, which shows that depth outweighs
        // enable order; the other two share the default depth and stay in the order they were
        // made.
        weapon.depth = 1;
        var world = new GameObject("world").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        var list = new List<Camera>();
        RenderRegistry.Of(e).CamerasByDepth(list);
        Assert.Equal(new[] { world, second, weapon }, list);
    }

    [Fact]
    public void World_to_screen_puts_what_is_ahead_at_the_centre()
    {
        var e = NewEngine();
        e.ScreenWidth = 800;
        e.ScreenHeight = 600;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, 0);
        // The unrotated camera looks along -Z, so a point 10 ahead at its own height lands in the
        // middle of 800 x 600, with the distance ahead returned as Z.
        var p = cam.WorldToScreenPoint(new Vector3(0, 2, -10));
        Assert.Equal(400f, p.X, 2);
        Assert.Equal(300f, p.Y, 2);
        Assert.Equal(10f, p.Z, 2);
        var up = cam.WorldToScreenPoint(new Vector3(0, 4, -10));
        Assert.True(up.Y < 300f); // screen y grows downwards
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.Equal(new Vector3(0, 2, 0), origin);
        Assert.True(Vector3.Distance(dir, Rotation.Forward) < 1e-4f);
    }
}
