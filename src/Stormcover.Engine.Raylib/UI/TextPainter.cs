/*
 * Turns a text and its rect into textured quads, in two stages that share three parallel lists.
 * Draw picks a font face for the pixel size and has Layout fill the lists with one entry per line;
 * with best fit it repeats this at smaller sizes until the block fits or the minimum is reached.
 * Pass then reads those lists once per copy of the text, effects first and the text itself last.
 * The lists hold only the latest layout, so a text's passes must finish before the next Layout
 * call.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Stormcover.Engine.Color;
using RL = Raylib_cs.Raylib;
using Text = Stormcover.Engine.UI.Text;
using TextAnchor = Stormcover.Engine.UI.TextAnchor;
using TextEffect = Stormcover.Engine.UI.TextEffect;

namespace Stormcover.Engine.Raylib.UI;

/// <summary>Lays a text out in its rect (wrapping words, shrinking to fit when asked) and draws it glyph by glyph.</summary>
internal sealed class TextPainter(UiFonts fonts, UiQuads quads)
{
    // Line i covers characters [_starts[i], _ends[i]) and is _widths[i] pixels wide. Reused every frame.
    private readonly List<int> _starts = new();
    private readonly List<int> _ends = new();
    private readonly List<float> _widths = new();

    /// <summary>
    /// 0.7071 is about 1/√2, so the diagonal copies lie as far from the text as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <param name="rect">The text's rect in window pixels.</param>
    /// <param name="pixelsPerUnit">Canvas units to pixels at this text (scale factor times the scale above it).</param>
    /// <param name="outline">An outline component's colour and offset in pixels, or a zero alpha for none.</param>
    public void Draw(Text t, Rectangle rect, float pixelsPerUnit, EColor color, EColor outlineColor, Vector2 outlineOffset)
    {
        string s = t.text;
        if (s.Length == 0 || color.a <= 0f) return;
        float size = t.fontSize * pixelsPerUnit;
        if (size < 1f) return;
        float maxWidth = t.wrap ? MathF.Max(1f, rect.Width) : float.PositiveInfinity;

        var face = fonts.Get(size, t.bold);
        float total = Layout(face, s, size, maxWidth, t.lineSpacing);
        if (t.bestFit)
        {
            // Each step takes off 6% but at least one pixel (40 becomes 37.6, 10 becomes 9), so
            // the loop must end at min. Face and layout are renewed with size, because the passes
            // need all three to agree. The half pixel of slack keeps rounding noise from forcing
            // another step.
            float min = MathF.Max(1f, t.minFontSize * pixelsPerUnit);
            while (size > min && (total > rect.Height + 0.5f || Widest() > rect.Width + 0.5f))
            {
                size = MathF.Max(min, size - MathF.Max(1f, size * 0.06f));
                face = fonts.Get(size, t.bold);
                total = Layout(face, s, size, maxWidth, t.lineSpacing);
            }
        }

        face.Prepare(s);
        float y0 = Vertical(t.alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };

        // Effect copies go down before the text so that it covers them. Their alpha is multiplied
        // by the text's, so they fade along with it: 0.5 under a text at 0.5 gives 0.25.
        float d = t.effectDistance * pixelsPerUnit;
        if (t.effect == TextEffect.Shadow && d > 0f)
            Pass(face, s, size, t, rect, y0, new Vector2(d, d), t.effectColor.WithAlpha(t.effectColor.a * color.a));
        else if (t.effect == TextEffect.Outline && d > 0f)
            foreach (var dir in OutlineDirections)
                Pass(face, s, size, t, rect, y0, dir * d, t.effectColor.WithAlpha(t.effectColor.a * color.a));
        if (outlineColor.a > 0f)
        {
            Pass(face, s, size, t, rect, y0, outlineOffset, outlineColor);
            Pass(face, s, size, t, rect, y0, new Vector2(outlineOffset.X, -outlineOffset.Y), outlineColor);
            Pass(face, s, size, t, rect, y0, new Vector2(-outlineOffset.X, outlineOffset.Y), outlineColor);
            Pass(face, s, size, t, rect, y0, -outlineOffset, outlineColor);
        }
        Pass(face, s, size, t, rect, y0, Vector2.Zero, color);
    }

    /// <summary>
    /// Relies on the anchors being numbered row by row, three to a row: value 5 gives row 1 and
    /// column 2, centred vertically and aligned right.
    /// </summary>
    private static int Vertical(TextAnchor a) => (int)a / 3;

    private static int Horizontal(TextAnchor a) => (int)a % 3;

    private float Widest()
    {
        float w = 0f;
        for (int i = 0; i < _widths.Count; i++) w = MathF.Max(w, _widths[i]);
        return w;
    }

    /// <summary>Breaks the text into lines; returns the block's height in pixels.</summary>
    private float Layout(FontFace face, string s, float size, float maxWidth, float lineSpacing)
    {
        _starts.Clear(); _ends.Clear(); _widths.Clear();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                AddLine(face, s, size, lineStart, i);
                lineStart = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            if (c == ' ' || c == '\t') { lastSpace = i; widthAtSpace = width; }
            float adv = face.Advance(face.IndexOf(c == '\t' ? ' ' : c), size);
            // A space never forces a break; it may hang past the edge, and AddLine trims it.
            // Requiring i > lineStart gives each line at least one character, however narrow the
            // rect.
            if (width + adv > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace > lineStart)
                {
                    AddLine(face, s, size, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    // Keeps only what follows the space. With 10 pixel advances and a limit of 50,
                    // "aaa bbb" overflows at the second b: 50 - (30 + 10) leaves 10 for the b
                    // already carried over.
                    width -= widthAtSpace + face.Advance(face.IndexOf(' '), size);
                }
                else
                {
                    AddLine(face, s, size, lineStart, i);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                // A tab that overflows is its own break point, which takes the width below zero.
                if (width < 0f) width = 0f;
            }
            width += adv;
        }
        AddLine(face, s, size, lineStart, s.Length);
        int n = _starts.Count;
        // The first line counts as size, later ones as size times the spacing: three lines at 20
        // with spacing 1.2 make 68.
        return n == 0 ? 0f : size + (n - 1) * size * lineSpacing;
    }

    /// <summary>
    /// Trims before measuring, so hidden spaces don't shift centred or right-aligned lines. A blank
    /// line is still stored, with width 0, and keeps its row.
    /// </summary>
    private void AddLine(FontFace face, string s, float size, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\t')) end--;
        while (start < end && s[start] == ' ') start++;
        float w = 0f;
        for (int i = start; i < end; i++) w += face.Advance(face.IndexOf(s[i] == '\t' ? ' ' : s[i]), size);
        _starts.Add(start);
        _ends.Add(end);
        _widths.Add(w);
    }

    private unsafe void Pass(FontFace face, string s, float size, Text t, Rectangle rect, float y0, Vector2 offset, EColor color)
    {
        var tint = UiDrawer.ToRaylib(color);
        if (tint.A == 0) return;
        float k = size / face.baseSize;
        var font = face.font;
        float pad = font.GlyphPadding;
        int h = Horizontal(t.alignment);
        float lineStep = size * t.lineSpacing;
        for (int line = 0; line < _starts.Count; line++)
        {
            float x = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - _widths[line]) * 0.5f,
                _ => rect.X + rect.Width - _widths[line],
            };
            // Whole pixels for each line's start keep the strokes sharp.
            x = MathF.Round(x + offset.X);
            float y = MathF.Round(y0 + line * lineStep + offset.Y);
            for (int i = _starts[line]; i < _ends[line]; i++)
            {
                char c = s[i];
                int idx = face.IndexOf(c == '\t' ? ' ' : c);
                if (c != ' ' && c != '\t')
                {
                    var rec = font.Recs[idx];
                    var g = font.Glyphs[idx];
                    // Source and target both grow by the padding, so the glyph itself stays in
                    // place while its soft edge is included.
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    quads.Draw(font.Texture, src, dst, tint);
                }
                // Advances add up unrounded, as in AddLine, so the drawn line matches its measured
                // width.
                x += face.Advance(idx, size);
            }
        }
    }
}
