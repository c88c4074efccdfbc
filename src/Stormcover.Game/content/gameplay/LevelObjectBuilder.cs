using Stormcover.Game.scene;
using Stormcover.Game.progress;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.content.weapons;
using Stormcover.Game.weapons;
using Stormcover.Kits.character;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// Makes the scene object of one level from its definition: an inactive object with a
/// <see cref="Level"/>, one child per wave holding that wave's enemies (later waves inactive),
/// the covers and barriers, the props, the player start and each wave's destination, and on
/// helicopter levels the helicopter.
/// </summary>
internal static class LevelObjectBuilder
{
    public static GameObject Build(LevelDefinition def, Transform parent, GameObject explosion, bool night)
    {
        var root = new GameObject($"Level {def.Index}", parent);
        root.SetActive(false);
        var t = root.transform;
        var level = root.AddComponent<Level>();
        level.cash = def.Cash;
        level.dontAutoRun = def.DontAutoRun;
        level.helicopterLevel = def.HelicopterLevel;
        level.sniperLevel = def.SniperLevel;
        level.levelDescription = def.LevelDescription;
        level.levelType = def.LevelType;
        level.headshots_required = def.HeadshotsRequired;
        level.timeInSeconds_required = def.TimeInSecondsRequired;
        level.playerPosInitial = Marker(t, "PlayerStart", def.PlayerStart!);

        var props = Parts.Group(t, "Props", Vector3.Zero);
        for (int i = 0; i < def.Props.Count; i++)
        {
            var p = def.Props[i];
            if (p.Kind == PropKind.barrel_explosive)
            {
                var barrel = BarrelFactory.Create(props, p.Position, explosion);
                barrel.name = $"Explosive Barrel {i}";
                barrel.transform.localRotation = Rotation.Euler(0, p.Yaw, 0);
            }
            else
            {
                PropBuilder.Prop(p, props, $"{p.Kind} {i}", night);
            }
        }
        if (def.HelicopterLevel && def.Helicopter is { } heli) HelicopterBuilder.Build(heli, t, night);

        var waves = new Wave[def.Waves.Count];
        var enemies = new List<GameObject>();
        for (int w = 0; w < def.Waves.Count; w++)
        {
            var wd = def.Waves[w];
            var waveObject = new GameObject($"Wave {w}", t);
            // The first wave stands from the start; the level flow shows the others in turn.
            if (w > 0) waveObject.SetActive(false);
            var wave = new Wave { waveObject = waveObject, waveEnemy = wd.WaveEnemy };
            if (wd.Destination is { } d) wave.destination = Marker(t, $"Destination {w}", d);
            // Shown and hidden by the level flow; they belong to the level, not to a wave's enemies.
            if (wd.Cover is { } c) wave.cover = PropBuilder.Cover(c, t, $"Cover {w}", night);
            if (wd.Barrier is { } b) wave.barrier = PropBuilder.Cover(b, t, $"Barrier {w}", night);
            waves[w] = wave;
        }
        // A level whose first wave holds its fight in place still needs a wave position for the revive.
        if (waves.Length > 0 && waves[0].destination is null) waves[0].destination = level.playerPosInitial;

        foreach (var e in def.Enemies)
        {
            if (e.Wave < 0 || e.Wave >= waves.Length) continue;
            enemies.Add(Enemy(e, waves[e.Wave].waveObject.transform, def.Difficulty));
        }
        level.enemies = enemies.ToArray();
        level.waves = waves;
        return root;
    }

    /// <summary>An enemy of the level: the kit's soldier, standing still once it is alerted.</summary>
    public static GameObject Enemy(EnemySpawn e, Transform wave, EnemyDifficulty? difficulty = null)
    {
        var soldier = SoldierFactory.CreateEnemy(e.Kind, wave, e.Position, e.Yaw);
        if (difficulty is not null) SoldierFactory.ApplyDifficulty(soldier, difficulty);
        var go = soldier.root;
        go.name = e.Id;
        go.AddComponent<EnemyStopMove>();
        foreach (var spot in e.AdvanceTo) soldier.movement.spots.Add(spot);
        if (e.Crouched) go.AddComponent<CharacterController>().crouchRequest = true;
        // On a roof the ground grid does not hold; the soldier keeps its feet where it stands.
        if (e.OnRoof) soldier.agent.enabled = false;
        return go;
    }

    private static Transform Marker(Transform parent, string name, Placement p)
    {
        var m = new GameObject(name, parent);
        m.transform.localPosition = p.Position;
        m.transform.localRotation = Rotation.Euler(0, p.Yaw, 0);
        return m.transform;
    }
}
