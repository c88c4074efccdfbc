using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>The palette row's preview: the crosshair, body hit, head hit and enemy colours of the chosen palette.</summary>
public sealed class PaletteSwatches : Component
{
    public Image[] swatches = [];

    protected override void Update()
    {
        var p = CombatPalette.current;
        Color[] colours = [p.crosshair.WithAlpha(1f), p.bodyHit.WithAlpha(1f), p.headHit, p.enemyMarker];
        for (int i = 0; i < swatches.Length && i < colours.Length; i++) swatches[i].color = colours[i];
    }
}
