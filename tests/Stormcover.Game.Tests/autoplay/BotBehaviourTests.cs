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

        public Fight(int level)
        {
            GameStatics.Reset();
            engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 3 });
            engine.Prefs.SetInt(GrenadeManager.grenadesPref, 5);
            SceneCatalog.RegisterAll(engine.Scenes);
            director = new AutoplayDirector(engine, [level], TextWriter.Null, quitWhenDone: true) { TimeLimit = 1e6f };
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
}
