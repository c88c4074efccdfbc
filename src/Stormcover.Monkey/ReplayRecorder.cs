/*
 * Records the host's input, screen size and frame timing as changes from one sample to the next,
 * and plays such a recording back through the same tap on the engine's input. The recorder
 * compares a remembered copy of the state with the live one in BeforeSample and files the
 * differences under a frame number; the player applies the events filed under its own number. Both
 * count from zero, one per BeforeSample call, and stay aligned only through that. Each constructor
 * sets Input.Tap, so the one built last takes the place.
 */
using System.Globalization;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Monkey;

/// <summary>Writes down, at each frame's sampling, what the host changed since the last one.</summary>
public sealed class ReplayRecorder : IInputTap
{
    private readonly GameEngine _engine;
    /// <summary>
    /// Last recorded state by name; a button not seen yet counts as not held.
    /// </summary>
    private readonly Dictionary<string, bool> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _focus = true;
    private float _scroll;
    private int _width, _height;
    private long _lastTicks;
    private long _frame;
    private readonly Action<string, bool, bool> _visitButton;
    private readonly Action<string, float> _visitAxis;

    public ReplayRecorder(GameEngine engine, Replay replay)
    {
        _engine = engine;
        Replay = replay;
        _lastTicks = engine.TimeState.UnscaledTicks;
        _width = engine.ScreenWidth;
        _height = engine.ScreenHeight;
        _pointer = engine.Input.PointerPosition;
        _pointerHeld = engine.Input.PointerHeld;
        // The state the launch starts with is part of the run.
        replay.Add(0, new(InputEvent.ScreenKind, "", _width, _height, false, false));
        replay.Add(0, new(InputEvent.PointerKind, "", _pointer.X, _pointer.Y, false, false));
        if (_pointerHeld) replay.Add(0, new(InputEvent.PointerHeldKind, "", 0, 0, true, false));
        // Converting an instance method to a delegate allocates, so both are made once and reused
        // at each sample.
        _visitButton = VisitButton;
        _visitAxis = VisitAxis;
        engine.Input.Tap = this;
    }

    public Replay Replay { get; }

    /// <summary>Frames sampled so far.</summary>
    public long Frames => _frame;

    public void BeforeSample(InputModel input)
    {
        long now = _engine.TimeState.UnscaledTicks;
        long dt = now - _lastTicks;
        _lastTicks = now;
        // Only a frame that differs from the fixed step gets an event; NextStepSeconds falls back
        // to the step for the rest. The count travels as text in Name because the numeric fields
        // are floats, exact for whole numbers only up to 16,777,216.
        if (dt != Replay.StepTicks) Add(new(InputEvent.TicksKind, dt.ToString(CultureInfo.InvariantCulture), 0, 0, false, false));
        input.VisitHostButtons(_visitButton);
        input.VisitHostAxes(_visitAxis);
        if (input.PointerPosition != _pointer)
        {
            _pointer = input.PointerPosition;
            Add(new(InputEvent.PointerKind, "", _pointer.X, _pointer.Y, false, false));
        }
        if (input.PointerHeld != _pointerHeld)
        {
            _pointerHeld = input.PointerHeld;
            Add(new(InputEvent.PointerHeldKind, "", 0, 0, _pointerHeld, false));
        }
        // A click made whole between two frames leaves the held state as it was: it is its own event.
        if (input.PointerTapped) Add(new(InputEvent.TapKind, "", 0, 0, false, false));
        if (input.HasFocus != _focus)
        {
            _focus = input.HasFocus;
            Add(new(InputEvent.FocusKind, "", 0, 0, _focus, false));
        }
        // Deltas of 0, 1, 1, 0 over four frames give two events, 1 and then 0; on playback the
        // value stands until the next event.
        if (input.ScrollDelta != _scroll)
        {
            _scroll = input.ScrollDelta;
            Add(new(InputEvent.ScrollKind, "", _scroll, 0, false, false));
        }
        if (_engine.ScreenWidth != _width || _engine.ScreenHeight != _height)
        {
            _width = _engine.ScreenWidth;
            _height = _engine.ScreenHeight;
            Add(new(InputEvent.ScreenKind, "", _width, _height, false, false));
        }
        // Moved on last, so the events above carry the number of the frame being sampled. After
        // three samples they lie under 0 to 2 and Frames is 3, where the player's Done turns true.
        _frame++;
        Replay.Frames = _frame;
    }

