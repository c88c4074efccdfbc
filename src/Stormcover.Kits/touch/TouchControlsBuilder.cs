using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Kits.touch;

/// <summary>The on-screen controls of a fight, as built.</summary>
public sealed record TouchControls(
    Canvas canvas,
    TouchJoystick look,
    TouchButton fire,
    TouchButton aim,
    TouchButton crouch,
    TouchButton reload,
    TouchButton grenade,
    TouchButton knife,
    TouchButton pause)
{
    /// <summary>Every button, in the order they are built.</summary>
    public IReadOnlyList<TouchButton> buttons => [fire, aim, crouch, reload, grenade, knife, pause];
}

/// <summary>
/// Builds the on-screen set on its own canvas: a look stick on the left, fire and aim on the
/// right with crouch, reload, grenade and knife around them, pause at the top. A button's look is
/// its child 0 with a button sprite animator; a stick's base and knob are its children 0 and 1, each
/// with a joystick sprite animator. Tinting those animators tints and fades the control.
/// </summary>
public static class TouchControlsBuilder
{
    public const string LookName = "LookStick";

    public static TouchControls Build(Transform? parent = null, int sortingOrder = 10)
    {
        var canvas = UiBuilder.Canvas("TouchControls", sortingOrder, parent);
        var root = canvas.transform;

        // The stick: its base on child 0 and its knob on child 1, each with a look of its own.
        var stick = UiBuilder.Rect(root, LookName, UiPlace.At(UiAnchor.BottomLeft, 70, 60, 250, 250));
        var stickBg = UiBuilder.Image(stick.transform, "Base", UiPlace.Fill(), "circle", new Color(1f, 1f, 1f, 0.12f));
        UiBuilder.Image(stickBg.transform, "Ring", UiPlace.Fill(), "ring", new Color(1f, 1f, 1f, 0.35f)).raycastTarget = false;
        stickBg.gameObject.AddComponent<JoystickSpriteAnimator>();
        var knob = UiBuilder.Image(stick.transform, "Knob", UiPlace.Center(100, 100), "circle", new Color(1f, 1f, 1f, 0.45f));
        knob.raycastTarget = false;
        knob.gameObject.AddComponent<JoystickSpriteAnimator>();
        var look = stick.gameObject.AddComponent<TouchJoystick>();
        look.knob = knob.rectTransform;
        look.radius = 75f;

        var fire = Button(root, "Fire", UiPlace.At(UiAnchor.BottomRight, -70, 70, 170, 170), "fire", InputNames.Fire1, UiStyle.current.accent.WithAlpha(0.85f));
        var aim = Button(root, "Aim", UiPlace.At(UiAnchor.BottomRight, -90, 270, 120, 120), "aim", InputNames.Aim, UiStyle.current.panel);
        var crouch = Button(root, "Crouch", UiPlace.At(UiAnchor.BottomRight, -270, 50, 115, 115), "crouch", InputNames.Crouch, UiStyle.current.panel);
        var reload = Button(root, "Reload", UiPlace.At(UiAnchor.BottomRight, -260, 200, 100, 100), "reload", InputNames.Reload, UiStyle.current.panel);
        var grenade = Button(root, "Grenade", UiPlace.At(UiAnchor.BottomRight, -230, 330, 100, 100), "grenade", InputNames.ThrowGrenade, UiStyle.current.panel);
        var knife = Button(root, "Knife", UiPlace.At(UiAnchor.BottomRight, -90, 420, 96, 96), "knife", InputNames.Knife, UiStyle.current.panel);
        var pause = Button(root, "Pause", UiPlace.At(UiAnchor.TopRight, -24, -24, 84, 84), "pause", InputNames.Pause, UiStyle.current.panel);
        return new TouchControls(canvas, look, fire, aim, crouch, reload, grenade, knife, pause);
    }

    private static TouchButton Button(Transform root, string name, UiPlace place, string icon, string input, Color background)
    {
        // The button's look sits on its first child, so it can be tinted as one.
        var button = UiBuilder.Rect(root, name, place);
        var bg = UiBuilder.Image(button.transform, "Face", UiPlace.Fill(), "circle", background);
        UiBuilder.Image(bg.transform, "Ring", UiPlace.Fill(), "ring", new Color(1f, 1f, 1f, 0.25f)).raycastTarget = false;
        var ic = UiBuilder.Image(bg.transform, "Icon", new UiPlace(new Vector2(0.22f, 0.22f), new Vector2(0.78f, 0.78f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), icon, Color.white);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        bg.gameObject.AddComponent<ButtonSpriteAnimator>();
        var b = button.gameObject.AddComponent<TouchButton>();
        b.inputName = input;
        return b;
    }
}
