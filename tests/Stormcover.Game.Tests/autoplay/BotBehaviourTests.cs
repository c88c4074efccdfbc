using Stormcover.Game.scene;
using System.Numerics;
using Stormcover.Autoplay;
using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.Tests.autoplay;

/// <summary>The bot's tactics, each forced on a real level once the player has reached the first cover.</summary>
public class BotBehaviourTests
{
    private sealed class Fight : IDisposable
    {
        public readonly GameEngine engine;
        public readonly AutoplayDirector director;
        public readonly HeadlessHost host;
        public GameObject player = null!;
        public List<GameObject> enemies = null!;

        public Fight(int level) : this(level, BotStyle.Sharp) { }

        public Fight(int level, BotStyle style)
        {
            GameStatics.Reset();
            engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 3 });
            engine.Prefs.SetInt(GrenadeManager.grenadesPref, 5);
            SceneCatalog.RegisterAll(engine.Scenes);
            director = new AutoplayDirector(engine, [level], TextWriter.Null, quitWhenDone: true) { TimeLimit = 1e6f, Style = style };
            host = new HeadlessHost(engine, 1.0 / 30.0) { BeforeFrame = director.BeforeFrame };
            director.Begin();
            // The bot takes over once the run to the first cover is over.
            Assert.True(host.RunUntil(() => GameManager.instance?.player.GetComponent<PlayerInput>() is { isActiveAndEnabled: true }, 30));
            player = GameManager.instance!.player;
            enemies = GameManager.instance.currentLevel!.enemies.Where(e => e.activeInHierarchy).ToList();
            // Calm enemies that stay put: only the bot acts.
            foreach (var e in GameManager.instance.currentLevel.enemies)
            {
                e.GetComponent<FighterBrain>()!.enabled = false;
                e.GetComponent<AIMovement>()!.enabled = false;
            }
        }

        public AutoplayBot bot => director.Bot;
        public CharacterController controller => player.GetComponent<CharacterController>()!;
        public WeaponSelector selector => player.GetComponent<WeaponSelector>()!;

        /// <summary>Only these enemies stay in the level, placed where given and facing the player.</summary>
        public void Keep(params (GameObject enemy, Vector3 at)[] placed)
        {
            foreach (var e in enemies) e.SetActive(false);
            foreach (var (e, at) in placed)
            {
                e.transform.position = at;
                var to = player.transform.position - at;
                to.Y = 0;
                e.transform.rotation = Rotation.LookRotation(Vector3.Normalize(to));
                e.SetActive(true);
            }
        }

        /// <summary>Yaw of the view, degrees.</summary>
        public float yaw => player.transform.eulerAngles.Y;

        public Vector3 Ahead(float metres, float side = 0f)
        {
            var t = player.transform;
            var f = t.forward; f.Y = 0; f = Vector3.Normalize(f);
            var r = new Vector3(-f.Z, 0, f.X);
            return new Vector3(t.position.X, 0, t.position.Z) + f * metres + r * side;
        }

        public void Dispose() => director.Dispose();
    }

    [Fact]
    public void Two_enemies_close_together_get_a_grenade()
    {
        using var f = new Fight(2);
        f.enemies[0].transform.position = f.Ahead(16f, -1f);
        f.enemies[1].transform.position = f.Ahead(16f, 1f);
        int before = ControllButton.instance!.grenadeCount;
        Assert.True(f.host.RunUntil(() => ControllButton.instance.grenadeCount < before, 5), "no grenade was thrown");
        Assert.Equal(before - 1, GrenadeManager.Grenades);
    }

    [Fact]
    public void An_enemy_in_reach_gets_the_knife()
    {
        using var f = new Fight(2);
        var enemy = f.enemies[0];
        foreach (var other in f.enemies.Skip(1)) other.SetActive(false);
        enemy.transform.position = f.Ahead(0.3f, 1.5f);
        var health = enemy.GetComponent<Health>()!;
        float start = health.health;
        var selector = f.player.GetComponent<WeaponSelector>()!;
        Assert.True(f.host.RunUntil(() => selector.knifeDrawn, 3), "the knife was not drawn");
        Assert.True(f.host.RunUntil(() => health.health < start, 5), "the knife did not strike");
    }

    [Fact]
    public void A_badly_hurt_player_crouches()
    {
        using var f = new Fight(2);
        var health = f.player.GetComponent<Health>()!;
        var controller = f.player.GetComponent<CharacterController>()!;
        // No grenades, so nothing keeps the bot's hands busy.
        ControllButton.instance!.grenadeCount = 0;
        health.health = health.maxHealth * 0.3f;
        f.host.Run(2);
        health.TakeDamage(1f, false);
        Assert.True(f.host.RunUntil(() => controller.crouchRequest, 1), "the bot did not crouch");
        // It stands again after a breather and goes back to the fight.
        Assert.True(f.host.RunUntil(() => !controller.crouchRequest, 3), "the bot stayed down");
    }

    [Fact]
    public void A_reload_in_a_fight_is_done_down_behind_cover()
    {
        using var f = new Fight(2);
        f.Keep((f.enemies[0], f.Ahead(16f)));
        var gun = f.selector.currentGun!;
        f.host.Run(10);
        f.selector.currentAmmo = 0;
        Assert.True(f.host.RunUntil(() => gun.reloading && f.controller.crouchRequest, 2), "the bot did not go down to reload");
        // Up again once the magazine is full, back to the fight.
        Assert.True(f.host.RunUntil(() => !gun.reloading && !f.controller.crouchRequest, 2 + gun.profile.reloadTime), "the bot stayed down");
        Assert.Equal(gun.profile.magazine, f.selector.currentAmmo);
    }

    [Fact]
    public void A_scope_glinting_from_beside_the_fight_sends_the_bot_down_until_it_goes_out()
    {
        using var f = new Fight(2);
        var marksman = f.enemies[1];
        f.Keep((f.enemies[0], f.Ahead(14f)), (marksman, f.Ahead(26f, 4f)));
        // Looking away, so it is not the one the bot fights; its scope glints at the player all the same.
        marksman.transform.rotation = Rotation.LookRotation(Vector3.Normalize(marksman.transform.position - f.player.transform.position));
        var glint = new GameObject("Glint", marksman.transform);
        glint.SetActive(false);
        marksman.GetComponent<FighterBrain>()!.aimGlint = glint;
        Assert.True(f.host.RunUntil(() => f.bot.target == f.enemies[0].GetComponent<Motor>(), 2), "the bot did not take on the enemy ahead");
        Assert.False(f.controller.crouchRequest);
        glint.SetActive(true);
        Assert.True(f.host.RunUntil(() => f.controller.crouchRequest, 0.5), "the bot did not duck from the glint");
        glint.SetActive(false);
        Assert.True(f.host.RunUntil(() => !f.controller.crouchRequest, 1), "the bot stayed down after the glint went out");
    }

    /// <summary>A near enemy off to the side and a far one in the sights: who is fought first.</summary>
    [Theory]
    [InlineData("normal", "near")] // the nearest threat
    [InlineData("human", "far")]   // what is in front of the sights
    public void Each_style_fights_first_whom_its_player_would(string style, string first)
    {
        using var f = new Fight(2, BotStyle.Named(style)!);
        var near = f.enemies[0];
        var far = f.enemies[1];
        f.Keep((near, f.Ahead(6.5f, 3f)), (far, f.Ahead(35f)));
        f.host.Run(3);
        Assert.True(f.host.RunUntil(() => f.bot.target is not null, 2), "the bot chose nobody");
        Assert.Same((first == "near" ? near : far).GetComponent<Motor>(), f.bot.target);
    }

    /// <summary>An enemy shows 30 degrees off the sights: when the view starts to move once the bot has it, and how fast it turns.</summary>
    [Theory]
    [InlineData("normal", 0.0, 0.04, 400.0)] // the next 30 Hz frame
    [InlineData("human", 0.18, 0.34, 185.0)]
    public void The_view_starts_to_turn_after_the_reaction_time_and_no_faster_than_the_hand(string style, double earliest, double latest, double fastestTurn)
    {
        using var f = new Fight(2, BotStyle.Named(style)!);
        var enemy = f.enemies[0];
        f.Keep();
        enemy.GetComponent<Health>()!.health = 10000f;
        f.host.Run(20);
        var side = Vector3.Transform(new Vector3(0, 0, -1), Rotation.Euler(0, f.yaw + 30f, 0));
        f.Keep((enemy, f.player.transform.position with { Y = 0 } + side * 18f));
        Assert.True(f.host.RunUntil(() => f.bot.target == enemy.GetComponent<Motor>(), 1), "the bot did not see the enemy");
        float start = f.yaw, seenAt = Time.timeSinceLevelLoad;
        float movedAt = -1f, fastest = 0f, last = start;
        f.host.RunUntil(() =>
        {
            float y = f.yaw;
            fastest = MathF.Max(fastest, MathF.Abs(Rotation.WrapSigned(y - last)) / Time.deltaTime);
            last = y;
            if (movedAt < 0f && MathF.Abs(Rotation.WrapSigned(y - start)) > 1e-3f) movedAt = Time.timeSinceLevelLoad;
            return MathF.Abs(Rotation.WrapSigned(y - start)) > 25f;
        }, 3);
        Assert.True(movedAt >= 0f, "the view never turned");
        // The first frame is the one the bot chose in; a reaction counts from there.
        Assert.InRange(movedAt - seenAt, earliest, latest);
        Assert.True(fastest <= fastestTurn, $"turned at {fastest:0} degrees a second");
    }

    /// <summary>With three rounds left and an enemy to shoot: the sharp bot reloads at once, a new player shoots the gun dry first.</summary>
    [Theory]
    [InlineData("normal", 3)]
    [InlineData("human", 0)]
    public void A_low_magazine_is_reloaded_at_the_rounds_the_style_reloads_at(string style, int roundsAtReload)
    {
        using var f = new Fight(2, BotStyle.Named(style)!);
        var enemy = f.enemies[0];
        f.Keep((enemy, f.Ahead(14f)));
        enemy.GetComponent<Health>()!.health = 10000f;
        var gun = f.selector.currentGun!;
        f.host.Run(5);
        f.selector.currentAmmo = 3;
        int left = -1;
        Assert.True(f.host.RunUntil(() =>
        {
            if (gun.reloading) left = f.selector.currentAmmo;
            return gun.reloading;
        }, 5), "no reload");
        Assert.Equal(roundsAtReload, left);
    }

    /// <summary>
    /// Firing at a tough enemy 14 m ahead: how far (degrees, across: the gun's kick is upward) the
    /// view is off the enemy at most in the moment after each shot, on average over several shots.
    /// </summary>
    private static float OffAfterShots(BotStyle style)
    {
        using var f = new Fight(2, style);
        var enemy = f.enemies[0];
        f.Keep((enemy, f.Ahead(14f)));
        enemy.GetComponent<Health>()!.health = 100000f;
        f.host.Run(3);
        int ammo = f.selector.currentAmmo;
        var after = new List<float>();
        float since = -1f, worst = 0f;
        f.host.RunUntil(() =>
        {
            if (f.selector.currentAmmo < ammo)
            {
                if (since >= 0f) after.Add(worst);
                since = Time.timeSinceLevelLoad;
                worst = 0f;
            }
            ammo = f.selector.currentAmmo;
            var to = enemy.transform.position - f.player.transform.position;
            float across = MathF.Abs(Rotation.WrapSigned(MathF.Atan2(-to.X, -to.Z) * Rotation.Rad2Deg - f.yaw));
            if (since >= 0f && Time.timeSinceLevelLoad - since < 0.2f) worst = MathF.Max(worst, across);
            return after.Count >= 8 || f.selector.currentGun!.reloading;
        }, 10);
        Assert.True(after.Count >= 4, $"only {after.Count} shots");
        return after.Average();
    }

    /// <summary>A new player's press of the trigger knocks the sights off the mark (the gun's own kick aside); they settle for the next shot.</summary>
    [Fact]
    public void A_press_of_the_trigger_knocks_a_new_players_sights_off()
    {
        var steady = BotStyle.Human with { wobble = 0f, clickPull = 0f };
        float without = OffAfterShots(steady);
        float with = OffAfterShots(steady with { clickPull = BotStyle.Human.clickPull });
        Assert.True(with >= without + 0.15f, $"off by {with:0.00} degrees after a shot with the pull, {without:0.00} without");
    }
}
