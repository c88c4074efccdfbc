/*
 * Builds gun models out of boxes and cylinders, driven by a table with one row of proportions,
 * colours and options per weapon index. Build picks the row, creates a root named from GunCatalog,
 * then hangs the body, stock, magazine, sights and optional bipod on it. The body comes first
 * because it returns the z where the barrel starts, which the front sight and bipod need.
 * Coordinates are local to the root, with the grip near the origin, the muzzle toward -Z and the
 * stock toward +Z. AddHands is a separate step for a caller who wants the gun shown held. No state
 * is kept between calls.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// The twelve guns as models built from primitives. Each has its own outline: barrel length,
/// stock, magazine, furniture colour, optics. The barrel points along -Z; the grip sits at the origin.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// AddStock's switch has no default, so a value added here gives a gun with no stock until it
    /// gets a case there.
    /// </summary>
    private enum Stock { Solid, Skeleton, Folded, Wood, Thumbhole }
    /// <summary>
    /// None has no case in AddMagazine, so it simply adds no part.
    /// </summary>
    private enum Mag { Curved, Box, Drum, Tube, Stick, None }

    /// <summary>
    /// Lengths are in the model's local units, before Build's scale. The sight options are read in
    /// the order scope, carryHandle, redDot, so the first one set wins; scopeLength counts only
    /// when scope is set.
    /// </summary>
    private sealed record Shape(float receiver, float barrel, float barrelWidth, Stock stock, Mag mag, Color body, Color furniture,
        bool scope = false, float scopeLength = 0.3f, bool bipod = false, bool pump = false, bool suppressor = false,
        bool carryHandle = false, bool redDot = false, float handguard = 0.2f, float height = 0.1f);

    private static readonly Color Steel = new(0.17f, 0.17f, 0.19f);
    private static readonly Color Black = new(0.09f, 0.09f, 0.1f);
    /// <summary>
    /// Serves as a furniture colour and is also used directly by the Wood stock, whatever furniture
    /// colour the row gives.
    /// </summary>
    private static readonly Color Wood = new(0.45f, 0.28f, 0.15f);
    private static readonly Color Tan = new(0.62f, 0.53f, 0.38f);
    private static readonly Color Olive = new(0.33f, 0.36f, 0.24f);
    private static readonly Color Grey = new(0.36f, 0.37f, 0.38f);
    private static readonly Color Lens = new(0.25f, 0.55f, 0.75f);

    /// <summary>
    /// Rows are matched to GunCatalog by position alone: row 6 is the shape of weapon index 6. Keep
    /// both tables in the same order, and keep scope here in step with scoped there (rows 1, 6, 10
    /// and 11), since nothing checks them against each other.
    /// </summary>
    private static readonly Shape[] Shapes =
    [
        new(0.3f, 0.2f, 0.03f, Stock.Solid, Mag.Curved, Steel, Black, carryHandle: true),
        new(0.34f, 0.42f, 0.032f, Stock.Wood, Mag.Box, Steel, Wood, scope: true, scopeLength: 0.32f, handguard: 0.34f),
        new(0.3f, 0.36f, 0.05f, Stock.Solid, Mag.Tube, Steel, Black, pump: true, height: 0.11f),
        new(0.36f, 0.3f, 0.035f, Stock.Wood, Mag.Box, Steel, Wood, handguard: 0.3f, height: 0.12f),
        new(0.3f, 0.24f, 0.03f, Stock.Skeleton, Mag.Curved, Black, Tan, redDot: true, handguard: 0.24f),
        new(0.18f, 0.07f, 0.028f, Stock.Folded, Mag.Stick, Black, Black, suppressor: false, handguard: 0.06f, height: 0.09f),
        new(0.34f, 0.36f, 0.032f, Stock.Skeleton, Mag.Box, Olive, Black, scope: true, scopeLength: 0.28f, handguard: 0.32f),
        new(0.22f, 0.1f, 0.03f, Stock.Folded, Mag.Stick, Grey, Black, suppressor: true, redDot: true, handguard: 0.1f),
        new(0.4f, 0.36f, 0.045f, Stock.Solid, Mag.Drum, Steel, Olive, bipod: true, carryHandle: true, handguard: 0.28f, height: 0.13f),
        new(0.34f, 0.26f, 0.055f, Stock.Solid, Mag.Drum, Black, Grey, redDot: true, handguard: 0.22f, height: 0.13f),
        new(0.38f, 0.48f, 0.034f, Stock.Thumbhole, Mag.Box, Olive, Tan, scope: true, scopeLength: 0.36f, bipod: true, handguard: 0.36f),
        new(0.46f, 0.6f, 0.05f, Stock.Solid, Mag.Box, Grey, Black, scope: true, scopeLength: 0.42f, bipod: true, handguard: 0.4f, height: 0.14f),
    ];

    /// <summary>Builds gun <paramref name="index"/> under <paramref name="parent"/>; returns the model root. The muzzle pivot is named "Muzzle".</summary>
    public static GameObject Build(int index, Transform? parent, Vector3 localPosition, float scale = 1f)
    {
        // Clamping keeps the table lookup in bounds, so a negative index builds row 0 instead of
        // throwing.
        var s = Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];
        var root = new GameObject(GunCatalog.Get(index).name, parent);
        // Layer masks, such as the one grenades fly with, tell objects apart by layer, so the root
        // joins its parent's. Without a parent it keeps the layer it was created with.
        if (parent is not null) root.layer = parent.gameObject.layer;
        root.transform.localPosition = localPosition;
        root.transform.localScale = new Vector3(scale);
        var t = root.transform;
        float barrelStart = AddBody(t, s);
        AddStock(t, s);
        AddMagazine(t, s);
        AddSights(t, s, barrelStart);
        if (s.bipod)
        {
            // The legs mirror each other in x and roll, 0.05 ahead of the handguard's front edge.
            Box(t, "BipodL", new(-0.03f, -0.05f, barrelStart - 0.05f), new(0.012f, 0.1f, 0.012f), Steel, new(-25f, 0, 12f));
            Box(t, "BipodR", new(0.03f, -0.05f, barrelStart - 0.05f), new(0.012f, 0.1f, 0.012f), Steel, new(-25f, 0, -12f));
        }
        return root;
    }

    // Handguard's front edge: the barrel, sights and bipod are placed from it.
    private static float Front(Shape s) => -s.receiver * 0.6f;

    /// <summary>Receiver, grip, handguard, barrel and muzzle; returns where the barrel starts.</summary>
    private static float AddBody(Transform t, Shape s)
    {
        float h = s.height;
        // The receiver's centre is at -0.1 of its length, so it spans from -0.6 to +0.4 of it.
        // Front is that forward face, and the stocks start from the rear one. For row 0, with a
        // receiver of 0.3, that is z -0.18 to 0.12.
        float front = Front(s);
        Box(t, "Receiver", new(0, 0.02f, -s.receiver * 0.1f), new(0.06f, h, s.receiver), s.body);
        Box(t, "Grip", new(0, -0.07f, 0.05f), new(0.045f, 0.11f, 0.06f), s.furniture, new(-18f, 0, 0));
        Box(t, "TriggerGuard", new(0, -0.035f, -0.02f), new(0.012f, 0.02f, 0.07f), s.body);
        Box(t, "Handguard", new(0, 0.015f, front - s.handguard * 0.5f), new(0.07f, h * 0.8f, s.handguard), s.furniture);
        // The handguard runs forward from the receiver's face, so the barrel starts at its far
        // end: for row 0, -0.18 - 0.2 = -0.38.
        float barrelStart = front - s.handguard;
        float barrelLen = MathF.Max(0.05f, s.barrel);
        // The added length and the 0.04 shift back sink the barrel's rear end into the handguard,
        // so no gap shows at the joint.
        Cyl(t, "Barrel", new(0, 0.03f, barrelStart - barrelLen * 0.5f + 0.04f), new(s.barrelWidth, barrelLen + 0.08f, s.barrelWidth), Steel);
        float muzzleZ = barrelStart - barrelLen + 0.02f;
        if (s.suppressor)
        {
            Cyl(t, "Suppressor", new(0, 0.03f, muzzleZ - 0.09f), new(0.05f, 0.1f, 0.05f), Black);
            // Moves the muzzle forward past the suppressor, so the pivot below ends up at its tip.
            // For row 7 the muzzle goes from -0.312 to -0.492 and the pivot lands at -0.532.
            muzzleZ -= 0.18f;
        }
        else
        {
            Cyl(t, "Brake", new(0, 0.03f, muzzleZ - 0.02f), new(s.barrelWidth * 1.35f, 0.03f, s.barrelWidth * 1.35f), Black);
        }
        // Without a suppressor, row 0 gives a muzzle z of -0.56 and a pivot at -0.60. The name is
        // how the pivot is found, so keep it unchanged.
        Primitives.Pivot("Muzzle", t, new(0, 0.03f, muzzleZ - 0.04f));
        return barrelStart;
    }

    private static void AddStock(Transform t, Shape s)
    {
        float h = s.height;
        switch (s.stock)
        {
            case Stock.Solid:
                // Half the stock's length of 0.24 is the 0.12 offset, so its front face meets the
                // receiver's rear at 0.4 of the receiver length. A change to one number needs the
                // other changed too.
                Box(t, "Stock", new(0, 0.0f, s.receiver * 0.4f + 0.12f), new(0.055f, h * 1.1f, 0.24f), s.furniture);
                Box(t, "ButtPad", new(0, -0.005f, s.receiver * 0.4f + 0.25f), new(0.06f, h * 1.25f, 0.03f), Black);
                break;
            case Stock.Skeleton:
                Box(t, "StockTop", new(0, 0.035f, s.receiver * 0.4f + 0.12f), new(0.03f, 0.025f, 0.24f), s.furniture);
                Box(t, "StockBottom", new(0, -0.035f, s.receiver * 0.4f + 0.12f), new(0.03f, 0.025f, 0.22f), s.furniture, new(-10f, 0, 0));
                Box(t, "ButtPad", new(0, 0f, s.receiver * 0.4f + 0.24f), new(0.05f, h * 1.2f, 0.03f), Black);
                break;
            case Stock.Folded:
                // Lies along the receiver's +X side, just outside its half width of 0.03, and adds
                // no length behind the gun.
                Box(t, "FoldedStock", new(0.04f, 0.0f, -s.receiver * 0.05f), new(0.015f, 0.03f, s.receiver * 0.9f), Steel);
                break;
            case Stock.Wood:
                Box(t, "Stock", new(0, -0.01f, s.receiver * 0.4f + 0.14f), new(0.055f, h * 1.05f, 0.28f), Wood, new(6f, 0, 0));
                Box(t, "Cheek", new(0, 0.04f, s.receiver * 0.4f + 0.1f), new(0.05f, 0.03f, 0.14f), Wood * 1.1f);
                break;
            case Stock.Thumbhole:
                Box(t, "StockUpper", new(0, 0.02f, s.receiver * 0.4f + 0.15f), new(0.055f, 0.05f, 0.3f), s.furniture);
                // Upper and lower bars leave a gap from y -0.04 to -0.005, which is the thumbhole;
                // StockRear closes it at the back.
                Box(t, "StockLower", new(0, -0.06f, s.receiver * 0.4f + 0.18f), new(0.055f, 0.04f, 0.22f), s.furniture);
                Box(t, "StockRear", new(0, -0.02f, s.receiver * 0.4f + 0.3f), new(0.06f, 0.13f, 0.04f), s.furniture);
                break;
        }
    }

    /// <summary>The magazine, and a pump on pump guns.</summary>
    private static void AddMagazine(Transform t, Shape s)
    {
        float front = Front(s);
        float magZ = -s.receiver * 0.35f;
        switch (s.mag)
        {
            case Mag.Curved:
                Box(t, "Magazine", new(0, -0.1f, magZ), new(0.04f, 0.15f, 0.065f), Black, new(-14f, 0, 0));
                // A second, steeper box set further forward makes two straight pieces read as a
                // curve.
                Box(t, "MagazineTip", new(0, -0.18f, magZ - 0.03f), new(0.04f, 0.05f, 0.06f), Black, new(-30f, 0, 0));
                break;
            case Mag.Box:
                Box(t, "Magazine", new(0, -0.075f, magZ), new(0.045f, 0.08f, 0.08f), Black);
                break;
            case Mag.Drum:
                // Rolling by 90 degrees about Z lays the drum's axis across the gun, where Cyl's
                // default would point it along the barrel.
                Cyl(t, "Drum", new(0, -0.1f, magZ), new(0.15f, 0.05f, 0.15f), s.furniture * 0.9f, new(0, 0, 90f));
                break;
            case Mag.Tube:
                Cyl(t, "Tube", new(0, -0.015f, front - s.handguard * 0.5f), new(0.035f, s.handguard + 0.16f, 0.035f), Steel, new(90f, 0, 0));
                break;
            case Mag.Stick:
                // Placed at z 0.05, the grip's own position, instead of magZ, so the magazine
                // comes out of the bottom of the grip.
                Box(t, "Magazine", new(0, -0.15f, 0.05f), new(0.035f, 0.17f, 0.045f), Black, new(-12f, 0, 0));
                break;
        }
        // Slightly wider than the handguard (0.075 against 0.07), so it stands out from its sides.
        if (s.pump) Box(t, "Pump", new(0, -0.02f, front - s.handguard * 0.5f - 0.06f), new(0.075f, 0.06f, 0.14f), s.furniture * 1.2f);
    }

    /// <summary>Optics or iron sights on top, and the front sight.</summary>
    private static void AddSights(Transform t, Shape s, float barrelStart)
    {
        float h = s.height;
        // The receiver is centred at y 0.02, so this is its upper face: 0.07 for a height of 0.1.
        // Sights are stacked from here and follow the receiver's height.
        float top = 0.02f + h * 0.5f;
        if (s.scope)
        {
            Cyl(t, "Scope", new(0, top + 0.055f, -s.receiver * 0.15f), new(0.05f, s.scopeLength, 0.05f), Black, new(90f, 0, 0));
            Cyl(t, "ScopeBell", new(0, top + 0.055f, -s.receiver * 0.15f - s.scopeLength * 0.5f), new(0.07f, 0.05f, 0.07f), Black, new(90f, 0, 0));
            // The lens sits just ahead of the bell's centre, on the muzzle side. This call is
            // given no rotation, so the cylinder is turned along the barrel afterwards, as Cyl
            // does for the other parts.
            Primitives.CreateEmissive(PrimitiveShape.Cylinder, "ScopeLens", t, new(0, top + 0.055f, -s.receiver * 0.15f - s.scopeLength * 0.5f - 0.051f), new(0.058f, 0.003f, 0.058f), Lens, 0.6f)
                .transform.localRotation = Rotation.Euler(90f, 0, 0);
            Box(t, "ScopeMountA", new(0, top + 0.02f, -s.receiver * 0.05f), new(0.025f, 0.04f, 0.03f), Steel);
            Box(t, "ScopeMountB", new(0, top + 0.02f, -s.receiver * 0.3f), new(0.025f, 0.04f, 0.03f), Steel);
        }
        else if (s.carryHandle)
        {
            Box(t, "CarryHandle", new(0, top + 0.045f, -s.receiver * 0.1f), new(0.025f, 0.02f, s.receiver * 0.6f), s.body);
            Box(t, "HandlePostA", new(0, top + 0.02f, s.receiver * 0.15f), new(0.02f, 0.04f, 0.02f), s.body);
            Box(t, "HandlePostB", new(0, top + 0.02f, -s.receiver * 0.35f), new(0.02f, 0.04f, 0.02f), s.body);
        }
        else if (s.redDot)
        {
            Box(t, "RedDot", new(0, top + 0.03f, -s.receiver * 0.1f), new(0.04f, 0.045f, 0.06f), Black);
            // The sight's box is 0.06 deep, so an offset of 0.031 puts the dot's centre 0.001
            // behind its rear face, where the shooter sees it.
            Primitives.CreateEmissive(PrimitiveShape.Sphere, "Dot", t, new(0, top + 0.035f, -s.receiver * 0.1f + 0.031f), new(0.008f), new Color(1f, 0.15f, 0.1f), 1f);
        }
        else
        {
            Box(t, "RearSight", new(0, top + 0.015f, s.receiver * 0.3f), new(0.03f, 0.03f, 0.02f), Steel);
        }
        Box(t, "FrontSight", new(0, top + 0.02f, barrelStart - 0.02f), new(0.012f, 0.04f, 0.015f), Steel);
    }

    /// <summary>Gloved hands and sleeves that hold a first-person gun.</summary>
    public static void AddHands(Transform gun, Color sleeve, Color glove, float reach = 0.3f)
    {
        Box(gun, "HandRight", new(0.0f, -0.08f, 0.07f), new(0.07f, 0.08f, 0.1f), glove, new(-15f, 0, 0));
        Box(gun, "SleeveRight", new(0.05f, -0.14f, 0.28f), new(0.09f, 0.09f, 0.34f), sleeve, new(-25f, 12f, 0));
        // The reach is a positive distance forward from the grip, hence the minus sign. The
        // default of 0.3 falls within row 0's handguard (-0.18 to -0.38), but row 5's ends at
        // -0.168, so a short gun wants a smaller reach.
        Box(gun, "HandLeft", new(-0.02f, -0.035f, -reach), new(0.07f, 0.07f, 0.11f), glove, new(0, 0, 20f));
        Box(gun, "SleeveLeft", new(-0.14f, -0.12f, -reach + 0.2f), new(0.09f, 0.09f, 0.36f), sleeve, new(-15f, -35f, 0));
    }

    private static void Box(Transform p, string n, Vector3 pos, Vector3 size, Color c, Vector3? euler = null)
        => Primitives.Create(PrimitiveShape.Box, n, p, pos, size, c, euler);

    /// <summary>
    /// Cylinders stand along Y, so the default turn of 90 degrees about X lays them along the
    /// barrel. The size is therefore thickness, length, thickness, and an euler passed in replaces
    /// this turn rather than adding to it.
    /// </summary>
    private static void Cyl(Transform p, string n, Vector3 pos, Vector3 size, Color c, Vector3? euler = null)
        => Primitives.Create(PrimitiveShape.Cylinder, n, p, pos, size, c, euler ?? new Vector3(90f, 0, 0));
}
