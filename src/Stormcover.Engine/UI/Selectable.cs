namespace Stormcover.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints a selectable lays over its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f),
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// Base of the widgets the pointer works: tracks hover and press, and tints its target graphic
/// (by default the graphic on its own object) for the state it is in.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private SelectionState _shownState;
    private Color _fromTint = Color.white;
    private long _changedAtTicks = long.MinValue;
    private bool _tintStarted;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The pointer is over this widget (or one of its children).</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>The pointer went down on this widget and has not been released.</summary>
    public bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            Track();
        }
    }

    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintSource, this)) _targetGraphic.tintSource = null;
            _targetGraphic = value;
            if (value is not null) value.tintSource = this;
        }
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!_interactable) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside && !isPointerDown) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state, faded in over <see cref="ColorBlock.fadeDuration"/> of real time.</summary>
    public Color currentTint
    {
        get
        {
            Track();
            return Blend(_shownState, gameObject.engine.TimeState.UnscaledTicks);
        }
    }

    /// <summary>Starts the fade when the state has moved on since it was last seen.</summary>
    private void Track()
    {
        var state = currentSelectionState;
        if (!_tintStarted)
        {
            _tintStarted = true;
            _shownState = state;
            _changedAtTicks = long.MinValue;
            return;
        }
        if (state == _shownState) return;
        long now = gameObject.engine.TimeState.UnscaledTicks;
        _fromTint = Blend(_shownState, now);
        _shownState = state;
        _changedAtTicks = now;
    }

    private Color Blend(SelectionState state, long now)
    {
        var target = TintOf(state);
        if (!_tintStarted) return target;
        if (_changedAtTicks == long.MinValue || colors.fadeDuration <= 0f) return target;
        float t = (float)TimeState.ToSeconds(now - _changedAtTicks) / colors.fadeDuration;
        return t >= 1f ? target : Color.Lerp(_fromTint, target, t);
    }

    private Color TintOf(SelectionState s) => s switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };

    protected override void Awake()
    {
        if (_targetGraphic is null) targetGraphic = GetComponent<Graphic>();
        else _targetGraphic.tintSource = this;
    }

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        Track();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Track();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Track();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_interactable) isPointerDown = true;
        Track();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        Track();
    }
}
