namespace Stormcover.Engine;

/// <summary>
/// The unit shapes models are built from: box 1x1x1, sphere of diameter 1, cylinder and cone of
/// diameter 1 and height 1 (centred), capsule of diameter 1 and height 2, plane 1x1 in XZ facing up.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
