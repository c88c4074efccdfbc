/*
 * Lists the controls a pointer could work at this moment, by walking the object tree under each
 * active root canvas and testing the centre of each candidate with the event system's own raycast.
 * Collect empties the caller's list and starts the walks; Walk carries each parent's layout frame
 * down to its children and adds what passes. The points are in window pixels and hold only for the
 * layout at the time of the call.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Monkey;

/// <summary>A control a player could work now: visible on top at its centre and taking the pointer.</summary>
public readonly record struct UiTarget(Component Control, Vector2 WindowPoint, Vector2 WindowSize, bool Clicks, bool Drags);

/// <summary>Finds every control on the engine's canvases that a pointer at its centre would reach.</summary>
public static class UiTargets
{
    public static void Collect(GameEngine engine, List<UiTarget> into)
    {
        into.Clear();
        var events = EventSystem.For(engine);
        var canvases = events.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            Walk(engine, events, c, c.transform, UiFrame.ForCanvas(c.size), root: true, into);
        }
    }

    private static void Walk(GameEngine engine, EventSystem events, Canvas canvas, Transform t, in UiFrame parent, bool root, List<UiTarget> into)
    {
        var go = t.gameObject;
        // An inactive or destroyed object ends the walk for its whole subtree.
        if (!go.activeSelf || go.IsDestroyed) return;
        var frame = root ? parent : parent.Child(go.GetComponent<RectTransform>(), t.localScale);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            bool clicks = comp is IPointerClickHandler or IPointerDownHandler;
            bool drags = comp is IDragHandler;
            if (!clicks && !drags) continue;
            if (!comp.isActiveAndEnabled || (comp is Selectable s && !s.interactable)) continue;
            var rect = frame.canvasRect;
            if (rect.width <= 0.5f || rect.height <= 0.5f) continue;
            float k = canvas.scaleFactor;
            var centre = rect.center;
            // Canvas y runs up and window y runs down, hence the subtraction: with scale 2 and
            // screen height 720, a centre of (100, 50) becomes (200, 620).
            var window = new Vector2(centre.X * k, canvas.screenHeight - centre.Y * k);
            if (window.X < 0 || window.Y < 0 || window.X >= engine.ScreenWidth || window.Y >= engine.ScreenHeight) continue;
            // Only what is on top there: a control under a popup is not one a player can reach.
            var hit = events.RaycastUI(window);
            if (hit is null) continue;
            var taker = EventSystem.GetEventHandler<IPointerClickHandler>(hit.gameObject)
                ?? EventSystem.GetEventHandler<IPointerDownHandler>(hit.gameObject)
                ?? EventSystem.GetEventHandler<IDragHandler>(hit.gameObject);
            // The handlers are looked up in the order click, press, drag; the control counts only
            // if the first one found is this very object.
            if (!ReferenceEquals(taker, go)) continue;
            into.Add(new UiTarget(comp, window, new Vector2(rect.width * k, rect.height * k), clicks, drags));
            // One target per object: the first component that passes supplies the Clicks and Drags
            // flags.
            break;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(engine, events, canvas, children[i], frame, root: false, into);
    }
}
