namespace Stormcover.Engine.UI;

/// <summary>
/// The view through a sniper scope: the round lens with its reticle, centred and kept round,
/// and the rest of its rect (usually the whole screen) filled black. Show it while scoped.
/// </summary>
public sealed class ScopeOverlay : Graphic
{
    public Sprite? sprite;

    /// <summary>Lens diameter as a fraction of the rect's shorter side.</summary>
    public float lensSize = 1f;

    public ScopeOverlay() => raycastTarget = false;

    protected override void Awake()
    {
        sprite ??= SpriteLibrary.Get("scope");
    }
}
