using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Counts a number written into its text up from 0, in real time: "230$" is shown as 0$, 12$,
/// ... 230$. Whatever follows the leading digits stays as it is. The text ends on exactly what was written.
/// </summary>
public sealed class CountUpText : Component
{
    public Text text = null!;

    /// <summary>Real seconds before the count starts.</summary>
    public float startDelay = 0.4f;

    /// <summary>Real seconds the count takes.</summary>
    public float duration = 1.2f;

    /// <summary>Ticks while counting; may be absent.</summary>
    public AudioSource? tick;

    private string _written = "";
    private string _suffix = "";
    private int _target;
    private int _shown = -1;
    private float _startedAt;

    /// <summary>True while the number is still counting.</summary>
    public bool counting { get; private set; }

    protected override void LateUpdate()
    {
        if (text is null) return;
        if (text.text != _written) Begin(text.text);
        if (!counting) return;
        float k = Mathf.Clamp01((Time.unscaledTime - _startedAt) / MathF.Max(duration, 1e-3f));
        // Fast at first, settling on the total.
        float eased = 1f - (1f - k) * (1f - k);
        int value = k >= 1f ? _target : (int)(_target * eased);
        if (value != _shown)
        {
            _shown = value;
            Write(value);
            if (tick.IsAlive() && k < 1f) tick.PlayOneShot(tick.clip, 0.5f);
        }
        if (k >= 1f) counting = false;
    }

    private void Begin(string written)
    {
        int digits = 0;
        while (digits < written.Length && char.IsAsciiDigit(written[digits])) digits++;
        if (digits == 0 || !int.TryParse(written.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out _target))
        {
            _written = written;
            counting = false;
            return;
        }
        _suffix = written[digits..];
        _startedAt = Time.unscaledTime + startDelay;
        _shown = 0;
        counting = true;
        Write(0);
    }

    private void Write(int value)
    {
        _written = value.ToString(CultureInfo.InvariantCulture) + _suffix;
        text.text = _written;
    }
}
