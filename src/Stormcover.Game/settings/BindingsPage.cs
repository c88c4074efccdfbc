using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>One row of the key list: an input's name and its two slots.</summary>
public sealed class BindingRow
{
    public string input = "";
    public RectTransform row = null!;
    public Button[] slots = [];
    public Text[] slotTexts = [];
}

/// <summary>
/// The key list: pressing a slot waits for the next key or mouse button (Esc gives up), binds it
/// and stores it. A key used by two inputs is shown in red on both, with a line that names them.
/// </summary>
public sealed class BindingsPage : Component
{
    public const string Waiting = "PRESS A KEY";

    public readonly List<BindingRow> rows = new();
    public Text? conflictLine;
    public Color normal = Color.white;
    public Color conflict = Color.FromBytes(255, 80, 64);

    /// <summary>The slot the player chose for each row when moving with keys: 0 or 1.</summary>
    public readonly Dictionary<string, int> column = new();

    private BindingRow? _waitingRow;
    private int _waitingSlot;

    public bool waiting => _waitingRow is not null;

    private static InputBindings Bindings => GameEngine.Current.Input.Bindings;

    public void BeginRebind(BindingRow row, int slot)
    {
        _waitingRow = row;
        _waitingSlot = slot;
        Bindings.BeginCapture();
        Refresh();
    }

    public void ResetAll()
    {
        CancelWait();
        PlayerOptions.ResetBindings();
        Refresh();
    }

    public void CancelWait()
    {
        if (_waitingRow is null) return;
        _waitingRow = null;
        Bindings.CancelCapture();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => CancelWait();

    protected override void Update()
    {
        if (_waitingRow is null || Bindings.Capturing) return;
        var key = Bindings.TakeCaptured();
        var row = _waitingRow;
        _waitingRow = null;
        if (key != KeyCode.None) PlayerOptions.Bind(row.input, _waitingSlot, key);
        Refresh();
    }

    public void Refresh()
    {
        var b = Bindings;
        string? clash = null;
        foreach (var r in rows)
        {
            for (int s = 0; s < r.slotTexts.Length; s++)
            {
                var t = r.slotTexts[s];
                if (ReferenceEquals(r, _waitingRow) && s == _waitingSlot)
                {
                    t.text = Waiting;
                    t.color = Stormcover.Game.content.palette.Palette.Ui.accent;
                    continue;
                }
                var key = b.Get(r.input, s);
                t.text = KeyLabels.Of(key);
                var others = b.ConflictsOf(r.input, s);
                t.color = others.Count > 0 ? conflict : key == KeyCode.None ? Stormcover.Game.content.palette.Palette.Ui.textDim : normal;
                if (others.Count > 0 && clash is null)
                    clash = $"{KeyLabels.Of(key)} is bound to {KeyLabels.InputLabel(r.input)} and {string.Join(", ", others.Select(KeyLabels.InputLabel))}";
            }
        }
        if (conflictLine.IsAlive()) conflictLine.text = clash ?? "";
    }
}
