using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The level flow's side of the character kit's reports: kills, headshot kills and the player's
/// death reach the level controller and the HUD counters through here.
/// </summary>
public sealed class CharacterReports : Component, ICharacterReports
{
    // Each gameplay scene hooks its own; the kit treats an unloaded one as absent.
    protected override void Awake() => CharacterKit.Reports = this;

    public void OnEnemyKilled(Motor enemy)
    {
        var controller = LevelController.instance;
        if (controller.IsAlive())
        {
            controller.killCount += 1;
            controller.CheckLevelComplete();
        }
        var enemyCount = EnemyCount.instance;
        if (enemyCount.IsAlive()) enemyCount.UpdateEnemyKill();
    }

    public void OnPlayerKilled(Motor player)
    {
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.playerDead = true;
    }

    public void OnHeadshotKill(Health victim)
    {
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.levelHeadshot += 1;
        var level = GameManager.instance?.currentLevel;
        var counter = HeadshotCounter.instance;
        if (level.IsAlive() && level.levelType == LevelType.headshots && counter.IsAlive()) counter.UpdateHeadshot();
    }

    public Animator? FindDamageAnimator()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() && gm.bloodEffect.IsAlive() ? gm.bloodEffect.GetComponent<Animator>() : null;
    }

    public void OnPlayerResetAfterDeath()
    {
        var controller = LevelController.instance;
        if (controller.IsAlive()) controller.LevelFailed();
    }
}
