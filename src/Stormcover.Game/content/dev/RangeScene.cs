/*
 * Builds the firing range in code, with the player at the origin looking along -Z and the enemies
 * downrange. Build creates the director first, then the light, the ground and cover, the
 * navigation box, the player and the screen, handing the director each piece it needs on the way.
 * It places no enemies or barrels itself: the director does that from Wave and Barrels when it
 * starts, and again for each later wave. Positions are in world units with the ground at y = 0.
 */
using Stormcover.Game.content.levels;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;
using Stormcover.Kits.touch;
using Stormcover.Game.content.overlays;
using Stormcover.Game.content.lighting;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.dev;

/// <summary>
/// A firing range to try the fight: the player behind a sandbag wall with the selected gun,
/// riflemen, a heavy, a far sniper and a rusher among crates and explosive barrels. Cleared
/// waves come back; a dead player gets up again.
/// </summary>
public static class RangeScene
{
    public const string Name = "range";

    /// <summary>With --autoplay the range fights by itself: it aims at a head and presses Fire1.</summary>
    public static bool ScriptedFight { get; set; }

    private static readonly Color Sand = Color.FromBytes(212, 192, 152);
    private static readonly Color Dirt = Color.FromBytes(184, 160, 118);
    private static readonly Color Sandbag = Color.FromBytes(182, 166, 124);
    private static readonly Color SandbagDark = Color.FromBytes(156, 140, 102);
    private static readonly Color Crate = Color.FromBytes(150, 112, 66);
    private static readonly Color CrateDark = Color.FromBytes(112, 82, 48);
    private static readonly Color Concrete = Color.FromBytes(196, 192, 182);
    private static readonly Color Target = Color.FromBytes(236, 228, 210);

    /// <summary>Where the enemies of a wave stand, and who they are.</summary>
    public static readonly (EnemyKind kind, Vector3 at)[] Wave =
    [
        (EnemyKind.rifleman, new Vector3(-6.5f, 0, -20f)),
        (EnemyKind.rifleman, new Vector3(7f, 0, -24f)),
        (EnemyKind.heavy, new Vector3(0.5f, 0, -31f)),
        (EnemyKind.sniper, new Vector3(-15f, 0, -46f)),
        (EnemyKind.rusher, new Vector3(14f, 0, -36f)),
    ];

    /// <summary>
    /// The first four stand about 2 units from the enemy at the same place in Wave, so a blast
    /// there lands close to him; the fifth stands alone, nearer the player. Move them together with
    /// Wave.
    /// </summary>
    public static readonly Vector3[] Barrels =
    [
        new(-4.6f, 0, -19.5f), new(5.2f, 0, -23f), new(2.4f, 0, -30f), new(-13f, 0, -45f), new(9.5f, 0, -12f),
    ];

