using Stormcover.Engine;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.menus;

/// <summary>Asks for a rating after every few completed levels, until the player has rated. The first one created stays.</summary>
public sealed class RateUS_Popup : Component
{
    public const string RatedKey = "isRated";

    /// <summary>The store page of this game is this address followed by the package identifier.</summary>
    public const string StoreDetailsAddress = "https://store.example.com/apps/details?id=";

    public static RateUS_Popup? instance;

    public int displayPopupAfter = 3;
    public GameObject popUp = null!;

    /// <summary>Completions since the last prompt; kept in memory only.</summary>
    public int rateUScount;

    protected override void Awake()
    {
        if (!Registered.FirstWins(ref instance, this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Counts one completed level; true when the prompt was shown.</summary>
    public bool CheckRateUS()
    {
        if (PlayerPrefs.GetInt(RatedKey, 0) != 0) return false;
        rateUScount++;
        if (rateUScount <= displayPopupAfter) return false;
        rateUScount = 0;
        popUp.SetActive(true);
        return true;
    }

    public void SetGameAsRated() => PlayerPrefs.SetInt(RatedKey, 1);

    public void btnRateClick()
    {
        UIManager.OpenLink(StoreDetailsAddress + Application.identifier);
        SetGameAsRated();
        popUp.SetActive(false);
    }

    public void btnNoClick() => popUp.SetActive(false);
}
