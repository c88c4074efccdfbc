/*
 * Checks two scene components through the gameplay fixture: the camera's draw distances by layer,
 * and the rain that follows the player. Both are set up before Start and then observed frame by
 * frame.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.scene;

namespace Stormcover.Game.Tests.gameplay;

public class SceneDressingTests
{
    [Fact]
    public void Two_records_for_layer_9_cull_it_at_the_later_distance_and_the_list_is_reapplied_each_frame()
    {
        var f = new GameplayFixture();
        var draw = f.mainCamera.gameObject.AddComponent<DistanceDrawByLayer>();
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = 9, distance = 100f });
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = 9, distance = 300f });
        // The camera has 32 layers, 0 to 31, so this record has no slot; it must end up in the log
        // and leave the array alone.
        draw.cullingLayerInfo.Add(new CullingLayerInfo { layerNumder = 40, distance = 5f });
        f.Start();

        var distances = f.mainCamera.layerCullDistances;
        Assert.Equal(32, distances.Length);
        Assert.Equal(300f, distances[9]);
        Assert.Equal(31, distances.Count(d => d == 0f));
        Assert.Contains(f.engine.Log.Memory.Lines, l => l.Contains("layer 40", StringComparison.Ordinal));

        // Wiping the array shows that the distances are written again in the next frame and not
        // only at the start.
        f.mainCamera.layerCullDistances = new float[32];
        f.Frames(1);
        Assert.Equal(300f, f.mainCamera.layerCullDistances[9]);
    }

    [Fact]
    public void The_rain_follows_the_player_at_its_own_height()
    {
        var f = new GameplayFixture(new LevelSetup { rain = true });
        // The height is absolute: with the player at y = 4 the rain still stands at 12, not 16,
        // and its own starting y of 3 is replaced.
        f.gm.Rain!.GetComponent<RainFollowPlayer>()!.yDifference = 12f;
        f.gm.Rain.transform.position = new Vector3(50f, 3f, 50f);
        f.Start();
        f.Frames(1);
        Assert.Equal(new Vector3(1f, 12f, 2f), f.gm.Rain.transform.position);

        f.player.transform.position = new Vector3(-7f, 4f, 9f);
        f.Frames(1);
        Assert.Equal(new Vector3(-7f, 12f, 9f), f.gm.Rain.transform.position);
    }
}
