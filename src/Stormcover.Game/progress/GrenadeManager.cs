using Stormcover.Engine;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.progress;

/// <summary>The grenade stock, kept in the store and never below 0.</summary>
public class GrenadeManager : Component
{
    public const int defaultGrenades = 5;
    public const string grenadesPref = "Grenades";

    /// <summary>The first manager created; one whose scene was unloaded counts as absent.</summary>
    public static GrenadeManager? instance;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
    }

    public static int Grenades
    {
        get => PlayerPrefs.GetInt(grenadesPref, defaultGrenades);
        set => PlayerPrefs.SetInt(grenadesPref, Math.Max(value, 0));
    }
}
