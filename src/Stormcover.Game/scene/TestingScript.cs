using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>A diagnostic for scene set-up: logs where four enemies stand, every frame.</summary>
public sealed class TestingScript : Component
{
    public GameObject enemy1 = null!;
    public GameObject enemy2 = null!;
    public GameObject enemy3 = null!;
    public GameObject enemy4 = null!;

    protected override void Update()
    {
        Debug.Log("ENEMY 1: " + enemy1.transform.position);
        Debug.Log("ENEMY 2: " + enemy2.transform.position);
        Debug.Log("ENEMY 3: " + enemy3.transform.position);
        Debug.Log("ENEMY 4: " + enemy4.transform.position);
    }
}
