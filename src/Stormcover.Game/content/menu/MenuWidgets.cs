using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.menu;

/// <summary>The menu's recurring pieces: screen headers with a back button, pills, labelled bars.</summary>
internal static class MenuWidgets
{
    public static readonly Color Green = Color.FromBytes(40, 170, 80);
    public static readonly Color Slate = Palette.Ui.panelLight;

    /// <summary>How far down from a screen's top its header reaches, with a little room under the underline.</summary>
    public const float HeaderBottom = 180f;

    /// <summary>A screen's title at the top left with an orange underline, and a round back button before it.</summary>
    public static Button Header(Transform screen, string title, Action back)
    {
        var backButton = UiBuilder.IconButton(screen, "BackButton", UiPlace.At(UiAnchor.TopLeft, 32, -104, 64, 64), "arrow_left", back, Palette.Ui.panel);
        UiBuilder.Heading(screen, "Title", new UiPlace(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(112, -136), new Vector2(600, 60)),
            title, 44).alignment = TextAnchor.MiddleLeft;
        UiBuilder.Image(screen, "TitleUnderline", UiPlace.At(UiAnchor.TopLeft, 114, -168, 120, 5), "bar", Palette.Ui.accent).raycastTarget = false;
        return backButton;
    }

    /// <summary>A rounded pill with an icon on the left and a bold value text; returns the text.</summary>
    public static Text Pill(Transform parent, string name, UiPlace place, string icon, Color iconColor)
    {
        var pill = UiBuilder.Panel(parent, name, place);
        pill.raycastTarget = false;
        var h = place.sizeDelta.Y;
        var ic = UiBuilder.Image(pill.transform, "Icon", UiPlace.At(UiAnchor.Left, h * 0.2f, 0, h * 0.7f, h * 0.7f), icon, iconColor);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        var t = UiBuilder.Text(pill.transform, "Value", UiPlace.Fill(h * 1.05f, 0, 18, 0), "0", (int)(h * 0.5f), TextAnchor.MiddleRight, bold: true);
        return t;
    }

    /// <summary>A stat bar with its name above it; returns the fill.</summary>
    public static Image StatBar(Transform parent, string name, string label, float y)
    {
        UiBuilder.Text(parent, name + "Label", UiPlace.At(UiAnchor.Top, 0, y, 316, 26), label, 20, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.textDim);
        return UiBuilder.FilledBar(parent, name, UiPlace.At(UiAnchor.Top, 0, y - 30, 316, 16), 0.5f);
    }

    /// <summary>A button with an icon on its left and its label beside it.</summary>
    public static Button IconLabelButton(Transform parent, string name, UiPlace place, string icon, string label, Action onClick, Color? color = null, int fontSize = 26)
    {
        var b = UiBuilder.Button(parent, name, place, label, onClick, color ?? Slate, fontSize);
        float h = place.sizeDelta.Y;
        var ic = UiBuilder.Image(b.transform, "Icon", UiPlace.At(UiAnchor.Left, h * 0.28f, 0, h * 0.5f, h * 0.5f), icon, Color.white);
        ic.preserveAspect = true;
        ic.raycastTarget = false;
        var text = b.transform.Find("Text")!.gameObject.GetComponent<RectTransform>()!;
        UiPlace.Fill(h * 0.9f, 4, 12, 4).ApplyTo(text);
        return b;
    }
}
