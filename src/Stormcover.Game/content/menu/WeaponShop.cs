namespace Stormcover.Game.content.menu;

/// <summary>
/// What the weapon screen sells: each weapon's shop name and price, by weapon index. The first
/// gun is the player's from the start; prices climb with what the gun does, so the heavy sniper
/// at the end asks for most of a campaign's pay.
/// </summary>
public static class WeaponShop
{
    public readonly record struct Item(string name, int price);

    public static readonly IReadOnlyList<Item> Items =
    [
        new("CARBINE", 0),
        new("MARKSMAN RIFLE", 800),
        new("BREACHER SHOTGUN", 1200),
        new("BATTLE RIFLE", 1800),
        new("ASSAULT RIFLE", 2500),
        new("MACHINE PISTOL", 3200),
        new("DESIGNATED RIFLE", 4000),
        new("COMPACT SMG", 5000),
        new("LIGHT MACHINE GUN", 6500),
        new("AUTO SHOTGUN", 8000),
        new("BOLT SNIPER", 10000),
        new("HEAVY SNIPER", 15000),
    ];
}
