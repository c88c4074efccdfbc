using System.Globalization;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>
/// A row of the settings screen that steps a number with two arrows: the bar shows where the value
/// sits in its range and the text shows it. The value is read from and written to the setting it
/// is given, so it is always what the store holds.
/// </summary>
public sealed class OptionStepper : Component
{
    public Func<float> read = () => 0f;
    public Action<float> write = _ => { };
    public float min, max = 1f, step = 0.1f;

    /// <summary>How the value is shown ("{0:0.00}" style, invariant culture).</summary>
    public string format = "{0:0.00}";

    public Image? bar;
    public Text? valueText;

    public float value => read();

    public void Plus() => Set(read() + step);

    public void Minus() => Set(read() - step);

    public void Set(float v)
    {
        // Rounded to the step so repeated presses land on the marks and reach both ends exactly.
        float snapped = MathF.Round((Math.Clamp(v, min, max) - min) / step) * step + min;
        write(Math.Clamp(snapped, min, max));
        Refresh();
    }

    public void Refresh()
    {
        float v = read();
        if (bar.IsAlive()) bar.fillAmount = max > min ? (v - min) / (max - min) : 0f;
        if (valueText.IsAlive()) valueText.text = string.Format(CultureInfo.InvariantCulture, format, v);
    }

    protected override void OnEnable() => Refresh();
}
