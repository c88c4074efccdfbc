using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>The HUD's health panel: a bar and the number of hit points left, red when low.</summary>
public sealed class PlayerHealthHud : Component
{
    public Health? health;
    public Image? fill;
    public Text? number;
    public Image? icon;

    /// <summary>At or below this share of full health the panel turns red (the low-health warning starts there too).</summary>
    public float lowFraction = 0.35f;

    public Color normalColor = new(0.35f, 0.85f, 0.4f);
    public Color lowColor = new(0.95f, 0.18f, 0.12f);

    private int _shown = int.MinValue;
    private bool _shownLow;
    private bool _coloured;

    /// <summary>Hit points shown, rounded up so a scratch never reads as 0 while alive.</summary>
    public int shownHealth => _shown;

    /// <summary>Share of full health the bar shows, 0..1.</summary>
    public float shownFraction { get; private set; }

    public bool isLow { get; private set; }

    protected override void LateUpdate()
    {
        if (!health.IsAlive()) return;
        float max = MathF.Max(1f, health.maxHealth);
        float hp = MathF.Max(0f, health.health);
        shownFraction = Mathf.Clamp01(hp / max);
        isLow = IsLow(health, lowFraction);
        // At 0 the bar stays red: the warning itself is for the living.
        bool red = hp <= max * lowFraction;
        int n = (int)MathF.Ceiling(hp);
        if (fill.IsAlive()) fill.fillAmount = shownFraction;
        if (n != _shown)
        {
            _shown = n;
            if (number.IsAlive()) number.text = n.ToString(CultureInfo.InvariantCulture);
        }
        if (red != _shownLow || !_coloured)
        {
            _shownLow = red;
            _coloured = true;
            var c = red ? lowColor : normalColor;
            if (fill.IsAlive()) fill.color = c;
            if (icon.IsAlive()) icon.color = c;
        }
    }

    /// <summary>Alive and at or below the given share of full health.</summary>
    public static bool IsLow(Health h, float fraction) => h.health > 0f && h.health <= h.maxHealth * fraction;
}
