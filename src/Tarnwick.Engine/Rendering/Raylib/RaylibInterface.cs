/*
 * Draws the interface for a frame: DrawInterface replays the UI system's command list, if there is
 * one, then puts the debug labels on top. DrawList sends geometry to rlgl, turns clips into
 * scissor rectangles and passes texts to DrawText. DrawText and DrawDebugLabels both arrange a
 * TextLayout and hand it to Draw. Interface y runs up and screen y runs down, so positions are
 * flipped with the height on the way out. Both text paths share one GlyphMetrics, whose font must
 * be set before each Arrange.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Tarnwick.Engine.UI;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using UIText = Tarnwick.Engine.UI.Text;
using UIFont = Tarnwick.Engine.UI.Font;

namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>The interface's draw list: triangles through rlgl's batch, texts with raylib's glyph drawing, clips as scissors.</summary>
internal sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// Keyed by file name, filled by FontsFor and owned here until DisposeInterfaceFonts.
    /// </summary>
    private readonly Dictionary<string, RaylibFonts> interfaceFonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Weak keys let a layout go once its text is collected, so nothing has to remove entries.
    /// </summary>
    private readonly ConditionalWeakTable<UIText, DrawnText> textLayouts = new();
    private readonly GlyphMetrics glyphMetrics = new();
    /// <summary>
    /// Indexed by a label's place in the frame's list, not by its identity.
    /// </summary>
    private TextLayout[] debugLayouts = new TextLayout[16];

    private void DrawInterface(int width, int height)
    {
        var system = UISystem.CurrentOrNull;
        if (system != null)
            DrawList(system.drawList, width, height);
        DrawDebugLabels(height);
    }

    /// <summary>
    /// Commands run in list order, so later ones cover earlier ones. A geometry command's count is
    /// in vertices and must be a multiple of three.
    /// </summary>
    private void DrawList(UIDrawList list, int width, int height)
    {
        var vertices = list.vertices;
        // Tracks an open scissor, so a list that ends inside a clip does not cut off the debug
        // labels drawn next.
        bool scissor = false;
        for (int ci = 0; ci < list.commandCount; ci++)
        {
            ref var c = ref list.commands[ci];
            switch (c.kind)
            {
                case UICommandKind.Geometry:
                {
                    if (c.count == 0)
                        break;
                    var texture = TextureFor(c.texture);
                    // Quads, as raylib's own 2D drawing uses: each triangle is a quad with its last corner
                    // repeated. Mixing draw modes inside rlgl's batch leaves entries with a stale mode.
                    Rlgl.SetTexture(texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    int end = c.start + c.count;
                    for (int i = c.start; i < end; i += 3)
                    {
                        // The batch has a fixed size; a long run is split where it would overflow.
                        if (Rlgl.CheckRenderBatchLimit(4))
                        {
                            Rlgl.End();
                            Rlgl.SetTexture(texture.Id);
                            Rlgl.Begin(DrawMode.Quads);
                        }
                        // raylib culls by winding: mirrored elements (negative scale) arrive wound the other way,
                        // so each triangle is put into the order that survives once y is flipped.
                        var a = vertices[i].position;
                        var ab = vertices[i + 1].position - a;
                        var ac = vertices[i + 2].position - a;
                        // Cross product with y up: (0,0), (1,0), (0,1) gives 1 and keeps its
                        // order; (0,0), (0,1), (1,0) gives -1 and has its last two corners
                        // swapped.
                        bool counterClockwise = ab.X * ac.Y - ab.Y * ac.X > 0f;
                        int second = counterClockwise ? i + 1 : i + 2, third = counterClockwise ? i + 2 : i + 1;
                        Emit(vertices[i], height);
                        Emit(vertices[second], height);
                        Emit(vertices[third], height);
                        Emit(vertices[third], height);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                }
                case UICommandKind.Text:
                    DrawText(c.text!, c.matrix, c.rect, c.color, height);
                    break;
                case UICommandKind.Clip:
                {
                    // A scissor acts when the batch is drawn, not when vertices are queued, so the
                    // queued ones go out under the old clip first.
                    Rlgl.DrawRenderBatchActive();
                    var r = c.clip;
                    // Rounded outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes
                    // 10 to 21.
                    int x0 = (int)MathF.Floor(r.x), x1 = (int)MathF.Ceiling(r.xMax);
                    // The top edge comes from yMax: at height 100, y from 10 to 30 becomes 70 to
                    // 90.
                    int y0 = (int)MathF.Floor(height - r.yMax), y1 = (int)MathF.Ceiling(height - r.y);
                    // An inverted rectangle becomes an empty clip. Each clip replaces the last;
                    // they are not intersected here.
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    scissor = true;
                    break;
                }
                case UICommandKind.NoClip:
                    if (scissor)
                    {
                        Raylib.EndScissorMode();
                        scissor = false;
                    }
                    break;
            }
        }
        if (scissor)
            Raylib.EndScissorMode();
    }

    /// <summary>
    /// Colour and texture coordinate come before the position, because rlgl stores the current ones
    /// with each vertex.
    /// </summary>
    private static void Emit(in UIVertex v, int height)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        // Textures are uploaded bottom row first, so v up maps straight onto GL's t.
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    /// <summary>
    /// No font means the backend's shared one. A font created here holds no glyphs until its first
    /// Update.
    /// </summary>
    private RaylibFonts FontsFor(UIFont? font)
    {
        if (font == null)
            return fonts;
        if (!interfaceFonts.TryGetValue(font.fileName, out var f))
        {
            f = new RaylibFonts(font.fileName);
            interfaceFonts[font.fileName] = f;
        }
        return f;
    }

    private void DisposeInterfaceFonts()
    {
        foreach (var f in interfaceFonts.Values)
            f.Dispose();
        // Cleared so that a later FontsFor cannot hand out a disposed font.
        interfaceFonts.Clear();
    }

    private void DrawText(UIText text, Matrix3x2 m, Rect rect, Color colour, int height)
    {
        var f = FontsFor(text.font);
        // Update may replace the atlas, so it comes before Font and Generation are read. The
        // shared font is not updated here.
        if (!ReferenceEquals(f, fonts))
            f.Update();
        var drawn = textLayouts.GetOrCreateValue(text);
        var layout = drawn.layout;
        var source = text.CurrentText();
        // A text that moved to another font must be asked for in that font's atlas too ("×" after a language change).
        if (layout.Set(source, text.revision) | !ReferenceEquals(drawn.requiredFrom, f))
        {
            // Require walks the whole string, so it runs only when Set returns true or the font
            // changed.
            f.Require(source);
            drawn.requiredFrom = f;
        }
        glyphMetrics.font = f.Font;
        // Generation differs between fonts and after each reload, so it shows when measured widths
        // are stale.
        layout.Arrange(glyphMetrics, f.Generation, text.fontSize, text.minFontSize, text.bestFit, text.wrap, text.lineSpacing, rect.width, rect.height);
        Draw(layout, f.Font, m, rect, text.alignment, colour, text.shadowColor, text.shadowDistance, height);
    }

    private void DrawDebugLabels(int height)
    {
        int count = DebugGUI.drawingCount;
        if (count == 0)
            return;
        // At least doubles: 20 labels grow 16 slots to 32, while 40 labels give 40.
        if (debugLayouts.Length < count)
            Array.Resize(ref debugLayouts, Math.Max(count, debugLayouts.Length * 2));
        float k = Canvas.scaleFactor;
        var m = Matrix3x2.CreateScale(k);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref DebugGUI.drawing[i];
            var layout = debugLayouts[i] ??= new TextLayout();
            if (layout.Set(e.text, 0))
                fonts.Require(e.text);
            // The rectangle sits at the origin; the label's position goes into the matrix instead.
            var r = new Rect(0f, 0f, e.rect.width, e.rect.height);
            glyphMetrics.font = fonts.Font;
            layout.Arrange(glyphMetrics, fonts.Generation, e.fontSize, e.fontSize, false, true, 1f, r.width, r.height);
            // The move applies first, then the scale: a label at x = 10 with factor 2 lands at 20.
            var placed = Matrix3x2.CreateTranslation(e.rect.x, e.rect.y) * m;
            // The shadow's alpha follows the label's, so both fade together.
            Draw(layout, fonts.Font, placed, r, e.alignment, e.color, new Color(0f, 0f, 0f, 0.7f * e.color.a), 2f, height);
        }
    }

    /// <summary>
    /// The layout must already be arranged with this same font; rect is in the element's own units,
    /// and m takes it to the screen.
    /// </summary>
    private static void Draw(TextLayout layout, RFont font, Matrix3x2 m, Rect rect, TextAnchor alignment, Color colour, Color shadow, float shadowDistance, int height)
    {
        if (layout.lineCount == 0)
            return;
        // The element's scale and turn, read off its matrix (uniform scale assumed for glyphs).
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 1e-4f)
            return;
        float angle = MathF.Atan2(m.M12, m.M11);
        float size = layout.fontSize;
        float advance = layout.lineAdvance;
        // Size 20, advance 24 and three lines give 20 + 2 * 24 = 68.
        float blockHeight = size + (layout.lineCount - 1) * advance;
        // The alignment value is row * 3 + column: 5 means row 1, column 2, so middle right.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        // Row 0 is the top; local y runs up.
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height * 0.5f + blockHeight * 0.5f,
            _ => rect.y + blockHeight,
        };
        var tint = ToRaylib(colour);
        var shadowTint = ToRaylib(shadow);
        bool drawShadow = shadow.a > 0f;
        float px = size * scale;
        float spacing = layout.spacing * scale;
        // Negated because flipping y reverses the direction of a turn.
        float degrees = -angle * (180f / MathF.PI);
        bool turned = MathF.Abs(degrees) > 0.01f;
        fixed (byte* utf8 = layout.utf8)
        {
            for (int i = 0; i < layout.lineCount; i++)
            {
                float w = layout.lineWidths[i];
                float left = column switch
                {
                    0 => rect.x,
                    1 => rect.x + (rect.width - w) * 0.5f,
                    _ => rect.xMax - w,
                };
                var localTopLeft = new Vector2(left, top - i * advance);
                var at = Vector2.Transform(localTopLeft, m);
                var pos = new Vector2(at.X, height - at.Y);
                // Whole pixels keep upright text sharp; turned text keeps its exact position, as
                // rounding would shift its lines unevenly.
                if (!turned)
                    pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                // DrawTextPro reads up to a zero byte, so each line in utf8 must end with one.
                var start = (sbyte*)(utf8 + layout.lineStarts[i]);
                if (drawShadow)
                {
                    // The offset is in screen pixels, right and down whatever the turn, and is
                    // drawn first so the text covers it.
                    var off = new Vector2(shadowDistance, shadowDistance) * scale;
                    Raylib.DrawTextPro(font, start, pos + off, Vector2.Zero, degrees, px, spacing, shadowTint);
                }
                Raylib.DrawTextPro(font, start, pos, Vector2.Zero, degrees, px, spacing, tint);
            }
        }
    }

    /// <summary>A text's layout, and the font whose atlas was last asked for its characters.</summary>
    private sealed class DrawnText
    {
        public readonly TextLayout layout = new();
        public RaylibFonts? requiredFrom;
    }

    /// <summary>Glyph advances of a loaded raylib font, per pixel of size.</summary>
    private sealed class GlyphMetrics : IGlyphMetrics
    {
        public RFont font;

        public float Advance(int codepoint)
        {
            // Before a font is loaded the width is 0, which also avoids dividing by a zero
            // BaseSize.
            if (font.BaseSize <= 0 || font.Glyphs == null)
                return 0f;
            int index = Raylib.GetGlyphIndex(font, codepoint);
            float a = font.Glyphs[index].AdvanceX;
            // A glyph without an advance uses its atlas width, as raylib's drawing does. An
            // advance of 32 at BaseSize 64 gives 0.5, or 10 pixels at size 20.
            return (a == 0 ? font.Recs[index].Width : a) / font.BaseSize;
        }
    }
}
