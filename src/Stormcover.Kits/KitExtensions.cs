using System.Diagnostics.CodeAnalysis;
using Stormcover.Engine;

namespace Stormcover.Kits;

internal static class KitExtensions
{
    /// <summary>A transform is there while its object is.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && t.gameObject.IsAlive();

    public static T? GetComponent<T>(this Transform t) where T : class => t.gameObject.GetComponent<T>();
}
