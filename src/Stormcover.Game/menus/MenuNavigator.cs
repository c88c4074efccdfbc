using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.menus;

/// <summary>
/// Keyboard and gamepad for the menus: the arrow keys and the d-pad (or the left stick) move a
/// visible focus to the nearest button in that direction, Enter or A presses it, Esc or B goes
/// back one screen. Focus stays on the top-most canvas that has a button to press, so an open
/// popup takes it. The mouse needs nothing from here; moving it hides the focus frame.
/// </summary>
public sealed class MenuNavigator : Component
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.12f;
    private const float StickThreshold = 0.5f;
    private const float FramePadding = 6f;

    public MenuScreens screens = null!;

    /// <summary>The frame drawn around the focused button, on a canvas of its own above the menu.</summary>
    public RectTransform focusFrame = null!;

    public Selectable? focused { get; private set; }

    /// <summary>Whether the focus frame is on screen: after a key or the pad, until the mouse moves.</summary>
    public bool showing { get; private set; }

    private readonly List<Selectable> _candidates = new();
    private Vector2 _lastPointer;
    private Vector2 _heldDirection;
    private float _nextRepeat;

    protected override void Start()
    {
        _lastPointer = Input.mousePosition;
        focusFrame.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var pointer = Input.mousePosition;
        if (Vector2.DistanceSquared(pointer, _lastPointer) > 4f || Input.pointerHeld)
        {
            _lastPointer = pointer;
            showing = false;
        }

        Collect();
        if (!focused.IsAlive() || !_candidates.Contains(focused)) focused = Default();

        var move = Direction();
        if (move != Vector2.Zero)
        {
            showing = true;
            if (focused is not null) focused = Nearest(focused, move) ?? focused;
        }
        if (Input.GetButtonDown(InputNames.Submit))
        {
            showing = true;
            Press(focused);
        }
        else if (Input.GetButtonDown(InputNames.Cancel))
        {
            showing = true;
            GoBack();
        }
        PlaceFrame();
    }

    /// <summary>Moves focus as one press of a direction key would (tests, and the bot in menus).</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (!focused.IsAlive() || !_candidates.Contains(focused)) focused = Default();
        if (focused is not null) focused = Nearest(focused, direction) ?? focused;
    }

    public void Focus(Selectable target) => focused = target;

    /// <summary>This frame's direction: a new press, or a held one repeating.</summary>
    private Vector2 Direction()
    {
        Vector2 pressed = Vector2.Zero;
        if (Input.GetButtonDown(InputNames.MenuUp)) pressed = new Vector2(0, 1);
        else if (Input.GetButtonDown(InputNames.MenuDown)) pressed = new Vector2(0, -1);
        else if (Input.GetButtonDown(InputNames.MenuLeft)) pressed = new Vector2(-1, 0);
        else if (Input.GetButtonDown(InputNames.MenuRight)) pressed = new Vector2(1, 0);

        var held = Held();
        float now = Time.unscaledTime;
        if (pressed != Vector2.Zero)
        {
            _heldDirection = pressed;
            _nextRepeat = now + RepeatDelay;
            return pressed;
        }
        if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _heldDirection)
        {
            // The stick was pushed (or turned) without a button edge.
            _heldDirection = held;
            _nextRepeat = now + RepeatDelay;
            return held;
        }
        if (now < _nextRepeat) return Vector2.Zero;
        _nextRepeat = now + RepeatEvery;
        return held;
    }

    private static Vector2 Held()
    {
        if (Input.GetButton(InputNames.MenuUp)) return new Vector2(0, 1);
        if (Input.GetButton(InputNames.MenuDown)) return new Vector2(0, -1);
        if (Input.GetButton(InputNames.MenuLeft)) return new Vector2(-1, 0);
        if (Input.GetButton(InputNames.MenuRight)) return new Vector2(1, 0);
        // The stick, beyond a firm push; the keyboard's WASD feed these axes too, and they move focus as well.
        float h = Input.GetAxis(InputNames.Horizontal), v = Input.GetAxis(InputNames.Vertical);
        if (MathF.Abs(h) < StickThreshold && MathF.Abs(v) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(h) >= MathF.Abs(v) ? new Vector2(MathF.Sign(h), 0) : new Vector2(0, MathF.Sign(v));
    }

    /// <summary>The buttons of the top-most canvas that has any: active, interactable, on screen.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var canvases = EventSystem.current.canvases;
        for (int i = canvases.Count - 1; i >= 0 && _candidates.Count == 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            foreach (var s in c.GetComponentsInChildren<Selectable>())
                if (s.isActiveAndEnabled && s.interactable) _candidates.Add(s);
        }
    }

    private Selectable? Default()
    {
        if (screens.IsAlive() && screens.FirstFocus is { } first && _candidates.Contains(first)) return first;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            // The top-left-most button.
            var c = Centre(s);
            float score = c.Y * 2f + c.X;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The closest button whose centre lies in the direction, weighing sideways distance twice.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        // Window pixels have y down; directions have y up.
        var dir = new Vector2(direction.X, -direction.Y);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        return rt is null ? Vector2.Zero : rt.GetScreenRect().center;
    }

    private static void Press(Selectable? s)
    {
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.isOn = !t.isOn; break;
        }
    }

    /// <summary>Back: an open popup's close button when there is one, else the screen before.</summary>
    private void GoBack()
    {
        if (screens.IsAlive() && !InMenuCanvas(focused) && focused is Button close)
        {
            close.Press();
            return;
        }
        if (screens.IsAlive()) screens.Back();
    }

    private bool InMenuCanvas(Selectable? s)
        => s is not null && screens.IsAlive() && ReferenceEquals(Canvas.RootOf(s.transform), Canvas.RootOf(screens.home.transform));

    private void PlaceFrame()
    {
        var frame = focusFrame;
        bool show = showing && focused.IsAlive() && focused.GetComponent<RectTransform>() is not null;
        if (frame.gameObject.activeSelf != show) frame.gameObject.SetActive(show);
        if (!show) return;
        var canvas = frame.canvas;
        float k = canvas?.scaleFactor ?? 1f;
        float h = canvas?.screenHeight ?? Screen.height;
        var r = focused!.GetComponent<RectTransform>()!.GetScreenRect();
        frame.anchorMin = frame.anchorMax = frame.pivot = Vector2.Zero;
        frame.anchoredPosition = new Vector2(r.x / k - FramePadding, (h - r.yMax) / k - FramePadding);
        frame.sizeDelta = new Vector2(r.width / k + 2 * FramePadding, r.height / k + 2 * FramePadding);
    }
}
