using System.Numerics;
using Stormcover.Engine.Raylib.Rendering;

namespace Stormcover.Game.Tests.program.Rendering;

/// <summary>
/// The view's culling planes, for a camera at the origin looking down -Z with a 60 degree
/// vertical field of view on a wide (16:9) picture: wider than it is tall, so a sphere that is in
/// view at some angle left or right is out of view at the same angle up or down.
/// </summary>
public class FrustumTests
{
    private const float Near = 0.1f;

    private static Vector4[] Planes()
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = SceneRenderer.GlPerspective(60f, 16f / 9f, Near, 500f);
        var planes = new Vector4[Frustum.PlaneCount];
        Frustum.Planes(view * proj, planes);
        return planes;
    }

    // A point at a horizontal or vertical angle (degrees) off the view axis, d metres ahead.
    private static Vector3 At(float yawDeg, float pitchDeg, float d)
        => new(d * MathF.Tan(yawDeg * MathF.PI / 180f), d * MathF.Tan(pitchDeg * MathF.PI / 180f), -d);

    public static TheoryData<string, float, float, float, float, bool> Spheres => new()
    {
        { "straight ahead", 0f, 0f, 10f, 0.5f, true },
        { "far ahead (no far plane: the fog culls there)", 0f, 0f, 1000f, 0.5f, true },
        { "40 degrees right: inside the wide view", 40f, 0f, 10f, 0.1f, true },
        { "40 degrees left: inside the wide view", -40f, 0f, 10f, 0.1f, true },
        { "40 degrees up: above the 30 degree half height", 0f, 40f, 10f, 0.1f, false },
        { "40 degrees down", 0f, -40f, 10f, 0.1f, false },
        { "50 degrees right: past the 45.7 degree half width", 50f, 0f, 10f, 0.1f, false },
        { "centre out of view, its edge over the side", 50f, 0f, 10f, 2.5f, true },
        { "centre out of view, its edge over the top", 0f, 34f, 10f, 1.2f, true },
        { "centre just out of view, edge short of the top", 0f, 34f, 10f, 0.4f, false },
        { "in a corner, inside both", 44f, 29f, 10f, 0.05f, true },
        { "past a corner", 47f, 32f, 10f, 0.05f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_kept_when_any_of_it_may_be_seen(string what, float yaw, float pitch, float d, float radius, bool kept)
        => Assert.True(Frustum.Touches(Planes(), At(yaw, pitch, d), radius) == kept, what);

    [Theory]
    [InlineData(0f, 0f, 5f, 0.5f, false)] // wholly behind the eye
    [InlineData(0f, 0f, 0.5f, 0.3f, false)]
    [InlineData(0f, 0f, 0.5f, 0.7f, true)] // reaches past the eye into the view
    [InlineData(0f, 0f, -0.05f, 0.1f, true)] // between the eye and the near plane, over it
    public void Behind_the_near_plane_only_what_reaches_over_it_is_kept(float x, float y, float z, float radius, bool kept)
        => Assert.Equal(kept, Frustum.Touches(Planes(), new Vector3(x, y, z), radius));

    [Fact]
    public void No_sphere_whose_centre_is_on_screen_is_dropped()
    {
        // Sweep centres over the screen and in depth: a centre that projects inside the picture
        // is visible whatever the radius, so culling must keep it, however small it is.
        var view = Matrix4x4.CreateLookAt(new Vector3(3f, 2f, 7f), new Vector3(-4f, 0.5f, -20f), Vector3.UnitY);
        var proj = SceneRenderer.GlPerspective(55f, 16f / 9f, Near, 300f);
        var planes = new Vector4[Frustum.PlaneCount];
        Frustum.Planes(view * proj, planes);
        Assert.True(Matrix4x4.Invert(view * proj, out var inverse));
        int onScreen = 0;
        for (float sx = -0.999f; sx <= 1f; sx += 0.111f)
            for (float sy = -0.999f; sy <= 1f; sy += 0.111f)
                for (float sz = -0.99f; sz < 1f; sz += 0.2f)
                {
                    var h = Vector4.Transform(new Vector4(sx, sy, sz, 1f), inverse);
                    var c = new Vector3(h.X, h.Y, h.Z) / h.W;
                    onScreen++;
                    Assert.True(Frustum.Touches(planes, c, 0f), $"dropped a centre on screen at ({sx}, {sy}, depth {sz}): {c}");
                }
        Assert.True(onScreen > 3000);
    }
}
