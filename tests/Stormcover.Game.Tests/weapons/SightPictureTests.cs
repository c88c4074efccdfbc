using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.gameplay;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.Tests.weapons;

/// <summary>Aimed down the sights, no gun of the player covers the point of aim or what stands above it.</summary>
public class SightPictureTests
{
    public static TheoryData<int> Guns()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < GunCatalog.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aimed_and_firing_the_gun_leaves_the_crosshair_and_the_target_above_it_clear(int index)
    {
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = 3 }) { ScreenWidth = 1280, ScreenHeight = 720 };
        PlayerSoldier player = null!;
        engine.Build(() => player = SoldierFactory.CreatePlayer(null, Vector3.Zero, 0f, null, index));
        var gun = player.guns[index];
        for (int i = 0; i < 40; i++) engine.Step(1.0 / 60.0);
        Assert.True(gun.gameObject.activeInHierarchy);
        engine.Input.SetButton(InputNames.Aim, true);
        for (int i = 0; i < 45; i++) engine.Step(1.0 / 60.0);

        // Two seconds of fire, aimed: the kick moves the model, the sight picture must hold.
        int shotsBefore = gun.shotsFired;
        for (int frame = 0; frame < 120; frame++)
        {
            engine.Input.SetButton(InputNames.Fire1, gun.profile.automatic || frame % 2 == 0);
            engine.Step(1.0 / 60.0);
            if (gun.reloading) continue;
            var (lowest, covering) = TopNearTheCentre(gun, player.weaponCamera);
            // Screen y grows downwards: the gun's top stays under the crosshair's centre with room for its dot.
            Assert.True(lowest > 366f, $"{gun.profile.name}, frame {frame}: {covering} reaches {360f - lowest:0} px above the point of aim");
        }
        Assert.True(gun.shotsFired > shotsBefore);
        GameStatics.Reset();
    }

    /// <summary>The highest screen row any visible part of the gun reaches within 40 px of the centre column, at 1280x720.</summary>
    private static (float lowest, string? part) TopNearTheCentre(FpsGun gun, Camera cam)
    {
        float cx = 640f;
        float lowest = float.MaxValue;
        string? covering = null;
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.gameObject.activeInHierarchy || !r.visible) continue;
            float minY = float.MaxValue, minX = float.MaxValue, maxX = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var s = cam.WorldToScreenPoint(r.transform.TransformPoint(corner));
                if (s.Z <= 0f) continue;
                minY = MathF.Min(minY, s.Y);
                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
            }
            if (maxX < cx - 40f || minX > cx + 40f) continue;
            if (minY < lowest) { lowest = minY; covering = r.gameObject.name; }
        }
        return (lowest, covering);
    }
}
