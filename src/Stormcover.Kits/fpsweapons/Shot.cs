namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// One pull of the trigger as the ray firer sees it: damage of each ray on the body, reach in
/// world units, push on a struck rigid body, spread (tangent of the cone's half angle) and rays
/// per shot. Guns build one per shot from their state; the firer never keeps a gun's numbers.
/// </summary>
public readonly record struct Shot(float damage, float range, float force, float inaccuracy, int projectiles = 1);
