using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>A turntable: spins its object about its own up axis at 40 degrees per second of game time.</summary>
public sealed class GunRotateAround : Component
{
    public const float DegreesPerSecond = 40f;

    protected override void Update()
    {
        float a = DegreesPerSecond * Time.deltaTime;
        if (a != 0f) transform.RotateAround(transform.position, transform.up, a);
    }
}
