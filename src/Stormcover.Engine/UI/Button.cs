namespace Stormcover.Engine.UI;

/// <summary>Calls its <see cref="onClick"/> listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UIEvent _onClick;

    public Button() => _onClick = new UIEvent(this);

    public UIEvent onClick
    {
        get
        {
            // A copied button shares the original's event until it is first used; give it its own.
            if (!ReferenceEquals(_onClick.owner, this)) _onClick = _onClick.CopyFor(this);
            return _onClick;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button as a pointer would (tests, keyboard and the bot).</summary>
    public void Press() => OnPointerClick(EventSystem.For(gameObject.engine).pointer);
}
