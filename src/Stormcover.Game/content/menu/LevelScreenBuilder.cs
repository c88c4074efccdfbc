using System.Globalization;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.palette;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;

namespace Stormcover.Game.content.menu;

/// <summary>
/// The level screen: thirty numbered buttons in a grid on the left, each with its state markers
/// and selection frames; on the right the selected level's picture, what it asks of the player,
/// its pay, and the play button.
/// </summary>
internal static class LevelScreenBuilder
{
    private const int Columns = 6;
    private const float Cell = 96f, CellH = 78f, Gap = 12f;

    public static readonly Color CompletedFrame = new(0f, 1f, 1f, 1f);
    public static readonly Color UnlockedFrame = new(0.15f, 1f, 0.3f, 1f);
    public static readonly Color LockedFrame = new(0.75f, 0.75f, 0.78f, 1f);

    /// <summary>The grid and the level's facts side by side, as laid out at full size.</summary>
    public static readonly Vector2 BodySize = new(1216f, GridH);

    private const float GridW = Columns * Cell + (Columns - 1) * Gap + 48f;
    private const float GridH = 5 * CellH + 4 * Gap + 48f;

    public static (GameObject Screen, LevelSelection Selection, Button Play, Button Back, MenuBannerFit.Body Body) Build(Transform canvas, MenuScreens screens)
    {
        var screen = UiBuilder.Rect(canvas, "LevelSelection", UiPlace.Fill()).gameObject;
        screen.SetActive(false);
        var t = screen.transform;
        var back = MenuWidgets.Header(t, "SELECT LEVEL", () => screens.Back());
        var selection = screen.AddComponent<LevelSelection>();

        // The panels sit in one body that shrinks as a whole when the screen is too small for it.
        var body = UiBuilder.Rect(t, "Body", UiPlace.At(UiAnchor.Bottom, 0, MenuBannerFit.Margin, BodySize.X, BodySize.Y));
        var grid = UiBuilder.Panel(body.transform, "LevelGrid", UiPlace.At(UiAnchor.BottomLeft, 0, 0, GridW, GridH));
        for (int i = 0; i < LevelSelection.ButtonCount; i++)
        {
            int level = i;
            int col = i % Columns, row = i / Columns;
            var place = UiPlace.At(UiAnchor.TopLeft, 24 + col * (Cell + Gap), -24 - row * (CellH + Gap), Cell, CellH);
            selection.levelButton.Add(LevelButton(grid.transform, level, place, () => selection.SelectLevel(level)));
        }

        var side = UiBuilder.Panel(body.transform, "LevelInfo", UiPlace.At(UiAnchor.BottomRight, 0, 0, BodySize.X - GridW - 20, GridH));
        var s = side.transform;
        for (int i = 0; i < LevelSelection.ButtonCount; i++) selection.levelImage.Add(Preview(s, i));
        var play = UiBuilder.Button(s, "PlayButton", UiPlace.At(UiAnchor.Bottom, 0, 22, 300, 84), "PLAY", LevelSelection.PlaySelectedLevel, fontSize: 40);
        var icon = UiBuilder.Image(play.transform, "Icon", UiPlace.At(UiAnchor.Left, 24, 0, 44, 44), "play", Color.white);
        icon.raycastTarget = false;
        return (screen, selection, play, back, new MenuBannerFit.Body { rect = body, designSize = BodySize, top = MenuWidgets.HeaderBottom });
    }

    private static GameObject LevelButton(Transform grid, int level, UiPlace place, Action select)
    {
        var b = UiBuilder.Button(grid, $"Level {level}", place, (level + 1).ToString(CultureInfo.InvariantCulture), select, MenuWidgets.Slate, 34);
        var t = b.transform;
        var label = t.Find("Text")!.gameObject.GetComponent<Text>()!;
        label.minFontSize = 12;
        UiPlace.Fill(6, 14, 6, 4).ApplyTo(label.rectTransform!);
        Marker(t, "unlocked", "play", UnlockedFrame);
        Marker(t, "locked", "lock", LockedFrame);
        Marker(t, "completed", "check", CompletedFrame);
        Frame(t, "unlocked_selection", UnlockedFrame);
        Frame(t, "locked_selection", LockedFrame);
        Frame(t, "completed_selection", CompletedFrame);
        return b.gameObject;
    }

