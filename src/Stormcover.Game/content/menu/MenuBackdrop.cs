using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.lighting;
using Stormcover.Game.content.soldiers;
using Stormcover.Game.scene;
using Stormcover.Kits.fpsweapons;

namespace Stormcover.Game.content.menu;

/// <summary>The 3D scene behind the menu's panels: what the menu builder wires to its screens.</summary>
internal sealed class MenuBackdropObjects
{
    public GameObject soldier = null!;
    /// <summary>The turntable with the chosen weapon on it (main and level screens).</summary>
    public GameObject pedestal = null!;
    /// <summary>The weapon screen's showcase, with one draggable model per weapon.</summary>
    public GameObject showcase = null!;
    public List<GameObject> showcaseModels = new();
}

/// <summary>
/// A forward camp at dusk: sandbags, crates, a container and a watchtower under a low warm sun.
/// The menu soldier stands on the left and changes guns every ten seconds; beside him a turntable
/// shows the chosen gun; the weapon screen's models float in the middle where its panels leave room.
/// </summary>
internal static class MenuBackdrop
{
    public static readonly Vector3 CameraPosition = new(0f, 1.7f, 7f);
    public static readonly Vector3 CameraTarget = new(0f, 1.25f, 0f);
    public static readonly Vector3 ShowcasePoint = new(0.05f, 1.5f, 3.2f);

    /// <summary>Length of every showcase gun, so a pistol and a heavy sniper both fill the gap between the panels.</summary>
    public const float ShowcaseLength = 1.05f;

    public static MenuBackdropObjects Build()
    {
        Lighting();
        Camera();
        Camp();
        var objects = new MenuBackdropObjects();
        Soldier(objects);
        Pedestal(objects);
        Showcase(objects);
        return objects;
    }

    private static void Lighting()
    {
        var go = new GameObject("Lighting");
        var l = go.AddComponent<SceneLighting>();
        l.ApplyDay();
        // Golden hour: the day's look with a low warm sun and a deeper sky.
        l.skyTop = Color.FromBytes(44, 72, 128);
        l.skyHorizon = Color.FromBytes(246, 178, 112);
        l.skyGround = Color.FromBytes(120, 92, 70);
        l.ambientSky = Color.FromBytes(120, 128, 160);
        l.ambientGround = Color.FromBytes(110, 80, 60);
        l.fogColor = Color.FromBytes(226, 170, 120);
        l.fogStart = 18f;
        l.fogEnd = 90f;
        l.sunDiscSize = 1.4f;
        var sun = new GameObject("Sun");
        sun.transform.localRotation = Rotation.Euler(-16f, 215f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = Color.FromBytes(255, 196, 140);
        light.intensity = 1.1f;
    }

    private static void Camera()
    {
        var go = new GameObject("MenuCamera");
        go.transform.position = CameraPosition;
        go.transform.LookAt(CameraTarget);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.farClipPlane = 160f;
        // The showcase models are turned by dragging them.
        go.AddComponent<PhysicsRaycaster>();
    }

    private static void Camp()
    {
        var camp = new GameObject("Camp").transform;
        Parts.Box(camp, "Ground", new Vector3(0, -0.05f, -20f), new Vector3(120f, 0.1f, 80f), Color.FromBytes(176, 150, 112));
        Parts.Box(camp, "Track", new Vector3(0, -0.04f, -6f), new Vector3(120f, 0.1f, 5f), Color.FromBytes(150, 126, 96));
        void Prop(PropKind kind, float x, float z, float yaw = 0f, Vector3? size = null)
            => PropBuilder.Prop(new PropPlacement { Kind = kind, Position = new Vector3(x, 0, z), Yaw = yaw, Size = size }, camp, $"{kind} {x:0.#},{z:0.#}", night: false);
        Prop(PropKind.sandbags, -3.6f, -1.6f, 8f);
        Prop(PropKind.sandbags, -1.2f, -2.2f, -4f);
        Prop(PropKind.sandbags, 1.3f, -2.0f, 6f);
        Prop(PropKind.sandbags, 3.8f, -1.4f, -10f);
        Prop(PropKind.crate, -4.6f, 0.4f, 20f);
        Prop(PropKind.crate, -4.5f, 0.5f, 35f, new Vector3(0.9f, 0.9f, 0.9f));
        Prop(PropKind.crate, 4.7f, 0.2f, -12f);
        Prop(PropKind.barrel, 3.7f, 1.1f);
        Prop(PropKind.barrel, 4.3f, 1.6f);
        Prop(PropKind.container, -6f, -9f, 12f);
        Prop(PropKind.container, 7f, -11f, -8f);
        Prop(PropKind.watchtower, 10f, -16f, 30f);
        Prop(PropKind.fence, -2f, -14f, 0f, new Vector3(14f, 2.2f, 0.15f));
        Prop(PropKind.fence, 12f, -14f, 0f, new Vector3(14f, 2.2f, 0.15f));
        Prop(PropKind.car, 2.5f, -7.5f, 70f);
        var glow = new GameObject("CampLight", camp);
        glow.transform.position = new Vector3(-2.4f, 3.2f, -2.8f);
        var lamp = glow.AddComponent<Light>();
        lamp.color = Color.FromBytes(255, 190, 120);
        lamp.intensity = 1.3f;
        lamp.range = 9f;
    }

    private static void Soldier(MenuBackdropObjects o)
    {
        var (root, _, _) = SoldierFactory.CreateShowcaseSoldier(null, new Vector3(-2.35f, 0f, 0.6f), 205f, slot: 1);
        root.name = "MenuSoldier";
        var brain = new GameObject("MenuSoldierBrain");
        brain.AddComponent<InteractivePlayer>().player = root;
        o.soldier = root;
    }

    private static void Pedestal(MenuBackdropObjects o)
    {
        var root = new GameObject("Pedestal");
        root.transform.position = new Vector3(-0.35f, 0f, 2.2f);
        Parts.Shape(PrimitiveShape.Cylinder, root.transform, "Base", new Vector3(0, 0.4f, 0), new Vector3(0.55f, 0.8f, 0.55f), Color.FromBytes(52, 56, 62));
        Parts.Shape(PrimitiveShape.Cylinder, root.transform, "Rim", new Vector3(0, 0.82f, 0), new Vector3(0.62f, 0.04f, 0.62f), Color.FromBytes(255, 96, 0));
        var table = new GameObject("Turntable", root.transform);
        table.transform.localPosition = new Vector3(0, 1.12f, 0);
        table.AddComponent<GunRotateAround>();
        var occupied = table.AddComponent<OccupiedWeapon>();
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var holder = new GameObject($"Gun {i}", table.transform);
            var model = GunModels.Build(i, holder.transform, Vector3.Zero, 1f);
            Fit(holder.transform, model.transform, 1.15f);
            holder.SetActive(false);
            occupied.weaponModels.Add(holder);
        }
        o.pedestal = root;
    }

