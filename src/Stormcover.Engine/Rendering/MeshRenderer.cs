namespace Stormcover.Engine;

/// <summary>Draws one unit primitive with its object's world matrix in a flat colour.</summary>
public sealed class MeshRenderer : Component
{
    internal int registryIndex = -1;

    public PrimitiveShape shape { get; set; } = PrimitiveShape.Box;

    public Color color { get; set; } = Color.white;

    /// <summary>0 is fully lit; 1 glows at full colour regardless of light (lamps, flashes, screens).</summary>
    public float emissive { get; set; }

    /// <summary>Casts a flat sun shadow on the ground (at quality levels that draw them); glowing pieces never do.</summary>
    public bool castShadow { get; set; } = true;

    /// <summary>Hides the piece without disabling the component.</summary>
    public bool visible { get; set; } = true;

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
