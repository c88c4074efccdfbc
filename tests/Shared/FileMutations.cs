/*
 * Damages a file's bytes in many ways, for tests that feed the results to a loader. One generator
 * walks a table of named mutations and applies each for a number of rounds. Some mutations work on
 * raw bytes, while the others decode the text, pick one regex match at random and replace it. A
 * single random source runs through the whole walk, so a case depends on the draws made before it:
 * replaying one means enumerating from the start with the same seed, file and round count.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Stormcover.Tests.Shared;

/// <summary>
/// The ways a file on a player's disk gets mangled, each a function of a seeded random source so a
/// failing case can be replayed from its seed and round. Shared by the level file and store fuzz tests.
/// </summary>
public static partial class FileMutations
{
    public delegate byte[] Mutation(byte[] file, Random random);

    /// <summary>Numbers the checkers must bound or refuse: beyond a float, beyond an int, tiny, negative, written oddly.</summary>
    private static readonly string[] Extremes =
    [
        "1e20", "-1e20", "1e40", "1e9", "1e-40", "0", "-0", "-1", "3000000000", "-2147483649", "5.0", "1e308", "1E+400",
        "null", "true", "\"\"", "[]", "{}", "\"NaN\"", "\"Infinity\"", "[1e20, 1e20, 1e20]", "[null, 0, 0]",
    ];

    /// <summary>
    /// The input array is shared by all rounds, so a mutation must copy before it writes. Adding or
    /// reordering entries shifts the draws, and so the cases, of the entries after it. Runs are
    /// clipped at the end of the file: cutting 5 bytes at offset 8 of 10 removes two.
    /// </summary>
    public static readonly (string Kind, Mutation Apply)[] Kinds =
    [
        ("flip a bit", (f, r) => { var c = (byte[])f.Clone(); int i = r.Next(c.Length); c[i] ^= (byte)(1 << r.Next(8)); return c; }),
        ("set a byte at random", (f, r) => { var c = (byte[])f.Clone(); c[r.Next(c.Length)] = (byte)r.Next(256); return c; }),
        ("cut the tail", (f, r) => f[..r.Next(f.Length)]),
        ("cut out a run", (f, r) => { int a = r.Next(f.Length), n = r.Next(1, 64); return [.. f[..a], .. f[Math.Min(f.Length, a + n)..]]; }),
        ("repeat a run", (f, r) => { int a = r.Next(f.Length), n = Math.Min(r.Next(1, 200), f.Length - a); return [.. f[..(a + n)], .. f[a..(a + n)], .. f[(a + n)..]]; }),
        ("insert a byte that is not UTF-8", (f, r) => { int a = r.Next(f.Length + 1); byte bad = (byte)(r.Next(2) == 0 ? 0xFF : 0xC0 + r.Next(2)); return [.. f[..a], bad, .. f[a..]]; }),
        ("a number becomes an extreme", (f, r) => ReplaceOne(f, r, Number(), _ => Extremes[r.Next(Extremes.Length)])),
        ("a value becomes null", (f, r) => ReplaceOne(f, r, Value(), _ => "null")),
        ("an object in a list becomes null", (f, r) => ReplaceOne(f, r, ListObject(), m => m.Groups[1].Value + "null")),
        ("an object becomes null", (f, r) => ReplaceOne(f, r, InnerObject(), _ => "null")),
        ("a bracket changes kind", (f, r) => ReplaceOne(f, r, Bracket(), m => m.Value switch { "{" => "[", "[" => "{", "}" => "]", _ => "}" })),
        ("a quote goes", (f, r) => ReplaceOne(f, r, Quote(), _ => "")),
        ("a key changes case", (f, r) => ReplaceOne(f, r, Key(), m => m.Value.ToUpperInvariant())),
    ];

    /// <summary>Every kind, <paramref name="rounds"/> times, from one seed: (kind, round, mutated bytes).</summary>
    public static IEnumerable<(string Kind, int Round, byte[] File)> All(byte[] file, int seed, int rounds)
    {
        var random = new Random(seed);
        // An empty file is passed through untouched, because the byte mutations index into it and
        // would throw.
        foreach (var (kind, apply) in Kinds)
            for (int round = 0; round < rounds; round++)
                yield return (kind, round, file.Length == 0 ? file : apply(file, random));
    }

    /// <summary>
    /// With no match the same array comes back, so a case may equal its input. Bytes that are not
    /// valid UTF-8 come out as replacement characters wherever a match is replaced.
    /// </summary>
    private static byte[] ReplaceOne(byte[] file, Random random, Regex pattern, Func<Match, string> with)
    {
        string text = Encoding.UTF8.GetString(file);
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return file;
        var m = matches[random.Next(matches.Count)];
        return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, m.Index), with(m), text.AsSpan(m.Index + m.Length)));
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();

    /// <summary>
    /// Matches only arrays and objects with none of their own kind nested inside, as a regex cannot
    /// balance brackets.
    /// </summary>
    [GeneratedRegex(@"(?<=:\s*)(""[^""]*""|-?\d[\d.eE+-]*|true|false|\[[^\[\]]*\]|\{[^{}]*\})")]
    private static partial Regex Value();

    /// <summary>
    /// The group holds the bracket or comma before the object, so that the replacement can put it
    /// back: [{"a":1}] becomes [null].
    /// </summary>
    [GeneratedRegex(@"([\[,]\s*)\{[^{}]*\}")]
    private static partial Regex ListObject();

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex InnerObject();

    [GeneratedRegex(@"[{}\[\]]")]
    private static partial Regex Bracket();

    [GeneratedRegex(@"""")]
    private static partial Regex Quote();

    [GeneratedRegex(@"""[A-Za-z_]+""(?=\s*:)")]
    private static partial Regex Key();
}
