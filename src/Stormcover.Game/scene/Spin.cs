using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>Turns its object about a local axis at a steady rate (rotor blades, the lighthouse beam).</summary>
public sealed class Spin : Component
{
    public Vector3 axis = Vector3.UnitY;

    public float degreesPerSecond = 720f;

    protected override void Update()
    {
        float a = degreesPerSecond * Time.deltaTime;
        if (a != 0f) transform.localRotation = transform.localRotation * Quaternion.CreateFromAxisAngle(axis, a * Rotation.Deg2Rad);
    }
}
