namespace Stormcover.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, which shows its <see cref="graphic"/> (the check mark).</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private UIEvent<bool> _onValueChanged;

    public Toggle() => _onValueChanged = new UIEvent<bool>(this);

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged
    {
        get
        {
            if (!ReferenceEquals(_onValueChanged.owner, this)) _onValueChanged = _onValueChanged.CopyFor(this);
            return _onValueChanged;
        }
    }

    /// <summary>Setting a different value reports it to the listeners; setting the same value reports nothing.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        isOn = !isOn;
    }
}
