namespace Stormcover.Engine;

/// <summary>A soft dark disc on the ground under the object; it shrinks and fades as the object rises.</summary>
public sealed class BlobShadow : Component
{
    public float radius { get; set; } = 0.5f;

    public float opacity { get; set; } = 0.55f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
