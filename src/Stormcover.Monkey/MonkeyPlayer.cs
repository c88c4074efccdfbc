using System.Numerics;
using System.Reflection;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Monkey;

/// <summary>
/// A careless player: at random moments it clicks a random control it can see, drags one, holds a
/// random named input, swings the look axes, clicks anywhere, or resizes the screen. It writes only
/// what a host writes (pointer, buttons, axes, screen size), so a recording of it replays exactly.
/// </summary>
public sealed class MonkeyPlayer
{
    private static readonly string[] ButtonNames = NamedInputs(axes: false);
    private static readonly string[] AxisNames = NamedInputs(axes: true);
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (800, 600), (1920, 1080), (1024, 768), (2560, 1080), (640, 480)];

    private readonly GameEngine _engine;
    private readonly Random _random;
    private readonly Queue<Action<InputModel>> _plan = new();

    public MonkeyPlayer(GameEngine engine, int seed, bool mayResize)
    {
        _engine = engine;
        _random = new Random(seed);
        MayResize = mayResize;
    }

    public bool MayResize { get; }

    /// <summary>Chance per frame of starting something new when idle.</summary>
    public double Eagerness { get; init; } = 0.08;

    public long Clicks { get; private set; }
    public long Drags { get; private set; }
    public long Presses { get; private set; }
    public long Resizes { get; private set; }
    public long FocusLosses { get; private set; }

    /// <summary>The inputs the game reads by name, from the engine's list of them.</summary>
    private static string[] NamedInputs(bool axes)
    {
        string[] axisNames = [InputNames.MouseX, InputNames.MouseY, InputNames.Horizontal, InputNames.Vertical];
        return typeof(InputNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(n => axisNames.Contains(n) == axes)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Writes this frame's input; <paramref name="targets"/> are the controls in reach now.</summary>
    public void BeforeFrame(IReadOnlyList<UiTarget> targets)
    {
        var input = _engine.Input;
        if (_plan.Count == 0 && _random.NextDouble() < Eagerness) Plan(targets);
        if (_plan.Count > 0) _plan.Dequeue()(input);
    }

    private void Plan(IReadOnlyList<UiTarget> targets)
    {
        double roll = _random.NextDouble();
        // A careless player may quit, but then the run would end before its frames: the quit button is left alone.
        var clickable = targets.Where(t => t.Clicks && !Quits(t.Control.gameObject)).ToArray();
        var draggable = targets.Where(t => t.Drags).ToArray();
        if (roll < 0.45 && clickable.Length > 0) Click(clickable[_random.Next(clickable.Length)]);
        else if (roll < 0.55 && draggable.Length > 0) Drag(draggable[_random.Next(draggable.Length)]);
        else if (roll < 0.80) HoldButton();
        else if (roll < 0.90) SwingAxis();
        else if (roll < 0.95) ClickAnywhere();
        else if (roll < 0.97) LoseFocus();
        else if (MayResize) Resize();
        else HoldButton();
    }

    private static bool Quits(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.name == Stormcover.Game.menus.UIManager.QuitButtonName) return true;
        return false;
    }

    private Vector2 Inside(UiTarget t)
    {
        // Somewhere in the middle half of the control, not always the exact centre.
        float dx = (float)(_random.NextDouble() - 0.5) * t.WindowSize.X * 0.5f;
        float dy = (float)(_random.NextDouble() - 0.5) * t.WindowSize.Y * 0.5f;
        return t.WindowPoint + new Vector2(dx, dy);
    }

    private void Click(UiTarget t)
    {
        Clicks++;
        var at = Inside(t);
        _plan.Enqueue(i => i.PointerPosition = at);
        _plan.Enqueue(i => i.PointerHeld = true);
        for (int n = _random.Next(0, 6); n > 0; n--) _plan.Enqueue(static _ => { });
        _plan.Enqueue(i => i.PointerHeld = false);
    }

    private void ClickAnywhere()
    {
        Clicks++;
        var at = new Vector2((float)_random.NextDouble() * _engine.ScreenWidth, (float)_random.NextDouble() * _engine.ScreenHeight);
        if (EventSystem.For(_engine).RaycastUI(at) is { } hit && Quits(hit.gameObject)) return;
        _plan.Enqueue(i => { i.PointerPosition = at; i.PointerHeld = true; });
        _plan.Enqueue(i => i.PointerHeld = false);
    }

    private void Drag(UiTarget t)
    {
        Drags++;
        var from = Inside(t);
        var by = new Vector2((float)(_random.NextDouble() - 0.5) * _engine.ScreenWidth * 0.6f, (float)(_random.NextDouble() - 0.5) * _engine.ScreenHeight * 0.6f);
        int steps = _random.Next(6, 30);
        _plan.Enqueue(i => i.PointerPosition = from);
        _plan.Enqueue(i => i.PointerHeld = true);
        for (int s = 1; s <= steps; s++)
        {
            var at = from + by * (s / (float)steps);
            _plan.Enqueue(i => i.PointerPosition = at);
        }
        _plan.Enqueue(i => i.PointerHeld = false);
    }

    private void HoldButton()
    {
        Presses++;
        string name = ButtonNames[_random.Next(ButtonNames.Length)];
        int frames = _random.Next(0, 3) == 0 ? _random.Next(10, 90) : _random.Next(1, 4);
        _plan.Enqueue(i => i.SetButton(name, true));
        for (int n = 1; n < frames; n++) _plan.Enqueue(static _ => { });
        _plan.Enqueue(i => i.SetButton(name, false));
    }

    private void SwingAxis()
    {
        Presses++;
        string name = AxisNames[_random.Next(AxisNames.Length)];
        float value = (float)(_random.NextDouble() * 2 - 1) * (_random.Next(4) == 0 ? 20f : 1f);
        int frames = _random.Next(3, 40);
        _plan.Enqueue(i => i.SetAxis(name, value));
        for (int n = 1; n < frames; n++) _plan.Enqueue(static _ => { });
        _plan.Enqueue(i => i.SetAxis(name, 0f));
    }

    private void LoseFocus()
    {
        FocusLosses++;
        int frames = _random.Next(2, 120);
        _plan.Enqueue(static i => i.HasFocus = false);
        for (int n = 1; n < frames; n++) _plan.Enqueue(static _ => { });
        _plan.Enqueue(static i => i.HasFocus = true);
    }

    private void Resize()
    {
        Resizes++;
        var (w, h) = Sizes[_random.Next(Sizes.Length)];
        _plan.Enqueue(_ => { _engine.ScreenWidth = w; _engine.ScreenHeight = h; });
    }
}
