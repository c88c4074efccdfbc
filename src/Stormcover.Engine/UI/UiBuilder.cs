using System.Numerics;

namespace Stormcover.Engine.UI;

/// <summary>
/// One call per widget for scene builders: each makes the object (and its parts) under a parent,
/// places it, gives it the current <see cref="UiStyle"/> and returns the main component. Child names follow the
/// usual widget layout ("Text" for a button's label, "bg" and "fill" for a bar).
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen-space canvas at the 1280x720 reference resolution.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty placed object, for grouping.</summary>
    public static RectTransform Rect(Transform parent, string name, UiPlace place)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    /// <summary>An image; a sprite with nine-slice borders is drawn sliced unless a type is given.</summary>
    public static Image Image(Transform parent, string name, UiPlace place, string? sprite = null, Color? color = null, ImageType? type = null)
    {
        var rt = Rect(parent, name, place);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite is null ? null : SpriteLibrary.Get(sprite);
        img.color = color ?? Color.white;
        img.type = type ?? (img.sprite is { hasBorder: true } ? ImageType.Sliced : ImageType.Simple);
        return img;
    }

    /// <summary>A rounded, dark translucent panel. It catches the pointer, so what lies under it is not clicked.</summary>
    public static Image Panel(Transform parent, string name, UiPlace place, Color? color = null)
        => Image(parent, name, place, UiStyle.current.panelSprite, color ?? UiStyle.current.panel);

    /// <summary>A full-screen dark veil behind a popup; it catches the pointer so the screen under it cannot be clicked.</summary>
    public static Image Dimmer(Transform parent, string name = "Dimmer", float alpha = 0.6f)
        => Image(parent, name, UiPlace.Fill(), null, new Color(0f, 0f, 0f, alpha));

    /// <summary>A label. It lets the pointer through to what lies under it.</summary>
    public static Text Text(Transform parent, string name, UiPlace place, string text, int? fontSize = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var rt = Rect(parent, name, place);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize ?? UiStyle.current.bodySize;
        t.alignment = alignment;
        t.bold = bold;
        t.color = color ?? UiStyle.current.text;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A bold heading with a soft shadow.</summary>
    public static Text Heading(Transform parent, string name, UiPlace place, string text, int? fontSize = null, Color? color = null)
    {
        var t = Text(parent, name, place, text, fontSize ?? UiStyle.current.headingSize, TextAnchor.MiddleCenter, bold: true, color);
        t.effect = TextEffect.Shadow;
        return t;
    }

    /// <summary>A big rounded button with a bold label child named "Text".</summary>
    public static Button Button(Transform parent, string name, UiPlace place, string label, Action? onClick = null,
        Color? color = null, int? fontSize = null, Color? labelColor = null)
    {
        var bg = Image(parent, name, place, UiStyle.current.panelSprite, color ?? UiStyle.current.accent);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var t = Text(bg.transform, "Text", UiPlace.Fill(12, 4, 12, 4), label, fontSize ?? UiStyle.current.buttonTextSize, TextAnchor.MiddleCenter, bold: true, labelColor ?? UiStyle.current.text);
        t.effect = TextEffect.Shadow;
        t.effectColor = new Color(0f, 0f, 0f, 0.35f);
        t.bestFit = true;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button showing an icon sprite in a child named "Icon".</summary>
    public static Button IconButton(Transform parent, string name, UiPlace place, string icon, Action? onClick = null,
        Color? background = null, Color? iconColor = null)
    {
        var bg = Image(parent, name, place, UiStyle.current.circleSprite, background ?? UiStyle.current.panel);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        var ic = Image(bg.transform, "Icon", new UiPlace(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
            icon, iconColor ?? UiStyle.current.text);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal bar: a track "bg" and a "fill" image whose fill amount shows the value. Returns the fill.</summary>
    public static Image FilledBar(Transform parent, string name, UiPlace place, float fill = 1f, Color? fillColor = null, Color? trackColor = null)
    {
        var root = Rect(parent, name, place);
        Image(root.transform, "bg", UiPlace.Fill(), UiStyle.current.barSprite, trackColor ?? UiStyle.current.track).raycastTarget = false;
        var f = Image(root.transform, "fill", UiPlace.Fill(), UiStyle.current.barSprite, fillColor ?? UiStyle.current.accent, ImageType.Filled);
        f.fillAmount = fill;
        f.raycastTarget = false;
        return f;
    }

    /// <summary>A slider with a track, an accent fill and a round handle; the listener hears only real changes.</summary>
    public static Slider Slider(Transform parent, string name, UiPlace place, float min = 0f, float max = 1f, float value = 0f,
        Action<float>? onValueChanged = null, bool wholeNumbers = false)
    {
        var root = Rect(parent, name, place);
        float h = place.sizeDelta.Y > 0 ? place.sizeDelta.Y : 40f;
        float handle = h;
        float inset = handle * 0.5f;
        var bg = Image(root.transform, "Background", UiPlace.Fill(0, h * 0.3f, 0, h * 0.3f), UiStyle.current.barSprite, UiStyle.current.track);
        var area = Rect(root.transform, "Fill Area", UiPlace.Fill(inset, h * 0.3f, inset, h * 0.3f));
        var fill = Image(area.transform, "Fill", new UiPlace(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(-inset, 0f), new Vector2(inset, 0f)), UiStyle.current.barSprite, UiStyle.current.accent);
        fill.raycastTarget = false;
        var slideArea = Rect(root.transform, "Handle Slide Area", UiPlace.Fill(inset, 0, inset, 0));
        var knob = Image(slideArea.transform, "Handle", new UiPlace(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handle, 0f)), UiStyle.current.circleSprite, Color.white);
        knob.preserveAspect = true;
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = knob;
        s.fillRect = fill.rectTransform;
        s.handleRect = knob.rectTransform;
        s.wholeNumbers = wholeNumbers;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        _ = bg;
        if (onValueChanged is not null) s.onValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle Toggle(Transform parent, string name, UiPlace place, string label, bool isOn = false, Action<bool>? onValueChanged = null)
    {
        var root = Rect(parent, name, place);
        float h = place.sizeDelta.Y > 0 ? place.sizeDelta.Y : 48f;
        var box = Image(root.transform, "Background", UiPlace.At(UiAnchor.Left, 0, 0, h, h), UiStyle.current.panelSprite, UiStyle.current.panelLight);
        var check = Image(box.transform, "Checkmark", UiPlace.Fill(h * 0.14f, h * 0.14f, h * 0.14f, h * 0.14f), UiStyle.current.checkSprite, UiStyle.current.accent);
        check.raycastTarget = false;
        Text(root.transform, "Label", UiPlace.Fill(h + 14f, 0, 0, 0), label, UiStyle.current.bodySize, TextAnchor.MiddleLeft);
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        check.enabled = isOn;
        if (onValueChanged is not null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>
    /// A row of equal items (pellets, stars) from the left, spaced evenly; returns their objects in
    /// display order, named "name 0", "name 1", ...
    /// </summary>
    public static GameObject[] Row(Transform parent, string name, UiPlace place, int count, string sprite, Vector2 itemSize, float spacing, Color? color = null)
    {
        var root = Rect(parent, name, place);
        var items = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var img = Image(root.transform, name + " " + i, UiPlace.At(UiAnchor.Left, i * (itemSize.X + spacing), 0, itemSize.X, itemSize.Y), sprite, color);
            img.raycastTarget = false;
            img.preserveAspect = true;
            items[i] = img.gameObject;
        }
        return items;
    }

    /// <summary>A flash over the whole parent, with the animator whose state drives it.</summary>
    public static FlashOverlay FlashOverlay(Transform parent, string name, string? sprite = null)
    {
        var rt = Rect(parent, name, UiPlace.Fill());
        rt.gameObject.AddComponent<Animator>();
        var f = rt.gameObject.AddComponent<FlashOverlay>();
        f.sprite = sprite is null ? null : SpriteLibrary.Get(sprite);
        return f;
    }

    /// <summary>A centred square picture over the whole parent, the rest filled.</summary>
    public static CenteredOverlay CenteredOverlay(Transform parent, string name, string? sprite = null)
    {
        var rt = Rect(parent, name, UiPlace.Fill());
        var o = rt.gameObject.AddComponent<CenteredOverlay>();
        o.sprite = sprite is null ? null : SpriteLibrary.Get(sprite);
        return o;
    }
}
