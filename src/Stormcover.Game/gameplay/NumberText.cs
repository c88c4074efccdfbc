using System.Globalization;

namespace Stormcover.Game.gameplay;

/// <summary>
/// The texts of whole numbers behind a fixed prefix, each made once: a HUD that shows a count
/// changing with every shot then makes no garbage once the counts it shows have been seen.
/// </summary>
public sealed class NumberText(string prefix = "")
{
    private const int Kept = 1024;
    private readonly string?[] _texts = new string?[Kept];

    public string Of(int n)
    {
        if ((uint)n >= Kept) return prefix + n.ToString(CultureInfo.InvariantCulture);
        return _texts[n] ??= prefix + n.ToString(CultureInfo.InvariantCulture);
    }
}
