using System.Collections;
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;

namespace Stormcover.Game.gameplay;

// The revive after a death: the offer, the button, and the revive itself.
public sealed partial class LevelController
{
    private static readonly WaitForSeconds OfferSettle = new(0.01f);
    private static readonly WaitForSeconds HealDelay = new(0.5f);
    private static readonly WaitForSeconds GetUpTime = new(2f);

    /// <summary>Extra maximum health a revive gives.</summary>
    public const float ReviveHealthBonus = 100f;

    /// <summary>Started with the failure screen and the revive panel: offers the revive, or ends the attempt if it is used up.</summary>
    public IEnumerator CheckRevive()
    {
        // By now the popup has run its own start (counter 10).
        yield return OfferSettle;
        if (reviveCount <= 0)
        {
            gm.revivePanel.SetActive(false);
            SetEnemiesActive(false);
            EndWaveFlow();
            yield break;
        }
        var popup = RevivePopUp.instance;
        if (popup.IsAlive()) popup.Revive();
    }

    /// <summary>The revive button: hides the offer (which ends its countdown) and asks for the rewarded ad.</summary>
    public void OnRevive()
    {
        gm.revivePanel.SetActive(false);
        AdsManager.Instance?.ShowRewardedAd("Revive", 0);
    }

    /// <summary>The rewarded ad for the revive has been watched.</summary>
    public void RevivePlayer()
    {
        gm.levelFailed.SetActive(false);
        // Back to the fight: the mouse looks around again.
        TouchCursor.Lock();
        reviveCount -= 1;
        StartCoroutine(nameof(ReviveWork));
    }

    /// <summary>The offer ran out untouched: the attempt is over.</summary>
    public void OnReviveDeclined()
    {
        EndWaveFlow();
        OutcomeShown?.Invoke(new LevelOutcome(nameof(LevelFailed), 0, 0, gm.hintText.text, false));
    }

    public IEnumerator ReviveWork()
    {
        Time.timeScale = 1f;
        var player = gm.player;
        instantiate(gm.Heal, player.transform.position);
        yield return HealDelay;

        var motor = player.GetComponent<Motor>();
        motor?.InputResurrect();
        yield return GetUpTime;

        motor?.Resurrect();
        var health = player.GetComponent<Health>();
        if (health is not null)
        {
            health.maxHealth += ReviveHealthBonus;
            health.health = health.maxHealth;
        }
        // With no wave left (the last one was cleared) there is no position to return to: the player stays.
        var waves = CurrentLevel.waves;
        if (!CurrentLevel.helicopterLevel && waveCount >= 0 && waveCount < waves.Length && waves[waveCount].destination is { } destination)
            player.transform.position = destination.position;
        SetEnemySight(false);
        yield return OneSecond;

        SetEnemySight(true);
    }
}
