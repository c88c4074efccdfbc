using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Engine.UI;
using Stormcover.Kits.character;

namespace Stormcover.Game.progress;

/// <summary>
/// The grenade button of the gameplay HUD: shows the grenades left, passes take and throw to the
/// player's controller, and spends one stored grenade per throw.
/// </summary>
public sealed class ControllButton : Component, IGrenadeReports
{
    public static ControllButton? instance;

    /// <summary>The player character, whose controller receives the grenade requests.</summary>
    public GameObject player = null!;

    public Text grenadeText = null!;

    /// <summary>Grenades left in this attempt, as shown.</summary>
    public int grenadeCount;

    int IGrenadeReports.grenadeCount => grenadeCount;

    protected override void Awake()
    {
        if (Registered.FirstWins(ref instance, this)) CharacterKit.Grenades = this;
    }

    protected override void Start()
    {
        grenadeCount = GrenadeManager.Grenades;
        ShowCount();
    }

    public void TakeGrenade() => player.GetComponent<CharacterController>()?.TakeGrenade();

    public void ThrowGrenade() => player.GetComponent<CharacterController>()?.ThrowGrenade();

    /// <summary>A throw has started: one grenade fewer here and in the store.</summary>
    public void UpdateGrenadeCount()
    {
        grenadeCount -= 1;
        GrenadeManager.Grenades = GrenadeManager.Grenades - 1;
        ShowCount();
    }

    /// <summary>A grenade was asked for with none left; nothing happens.</summary>
    public void OutOfGrenades() { }

    private void ShowCount() => grenadeText.text = grenadeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
