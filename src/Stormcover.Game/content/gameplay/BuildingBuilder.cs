/*
 * Turns a MapBlock into a building, with one entry method each for houses, warehouses and sheds.
 * Each groups its parts at the block's place and yaw, raises solid walls, then goes round the
 * faces from Face.Of, giving the one chosen by FacadeBuilder.StreetFace the doors. The roof comes
 * last, from FlatRoof or PitchedRoof; houses and warehouses keep it flat where ctx.RoofUsed says
 * it is in use. Variety comes from Parts.Pick, keyed by the block's name and a number for each
 * choice, so renaming a block can change its look.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Game.content.levels;
using Stormcover.Game.content.palette;

namespace Stormcover.Game.content.gameplay;

/// <summary>Houses, shops, warehouses and sheds: walls with a collider, then what makes them read as buildings.</summary>
internal static class BuildingBuilder
{
    public static void Building(MapBlock b, Transform parent, MapContext ctx)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Walls", Vector3.Zero, size, b.Color);
        // Stands 0.07 out from the walls on each side, so its faces do not fall in the same plane
        // as theirs.
        Parts.BoxOnBase(root, "Plinth", Vector3.Zero, new Vector3(size.X + 0.14f, 0.5f, size.Z + 0.14f), Palette.Darken(b.Color, 0.72f));
        // A band between the floors breaks up tall walls.
        int floors = FacadeBuilder.Floors(size.Y);
        // Starts at 1 because bands lie between floors: three floors get two bands and a single
        // floor gets none.
        for (int f = 1; f < floors; f++)
            Parts.BoxOnBase(root, "Floor Band", new Vector3(0, f * FacadeBuilder.FloorHeight + 0.2f, 0), new Vector3(size.X + 0.1f, 0.18f, size.Z + 0.1f),
                Palette.Lighten(b.Color, 0.18f)).OnLayer(SceneLayers.Detail);

        // Shutters are a daytime choice, made when the pick is even; null means the house has
        // none. Each choice has its own pick number, so a new one should take an unused number to
        // leave the others as they are.
        var style = new FacadeStyle(b.Color,
            ctx.night ? Palette.Darken(Palette.Frame, 0.7f) : Palette.Frame,
            ctx.night ? Palette.GlassNight : Palette.GlassDay,
            ctx.night,
            !ctx.night && Parts.Pick(b.Name, 1) % 2 == 0 ? Palette.Shutters[Parts.Pick(b.Name, 2) % Palette.Shutters.Length] : null,
            ctx.night ? Palette.Steel : Parts.Pick(b.Name, 9) % 2 == 0 ? Palette.Wood : Palette.Shutters[Parts.Pick(b.Name, 4) % Palette.Shutters.Length]);

        var faces = Face.Of(size);
        // An index into faces, so the order of Face.Of and the numbering of StreetFace must agree.
        int street = FacadeBuilder.StreetFace(b.Position, size, ctx.IsStreet, ctx.centre);
        for (int i = 0; i < faces.Length; i++)
        {
            float? door = null;
            // On a wide front the door moves off centre by up to a fifth of the width, so a face
            // of 10 puts it between -2 and 2. Faces of 7 or less keep it in the middle.
            if (i == street) door = faces[i].width > 7f ? (Parts.Pick01(b.Name, 7) - 0.5f) * (faces[i].width * 0.4f) : 0f;
            // Gets the door's place, or null on the other faces. The face number in the key lets
            // the four sides differ.
            FacadeBuilder.Windows(root, faces[i], size.Y, style, b.Name + i, door);
            if (door is { } d)
            {
                Color? awning = !ctx.night && Parts.Pick(b.Name, 11) % 3 != 0 ? Palette.Awnings[Parts.Pick(b.Name, 12) % Palette.Awnings.Length] : null;
                FacadeBuilder.Door(root, faces[i], d, style, awning);
            }
        }

        // A roof in use has to stay level and clear, so it gets neither slopes nor clutter.
        bool used = ctx.RoofUsed(b);
        if (!used && size.Y <= 8f && !ctx.night && Parts.Pick(b.Name, 13) % 5 < 3)
        {
            // The rise is 0.3 of the shorter side, up to 2.4: a house of 6 by 10 gets 1.8, and
            // from 8 upwards the limit holds.
            PitchedRoof(root, size, Palette.Tiles, MathF.Min(2.4f, MathF.Min(size.X, size.Z) * 0.3f));
        }
        else
        {
            FlatRoof(root, size, b.Color, ctx.night ? Palette.Darken(Palette.TarRoof, 0.8f) : Palette.TarRoof);
            if (!used) RoofClutter(root, size, b.Name, ctx.night);
        }
    }

    public static void Warehouse(MapBlock b, Transform parent, MapContext ctx)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Walls", Vector3.Zero, size, b.Color);
        Parts.BoxOnBase(root, "Footing", Vector3.Zero, new Vector3(size.X + 0.12f, 0.8f, size.Z + 0.12f), Palette.Concrete);
        var ribColor = Palette.Darken(b.Color, 0.82f);
        var faces = Face.Of(size);
        int street = FacadeBuilder.StreetFace(b.Position, size, ctx.IsStreet, ctx.centre);
        for (int i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            // Leaves 2.5 above the door for its box and the sign: a wall of 6 gets a door of 3.5.
            // The wall must be higher than 2.5 for the door to have any height.
            float doorH = MathF.Min(5f, size.Y - 2.5f), doorW = 4.6f;
            // A street face wider than 18 gets two doors, at -4.4 and 4.4 for a width of 20; a
            // narrower one gets a single door in the middle, and the other faces none.
            float[] doors = i == street ? (f.width > 18f ? [-f.width * 0.22f, f.width * 0.22f] : [0f]) : [];
            // Corrugation: ribs down the wall, left out where a door is.
            int ribs = (int)(f.width / 2.2f);
            // Runs from 1 to ribs - 1, which keeps ribs off the corners. A face of 20 has nine
            // bays of 2.22 and so eight ribs.
            for (int r = 1; r < ribs; r++)
            {
                float along = -f.width / 2f + r * (f.width / ribs);
                bool overDoor = false;
                foreach (float d in doors) overDoor |= MathF.Abs(along - d) < doorW / 2f + 0.2f;
                // A rib in line with a door is shortened rather than dropped: it starts behind the
                // door box. The others start at 0.8, the top of the footing.
                float bottom = overDoor ? doorH + 0.3f : 0.8f;
                Parts.Box(root, "Rib", f.Point(along, (bottom + size.Y) / 2f, 0.05f), f.Size(0.14f, size.Y - bottom, 0.1f), ribColor).OnLayer(SceneLayers.Detail);
            }
            foreach (float d in doors) RollerDoor(root, f, d, doorW, doorH);
            // A band of high windows under the eaves.
            if (f.width > 12f && size.Y > 6f)
            {
                int n = (int)(f.width / 4.5f);
                for (int w = 0; w < n; w++)
                {
                    // The half step centres each window in its bay: a face of 20 has four bays of
                    // 5, with windows at -7.5, -2.5, 2.5 and 7.5.
                    float along = -f.width / 2f + (w + 0.5f) * (f.width / n);
                    // Face and window number are part of the key, so windows are lit one by one
                    // and not a whole wall at once.
                    bool lit = ctx.night && Parts.Pick(b.Name + i + "/" + w) % 3 == 0;
                    var y = size.Y - 1.6f;
                    (lit ? Parts.Glow(PrimitiveShape.Box, root, "High Window", f.Point(along, y, 0.06f), f.Size(1.8f, 0.7f, 0.08f), Palette.WindowLit, 0.8f)
                         : Parts.Box(root, "High Window", f.Point(along, y, 0.06f), f.Size(1.8f, 0.7f, 0.08f), ctx.night ? Palette.GlassNight : Palette.GlassDay))
                        .OnLayer(SceneLayers.Detail);
                }
            }
            if (i == street)
            {
                // A painted sign board over the doors.
                var plate = Palette.Awnings[Parts.Pick(b.Name, 3) % Palette.Awnings.Length];
                Parts.Box(root, "Sign", f.Point(0, size.Y - 0.9f, 0.08f), f.Size(MathF.Min(8f, f.width * 0.4f), 1.1f, 0.1f), plate);
                // Set further out than the board, whose front is at 0.13, so the stripe shows on
                // top of it.
                Parts.Box(root, "Sign Stripe", f.Point(0, size.Y - 0.9f, 0.14f), f.Size(MathF.Min(7f, f.width * 0.35f), 0.18f, 0.04f), Palette.Frame).OnLayer(SceneLayers.Detail);
            }
        }
        // Unlike houses, warehouses may have slopes at night and at any height, with a fixed low
        // rise of 1.6.
        if (!ctx.RoofUsed(b) && Parts.Pick(b.Name, 21) % 2 == 0)
            PitchedRoof(root, size, Palette.MetalRoof, 1.6f);
        else
            FlatRoof(root, size, Palette.Darken(b.Color, 0.9f), Palette.MetalRoof);
    }

    public static void Shed(MapBlock b, Transform parent, MapContext ctx)
    {
        var root = Parts.Group(parent, b.Name, b.Position, b.Yaw);
        var size = b.Size;
        Parts.SolidOnBase(root, "Walls", Vector3.Zero, size, b.Color);
        var faces = Face.Of(size);
        int street = FacadeBuilder.StreetFace(b.Position, size, ctx.IsStreet, ctx.centre);
        for (int i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            int ribs = (int)(f.width / 1.6f);
            for (int r = 1; r < ribs; r++)
            {
                float along = -f.width / 2f + r * (f.width / ribs);
                // Keeps ribs clear of the door and its lintel, which reaches 1.4 to each side. A
                // street face of 6 would have ribs at -1 and 1, and so loses both.
                if (i == street && MathF.Abs(along) < 1.6f) continue;
                Parts.Box(root, "Rib", f.Point(along, size.Y / 2f, 0.04f), f.Size(0.1f, size.Y, 0.08f), Palette.Darken(b.Color, 0.85f)).OnLayer(SceneLayers.Detail);
            }
            if (i == street)
            {
                // Keeps 0.6 of wall above the door, of which the lintel takes 0.2.
                float h = MathF.Min(3f, size.Y - 0.6f);
                Parts.Box(root, "Door", f.Point(0, h / 2f, 0.05f), f.Size(2.4f, h, 0.1f), Palette.Darken(b.Color, 0.6f)).OnLayer(SceneLayers.Detail);
                Parts.Box(root, "Lintel", f.Point(0, h + 0.1f, 0.08f), f.Size(2.8f, 0.2f, 0.14f), Palette.SteelDark).OnLayer(SceneLayers.Detail);
            }
        }
        FlatRoof(root, size, Palette.Darken(b.Color, 0.9f), Palette.MetalRoof);
    }

    /// <summary>
    /// Draws one door on face f, with its middle at along and its foot on the ground. The parts
    /// step outwards from door to slats to box, so each shows in front of the last.
    /// </summary>
    private static void RollerDoor(Transform root, Face f, float along, float w, float h)
    {
        Parts.Box(root, "Roller Door", f.Point(along, h / 2f, 0.05f), f.Size(w, h, 0.1f), Palette.Steel).OnLayer(SceneLayers.Detail);
        // Five slats at sixths of the height, so none falls on the floor or the top edge.
        for (int s = 1; s < 6; s++)
            Parts.Box(root, "Slat", f.Point(along, h * s / 6f, 0.11f), f.Size(w, 0.06f, 0.04f), Palette.SteelDark).OnLayer(SceneLayers.Clutter);
        foreach (float side in new[] { -1f, 1f })
            Parts.Box(root, "Door Post", f.Point(along + side * (w / 2f + 0.15f), h / 2f, 0.1f), f.Size(0.3f, h + 0.2f, 0.2f), Palette.HazardYellow).OnLayer(SceneLayers.Detail);
        // The extra 0.6 is the width of the two posts, so the box ends flush with their outer
        // sides.
        Parts.Box(root, "Door Box", f.Point(along, h + 0.3f, 0.15f), f.Size(w + 0.6f, 0.5f, 0.3f), Palette.SteelDark).OnLayer(SceneLayers.Detail);
    }

    /// <summary>A tar or metal top with a low parapet round its edge; someone can stand on it.</summary>
    public static void FlatRoof(Transform root, Vector3 size, Color wall, Color top)
    {
        // A thin sheet lying on top of the walls, so its upper face is clear of theirs.
        Parts.Box(root, "Roof", new Vector3(0, size.Y + 0.01f, 0), new Vector3(size.X - 0.1f, 0.02f, size.Z - 0.1f), top);
        const float H = 0.45f, T = 0.22f;
        var c = Palette.Lighten(wall, 0.12f);
        // The shift of 0.04 puts the outer side just beyond the wall: for a depth of 10 it lies at
        // 5.04. The X pieces are longer by the same 0.04 at each end and so close the corners.
        Parts.Box(root, "Parapet", new Vector3(0, size.Y + H / 2f, size.Z / 2f - T / 2f + 0.04f), new Vector3(size.X + 0.08f, H, T), c);
        Parts.Box(root, "Parapet", new Vector3(0, size.Y + H / 2f, -size.Z / 2f + T / 2f - 0.04f), new Vector3(size.X + 0.08f, H, T), c);
        Parts.Box(root, "Parapet", new Vector3(size.X / 2f - T / 2f + 0.04f, size.Y + H / 2f, 0), new Vector3(T, H, size.Z), c);
        Parts.Box(root, "Parapet", new Vector3(-size.X / 2f + T / 2f - 0.04f, size.Y + H / 2f, 0), new Vector3(T, H, size.Z), c);
    }

    /// <summary>
    /// A gable roof: a square beam turned 45 degrees along the ridge inside a holder squashed to the
    /// pitch, so its top half is the two slopes and its bottom half hides in the walls.
    /// </summary>
    public static void PitchedRoof(Transform root, Vector3 size, Color tiles, float rise)
    {
        // The ridge follows the longer side, and X when both are equal. A roof along Z is built
        // the same way and turned by 90 degrees.
        bool alongX = size.X >= size.Z;
        float span = alongX ? size.Z : size.X;
        float length = (alongX ? size.X : size.Z) + 0.5f;
        // Half the span plus 0.35 of eaves, which also keeps the slopes above the wall tops where
        // they cross them.
        float half = span / 2f + 0.35f;
        var holder = Parts.Group(root, "Roof", new Vector3(0, size.Y, 0), alongX ? 0f : 90f);
        // The squash belongs on the holder because it must act after the beam's 45-degree turn; on
        // the beam itself it would change the square section before turning.
        holder.localScale = new Vector3(1f, rise / half, 1f);
        // A square of side half times root 2 has a half diagonal of exactly half. With a span of
        // 6, half is 3.35 and the side 4.74; a rise of 1.8 then scales the tip from 3.35 down to
        // 1.8.
        var slab = Parts.Box(holder, "Tiles", Vector3.Zero, new Vector3(length, half * MathF.Sqrt(2f), half * MathF.Sqrt(2f)), tiles);
        slab.transform.localRotation = Rotation.Euler(45f, 0, 0);
        // A group of its own at the tip, since under the holder the cap would be squashed too.
        var ridge = Parts.Group(root, "Ridge", new Vector3(0, size.Y + rise, 0), alongX ? 0f : 90f);
        Parts.Box(ridge, "Ridge Cap", Vector3.Zero, new Vector3(length + 0.05f, 0.18f, 0.32f), Palette.Darken(tiles, 0.8f));
    }

    private static void RoofClutter(Transform root, Vector3 size, string key, bool night)
    {
        // Keeps the middle of each piece 1.4 in from the walls. A roof 2.8 or less on either side
        // has no room left and stays empty.
        float hx = size.X / 2f - 1.4f, hz = size.Z / 2f - 1.4f;
        if (hx <= 0f || hz <= 0f) return;
        // Uses the given number and the next one, for x and z, which is why the loop steps by two:
        // 40, 42, 44.
        Vector3 Spot(int salt) => new((Parts.Pick01(key, salt) * 2f - 1f) * hx, size.Y, (Parts.Pick01(key, salt + 1) * 2f - 1f) * hz);
        int n = 1 + Parts.Pick(key, 30) % 3;
        for (int i = 0; i < n; i++)
        {
            var p = Spot(40 + i * 2);
            switch (Parts.Pick(key, 50 + i) % 3)
            {
                case 0:
                    Parts.BoxOnBase(root, "Air Unit", p, new Vector3(1.2f, 0.8f, 0.9f), new Color(0.78f, 0.78f, 0.76f)).OnLayer(SceneLayers.Clutter);
                    Parts.Shape(PrimitiveShape.Cylinder, root, "Fan", p + new Vector3(0, 0.82f, 0), new Vector3(0.6f, 0.04f, 0.6f), Palette.SteelDark).OnLayer(SceneLayers.Clutter);
                    break;
                case 1:
                    // The legs are 0.8 high, and the tank starts at that height.
                    foreach (var leg in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) })
                        Parts.Post(root, "Tank Leg", p + leg, 0.08f, 0.8f, Palette.SteelDark).OnLayer(SceneLayers.Clutter);
                    Parts.Post(root, "Water Tank", p + new Vector3(0, 0.8f, 0), 1.5f, 1.4f, night ? Palette.Steel : new Color(0.2f, 0.22f, 0.24f)).OnLayer(SceneLayers.Clutter);
                    break;
                default:
                    Parts.Post(root, "Antenna", p, 0.06f, 3.2f, Palette.SteelDark).OnLayer(SceneLayers.Clutter);
                    Parts.Box(root, "Antenna Bar", p + new Vector3(0, 2.8f, 0), new Vector3(1.2f, 0.05f, 0.05f), Palette.SteelDark).OnLayer(SceneLayers.Clutter);
                    break;
            }
        }
    }
}
