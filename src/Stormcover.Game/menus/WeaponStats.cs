using System.Numerics;

namespace Stormcover.Game.menus;

/// <summary>One weapon's three shop stats (0 to 1) and the rotation its showcase model returns to.</summary>
public readonly record struct WeaponStats(float accuracy, float range, float damage, Quaternion originalRotationValue);
