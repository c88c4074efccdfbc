using System.Numerics;
using Raylib_cs;
using Stormcover.Engine.Raylib.Rendering;
using Stormcover.Engine.UI;
using EColor = Stormcover.Engine.Color;
using Image = Stormcover.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rect = Stormcover.Engine.UI.Rect;
using RL = Raylib_cs.Raylib;
using Text = Stormcover.Engine.UI.Text;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>
/// Draws every enabled canvas over the 3D view, lowest sorting order first, each in hierarchy
/// order (a later sibling on top). Call <see cref="Draw"/> once per frame between BeginDrawing and
/// EndDrawing, after the 3D pass, on the window's thread. Sprite textures and font sizes are made
/// on first use and kept, so steady frames allocate nothing.
/// </summary>
public sealed class UiDrawer : IOverlayDrawer, IRecordingOverlay, IDisposable
{
    private const float PressedScale = 0.96f;
    private const float DisabledChildAlpha = 0.6f;
    private const float HoverGlow = 0.12f;

    // Every sprite and font size draws from a texture of its own unless STORMCOVER_UI=atlas packs
    // them into one. Measured side by side under the software renderer the atlas cut the UI's draw
    // calls from about 25 to 1 a frame but not the frame's time (its cost is blended pixels, not
    // state changes), and it held 45-80 MiB more at the peak; on a real GPU driver, where each draw
    // call costs the CPU, it should pay. The look test sets the two pictures side by side.
    private static readonly bool OwnTextures = Environment.GetEnvironmentVariable("STORMCOVER_UI") != "atlas";

    private readonly SpriteTextures _textures = new();
    private readonly UiQuads _quads = new();
    private readonly UiAtlas? _atlas;
    private readonly UiFonts _fonts;
    private readonly TextPainter _text;
    private float _k = 1f;
    private int _screenH;

    public UiDrawer(Action<string>? log = null)
    {
        _atlas = OwnTextures ? null : UiAtlas.StartPacking();
        _quads.Atlas = _atlas;
        _fonts = new UiFonts(_atlas, log);
        _text = new TextPainter(_fonts, _quads);
    }

    /// <summary>True when the system font was found (else the built-in font is used).</summary>
    public bool usingSystemFont => _fonts.usingSystemFont;

    SceneDump? IRecordingOverlay.Recording { get => _quads.Recording; set => _quads.Recording = value; }

