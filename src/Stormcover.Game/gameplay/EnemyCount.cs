using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>The HUD's count of enemies left, as a number and a row of pellets.</summary>
public sealed class EnemyCount : Component
{
    public static EnemyCount? instance;

    /// <summary>Number of pellets the row is drawn for.</summary>
    private const int RowLength = 10;

    /// <summary>One pellet per enemy, in display order.</summary>
    public GameObject[] bluePellet = [];

    /// <summary>Not used by the enemy counter.</summary>
    public GameObject[] blackPellet = [];

    public Text count = null!;
    public int totalEnemies;
    public int remainingEnemies;

    /// <summary>The counter's label; hidden on headshot levels.</summary>
    public GameObject TargetText = null!;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
    }

    protected override void Start()
    {
        UpdateEnemyCount();
        remainingEnemies = totalEnemies;
    }

    public void UpdateEnemyCount()
    {
        var level = GameManager.instance?.currentLevel;
        totalEnemies = level.IsAlive() ? level.totalEnemies : 0;
        count.text = totalEnemies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int row = Math.Min(RowLength, bluePellet.Length);
        for (int i = 0; i < row; i++) SetPellet(i, false);
        int shown = Math.Min(totalEnemies, bluePellet.Length);
        for (int i = 0; i < shown; i++) SetPellet(i, true);
    }

    /// <summary>One enemy fewer: pellets vanish from the end of the row.</summary>
    public void UpdateEnemyKill()
    {
        // A stray kill report past the level's count keeps the counter at 0 instead of going negative.
        if (remainingEnemies > 0) remainingEnemies -= 1;
        count.text = remainingEnemies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (remainingEnemies < bluePellet.Length) SetPellet(remainingEnemies, false);
    }

    private void SetPellet(int index, bool shown)
    {
        var pellet = bluePellet[index];
        if (pellet.IsAlive()) pellet.SetActive(shown);
    }
}
