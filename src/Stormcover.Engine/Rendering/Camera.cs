using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// A view into the scene. Cameras draw in order of <see cref="depth"/>; one with
/// <see cref="clearDepthOnly"/> draws over the cameras before it (a weapon held in view).
/// </summary>
public sealed class Camera : Component
{
    public const int LayerCount = 32;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 300f;

    /// <summary>Per-layer draw distance; 0 means up to the far plane.</summary>
    public float[] layerCullDistances { get; set; } = new float[LayerCount];

    public float depth { get; set; }

    public bool clearDepthOnly { get; set; }

    /// <summary>Bit L set: objects on layer L are drawn.</summary>
    public uint cullingMask { get; set; } = uint.MaxValue;

    public bool isMain { get; set; } = true;

    /// <summary>The enabled main camera of the current engine, or null.</summary>
    public static Camera? main
    {
        get
        {
            var e = GameEngine.CurrentOrNull;
            return e is null ? null : RenderRegistry.Of(e).MainCamera;
        }
    }

    /// <summary>Whether an object on <paramref name="layer"/> at <paramref name="distance"/> from the camera is drawn.</summary>
    public bool ShouldDraw(int layer, float distance)
    {
        if ((uint)layer >= LayerCount || (cullingMask & (1u << layer)) == 0) return false;
        float limit = farClipPlane;
        var d = layerCullDistances;
        if (d is not null && layer < d.Length && d[layer] > 0f && d[layer] < limit) limit = d[layer];
        return distance <= limit;
    }

    /// <summary>Right-handed view matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var p = t.position;
            return Matrix4x4.CreateLookAt(p, p + t.forward, t.up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * Rotation.Deg2Rad,
            aspect <= 0f ? 1f : aspect, MathF.Max(nearClipPlane, 0.001f), MathF.Max(farClipPlane, nearClipPlane + 0.01f));

    /// <summary>Screen pixel (top-left origin) of a world point; Z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var e = gameObject.engine;
        float w = e.ScreenWidth, h = e.ScreenHeight;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(w / h));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, 0);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * w;
        float y = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * h;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>A ray from the camera through a screen pixel (top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var e = gameObject.engine;
        float w = e.ScreenWidth, h = e.ScreenHeight;
        float nx = screen.X / w * 2f - 1f, ny = 1f - screen.Y / h * 2f;
        float tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Rotation.Deg2Rad * 0.5f);
        var t = transform;
        var dir = Vector3.Normalize(t.forward + t.right * (nx * tan * w / h) + t.up * (ny * tan));
        return (t.position, dir);
    }

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
