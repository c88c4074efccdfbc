using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>
/// Makes a copy on the layout editor's canvas draggable and selectable. A press selects it (it
/// draws on top and the sliders show its size and transparency); a drag moves it by the pointer's
/// motion in canvas units, held above a floor when asked, with no other bound.
/// </summary>
public sealed class DragWindow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public RectTransform? dragRectTransform;
    public Canvas? canvas;
    public int index;
    public int LockIndexValue;
    public bool isLockAcnhorPosition;

    /// <summary>Where the drag has taken the copy before any snapping, so small moves add up.</summary>
    private Vector2 _unsnapped;

    protected override void Awake()
    {
        if (dragRectTransform is null) dragRectTransform = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (canvas is null)
            for (var t = transform.parent; t is not null && canvas is null; t = t.parent)
                canvas = t.gameObject.GetComponent<Canvas>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var rt = dragRectTransform!;
        rt.transform.SetAsLastSibling();
        var editor = UICustomization.Instance!;
        editor.index = index;
        editor.buttonSize.value = rt.transform.localScale.X;
        editor.transparency.value = UICustomization.ReferenceColour(editor.uiButtons[editor.index].dragableButton).a;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragRectTransform!.transform.GetChild(0).gameObject.SetActive(true);
        _unsnapped = dragRectTransform.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var rt = dragRectTransform!;
        _unsnapped += eventData.delta / canvas!.scaleFactor;
        var p = _unsnapped;
        if (isLockAcnhorPosition && p.Y < LockIndexValue)
        {
            p.Y = LockIndexValue;
            _unsnapped.Y = LockIndexValue;
        }
        if (LayoutGrid.enabled) p = LayoutGrid.Snap(p, isLockAcnhorPosition ? LockIndexValue : float.NegativeInfinity);
        rt.anchoredPosition = p;
    }

    public void OnEndDrag(PointerEventData eventData) => dragRectTransform!.transform.GetChild(0).gameObject.SetActive(false);
}
