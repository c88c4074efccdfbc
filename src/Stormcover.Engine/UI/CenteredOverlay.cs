namespace Stormcover.Engine.UI;

/// <summary>
/// A picture centred in its rect (usually the whole screen) and kept square, with the rest of the
/// rect filled with <see cref="surround"/>: a lens, a porthole, a keyhole.
/// </summary>
public sealed class CenteredOverlay : Graphic
{
    public Sprite? sprite { get; set; }

    /// <summary>The picture's side as a fraction of the rect's shorter side.</summary>
    public float size { get; set; } = 1f;

    /// <summary>Colour of the rect outside the picture, tinted by the graphic's colour.</summary>
    public Color surround { get; set; } = Color.black;

    public CenteredOverlay() => raycastTarget = false;
}
