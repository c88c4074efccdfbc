/*
 * Tests the level pictures of the selection menu from both ends. On the menu side a selected level
 * puts a request in SceneSnapshots, the host takes it and completes it with pixels, and the
 * preview swaps its placeholder for the picture. On the drawing side LevelPreviewScene builds a
 * scene from the level data, and its camera must have the first wave in view. CacheName ties the
 * two together.
 */
using Stormcover.Engine;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.menu;
using Stormcover.Game.menus;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.menus;

public class LevelPreviewTests
{
    [Fact]
    public void The_selected_level_asks_the_host_for_its_picture_once_and_shows_it_when_it_arrives()
    {
        // Progress past level 0 is set up first, so that level 1 can be chosen below.
        var menu = new MenuFixture(() => LevelManager.UnlockNextLevel(0));
        menu.Frames(1);
        menu.Open("LevelSelection");
        var snapshots = SceneSnapshots.For(menu.engine);
        // Taking a request removes it from the queue, so the failing take further down proves that
        // only one was made.
        Assert.True(snapshots.TryTakePending(out var first));
        Assert.Equal(LevelPreviewScene.CacheName(GameplayScenes.Catalog.Find(0)!), first.cacheName);
        Assert.StartsWith("level-previews/level-00-", first.cacheName);
        Assert.False(snapshots.TryTakePending(out _));

        // Choosing level 1 asks for its own picture; coming back to level 0 asks for nothing new.
        menu.ButtonNamed("Level 1").Press();
        Assert.True(snapshots.TryTakePending(out var second));
        Assert.StartsWith("level-previews/level-01-", second.cacheName);
        menu.ButtonNamed("Level 0").Press();
        // Level 0's first request has been taken but not answered yet, and even so it is not
        // queued a second time.
        Assert.False(snapshots.TryTakePending(out _));

        var preview = menu.levels.levelImage[0].GetComponent<LevelPreview>()!;
        Assert.Null(preview.image.sprite);
        Assert.True(preview.placeholder!.activeSelf);
        // Four bytes for each pixel; the 200 in the first byte is a marker to find again in the
        // sprite.
        var pixels = new byte[first.width * first.height * 4];
        pixels[0] = 200;
        first.Complete(pixels, cached: false);
        menu.Frames(1);
        Assert.NotNull(preview.image.sprite);
        Assert.Equal(200, preview.image.sprite!.GetPixels()[0]);
        Assert.False(preview.placeholder.activeSelf);
    }

    [Fact]
    public void A_picture_is_named_after_the_level_data_so_a_changed_level_is_drawn_again()
    {
        var def = GameplayScenes.Catalog.Find(3)!;
        // An empty with makes a separate but equal copy, so the name must come from the values and
        // not from the instance.
        Assert.Equal(LevelPreviewScene.CacheName(def), LevelPreviewScene.CacheName(def with { }));
        // A change to a single value is enough for a new name, so the picture stored under the old
        // name is not used for it.
        Assert.NotEqual(LevelPreviewScene.CacheName(def), LevelPreviewScene.CacheName(def with { Cash = def.Cash + 1 }));
        Assert.True(SceneSnapshots.IsSafeName(LevelPreviewScene.CacheName(def)));
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_picture_is_built_from_the_level_and_frames_its_first_wave(int level)
    {
        var def = GameplayScenes.Catalog.Find(level)!;
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        // The size is set before the build because WorldToScreenPoint works in screen pixels,
        // which are compared with the picture's bounds below.
        engine.ScreenWidth = LevelPreviewScene.Width;
        engine.ScreenHeight = LevelPreviewScene.Height;
        bool night = def.Map == LevelMap.harbour;
        engine.Build(() => LevelPreviewScene.Build(def, night, [def]));
        engine.Step(1.0 / 60.0);

        // Assert.Single returns the camera and also fails if the scene holds a second one.
        var camera = Assert.Single(engine.AllComponents.OfType<Camera>());
        Assert.Same(camera, Camera.main);
        var firstWave = def.Enemies.Where(e => e.Wave == 0).ToList();
        // Without this check a level with an empty first wave would pass, since the loop would
        // test nothing.
        Assert.NotEmpty(firstWave);
        foreach (var e in firstWave)
        {
            // The level's own enemy stands in the picture, in front of the camera.
            var soldier = engine.Objects.Single(o => o.name == e.Id);
            Assert.True(soldier.activeInHierarchy);
            // The point is 1 unit above the soldier's origin, so the body has to be in view, not
            // just the ground below it; a positive Z means in front of the camera.
            var p = camera.WorldToScreenPoint(soldier.transform.position + new System.Numerics.Vector3(0, 1f, 0));
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= LevelPreviewScene.Width && p.Y >= 0 && p.Y <= LevelPreviewScene.Height,
                $"level {level}: {e.Id} is at {p} outside the {LevelPreviewScene.Width}x{LevelPreviewScene.Height} picture");
        }
        // The night flag passed to Build, true for harbour levels alone, must reach the scene's
        // lighting.
        Assert.Equal(night, engine.AllComponents.OfType<SceneLighting>().Single().night);
    }
}
