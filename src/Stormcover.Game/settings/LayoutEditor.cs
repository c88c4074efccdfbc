using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.settings;

/// <summary>
/// What the layout editor offers around <see cref="UICustomization"/>: a warning before a layout
/// with a control off screen is saved, a mirrored left-handed preset, the snap grid, and keyboard
/// and gamepad use (choose a control, move it, size and fade it). Saving or leaving returns to the
/// pause screen of the fight.
/// </summary>
public sealed class LayoutEditor : Component
{
    /// <summary>Canvas units a control moves per key step.</summary>
    public const float NudgeStep = 10f;

    public UICustomization editor = null!;
    public MenuNavigator navigator = null!;
    public string[] names = [];

    public GameObject warning = null!;
    public Text warningText = null!;
    public MenuNavigator warningNavigator = null!;
    public Text selectedText = null!;
    public Text moveText = null!;
    public Toggle snapToggle = null!;

    public LevelController? controller;
    public PauseKey? pauseKey;

    /// <summary>The stick's floor (a dragged copy's lock), kept by keyboard moves too.</summary>
    private bool _moving;

    public bool moving => _moving;

    public void Open()
    {
        if (pauseKey.IsAlive()) pauseKey.enabled = false;
        editor.CustomizeControll();
        warning.SetActive(false);
        _moving = false;
        snapToggle.SetIsOnWithoutNotify(PlayerOptions.SnapToGrid);
        navigator.back = Exit;
        navigator.enabled = true;
        Refresh();
    }

    /// <summary>Copies whose centre lies outside the screen.</summary>
    public List<int> OffScreen()
    {
        var off = new List<int>();
        var e = GameEngine.Current;
        for (int i = 0; i < editor.uiButtons.Length; i++)
        {
            var r = editor.uiButtons[i].dragableButton.GetScreenRect();
            var c = r.center;
            if (c.X < 0f || c.Y < 0f || c.X > e.ScreenWidth || c.Y > e.ScreenHeight) off.Add(i);
        }
        return off;
    }

    /// <summary>The save button: saves, or first asks when a control would be off screen.</summary>
    public void RequestSave()
    {
        var off = OffScreen();
        if (off.Count == 0)
        {
            ConfirmSave();
            return;
        }
        warningText.text = string.Join(", ", off.Select(i => i < names.Length ? names[i] : "#" + i)) +
                           (off.Count == 1 ? " is" : " are") + " off the screen and could not be pressed. Save anyway?";
        warning.SetActive(true);
        navigator.enabled = false;
        warningNavigator.back = KeepEditing;
    }

    public void ConfirmSave()
    {
        warning.SetActive(false);
        editor.SaveData();
        Closed();
    }

    public void KeepEditing()
    {
        warning.SetActive(false);
        navigator.enabled = true;
    }

    public void Exit()
    {
        editor.Exit();
        Closed();
    }

    public void ResetLayout()
    {
        editor.ResetData();
        Refresh();
    }

    /// <summary>The default layout mirrored left to right for the screen as it is now, on the copies (saved with the next save).</summary>
    public void LeftHanded()
    {
        foreach (var b in editor.uiButtons)
        {
            var rt = b.dragableButton;
            var parent = rt.transform.parent!.gameObject.GetComponent<RectTransform>()!;
            float width = parent.rect.width;
            float w = rt.sizeDelta.X * rt.transform.localScale.X;
            float anchorX = rt.anchorMin.X * width;
            // Centre of the control at its default place, measured from the parent's left edge.
            float centre = anchorX + b.vectorPosition.x + (0.5f - rt.pivot.X) * w;
            float mirrored = width - centre;
            rt.anchoredPosition = new Vector2(mirrored - anchorX - (0.5f - rt.pivot.X) * w, b.vectorPosition.y);
        }
    }

    public void ToggleSnap(bool on) => PlayerOptions.SnapToGrid = on;

    public void Select(int by)
    {
        int n = editor.uiButtons.Length;
        if (n == 0) return;
        int i = ((editor.index + by) % n + n) % n;
        // Selecting as a press on the copy would: on top, and the sliders follow it.
        editor.uiButtons[i].dragableButton.gameObject.GetComponent<DragWindow>()?.OnPointerDown(EventSystem.current.pointer);
        Refresh();
    }

    public void ToggleMove()
    {
        _moving = !_moving;
        _toggledAt = Time.frameCount;
        navigator.enabled = !_moving;
        Refresh();
    }

    /// <summary>Moves the selected copy by whole steps, as a drag of that many canvas units would.</summary>
    public void Nudge(Vector2 steps)
    {
        var rt = editor.uiButtons[editor.index].dragableButton;
        var drag = rt.gameObject.GetComponent<DragWindow>();
        var p = rt.anchoredPosition + steps * (LayoutGrid.enabled ? LayoutGrid.DefaultStep : NudgeStep);
        if (drag is not null && drag.isLockAcnhorPosition && p.Y < drag.LockIndexValue) p.Y = drag.LockIndexValue;
        rt.anchoredPosition = p;
    }

    private void Closed()
    {
        navigator.enabled = false;
        _moving = false;
        if (pauseKey.IsAlive()) pauseKey.enabled = true;
        // Back where the editor was opened from: the pause screen, so the player resumes when ready
        // rather than being dropped into a running fight.
        if (controller.IsAlive()) controller.Pause();
    }

    private int _heldX, _heldY;
    private long _toggledAt = -1;

    protected override void Update()
    {
        // The press that started moving is not also the one that ends it.
        if (!_moving || _toggledAt == Time.frameCount) { Refresh(); return; }
        int x = Dir(Input.GetAxis(InputNames.Horizontal)), y = Dir(Input.GetAxis(InputNames.Vertical));
        if ((x != 0 && x != _heldX) || (y != 0 && y != _heldY)) Nudge(new Vector2(x != _heldX ? x : 0, y != _heldY ? y : 0));
        _heldX = x;
        _heldY = y;
        if (Input.GetButtonDown(InputNames.Submit) || Input.GetButtonDown(InputNames.Cancel) || Input.GetButtonDown(InputNames.Pause)) ToggleMove();
        Refresh();
    }

    private static int Dir(float a) => a > 0.5f ? 1 : a < -0.5f ? -1 : 0;

    private void Refresh()
    {
        int i = editor.index;
        if (selectedText.IsAlive()) selectedText.text = i < names.Length ? names[i] : "";
        if (moveText.IsAlive()) moveText.text = _moving ? "ARROWS MOVE - ENTER DONE" : "MOVE WITH KEYS";
    }
}
