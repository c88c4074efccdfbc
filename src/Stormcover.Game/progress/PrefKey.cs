using System.Globalization;

namespace Stormcover.Game.progress;

/// <summary>
/// Per-index preference keys: a fixed text and the index in plain decimal, text first for levels
/// and weapons (Level7, Weapon3), index first for the control layout (3positionX). Keys of small
/// indices are made once, so menus that ask every frame do not allocate.
/// </summary>
internal static class PrefKey
{
    private const int Cached = 64;
    private static readonly Dictionary<string, string?[]> Prefixed = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?[]> Suffixed = new(StringComparer.Ordinal);

    public static string Join(string prefix, int index) => Lookup(Prefixed, prefix, index, suffixFirst: false);

    public static string Join(int index, string suffix) => Lookup(Suffixed, suffix, index, suffixFirst: true);

    private static string Lookup(Dictionary<string, string?[]> table, string text, int index, bool suffixFirst)
    {
        if ((uint)index >= Cached) return Make(text, index, suffixFirst);
        if (!table.TryGetValue(text, out var keys)) table[text] = keys = new string?[Cached];
        return keys[index] ??= Make(text, index, suffixFirst);
    }

    private static string Make(string text, int index, bool suffixFirst)
    {
        string number = index.ToString(CultureInfo.InvariantCulture);
        return suffixFirst ? number + text : text + number;
    }
}
