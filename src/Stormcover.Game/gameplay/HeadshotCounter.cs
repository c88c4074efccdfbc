using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>The HUD's count of headshot kills still needed on a headshot level.</summary>
public sealed class HeadshotCounter : Component
{
    public static HeadshotCounter? instance;

    /// <summary>One pellet per required headshot, in display order.</summary>
    public GameObject[] blackPellet = [];

    /// <summary>Not used by the headshot counter.</summary>
    public GameObject[] bluePellet = [];

    public Text count = null!;

    /// <summary>Headshots still needed.</summary>
    public int headshots_required;

    /// <summary>The next pellet to hide.</summary>
    public int headshotIndex;

    // The headshot panel is first shown by the level start, after the level is known.
    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
        // The enemy counter keeps its "TARGETS" label: without it a headshot level's counter is a bare row.
        var level = GameManager.instance?.currentLevel;
        headshots_required = level.IsAlive() ? level.headshots_required : 0;
        ShowCount();
    }

    /// <summary>One headshot made: pellets vanish from the start of the row.</summary>
    public void UpdateHeadshot()
    {
        headshots_required = Math.Max(headshots_required - 1, 0);
        ShowCount();
        if (headshotIndex >= 0 && headshotIndex < blackPellet.Length && blackPellet[headshotIndex].IsAlive())
            blackPellet[headshotIndex].SetActive(false);
        headshotIndex += 1;
    }

    private void ShowCount() => count.text = headshots_required.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
