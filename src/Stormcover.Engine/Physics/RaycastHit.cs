/*
 * Carries one query result by value and reaches the struck object through its collider.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>What a ray or a swept sphere struck.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;

    /// <summary>
    /// Yields null on a default hit, whose collider is null.
    /// </summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly GameObject gameObject => collider.gameObject;
}