    /// <summary>A small state icon in the button's bottom-right corner.</summary>
    private static void Marker(Transform button, string name, string icon, Color color)
    {
        var m = UiBuilder.Image(button, name, UiPlace.At(UiAnchor.BottomRight, -6, 6, 22, 22), icon, color);
        m.preserveAspect = true;
        m.raycastTarget = false;
        m.gameObject.SetActive(false);
    }

    /// <summary>A bright edge around the button, shown while it is the selected level.</summary>
    private static void Frame(Transform button, string name, Color color)
    {
        var f = UiBuilder.Image(button, name, UiPlace.Fill(-5, -5, -5, -5), "panel_frame", color);
        f.raycastTarget = false;
        f.gameObject.SetActive(false);
    }

    /// <summary>One level's picture and facts; only the selected level's is shown.</summary>
    private static GameObject Preview(Transform side, int level)
    {
        var root = UiBuilder.Rect(side, $"Preview {level}", UiPlace.Fill(20, 126, 20, 20)).gameObject;
        root.SetActive(false);
        var t = root.transform;
        var frame = UiBuilder.Image(t, "Picture", UiPlace.At(UiAnchor.Top, 0, 0, 416, 234), "panel", new Color(0.02f, 0.025f, 0.03f, 1f));
        frame.raycastTarget = false;
        bool playable = GameplayScenes.Catalog.TryGetPlayable(level, out var def);
        if (!playable || def is null)
        {
            UiBuilder.Heading(frame.transform, "ComingSoon", UiPlace.Fill(), level < LevelSelection.FirstComingSoon ? "LEVEL UNAVAILABLE" : "COMING SOON", 40, Palette.Ui.accent);
            UiBuilder.Text(t, "Description", UiPlace.At(UiAnchor.Top, 0, -250, 472, 80), "NEW MISSIONS ARE ON THE WAY. KEEP YOUR RIFLE CLEAN.", 22, color: Palette.Ui.textDim);
            return root;
        }
        var picture = UiBuilder.Image(frame.transform, "Image", UiPlace.Fill(4, 4, 4, 4), null, new Color(1f, 1f, 1f, 0f));
        picture.raycastTarget = false;
        var waiting = UiBuilder.Text(frame.transform, "Rendering", UiPlace.Fill(), "SCOUTING THE AREA...", 22, bold: true, color: Palette.Ui.textDim).gameObject;
        var preview = root.AddComponent<LevelPreview>();
        preview.level = level;
        preview.image = picture;
        preview.placeholder = waiting;

        bool night = def.Map == LevelMap.harbour;
        UiBuilder.Text(t, "Title", UiPlace.At(UiAnchor.Top, 0, -240, 472, 40), $"LEVEL {level + 1}", 34, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Text(t, "Setting", UiPlace.At(UiAnchor.Top, 0, -240, 472, 40), night ? "HARBOUR · NIGHT" : "TOWN · DAY", 20, TextAnchor.MiddleRight, bold: true,
            color: night ? Color.FromBytes(140, 170, 230) : Color.FromBytes(255, 200, 120));
        UiBuilder.Text(t, "Goal", UiPlace.At(UiAnchor.Top, 0, -278, 472, 28), Goal(def) + "   ·   REWARD " + def.Cash.ToString(CultureInfo.InvariantCulture) + " $", 20, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        var description = UiBuilder.Text(t, "Description", UiPlace.At(UiAnchor.Top, 0, -306, 472, 36), def.LevelDescription, 17, TextAnchor.UpperLeft, color: Palette.Ui.textDim);
        description.bestFit = true;
        return root;
    }

    private static string Goal(LevelDefinition def) => def.LevelType switch
    {
        LevelType.headshots => $"{def.HeadshotsRequired} HEADSHOTS",
        LevelType.time_based => $"{def.TimeInSecondsRequired} SECONDS",
        _ => "CLEAR EVERY WAVE",
    };
}
