using System.Numerics;
using Stormcover.Engine.UI;

namespace Stormcover.Engine.Tests.UI;

/// <summary>An engine with a screen of a given size, and a pointer that tests move and press.</summary>
internal sealed class UiFixture
{
    public readonly GameEngine engine;
    public readonly Canvas canvas;

    public UiFixture(int screenW = 1280, int screenH = 720)
    {
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true }) { ScreenWidth = screenW, ScreenHeight = screenH };
        canvas = UiBuilder.Canvas("Canvas");
    }

    /// <summary>An image placed on a parent (the canvas when none is given).</summary>
    public Image Box(string name, UiPlace place, Transform? parent = null)
        => UiBuilder.Image(parent ?? canvas.transform, name, place, color: Color.white);

    /// <summary>Moves the pointer to a window position (pixels from the top-left) and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        engine.Input.PointerPosition = new Vector2(x, y);
        engine.Step(1.0 / 60.0);
    }

    public void Down(float x, float y)
    {
        engine.Input.PointerPosition = new Vector2(x, y);
        engine.Input.PointerHeld = true;
        engine.Step(1.0 / 60.0);
    }

    public void Up(float x, float y)
    {
        engine.Input.PointerPosition = new Vector2(x, y);
        engine.Input.PointerHeld = false;
        engine.Step(1.0 / 60.0);
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public GameObject? HitAt(float x, float y) => EventSystem.For(engine).RaycastUI(new Vector2(x, y))?.gameObject;
}

/// <summary>Writes every pointer event it gets, with the delta of drags, into a journal.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> journal = new();

    public void OnPointerDown(PointerEventData d) => journal.Add($"{name}.down");
    public void OnPointerUp(PointerEventData d) => journal.Add($"{name}.up");
    public void OnPointerClick(PointerEventData d) => journal.Add($"{name}.click");
    public void OnBeginDrag(PointerEventData d) => journal.Add($"{name}.begin");
    public void OnDrag(PointerEventData d) => journal.Add($"{name}.drag({d.delta.X},{d.delta.Y})");
    public void OnEndDrag(PointerEventData d) => journal.Add($"{name}.end");
    public void OnPointerEnter(PointerEventData d) => journal.Add($"{name}.enter");
    public void OnPointerExit(PointerEventData d) => journal.Add($"{name}.exit");
}

/// <summary>Moves its rect by the pointer's drag motion in canvas units, as a draggable control does.</summary>
public sealed class DragMover : Component, IDragHandler
{
    public Canvas? canvas;

    public void OnDrag(PointerEventData d)
    {
        var rt = GetComponent<RectTransform>()!;
        rt.anchoredPosition += d.delta / canvas!.scaleFactor;
    }
}
