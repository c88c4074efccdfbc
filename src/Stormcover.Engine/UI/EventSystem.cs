using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// Turns the engine's pointer (position and held flag, sampled at the frame start) into pointer
/// events on UI objects: enter and exit, down, up, click, drag begin, drag and drag end. The
/// top-most target is hit first: the canvas with the highest sorting order, and inside it the
/// latest sibling (children above their parent). An event goes to the first object, from the hit
/// upwards, that has an active handler for it. Where no UI graphic is hit, the registered
/// scene raycasters are asked.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly PointerEventData _mouse = new();
    private bool _orderDirty;
    private bool _wasHeld;
    private Vector2 _lastEventPosition;

    public EventSystem(GameEngine engine) => _engine = engine;

    /// <summary>The event system of an engine, made on first use.</summary>
    public static EventSystem For(GameEngine engine) => engine.GetOrAddSystem(static e => new EventSystem(e));

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem current => For(GameEngine.Current);

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold { get; set; } = 6f;

    /// <summary>The mouse pointer's last event data.</summary>
    public PointerEventData pointer => _mouse;

    /// <summary>True when the pointer was over a UI graphic at the last frame's start.</summary>
    public bool IsPointerOverGameObject() => _mouse.overUI;

    /// <summary>Enabled canvases, lowest sorting order first (the order they are drawn in).</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            if (_orderDirty) SortCanvases();
            return _canvases;
        }
    }

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.creationIndex < b.creationIndex;

    // Hit testing -------------------------------------------------------------------------

    /// <summary>The top-most UI graphic under a window position (pixels, origin top-left, y down), or null.</summary>
    public Graphic? RaycastUI(Vector2 windowPosition)
    {
        var list = canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            float k = c.scaleFactor;
            var p = new Vector2(windowPosition.X / k, (c.screenHeight - windowPosition.Y) / k);
            var hit = HitTree(c.transform, UiFrame.ForCanvas(c.size), p, root: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? HitTree(Transform t, in UiFrame parentFrame, Vector2 point, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return null;
        var frame = root ? parentFrame : parentFrame.Child(go.GetComponent<RectTransform>(), t.localScale);
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i], frame, point, root: false);
            if (hit is not null) return hit;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.enabled && !g.IsDestroyed && frame.canvasRect.Contains(point))
                return g;
        }
        return null;
    }

    /// <summary>The object under a window position: a UI graphic's object, else a scene raycaster's hit.</summary>
    public GameObject? Raycast(Vector2 windowPosition, out bool overUI)
    {
        var g = RaycastUI(windowPosition);
        overUI = g is not null;
        if (g is not null) return g.gameObject;
        for (int i = 0; i < _raycasters.Count; i++)
        {
            var hit = _raycasters[i].Raycast(windowPosition);
            if (hit.IsAlive()) return hit;
        }
        return null;
    }

    // Dispatch ----------------------------------------------------------------------------

    void IFrameSystem.OnInput() => Process();

    void IFrameSystem.OnSceneUnload()
    {
        // The objects are about to go; a pointer still held stays held without a new press.
        _mouse.pointerPress = null;
        _mouse.pointerDrag = null;
        _mouse.pointerEnter = null;
        _mouse.dragging = false;
    }

    private void Process()
    {
        var input = _engine.Input;
        var window = input.PointerPosition;
        bool held = input.PointerHeld;
        var pos = new Vector2(window.X, Math.Max(1, _engine.ScreenHeight) - window.Y);
        var e = _mouse;
        e.position = pos;

        var hit = Raycast(window, out bool overUI);
        e.overUI = overUI;
        if (!ReferenceEquals(hit, e.pointerEnter)) ChangeEnter(hit);

        if (held && !_wasHeld) Press(hit, pos);
        else if (held && _wasHeld) Move(pos);
        else if (!held && _wasHeld) Release(hit, pos);
        else if (input.PointerTapped)
        {
            // A click made whole between two frames: pressed and released where it was let go.
            Press(hit, pos);
            Release(hit, pos);
        }
        _wasHeld = held;
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        var e = _mouse;
        e.used = false;
        e.pressPosition = pos;
        e.delta = Vector2.Zero;
        e.dragging = false;
        _lastEventPosition = pos;
        var down = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d), nameof(IPointerDownHandler.OnPointerDown));
        e.pointerPress = down ?? GetEventHandler<IPointerClickHandler>(hit);
        e.pointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    private void Move(Vector2 pos)
    {
        var e = _mouse;
        if (!e.pointerDrag.IsAlive()) return;
        if (!e.dragging)
        {
            if (Vector2.DistanceSquared(pos, e.pressPosition) < dragThreshold * dragThreshold) return;
            e.dragging = true;
            e.delta = Vector2.Zero;
            Execute<IBeginDragHandler>(e.pointerDrag, static (h, d) => h.OnBeginDrag(d), nameof(IBeginDragHandler.OnBeginDrag));
            if (e.pointerPress is not null && !ReferenceEquals(e.pointerPress, e.pointerDrag))
            {
                // Dragging something else than what was pressed cancels the press: it is released, never clicked.
                var pressed = e.pointerPress;
                e.pointerPress = null;
                Execute<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d), nameof(IPointerUpHandler.OnPointerUp));
            }
        }
        if (pos == _lastEventPosition || !e.pointerDrag.IsAlive()) return;
        e.delta = pos - _lastEventPosition;
        _lastEventPosition = pos;
        Execute<IDragHandler>(e.pointerDrag, static (h, d) => h.OnDrag(d), nameof(IDragHandler.OnDrag));
    }

    private void Release(GameObject? hit, Vector2 pos)
    {
        var e = _mouse;
        // Motion after the last drag event still counts.
        if (e.dragging && pos != _lastEventPosition) Move(pos);
        e.delta = pos - _lastEventPosition;
        _lastEventPosition = pos;
        var pressed = e.pointerPress;
        if (pressed is not null)
        {
            Execute<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d), nameof(IPointerUpHandler.OnPointerUp));
            var clickTarget = GetEventHandler<IPointerClickHandler>(hit);
            if (clickTarget is not null && ReferenceEquals(clickTarget, pressed))
                Execute<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d), nameof(IPointerClickHandler.OnPointerClick));
        }
        if (e.dragging && e.pointerDrag is not null)
            Execute<IEndDragHandler>(e.pointerDrag, static (h, d) => h.OnEndDrag(d), nameof(IEndDragHandler.OnEndDrag));
        e.pointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
    }

    private void ChangeEnter(GameObject? hit)
    {
        var e = _mouse;
        var old = e.pointerEnter;
        var common = CommonAncestor(old, hit);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute<IPointerExitHandler>(t.gameObject, static (h, d) => h.OnPointerExit(d), nameof(IPointerExitHandler.OnPointerExit));
        e.pointerEnter = hit;
        for (var t = hit?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Execute<IPointerEnterHandler>(t.gameObject, static (h, d) => h.OnPointerEnter(d), nameof(IPointerEnterHandler.OnPointerEnter));
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || a.IsDestroyed) return null;
        for (var t = b.transform; t is not null; t = t.parent)
            if (a.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an active handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive()) return null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T, PointerEventData> call, string what) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, call, what);
        return target;
    }

    private void Execute<T>(GameObject? go, Action<T, PointerEventData> call, string what) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive()) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, _mouse); }
            catch (Exception ex) { _engine.ReportException(ex, c, what); }
            if (!go.IsAlive()) return;
        }
    }
}