    public static void Build()
    {
        var director = new GameObject("Range").AddComponent<RangeDirector>();
        var lighting = director.gameObject.AddComponent<SceneLighting>();
        lighting.ApplyDay();
        var sun = new GameObject("Sun");
        // Negative pitch points down, as in the bot's aiming, so the sun object faces 50 degrees
        // below the horizon.
        sun.transform.localRotation = Rotation.Euler(-50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = Color.FromBytes(255, 244, 222);
        light.intensity = 1.05f;

        var world = new GameObject("World").transform;
        Ground(world);
        Covers(world);
        var nav = new GameObject("NavSurface", world).AddComponent<NavSurface>();
        // With the centre below, the box spans x -40 to 40, y 0 to 4 and z -70 to 20, which takes
        // in the player's start and each spot in Wave. An enemy placed beyond it would stand off
        // the surface.
        nav.size = new Vector3(80f, 4f, 90f);
        // The walkable box starts at the ground.
        nav.center = new Vector3(0, 2f, -25f);

        // One template serves both the barrels, through the director, and the player.
        var explosion = ExplosionFactory.CreateTemplate(world);
        director.explosionTemplate = explosion;
        director.barrelSpots = Barrels;
        director.world = world;

        // A stored choice outside the catalog becomes the nearest valid gun, so -1 gives gun 0.
        // The index counts from 0, unlike the selector's slots.
        int weapon = Math.Clamp(progress.WeaponManager.selectedWeapon, 0, Kits.fpsweapons.GunCatalog.Count - 1);
        var player = SoldierFactory.CreatePlayer(null, new Vector3(0, 0, 0), 0f, explosion, weapon);
        director.player = player;
        director.weaponIndex = weapon;

        // The screen: the scope, the blood edge, a few read-outs and the touch controls.
        var hud = UiBuilder.Canvas("RangeHud", 2);
        var scope = Overlays.Scope(hud.transform);
        // Hidden at the start; the player's controller receives the object as its scope overlay.
        scope.gameObject.SetActive(false);
        player.controller.scopeOverlay = scope.gameObject;
        var vignette = Overlays.DamageVignette(hud.transform);
        // Reuses the vignette's Animator if it has one and adds one if not. The kit gets it
        // through the director's FindDamageAnimator.
        director.damageAnimator = vignette.gameObject.GetComponent<Animator>() ?? vignette.gameObject.AddComponent<Animator>();
        // The texts start empty, and the director's ShowReadouts fills them from its first Update
        // on.
        director.weaponText = UiBuilder.Text(hud.transform, "Weapon", UiPlace.At(UiAnchor.BottomLeft, 360, 110, 420, 40), "", 28, TextAnchor.MiddleLeft, bold: true);
        director.ammoText = UiBuilder.Text(hud.transform, "Ammo", UiPlace.At(UiAnchor.BottomLeft, 360, 70, 420, 40), "", 26, TextAnchor.MiddleLeft);
        director.statusText = UiBuilder.Text(hud.transform, "Status", UiPlace.At(UiAnchor.TopLeft, 24, -20, 640, 40), "", 26, TextAnchor.MiddleLeft, bold: true);
        director.healthBar = UiBuilder.FilledBar(hud.transform, "Health", UiPlace.At(UiAnchor.TopLeft, 24, -66, 300, 16), 1f, Palette.Ui.good);
        foreach (var t in new[] { director.weaponText, director.ammoText, director.statusText }) t.effect = TextEffect.Shadow;
        director.controls = TouchControlsBuilder.Build();
    }

    private static void Ground(Transform world)
    {
        Primitives.Create(PrimitiveShape.Plane, "Ground", world, new Vector3(0, 0, -30f), new Vector3(160f, 1f, 160f), Sand);
        var floor = new GameObject("Floor", world);
        // The box is 1 thick and centred at -0.5, so its top face lies exactly at y = 0, level
        // with the visible plane.
        floor.transform.localPosition = new Vector3(0, -0.5f, -30f);
        floor.AddComponent<BoxCollider>().size = new Vector3(160f, 1f, 160f);
        // Six lanes at x = -15, -9, -3, 3, 9 and 15. They lie 0.01 above the ground, because two
        // surfaces at the same height would flicker.
        for (int i = 0; i < 6; i++)
            Primitives.Create(PrimitiveShape.Plane, "Lane", world, new Vector3(-15f + i * 6f, 0.01f, -28f), new Vector3(0.25f, 1f, 50f), Dirt);
        // Berm at the back so shots have something to strike.
        Solid(world, "Berm", new Vector3(0, 2.5f, -62f), new Vector3(90f, 5f, 6f), Dirt);
        // The side walls run from z = -62 to 2. The berm's front face is at -59, so walls and berm
        // overlap and leave no gap in the back corners.
        Solid(world, "WallLeft", new Vector3(-26f, 1.5f, -30f), new Vector3(1f, 3f, 64f), Concrete);
        Solid(world, "WallRight", new Vector3(26f, 1.5f, -30f), new Vector3(1f, 3f, 64f), Concrete);
    }

    private static void Covers(Transform world)
    {
        // The player's wall: low enough to shoot over standing, high enough to hide crouched.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 6; i++)
            {
                // Bags are 0.82 apart, and odd rows shift by half of that, as in brickwork. Row 0
                // runs from x = -2.05 to 2.05, row 1 from -1.64 to 1.64.
                float x = -2.05f + i * 0.82f + (row % 2) * 0.41f;
                // A sixth bag in the shifted row would sit at x = 2.46 and stick out past the end
                // of the wall.
                if (row % 2 == 1 && i == 5) continue;
                // The shade follows i + row, so neighbours in a row never match and the pattern
                // steps sideways from row to row.
                var c = ((i + row) % 3) switch { 0 => Sandbag, 1 => SandbagDark, _ => Sandbag * 0.95f };
                // The 90 degree turn about Z lays the capsule on its side along the wall.
                Primitives.Create(PrimitiveShape.Capsule, "Sandbag", world, new Vector3(x, 0.18f + row * 0.34f, -1.9f), new Vector3(0.36f, 0.4f, 0.5f), c, new Vector3(0, 0, 90));
            }
        var wall = new GameObject("PlayerCover", world) { layer = KitLayers.Cover };
        // One box covers the whole stack of bags. It reaches from the ground to y = 1.1, so its
        // height has to change along with the rows above.
        wall.transform.localPosition = new Vector3(0, 0.55f, -1.9f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4.6f, 1.1f, 0.55f);

        // These four stand 1 to 1.5 units behind the first four enemies of Wave and about 2 to the
        // side; the rusher has none.
        CrateStack(world, new Vector3(-8f, 0, -21f));
        CrateStack(world, new Vector3(8.8f, 0, -25.5f));
        CrateStack(world, new Vector3(-1.6f, 0, -32f));
        CrateStack(world, new Vector3(-16.5f, 0, -47.5f));
        Solid(world, "Bunker", new Vector3(0.5f, 0.6f, -33.2f), new Vector3(5f, 1.2f, 1f), Concrete);
        for (int i = 0; i < 4; i++)
        {
            // Posts stand at x = -12, -4, 4 and 12. Their parts do not go through Solid, so they
            // get neither its Cover layer nor its box collider.
            var post = new Vector3(-12f + i * 8f, 0, -40f);
            Primitives.Create(PrimitiveShape.Cylinder, "Post", world, post + new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.08f), CrateDark);
            Primitives.Create(PrimitiveShape.Box, "Target", world, post + new Vector3(0, 1.45f, 0), new Vector3(0.7f, 0.9f, 0.05f), Target);
            // The flat cylinder is tipped 90 degrees to face the player. The board's front is at
            // 0.025, so an offset of 0.03 keeps the ring visible just ahead of it.
            Primitives.Create(PrimitiveShape.Cylinder, "Ring", world, post + new Vector3(0, 1.5f, 0.03f), new Vector3(0.36f, 0.01f, 0.36f), Palette.Ui.accent, new Vector3(90, 0, 0));
        }
    }

    private static void CrateStack(Transform world, Vector3 at)
    {
        // The given point is on the ground, so each crate is raised by half its height. The small
        // one starts at x = 0.65, just clear of the big one's side at 0.6.
        Solid(world, "Crate", at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), Crate);
        Solid(world, "Crate", at + new Vector3(1.1f, 0.45f, 0.2f), new Vector3(0.9f, 0.9f, 0.9f), CrateDark);
        // The slat is 0.02 thick and centred at -0.61, so it rests on the crate's face at -0.6
        // without sinking in.
        Primitives.Create(PrimitiveShape.Box, "Slat", world, at + new Vector3(0, 0.6f, -0.61f), new Vector3(1.22f, 0.14f, 0.02f), CrateDark);
    }

    /// <summary>
    /// Takes the middle of the block, so one that stands on the ground needs y at half its height,
    /// as the berm does with 2.5 for 5. The Cover layer matches the player's wall.
    /// </summary>
    private static void Solid(Transform world, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveShape.Box, name, world, center, size, color);
        go.layer = KitLayers.Cover;
        go.AddComponent<BoxCollider>();
    }
}
