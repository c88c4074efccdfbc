using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

/// <summary>
/// The weapon screen: a button per weapon with lock, price and cash icon while it is not owned,
/// the clicked one outlined with its model and three stat bars shown, purchase or select in one
/// place, and grenades at 100 each.
/// </summary>
public sealed class WeaponSelection : Component
{
    public const int grenadePrice = 100;

    /// <summary>Accuracy, range and damage of each weapon index.</summary>
    public static readonly (float accuracy, float range, float damage)[] StatTable =
    [
        (0.5f, 0.4f, 0.3f), (0.2f, 0.8f, 0.5f), (0.9f, 0.2f, 1.0f), (0.4f, 0.8f, 1.0f),
        (0.6f, 0.4f, 0.5f), (0.1f, 0.3f, 0.3f), (0.7f, 0.8f, 0.6f), (0.8f, 0.6f, 0.2f),
        (0.2f, 0.9f, 0.8f), (0.2f, 0.5f, 1.0f), (1.0f, 0.9f, 0.8f), (1.0f, 1.0f, 1.0f),
    ];

    /// <summary>The first screen created; one whose scene was unloaded counts as absent.</summary>
    public static WeaponSelection? instance;

    /// <summary>Number of weapon buttons.</summary>
    public static int weaponCount;

    /// <summary>Index = weapon index; at most twelve.</summary>
    public List<GameObject> weaponButton = new();
    public List<GameObject> weaponModels = new();
    public List<int> weaponPrice = new();

    /// <summary>Shown above the stat bars; index = weapon index.</summary>
    public List<string> weaponName = new();
    public Text? weaponNameText;

    public Image accuracyFill = null!;
    public Image rangeFill = null!;
    public Image damageFill = null!;
    public GameObject btn_Purchase = null!;
    public GameObject btn_Select = null!;

    /// <summary>Shows the price on the purchase button, when the scene gives it one.</summary>
    public Text? purchasePriceText;

    /// <summary>Says "EQUIPPED" on the select button for the weapon the player fights with.</summary>
    public Text? selectLabel;

    public List<WeaponStats> weaponStat = new();
    public int currentlyClicked;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
        weaponCount = weaponButton.Count;
    }

    protected override void OnEnable() => UpdateWeaponSelectionScreen();

    protected override void Start() => UpdateWeaponSelectionScreen();

    public void UpdateWeaponSelectionScreen()
    {
        weaponCount = weaponButton.Count;
        weaponStat = new List<WeaponStats>(StatTable.Length);
        for (int i = 0; i < StatTable.Length; i++)
        {
            var (a, r, d) = StatTable[i];
            var rotation = i < weaponModels.Count && weaponModels[i].IsAlive() ? weaponModels[i].transform.rotation : System.Numerics.Quaternion.Identity;
            weaponStat.Add(new WeaponStats(a, r, d, rotation));
        }
        currentlyClicked = WeaponManager.selectedWeapon;
        ResetAll();
        DisplayWeapon(currentlyClicked);
    }

    /// <summary>Every button shows its lock and price, nothing is outlined, every model stands back as it was and hides.</summary>
    private void ResetAll()
    {
        var ui = UIManager.instance;
        if (ui.IsAlive() && ui.grenadeCountText.IsAlive()) ui.grenadeCountText.text = GrenadeManager.Grenades.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < weaponCount; i++)
        {
            bool locked = WeaponManager.isWeaponLocked(i + 1);
            var t = weaponButton[i].transform;
            t.Find("lock")?.gameObject.SetActive(locked);
            t.Find("cash_icon")?.gameObject.SetActive(locked);
            if (t.Find("gun_price") is { } price)
            {
                price.gameObject.SetActive(locked);
                if (price.gameObject.GetComponent<Text>() is { } priceText) priceText.text = PriceLabel(weaponPrice[i]);
            }
            if (weaponButton[i].GetComponent<Outline>() is { } outline) outline.enabled = false;
            var model = weaponModels[i];
            if (model.IsAlive())
            {
                if (i < weaponStat.Count) model.transform.rotation = weaponStat[i].originalRotationValue;
                model.SetActive(false);
            }
        }
    }

    /// <summary>A price as the buttons show it: the number and " $", no grouping.</summary>
    public static string PriceLabel(int price) => price.ToString(CultureInfo.InvariantCulture) + " $";

    /// <summary>A weapon button's handler: outlines it, shows its model and stats, and purchase or select.</summary>
    public void DisplayWeapon(int weapon_id)
    {
        currentlyClicked = weapon_id;
        ResetAll();
        if (weapon_id < 0 || weapon_id >= weaponCount) return;
        if (weaponButton[weapon_id].GetComponent<Outline>() is { } outline) outline.enabled = true;
        if (weaponModels[weapon_id].IsAlive()) weaponModels[weapon_id].SetActive(true);
        var s = weaponStat[weapon_id];
        accuracyFill.fillAmount = s.accuracy;
        rangeFill.fillAmount = s.range;
        damageFill.fillAmount = s.damage;
        bool locked = WeaponManager.isWeaponLocked(weapon_id + 1);
        btn_Purchase.SetActive(locked);
        btn_Select.SetActive(!locked);
        if (weaponNameText is not null && weapon_id < weaponName.Count) weaponNameText.text = weaponName[weapon_id];
        if (purchasePriceText is not null) purchasePriceText.text = PriceLabel(weaponPrice[weapon_id]);
        ShowEquipped();
    }

    /// <summary>The select button's handler: the clicked weapon is the one to fight with (not stored).</summary>
    public void SelectWeapon()
    {
        WeaponManager.selectedWeapon = currentlyClicked;
        ShowEquipped();
    }

    private void ShowEquipped()
    {
        if (selectLabel is not null) selectLabel.text = WeaponManager.selectedWeapon == currentlyClicked ? "EQUIPPED" : "SELECT";
    }

    /// <summary>The purchase button's handler: buys the clicked weapon when the cash is there.</summary>
    public void PurchaseWeapon()
    {
        int price = weaponPrice[currentlyClicked];
        if (CashManager.TrySpend(price))
        {
            WeaponManager.UnlockWeapon(currentlyClicked + 1);
            DisplayWeapon(currentlyClicked);
            RefreshCash();
        }
        else
        {
            ShowFail("CAN'T PURCHASE WEAPON");
        }
    }

    /// <summary>The grenade button's handler: one grenade for 100.</summary>
    public void PurchaseGrenade()
    {
        Debug.Log("Purchasing Grenade");
        if (CashManager.TrySpend(grenadePrice))
        {
            GrenadeManager.Grenades = GrenadeManager.Grenades + 1;
            RefreshCash();
            var ui = UIManager.instance;
            if (ui.IsAlive() && ui.grenadeCountText.IsAlive()) ui.grenadeCountText.text = GrenadeManager.Grenades.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            ShowFail("CAN'T PURCHASE GRENADE");
        }
    }

    private static void RefreshCash()
    {
        var ui = UIManager.instance;
        if (ui.IsAlive()) ui.UpdateCash();
    }

    private static void ShowFail(string heading)
    {
        var popups = GenericPopup.instance;
        if (popups.IsAlive()) popups.ShowPopup("Fail", heading, "NOT ENOUGH CASH!", false);
        else Debug.LogError("popup Fail not available.");
    }
}
