/*
 * Lets kit code ask a Transform directly for its object's component.
 */
using Stormcover.Engine;

namespace Stormcover.Kits;

internal static class KitExtensions
{
    public static T? GetComponent<T>(this Transform t) where T : class => t.gameObject.GetComponent<T>();
}
