namespace Stormcover.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>The sun or moon (directional, shining along the object's forward) or a lamp (point).</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Point;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float range { get; set; } = 10f;

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
