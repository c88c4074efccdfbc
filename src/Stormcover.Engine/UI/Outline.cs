using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// Draws the graphic on its object again behind itself, shifted by <see cref="effectDistance"/>
/// in four directions and in <see cref="effectColor"/>: a highlight edge that follows the shape.
/// Enabling and disabling the component shows and hides it.
/// </summary>
public sealed class Outline : Component
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>In canvas units; x and y may differ.</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>When true the edge's alpha is multiplied by the graphic's alpha.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}