    public void Released(InputModel input)
    {
        Add(new(InputEvent.ReleaseKind, "", 0, 0, false, false));
        // With the remembered state cleared, a button still down at the next sample counts as a
        // change and is recorded as held again.
        foreach (var k in _held.Keys.ToArray()) _held[k] = false;
        foreach (var k in _axes.Keys.ToArray()) _axes[k] = 0f;
    }

    private void Add(in InputEvent e) => Replay.Add(_frame, e);

    private void VisitButton(string name, bool held, bool pulse)
    {
        bool was = _held.TryGetValue(name, out bool h) && h;
        // A pulse is recorded even if the held state did not change, so held false with pulse true
        // still makes an event for a button that was up.
        if (held == was && !pulse) return;
        _held[name] = held;
        Add(new(InputEvent.ButtonKind, name, 0, 0, held, pulse));
    }

    private void VisitAxis(string name, float value)
    {
        float was = _axes.TryGetValue(name, out float v) ? v : 0f;
        // Equals takes NaN as equal to NaN, so an axis that stays NaN gives one event, where ==
        // would give one per frame.
        if (value.Equals(was)) return;
        _axes[name] = value;
        Add(new(InputEvent.AxisKind, name, value, 0, false, false));
    }
}

/// <summary>Feeds a recording back in place of the host, frame by frame.</summary>
public sealed class ReplayPlayer : IInputTap
{
    private readonly GameEngine _engine;
    private readonly Replay _replay;
    private long _frame;

    public ReplayPlayer(GameEngine engine, Replay replay)
    {
        _engine = engine;
        _replay = replay;
        engine.Input.Tap = this;
        // The screen and pointer the run started with are set before anything is built on them.
        if (replay.Events.TryGetValue(0, out var first))
            foreach (var e in first)
                if (e.Kind is InputEvent.ScreenKind) { engine.ScreenWidth = (int)e.A; engine.ScreenHeight = (int)e.B; }
    }

    public long Frame => _frame;

    public bool Done => _frame >= _replay.Frames;

    /// <summary>The real seconds the next frame lasted when it was recorded.</summary>
    public double NextStepSeconds
    {
        // Read this before the frame's BeforeSample call, which moves _frame on to the next one.
        get
        {
            if (_replay.Events.TryGetValue(_frame, out var list))
                foreach (var e in list)
                    if (e.Kind == InputEvent.TicksKind) return TimeState.ToSeconds(long.Parse(e.Name, CultureInfo.InvariantCulture));
            return _replay.StepSeconds;
        }
    }

    public void BeforeSample(InputModel input)
    {
        // A tap has no event for its end, so it is cleared at each sample; pointer position and
        // focus keep their value until an event changes them.
        input.PointerTapped = false;
        if (_replay.Events.TryGetValue(_frame, out var list))
        {
            // Releases go first, in a pass of their own, so that ReleaseAll cannot undo a press
            // recorded for the same frame.
            foreach (var e in list)
                if (e.Kind == InputEvent.ReleaseKind)
                    input.ReleaseAll();
            foreach (var e in list)
            {
                switch (e.Kind)
                {
                    case InputEvent.ButtonKind: input.RestoreHostButton(e.Name, e.Held, e.Pulse); break;
                    case InputEvent.AxisKind: input.SetAxis(e.Name, e.A); break;
                    case InputEvent.PointerKind: input.PointerPosition = new Vector2(e.A, e.B); break;
                    case InputEvent.PointerHeldKind: input.PointerHeld = e.Held; break;
                    case InputEvent.TapKind: input.PointerTapped = true; break;
                    case InputEvent.ScrollKind: input.ScrollDelta = e.A; break;
                    case InputEvent.FocusKind: input.HasFocus = e.Held; break;
                    case InputEvent.ScreenKind: _engine.ScreenWidth = (int)e.A; _engine.ScreenHeight = (int)e.B; break;
                }
            }
        }
        _frame++;
    }

    // The recording's releases are played above; there is no other host to follow.
    public void Released(InputModel input) { }
}