    public void Draw(GameEngine engine, int screenW, int screenH)
    {
        var events = engine.GetSystem<EventSystem>();
        if (events is null || screenW <= 0 || screenH <= 0) return;
        if (_atlas is { ready: false } atlas && atlas.TryUpload())
        {
            // What was drawn from textures of its own while the atlas was packed now comes from it.
            _textures.Dispose();
            _fonts.Reset();
        }
        var list = events.canvases;
        _screenH = screenH;
        _quads.BeginFrame();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            _k = c.ScaleFactorFor(screenW, screenH);
            DrawNode(c.transform, UiFrame.ForCanvas(new Vector2(screenW / _k, screenH / _k)), root: true, 1f);
        }
    }

    private void DrawNode(Transform t, UiFrame frame, bool root, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        if (!root) frame = frame.Child(go.GetComponent<RectTransform>(), t.localScale);

        float childAlpha = alpha;
        var button = go.GetComponent<Button>();
        if (button is not null && button.enabled)
        {
            var state = button.currentSelectionState;
            if (state == SelectionState.Pressed) frame = frame.ScaledAboutCenter(PressedScale);
            else if (state == SelectionState.Disabled) childAlpha *= DisabledChildAlpha;
        }

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.IsDestroyed) continue;
            DrawGraphic(g, frame, alpha);
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], frame, root: false, childAlpha);
    }

    private void DrawGraphic(Graphic g, in UiFrame frame, float alpha)
    {
        var color = g.drawColor;
        color = color.WithAlpha(color.a * alpha);
        var rect = ToPixels(frame.canvasRect);
        float unitPx = _k * MathF.Abs(frame.scale.Y);

        var outline = g.gameObject.GetComponent<Outline>();
        bool hasOutline = outline is not null && outline.isActiveAndEnabled;
        var oc = EColor.clear;
        var oo = Vector2.Zero;
        if (hasOutline)
        {
            oc = outline!.effectColor;
            if (outline.useGraphicAlpha) oc = oc.WithAlpha(oc.a * color.a);
            else oc = oc.WithAlpha(oc.a * alpha);
            // Canvas y is up, window y is down.
            oo = new Vector2(outline.effectDistance.X * _k * frame.scale.X, -outline.effectDistance.Y * _k * frame.scale.Y);
        }

        switch (g)
        {
            case CenteredOverlay overlay:
                DrawCentered(overlay, rect, color);
                break;
            case Image img when hasOutline && oc.a > 0f && img.sprite?.outline is { } frameSprite:
                DrawImage(img, rect, frame, color, Vector2.Zero);
                DrawFrame(frameSprite, rect, frame, oc, MathF.Abs(oo.X), MathF.Abs(oo.Y));
                break;
            case Image img:
                if (hasOutline && oc.a > 0f)
                {
                    DrawImage(img, rect, frame, oc, oo);
                    DrawImage(img, rect, frame, oc, new Vector2(oo.X, -oo.Y));
                    DrawImage(img, rect, frame, oc, new Vector2(-oo.X, oo.Y));
                    DrawImage(img, rect, frame, oc, -oo);
                }
                DrawImage(img, rect, frame, color, Vector2.Zero);
                if (IsHovered(img)) DrawImage(img, rect, frame, EColor.white.WithAlpha(HoverGlow * alpha), Vector2.Zero);
                break;
            case Text text:
                _text.Draw(text, rect, unitPx, color, hasOutline ? oc : EColor.clear, oo);
                break;
        }
    }

    /// <summary>A hovered button's face gets a light wash: a tint alone barely shows on a bright accent.</summary>
    private static bool IsHovered(Image img)
        => img.tintSource is Button b && ReferenceEquals(b.targetGraphic, img) && b.isActiveAndEnabled
           && b.currentSelectionState == SelectionState.Highlighted;

    private Rectangle ToPixels(Rect r) => new(r.x * _k, _screenH - r.yMax * _k, r.width * _k, r.height * _k);

    internal static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    // Images ---------------------------------------------------------------------------------

    private void DrawImage(Image img, Rectangle rect, in UiFrame frame, EColor color, Vector2 offset)
    {
        if (color.a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        bool filled = img.type == ImageType.Filled;
        float fill = filled ? img.fillAmount : 1f;
        if (fill <= 0f) return;
        rect.X += offset.X;
        rect.Y += offset.Y;
        var tint = ToRaylib(color);
        var sprite = img.sprite;
        if (sprite is null)
        {
            _quads.Fill(new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height), tint);
            return;
        }
        var tex = Source(sprite);
        bool sliced = sprite.hasBorder && (img.type == ImageType.Sliced || filled);
        if (sliced)
        {
            float clip = rect.X + rect.Width * fill;
            DrawSliced(tex, sprite, rect, frame, tint, clip);
            return;
        }
        if (img.preserveAspect) rect = Fit(rect, sprite.aspect);
        var src = new Rectangle(tex.X, tex.Y, sprite.width * fill, sprite.height);
        _quads.Draw(tex.Texture, src, new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height), tint);
    }

    /// <summary>The frame of a shaped sprite around a rect grown by the outline distance.</summary>
    private void DrawFrame(Sprite frameSprite, Rectangle rect, in UiFrame frame, EColor color, float dx, float dy)
    {
        var r = new Rectangle(rect.X - dx, rect.Y - dy, rect.Width + 2 * dx, rect.Height + 2 * dy);
        var tex = Source(frameSprite);
        var tint = ToRaylib(color);
        if (frameSprite.hasBorder) DrawSliced(tex, frameSprite, r, frame, tint, float.PositiveInfinity);
        else _quads.Draw(tex.Texture, new Rectangle(tex.X, tex.Y, frameSprite.width, frameSprite.height), r, tint);
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Nine-slice: corners keep their size in canvas units, shrinking together when the rect is too small.</summary>
    private void DrawSliced(in SpriteSource tex, Sprite sprite, Rectangle d, in UiFrame frame, RColor tint, float clipX)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        float sx = _k * MathF.Abs(frame.scale.X) / sprite.pixelsPerUnit;
        float sy = _k * MathF.Abs(frame.scale.Y) / sprite.pixelsPerUnit;
        float l = b.X * sx, r = b.Z * sx, bot = b.Y * sy, top = b.W * sy;
        if (l + r > d.Width && l + r > 0f) { float s = d.Width / (l + r); l *= s; r *= s; }
        if (bot + top > d.Height && bot + top > 0f) { float s = d.Height / (bot + top); bot *= s; top *= s; }

        float w = sprite.width, h = sprite.height;
        float sx0 = tex.X, sx1 = tex.X + b.X, sx2 = tex.X + w - b.Z, sx3 = tex.X + w;
        float sy0 = tex.Y, sy1 = tex.Y + b.W, sy2 = tex.Y + h - b.Y, sy3 = tex.Y + h;
        float dx0 = d.X, dx1 = d.X + l, dx2 = d.X + d.Width - r, dx3 = d.X + d.Width;
        float dy0 = d.Y, dy1 = d.Y + top, dy2 = d.Y + d.Height - bot, dy3 = d.Y + d.Height;

        Patch(tex, sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, tint, clipX);
        Patch(tex, sx1, sy0, sx2, sy1, dx1, dy0, dx2, dy1, tint, clipX);
        Patch(tex, sx2, sy0, sx3, sy1, dx2, dy0, dx3, dy1, tint, clipX);
        Patch(tex, sx0, sy1, sx1, sy2, dx0, dy1, dx1, dy2, tint, clipX);
        Patch(tex, sx1, sy1, sx2, sy2, dx1, dy1, dx2, dy2, tint, clipX);
        Patch(tex, sx2, sy1, sx3, sy2, dx2, dy1, dx3, dy2, tint, clipX);
        Patch(tex, sx0, sy2, sx1, sy3, dx0, dy2, dx1, dy3, tint, clipX);
        Patch(tex, sx1, sy2, sx2, sy3, dx1, dy2, dx2, dy3, tint, clipX);
        Patch(tex, sx2, sy2, sx3, sy3, dx2, dy2, dx3, dy3, tint, clipX);
    }

    /// <summary>One slice, cut off at <paramref name="clipX"/> for horizontally filled bars.</summary>
    private void Patch(in SpriteSource tex, float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, RColor tint, float clipX)
    {
        if (dx1 <= dx0 || dy1 <= dy0 || dx0 >= clipX) return;
        if (dx1 > clipX)
        {
            float f = (clipX - dx0) / (dx1 - dx0);
            sx1 = sx0 + (sx1 - sx0) * f;
            dx1 = clipX;
        }
        _quads.Draw(tex.Texture, new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0), new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), tint);
    }

    // Centred overlay ------------------------------------------------------------------------

    private void DrawCentered(CenteredOverlay overlay, Rectangle rect, EColor color)
    {
        if (color.a <= 0f) return;
        float side = MathF.Min(rect.Width, rect.Height) * Mathf.Clamp(overlay.size, 0.05f, 4f);
        var lens = new Rectangle(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side, side);
        var black = ToRaylib(overlay.surround * color);
        // The surround: bands left and right of the picture, and above and below it.
        if (lens.X > rect.X) _quads.Fill(new Rectangle(rect.X, rect.Y, lens.X - rect.X + 1, rect.Height), black);
        float right = lens.X + lens.Width;
        if (right < rect.X + rect.Width) _quads.Fill(new Rectangle(right - 1, rect.Y, rect.X + rect.Width - right + 1, rect.Height), black);
        if (lens.Y > rect.Y) _quads.Fill(new Rectangle(lens.X, rect.Y, lens.Width, lens.Y - rect.Y + 1), black);
        float bottom = lens.Y + lens.Height;
        if (bottom < rect.Y + rect.Height) _quads.Fill(new Rectangle(lens.X, bottom - 1, lens.Width, rect.Y + rect.Height - bottom + 1), black);
        if (overlay.sprite is { } s)
        {
            var tex = Source(s);
            _quads.Draw(tex.Texture, new Rectangle(tex.X, tex.Y, s.width, s.height), lens, ToRaylib(color));
        }
    }

    // Sprite pixels --------------------------------------------------------------------------

    /// <summary>A sprite's texture and where its pixels start in it.</summary>
    private readonly record struct SpriteSource(Texture2D Texture, float X, float Y);

    /// <summary>The atlas cell when the sprite was packed; else a texture of its own (a sprite added after launch).</summary>
    private SpriteSource Source(Sprite sprite)
    {
        if (_atlas is { ready: true } atlas && atlas.TryGet(sprite, out var cell)) return new SpriteSource(atlas.texture, cell.X, cell.Y);
        return new SpriteSource(_textures.Get(sprite), 0, 0);
    }

    /// <summary>What the UI cost per frame: one line for the stats.</summary>
    public string StatsLine()
    {
        var (quads, batches, switches) = _quads.PerFrame();
        string atlas = _atlas is { ready: true } a
            ? $"atlas {a.width}x{a.height}, {a.spriteCount} sprites, {a.glyphRowsUsed} of {UiAtlas.GlyphRows} glyph rows, {_fonts.facesInAtlas} font sizes in it"
            : "no atlas";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ui: {quads:F0} quads, {batches:F1} draw calls, {switches:F1} texture switches per frame; {atlas}; {_textures.count} sprites and {_fonts.facesOutside} font sizes with textures of their own");
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        _atlas?.Dispose();
    }
}