    private static void Showcase(MenuBackdropObjects o)
    {
        var root = new GameObject("Showcase");
        root.SetActive(false);
        // A key light in front, so the dark guns read against the dusk.
        var key = new GameObject("ShowcaseLight", root.transform);
        key.transform.position = ShowcasePoint + new Vector3(0.6f, 0.9f, 1.6f);
        var light = key.AddComponent<Light>();
        light.color = Color.FromBytes(255, 236, 210);
        light.intensity = 2.2f;
        light.range = 5f;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var pivot = new GameObject($"Showcase {i}", root.transform);
            pivot.transform.position = ShowcasePoint;
            // Side on, barrel to the right, tipped a little towards the camera.
            pivot.transform.rotation = Rotation.Euler(8f, -90f, 0f);
            var model = GunModels.Build(i, pivot.transform, Vector3.Zero, 1f);
            float length = Fit(pivot.transform, model.transform, ShowcaseLength);
            var hit = pivot.AddComponent<BoxCollider>();
            hit.size = new Vector3(0.35f, 0.45f, length + 0.1f);
            var turn = pivot.AddComponent<GunRotate>();
            turn.gunrotation = true;
            pivot.SetActive(false);
            o.showcaseModels.Add(pivot);
        }
        o.showcase = root;
    }

    /// <summary>Scales a gun so its length is <paramref name="length"/> and centres it on its holder; returns the length.</summary>
    private static float Fit(Transform holder, Transform model, float length)
    {
        var (min, max) = LocalBounds(holder, model);
        float span = Math.Max(max.Z - min.Z, 0.05f);
        float k = length / span;
        model.localScale *= k;
        model.localPosition -= (min + max) * 0.5f * k;
        return length;
    }

    /// <summary>The bounds of a model's boxes in its holder's axes, before any fitting.</summary>
    private static (Vector3 Min, Vector3 Max) LocalBounds(Transform holder, Transform model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toHolder = holder.worldToLocalMatrix;
        foreach (var r in model.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.transform.localToWorldMatrix * toHolder;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X == float.MaxValue ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
