using System.Collections;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// On the player: once the player has died, waits <see cref="delay"/> seconds of game time and
/// then tells the game, which shows the failure screen.
/// </summary>
public class ResetOnDeath : Component
{
    public float delay = 2f;

    private Motor? _motor;

    protected override void Awake()
    {
        _motor = GetComponent<Motor>();
        if (_motor is not null) _motor.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        if (_motor is not null) _motor.Died -= OnDied;
    }

    private void OnDied(Motor m)
    {
        if (!m.isPlayer || !gameObject.activeInHierarchy) return;
        StartCoroutine(ResetAfterDelay());
    }

    private IEnumerator ResetAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        CharacterKit.Reports?.OnPlayerResetAfterDeath();
    }
}
