using System.Buffers;

namespace Stormcover.Engine;

/// <summary>
/// A copy of a list to walk while callbacks change the list, in a pooled array so the walks that
/// run every frame (activation, destroys) allocate nothing.
/// </summary>
internal static class Snapshot
{
    public static T[] Of<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    /// <summary>Back to the pool, cleared so the pool keeps no object alive.</summary>
    public static void Return<T>(T[] copy) => ArrayPool<T>.Shared.Return(copy, clearArray: true);
}
