/*
 * Works the weapon selection screen the way a player does: a test may seed saved progress, opens
 * the screen through a MenuFixture, presses buttons by name, then reads back locks, outlines,
 * models, texts and stored values. OpenWeapons is the shared start, and the small helpers read one
 * weapon's state. Buttons, models, shop items and selectedWeapon count from 0, while the lock
 * functions of WeaponManager take a number one higher, so button 4 goes with isWeaponLocked(5).
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.menu;
using Stormcover.Game.menus;
using Stormcover.Game.progress;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.Tests.menus;

public class WeaponScreenTests
{
    /// <summary>
    /// The frame before Open lets the menu's components do their start-up work first. Without a
    /// store action the tests see the default progress.
    /// </summary>
    private static MenuFixture OpenWeapons(Action? store = null)
    {
        var menu = new MenuFixture(store);
        menu.Frames(1);
        menu.Open("WeaponSelection");
        return menu;
    }

    /// <summary>
    /// Reads the child's own active flag, whatever the state of its parents. A wrong child name
    /// fails with a null reference instead of reading as hidden.
    /// </summary>
    private static bool Shown(WeaponSelection ws, int weapon, string child) => ws.weaponButton[weapon].transform.Find(child)!.gameObject.activeSelf;

    private static bool Outlined(WeaponSelection ws, int weapon) => ws.weaponButton[weapon].GetComponent<Outline>()!.enabled;

    /// <summary>
    /// Fails unless exactly one of the 12 models is visible, and returns that model's index.
    /// activeInHierarchy also leaves out a model whose parent is hidden.
    /// </summary>
    private static int ShownModel(WeaponSelection ws) => Assert.Single(Enumerable.Range(0, 12), i => ws.weaponModels[i].activeInHierarchy);

    [Fact]
    public void A_fresh_store_owns_only_the_first_weapon_and_shows_five_grenades()
    {
        var menu = OpenWeapons();
        var ws = menu.weapons;
        Assert.Equal(12, WeaponSelection.weaponCount);
        Assert.False(Shown(ws, 0, "lock") || Shown(ws, 0, "gun_price") || Shown(ws, 0, "cash_icon"));
        // Index 0 is left out because it is the free weapon, owned from the start.
        for (int i = 1; i < 12; i++)
        {
            Assert.True(Shown(ws, i, "lock") && Shown(ws, i, "gun_price") && Shown(ws, i, "cash_icon"), $"weapon {i}");
            Assert.Equal(WeaponShop.Items[i].price + " $", ws.weaponButton[i].transform.Find("gun_price")!.gameObject.GetComponent<Text>()!.text);
        }
        Assert.True(ws.btn_Select.activeSelf);
        Assert.False(ws.btn_Purchase.activeSelf);
        Assert.True(Outlined(ws, 0));
        Assert.Equal(0, ShownModel(ws));
        Assert.Equal("5", menu.ui.grenadeCountText.text);
        // The main menu's turntable is put away: nothing of it is left to draw beside the showcase.
        Assert.All(RenderRegistry.Of(menu.engine).Renderers, r => Assert.True(r.isActiveAndEnabled, r.gameObject.name));

        // Weapon 3 is still locked, so clicking it previews the model and swaps the select button
        // for the purchase button.
        menu.ButtonNamed("Weapon 3").Press();
        Assert.True(ws.btn_Purchase.activeSelf);
        Assert.False(ws.btn_Select.activeSelf);
        Assert.Equal(3, ShownModel(ws));
        // A list of exactly one index also proves that the outline has left weapon 0.
        Assert.Equal([3], Enumerable.Range(0, 12).Where(i => Outlined(ws, i)));
    }

    [Fact]
    public void Prices_climb_from_a_free_first_gun_to_the_heavy_sniper_and_the_stats_are_the_guns_own()
    {
        var prices = WeaponShop.Items.Select(i => i.price).ToList();
        Assert.Equal(0, prices[0]);
        // Equality with the sorted copy means that no price falls; together with the check for
        // duplicates below, the prices climb strictly.
        Assert.Equal(prices.Order(), prices);
        Assert.Equal(prices.Distinct().Count(), prices.Count);
        Assert.Equal(prices.Max(), prices[11]);
        for (int i = 0; i < 12; i++)
        {
            var gun = GunCatalog.Get(i);
            Assert.Equal((gun.accuracy, gun.range, gun.damage), WeaponSelection.StatTable[i]);
        }
    }

    [Theory]
    [InlineData(2, 0.9f, 0.2f, 1.0f)]
    [InlineData(10, 1.0f, 0.9f, 0.8f)]
    [InlineData(5, 0.1f, 0.3f, 0.3f)]
    public void Clicking_a_weapon_fills_its_three_bars(int weapon, float accuracy, float range, float damage)
    {
        var menu = OpenWeapons();
        menu.ButtonNamed($"Weapon {weapon}").Press();
        var ws = menu.weapons;
        // The bars must carry the table values unchanged, so the floats are compared exactly,
        // without a tolerance.
        Assert.Equal((accuracy, range, damage), (ws.accuracyFill.fillAmount, ws.rangeFill.fillAmount, ws.damageFill.fillAmount));
        Assert.Equal(WeaponShop.Items[weapon].name, ws.weaponNameText!.text);
    }

    /// <summary>
    /// The rows are the exact price, one short of it and 5000 above it. The exact price must be
    /// enough and leave 0.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(5000, true)]
    public void Buying_a_weapon_needs_its_whole_price(int cashOverPrice, bool bought)
    {
        int price = WeaponShop.Items[4].price;
        var menu = OpenWeapons(() => CashManager.Cash = price + cashOverPrice);
        menu.ButtonNamed("Weapon 4").Press();
        menu.ButtonNamed("btn_Purchase").Press();
        var ws = menu.weapons;
        var fail = menu.popup["Fail"];
        if (bought)
        {
            Assert.Equal(cashOverPrice, CashManager.Cash);
            // Button 4 is weapon number 5 for the lock functions.
            Assert.False(WeaponManager.isWeaponLocked(5));
            Assert.False(Shown(ws, 4, "lock") || Shown(ws, 4, "gun_price") || Shown(ws, 4, "cash_icon"));
            Assert.True(ws.btn_Select.activeSelf);
            Assert.False(ws.btn_Purchase.activeSelf);
            Assert.Equal(4, ShownModel(ws));
            Assert.Equal(UIManager.FormatCash(cashOverPrice), menu.ui.earnedCash.text);
            Assert.False(fail.Panel.activeSelf);
            // Buying does not choose the weapon; the select button does.
            Assert.Equal(0, WeaponManager.selectedWeapon);
            menu.ButtonNamed("btn_Select").Press();
            Assert.Equal(4, WeaponManager.selectedWeapon);
        }
        else
        {
            // The one failing row has cashOverPrice -1, so the untouched balance is price - 1.
            Assert.Equal(price - 1, CashManager.Cash);
            Assert.True(WeaponManager.isWeaponLocked(5));
            Assert.True(fail.Panel.activeSelf);
            Assert.Equal(("CAN'T PURCHASE WEAPON", "NOT ENOUGH CASH!"), (fail.Heading.text, fail.Description.text));
            Assert.True(ws.btn_Purchase.activeSelf);
        }
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_grenade_costs_100(int cash, bool bought)
    {
        var menu = OpenWeapons(() => CashManager.Cash = cash);
        menu.ButtonNamed("GrenadeButton").Press();
        Assert.Contains("Purchasing Grenade", menu.engine.Log.Memory.Lines);
        var fail = menu.popup["Fail"];
        // With 100 in cash the purchase leaves 0 and raises the default 5 grenades to 6; with 99
        // both values stay.
        Assert.Equal(bought ? 0 : 99, CashManager.Cash);
        Assert.Equal(bought ? 6 : 5, GrenadeManager.Grenades);
        Assert.Equal(bought ? "6" : "5", menu.ui.grenadeCountText.text);
        Assert.Equal(!bought, fail.Panel.activeSelf);
        if (!bought) Assert.Equal("CAN'T PURCHASE GRENADE", fail.Heading.text);
    }

    [Fact]
    public void Reopening_shows_the_selected_weapon_not_the_last_one_clicked()
    {
        // Numbers 3 and 8 are buttons 2 and 7, so both weapons are owned: 7 could be selected but
        // is merely clicked.
        var menu = OpenWeapons(() => { WeaponManager.UnlockWeapon(3); WeaponManager.UnlockWeapon(8); });
        menu.ButtonNamed("Weapon 2").Press();
        menu.ButtonNamed("btn_Select").Press();
        menu.ButtonNamed("Weapon 7").Press();
        menu.screens.Back();
        menu.Frames(1);
        Assert.All(menu.weapons.weaponModels, m => Assert.False(m.activeInHierarchy));
        menu.Open("WeaponSelection");
        Assert.Equal(2, menu.weapons.currentlyClicked);
        Assert.Equal(2, ShownModel(menu.weapons));
        Assert.True(Outlined(menu.weapons, 2));
    }

    [Fact]
    public void The_main_menu_turntable_shows_the_chosen_weapon_when_the_armory_closes()
    {
        var menu = OpenWeapons(() => WeaponManager.UnlockWeapon(6));
        menu.ButtonNamed("Weapon 5").Press();
        menu.ButtonNamed("btn_Select").Press();
        menu.screens.Back();
        // The frame after Back gives the main menu's objects time to come up before they are read.
        menu.Frames(1);
        var turntable = menu.Find<Stormcover.Game.scene.OccupiedWeapon>();
        Assert.Equal([5], Enumerable.Range(0, 12).Where(i => turntable.weaponModels[i].activeInHierarchy));
        Assert.Equal(WeaponShop.Items[5].name, menu.Find<EquippedWeaponLabel>().label.text);
    }
}
