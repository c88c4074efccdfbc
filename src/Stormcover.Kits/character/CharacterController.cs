using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Holds what the character is asked to do (zoom, scope, crouch) and handles grenades: a take
/// request takes a grenade only while the stock has one, and a throw goes through the motor.
/// </summary>
public class CharacterController : Component
{
    public bool zoomRequest;
    public bool scopeRequest;

    /// <summary>Crouch behind cover; a crouched character is hidden from the AI and from shots.</summary>
    public bool crouchRequest;

    /// <summary>The scope overlay shown while the scope request is on (scene object, may be absent).</summary>
    public GameObject? scopeOverlay;

    private Motor? _motor;
    private bool _grenadeInHand;

    public bool grenadeInHand => _grenadeInHand;

    public Motor? motor => _motor.IsAlive() ? _motor : _motor = GetComponent<Motor>();

    public void ClearZoomAndScopeRequests()
    {
        zoomRequest = false;
        scopeRequest = false;
        if (scopeOverlay.IsAlive()) scopeOverlay.SetActive(false);
    }

    /// <summary>Takes a grenade in hand if the stock has one; otherwise tells the stock it ran out.</summary>
    public void TakeGrenade()
    {
        if (_grenadeInHand) return;
        var m = motor;
        if (m is not null && (m.isDead || m.isThrowing)) return;
        var stock = CharacterKit.GrenadesFor(this);
        if (stock is not null && stock.grenadeCount < 1)
        {
            stock.OutOfGrenades();
            return;
        }
        _grenadeInHand = true;
    }

    /// <summary>Throws the grenade in hand.</summary>
    public void ThrowGrenade()
    {
        if (!_grenadeInHand) return;
        _grenadeInHand = false;
        motor?.ThrowGrenade();
    }

    protected override void Update()
    {
        var overlay = scopeOverlay;
        if (overlay.IsAlive())
        {
            bool show = scopeRequest && motor is not { isDead: true };
            if (overlay.activeSelf != show) overlay.SetActive(show);
        }
    }

    protected override void OnDisable()
    {
        _grenadeInHand = false;
    }
}
