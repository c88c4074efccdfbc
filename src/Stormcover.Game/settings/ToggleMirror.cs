/*
 * Bind hands over the toggle, the reader of the choice and the state label; each enable then calls
 * the reader afresh and redraws from its answer.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>Keeps a settings toggle showing the stored choice each time its page is shown.</summary>
public sealed class ToggleMirror : Component
{
    private Toggle? _toggle;
    private Func<bool>? _read;
    private Text? _state;

    public void Bind(Toggle toggle, Func<bool> read, Text state)
    {
        _toggle = toggle;
        _read = read;
        _state = state;
    }

    protected override void OnEnable()
    {
        // An enable that comes before Bind has nothing to show.
        if (_toggle is null || _read is null) return;
        bool on = _read();
        // Set without notifying, so showing the choice does not run the toggle's change listeners.
        _toggle.SetIsOnWithoutNotify(on);
        if (_toggle.graphic.IsAlive()) _toggle.graphic.enabled = on;
        if (_state.IsAlive()) _state.text = on ? "ON" : "OFF";
    }
}
