using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>One row a keyboard or a gamepad can reach: what left, right and submit do on it.</summary>
public sealed class NavItem
{
    public RectTransform target = null!;
    public Action? left;
    public Action? right;
    public Action? submit;
}

/// <summary>
/// Keyboard and gamepad for a screen of rows: up and down ("Vertical": arrows, W/S, the stick,
/// the d-pad) move the highlight, left and right change the row, "Submit" presses it, "Cancel" or
/// "Pause" goes back. Held directions repeat. Runs on real time, so a paused game still answers.
/// While a key is being bound it stands aside, so the key pressed is not also a move.
/// </summary>
public sealed class MenuNavigator : Component
{
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    public readonly List<NavItem> items = new();
    public int focus;

    /// <summary>The frame drawn around the focused row.</summary>
    public RectTransform? highlight;

    public Action? back;

    private int _heldV, _heldH;
    private float _nextV, _nextH;
    private bool _wasCapturing;

    public NavItem? focused => focus >= 0 && focus < items.Count ? items[focus] : null;

    public void SetItems(IEnumerable<NavItem> rows, int startAt = 0)
    {
        items.Clear();
        items.AddRange(rows);
        focus = Math.Clamp(startAt, 0, Math.Max(0, items.Count - 1));
        PlaceHighlight();
    }

    public void Move(int by)
    {
        if (items.Count == 0) return;
        focus = (focus + by + items.Count) % items.Count;
        PlaceHighlight();
    }

    protected override void OnEnable()
    {
        // A key already down when the screen opens (the one that opened it) does not act here.
        _heldV = Direction(Input.GetAxis(InputNames.Vertical));
        _heldH = Direction(Input.GetAxis(InputNames.Horizontal));
        _nextV = _nextH = float.PositiveInfinity;
        PlaceHighlight();
    }

    protected override void Update()
    {
        bool capturing = GameEngine.Current.Input.Bindings.Capturing;
        bool justCaptured = _wasCapturing;
        _wasCapturing = capturing;
        if (capturing || justCaptured) return;

        float now = Time.unscaledTime;
        int v = Step(Direction(Input.GetAxis(InputNames.Vertical)), ref _heldV, ref _nextV, now);
        if (v != 0) Move(-v);
        int h = Step(Direction(Input.GetAxis(InputNames.Horizontal)), ref _heldH, ref _nextH, now);
        var item = focused;
        if (h < 0) item?.left?.Invoke();
        else if (h > 0) item?.right?.Invoke();
        if (Input.GetButtonDown(InputNames.Submit)) item?.submit?.Invoke();
        else if (Input.GetButtonDown(InputNames.Cancel) || Input.GetButtonDown(InputNames.Pause)) back?.Invoke();
        PlaceHighlight();
    }

    private static int Direction(float axis) => axis > 0.5f ? 1 : axis < -0.5f ? -1 : 0;

    /// <summary>A press of a direction, then repeats while it is held.</summary>
    private static int Step(int dir, ref int held, ref float next, float now)
    {
        if (dir == 0) { held = 0; return 0; }
        if (dir != held)
        {
            held = dir;
            next = now + RepeatDelay;
            return dir;
        }
        if (now < next) return 0;
        next = now + RepeatEvery;
        return dir;
    }

    private void PlaceHighlight()
    {
        var h = highlight;
        if (!h.IsAlive()) return;
        var item = focused;
        bool show = item is not null && item.target.IsAlive() && item.target.gameObject.activeInHierarchy;
        if (h.gameObject.activeSelf != show) h.gameObject.SetActive(show);
        if (!show) return;
        // The frame lies over the row in the row's own coordinates: it is parented to it.
        if (!ReferenceEquals(h.transform.parent, item!.target.transform)) h.transform.SetParent(item.target.transform, false);
        h.transform.SetAsLastSibling();
        h.anchorMin = Vector2.Zero;
        h.anchorMax = Vector2.One;
        h.anchoredPosition = Vector2.Zero;
        h.sizeDelta = new Vector2(16f, 12f);
    }
}
