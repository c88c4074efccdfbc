using Stormcover.Game.scene;
using Stormcover.Game.progress;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.levels;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Kits.character;
using Stormcover.Game.content.looks;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>The intro's objects: the cutscene manager with its screen, its enemies and its camera.</summary>
internal sealed class IntroObjects
{
    public required CutsceneManager manager;
    public required IntroSequence sequence;
    public required GameObject introEnemies;
    public required GameObject cutsceneCamera;
    public required Button skip;
}

/// <summary>
/// The intro of level 0: a camera flight from high over the street down to the player's eye,
/// past the enemies the level will bring (stand-ins that only pose), with the briefing typed
/// over letterbox bars and a skip button.
/// </summary>
internal static class IntroBuilder
{
    /// <summary>Room the SKIP button keeps along the bottom right; the briefing wraps before it.</summary>
    private const float SkipClear = 260f;

    public const string Briefing =
        "COMMAND: HOSTILES HOLD NORTH STREET. MOVE FROM COVER TO COVER AND CLEAR EVERY SQUAD BEFORE YOU ADVANCE. GOOD HUNTING, SOLDIER.";

    public static IntroObjects Build(LevelDefinition? first)
    {
        var camObj = new GameObject("CutsceneCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 400f;
        cam.isMain = true;
        camObj.SetActive(false);

        var enemies = new GameObject("IntroEnemies");
        enemies.SetActive(false);
        if (first is not null)
            foreach (var e in first.Enemies)
            {
                var rig = HumanoidRig.Build(e.Id, enemies.transform, e.Position, e.Kind == EnemyKind.sniper ? SoldierLooks.Enemy with { uniform = Color.FromBytes(86, 90, 64) } : SoldierLooks.Enemy, e.Yaw);
                rig.gameObject.SetLayerRecursively(KitLayers.Enemy);
                var anim = rig.GetComponent<Animator>()!;
                anim.SetBool(CharacterParams.Crouch, e.Crouched);
                anim.SetBool(CharacterParams.Aim, !e.Crouched && Parts.Pick(e.Id) % 2 == 0);
            }

        var managerObj = new GameObject("CutsceneManager");
        var manager = managerObj.AddComponent<CutsceneManager>();
        manager.introEnemies = enemies;
        var sequence = managerObj.AddComponent<IntroSequence>();
        sequence.manager = manager;
        sequence.cameraRig = camObj.transform;
        sequence.shots = Shots(first);

        // The intro's screen lives under the manager, so it goes when the intro does.
        var canvas = UiBuilder.Canvas("CutsceneUI", 30, managerObj.transform);
        var c = canvas.transform;
        UiBuilder.Image(c, "BarTop", UiPlace.TopStrip(78), "white", Color.black);
        // The bottom bar with the briefing and SKIP rises over a banner ad; the strip then covers the picture below it.
        var bottom = UiBuilder.Rect(c, "Bottom", UiPlace.BottomStrip(118));
        canvas.gameObject.AddComponent<BannerRaise>().targets.Add(bottom);
        UiBuilder.Image(bottom.transform, "BarBottom", UiPlace.Fill(), "white", Color.black);
        UiBuilder.Text(c, "Title", UiPlace.At(UiAnchor.TopLeft, 40, -20, 700, 40), "OPERATION NORTH STREET", 26, TextAnchor.MiddleLeft, bold: true, color: Palette.Ui.accent);
        UiBuilder.Text(c, "Subtitle", UiPlace.At(UiAnchor.TopRight, -40, -20, 400, 40), "BRIEFING", 20, TextAnchor.MiddleRight, bold: true, color: Palette.Ui.textDim);
        var briefing = UiBuilder.Text(bottom.transform, "BriefingText", new UiPlace(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(40f, 16f), new Vector2(-(40f + SkipClear), 86f)), " ", 24, TextAnchor.UpperLeft, bold: true);
        briefing.effect = TextEffect.Shadow;
        manager.briefingText = briefing.gameObject;
        var typing = briefing.gameObject.AddComponent<TypingStart>();
        typing.story = Briefing;
        typing.textTimer = 0.04f;
        var skip = UiBuilder.Button(bottom.transform, "SkipButton", UiPlace.At(UiAnchor.BottomRight, -36, 24, SkipClear - 60f, 70), "SKIP", color: Palette.Ui.panelLight, fontSize: 28);
        var arrow = UiBuilder.Image(skip.transform, "Icon", UiPlace.At(UiAnchor.Right, -16, 0, 30, 30), "arrow_right", Palette.Ui.accent);
        arrow.raycastTarget = false;
        skip.onClick.AddListener(manager.SkipCutscene);

        return new IntroObjects { manager = manager, sequence = sequence, introEnemies = enemies, cutsceneCamera = camObj, skip = skip };
    }

    /// <summary>
    /// Three moves framed on the level's own places: high over the start looking down the street,
    /// along the enemies, and down to the player's eye at the start, looking where the level begins.
    /// </summary>
    private static List<IntroSequence.Shot> Shots(LevelDefinition? level)
    {
        var start = level?.PlayerStart?.Position ?? Vector3.Zero;
        var startYaw = level?.PlayerStart?.Yaw ?? 0f;
        var ahead = Vector3.Transform(Rotation.Forward, Rotation.Euler(0, startYaw, 0));
        var enemies = level?.Enemies ?? [];
        var centre = enemies.Count > 0 ? enemies.Aggregate(Vector3.Zero, (a, e) => a + e.Position) / enemies.Count : start + ahead * 30f;
        var along = centre - start;
        along.Y = 0;
        var dir = along.LengthSquared() > 1f ? Vector3.Normalize(along) : ahead;
        var side = new Vector3(-dir.Z, 0, dir.X);
        var eye = new Vector3(0, 1.62f, 0);
        var firstDest = level?.Waves.Count > 0 && level.Waves[0].Destination is { } d ? d.Position : start + dir * 10f;
        return
        [
            new() { from = start - dir * 16f + new Vector3(0, 22f, 0), to = start + dir * 6f + new Vector3(0, 16f, 0), lookFrom = start + dir * 20f, lookTo = centre, seconds = 5f },
            new() { from = centre - dir * 14f + side * 9f + new Vector3(0, 6f, 0), to = centre - dir * 6f - side * 8f + new Vector3(0, 4f, 0), lookFrom = centre + eye, lookTo = centre + dir * 4f + eye, seconds = 5.5f },
            new() { from = firstDest + new Vector3(0, 6f, 0) - dir * 4f, to = start + eye, lookFrom = centre + eye, lookTo = start + ahead * 20f + eye, seconds = 3.5f },
        ];
    }
}
