/*
 * Replays the UI's recorded commands and then the debug labels into raylib. Geometry goes to rlgl,
 * clips become scissor rectangles, and texts pass through a kept TextLayout: Set takes the string,
 * Arrange breaks it into measured lines and Draw places them. Positions arrive with y running up,
 * so each path flips them with the window height on the way out. A font set must be updated before
 * a layout is arranged against it, because line breaking measures the loaded glyphs; its
 * generation number tells a layout when those glyphs were reloaded.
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
    private readonly Dictionary<string, RaylibFonts> interfaceFonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Weak keys: a layout lives as long as its text element and needs no removal when the element
    /// goes away.
    /// </summary>
    private readonly ConditionalWeakTable<UIText, TextLayout> textLayouts = new();
    /// <summary>
    /// One layout per label position, not per label: label i reuses layout i from the previous
    /// draw, so unchanged labels in a steady order are not broken into lines again.
    /// </summary>
    private TextLayout[] debugLayouts = new TextLayout[16];

    private void DrawInterface(int width, int height)
    {
        var system = UISystem.CurrentOrNull;
        if (system != null)
            DrawList(system.drawList, width, height);
        // Comes last so the labels lie over the interface; they are drawn even when there is no UI
        // system.
        DrawDebugLabels(height);
    }

    /// <summary>
    /// Runs the commands strictly in list order, since later ones paint over earlier ones and a
    /// clip applies to what follows it.
    /// </summary>
    private void DrawList(UIDrawList list, int width, int height)
    {
        var vertices = list.vertices;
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
                    // Steps one triangle at a time and reads i + 1 and i + 2, so a run's count has
                    // to be a multiple of three.
                    for (int i = c.start; i < end; i += 3)
                    {
                        // The batch has a fixed size; a long run is split where it would overflow.
                        if (Rlgl.CheckRenderBatchLimit(4))
                        {
                            // The check may have flushed the batch, so texture and mode are set
                            // again before more vertices go in.
                            Rlgl.End();
                            Rlgl.SetTexture(texture.Id);
                            Rlgl.Begin(DrawMode.Quads);
                        }
                        // raylib culls by winding: mirrored elements (negative scale) arrive wound the other way,
                        // so each triangle is put into the order that survives once y is flipped.
                        var a = vertices[i].position;
                        var ab = vertices[i + 1].position - a;
                        var ac = vertices[i + 2].position - a;
                        // Sign of the cross product with y up. For a (0,0), b (0,10), c (10,0) it
                        // is 0*0 - 10*10 = -100, clockwise, so b and c swap places. A triangle
                        // without area gives 0 and also swaps, which shows nothing either way.
                        bool counterClockwise = ab.X * ac.Y - ab.Y * ac.X > 0f;
                        int second = counterClockwise ? i + 1 : i + 2, third = counterClockwise ? i + 2 : i + 1;
                        Emit(vertices[i], height);
                        Emit(vertices[second], height);
                        Emit(vertices[third], height);
                        Emit(vertices[third], height);
                    }
                    Rlgl.End();
                    // Leaves no texture bound, so later shapes do not pick up this one.
                    Rlgl.SetTexture(0);
                    break;
                }
                case UICommandKind.Text:
                    DrawText(c.text!, c.matrix, c.rect, c.color, height);
                    break;
                case UICommandKind.Clip:
                {
                    // What is batched so far belongs to the previous clip state and must be drawn
                    // before the scissor changes.
                    Rlgl.DrawRenderBatchActive();
                    var r = c.clip;
                    // Edges round outwards so partly covered pixels stay visible. With height 720,
                    // a clip from y 100 to 200.5 gives y0 = floor(519.5) = 519 and y1 = 620, a
                    // scissor 101 pixels high.
                    int x0 = (int)MathF.Floor(r.x), x1 = (int)MathF.Ceiling(r.xMax);
                    int y0 = (int)MathF.Floor(height - r.yMax), y1 = (int)MathF.Ceiling(height - r.y);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    // A further clip replaces this one instead of nesting, so a single flag is
                    // enough to know whether there is something to end.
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
        // A list may end while clipped; without this the debug labels would be cut by the last
        // clip.
        if (scissor)
            Raylib.EndScissorMode();
    }

    /// <summary>
    /// Colour and texture coordinate come before the position because rlgl stores the current
    /// values at the moment a vertex is added.
    /// </summary>
    private static void Emit(in UIVertex v, int height)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        // Textures are uploaded bottom row first, so v up maps straight onto GL's t.
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, height - v.position.Y);
    }

    /// <summary>
    /// Gives the shared font set for null, otherwise one set per file name, so UI fonts naming the
    /// same file share an atlas. A new set has no glyphs until its first Update.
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
        // Forgetting the disposed sets makes a later lookup build a new one instead of returning a
        // dead one.
        interfaceFonts.Clear();
    }

    /// <summary>
    /// Characters asked for by Require reach the atlas at a later Update. That raises the
    /// generation, so Arrange measures the text again with the real glyphs.
    /// </summary>
    private void DrawText(UIText text, Matrix3x2 m, Rect rect, Color colour, int height)
    {
        var f = FontsFor(text.font);
        if (!ReferenceEquals(f, fonts))
            f.Update();
        var layout = textLayouts.GetOrCreateValue(text);
        var source = text.CurrentText();
        if (layout.Set(source, text.revision))
            f.Require(source);
        layout.Arrange(f.Font, f.Generation, text.fontSize, text.minFontSize, text.bestFit, text.wrap, text.lineSpacing, rect.width, rect.height);
        Draw(layout, f.Font, m, rect, text.alignment, colour, text.shadowColor, text.shadowDistance, height);
    }

    private void DrawDebugLabels(int height)
    {
        int count = DebugGUI.drawingCount;
        if (count == 0)
            return;
        // Grows to at least double, so a slowly rising label count does not reallocate each time:
        // 17 labels make 32 slots.
        if (debugLayouts.Length < count)
            Array.Resize(ref debugLayouts, Math.Max(count, debugLayouts.Length * 2));
        float k = Canvas.scaleFactor;
        var m = Matrix3x2.CreateScale(k);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref DebugGUI.drawing[i];
            var layout = debugLayouts[i] ??= new TextLayout();
            // Labels carry no revision here; with a constant 0, Set falls back on comparing the
            // strings.
            if (layout.Set(e.text, 0))
                fonts.Require(e.text);
            var r = new Rect(0f, 0f, e.rect.width, e.rect.height);
            layout.Arrange(fonts.Font, fonts.Generation, e.fontSize, e.fontSize, false, true, 1f, r.width, r.height);
            // Translates first and scales second, so the label's position is scaled too: x = 10 at
            // a factor of 2 lands at 20.
            var placed = Matrix3x2.CreateTranslation(e.rect.x, e.rect.y) * m;
            Draw(layout, fonts.Font, placed, r, e.alignment, e.color, new Color(0f, 0f, 0f, 0.7f * e.color.a), 2f, height);
        }
    }

    private static void Draw(TextLayout layout, RFont font, Matrix3x2 m, Rect rect, TextAnchor alignment, Color colour, Color shadow, float shadowDistance, int height)
    {
        if (layout.lineCount == 0)
            return;
        // The element's scale and turn, read off its matrix (uniform scale assumed for glyphs).
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        // An element shrunk to nothing, as during a scale animation, has no visible glyphs and no
        // usable angle.
        if (scale <= 1e-4f)
            return;
        float angle = MathF.Atan2(m.M12, m.M11);
        float size = layout.fontSize;
        float advance = layout.lineAdvance;
        // The last line takes only its glyph height, not a full advance: three lines of size 20
        // with advance 24 are 20 + 2 * 24 = 68 high.
        float blockHeight = size + (layout.lineCount - 1) * advance;
        // Relies on the anchors being numbered row by row, three to a row: 5 gives column 2 and
        // row 1, so right-aligned and vertically centred.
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
        // Negated because flipping y turns a counter-clockwise angle into a clockwise one; raylib
        // wants degrees.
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
                // Whole pixels keep upright text sharp. Turned text keeps its fractions, as
                // snapping would make lines jump while the angle changes.
                if (!turned)
                    pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                // Each line is its own zero-terminated string inside the shared buffer, which
                // stays pinned while raylib reads it.
                var start = (sbyte*)(utf8 + layout.lineStarts[i]);
                if (drawShadow)
                {
                    // Applied after the flip, so the shadow falls right and down on screen
                    // whatever the element's turn, and grows with its scale.
                    var off = new Vector2(shadowDistance, shadowDistance) * scale;
                    Raylib.DrawTextPro(font, start, pos + off, Vector2.Zero, degrees, px, spacing, shadowTint);
                }
                Raylib.DrawTextPro(font, start, pos, Vector2.Zero, degrees, px, spacing, tint);
            }
        }
    }

    /// <summary>
    /// A text broken into lines for one font, size and box, in reference pixels (independent of
    /// the window and of animated scale, so it is re-arranged only when text or box change).
    /// </summary>
    private sealed class TextLayout
    {
        private string? source;
        private int sourceRevision = -1;
        private int[] codepoints = new int[64];
        private int codepointCount;
        public byte[] utf8 = new byte[128];
        /// <summary>
        /// Byte offset of each line in utf8, whereas lineFirst and lineEnd index codepoints, the
        /// end being exclusive. The four line arrays share one index and are valid up to lineCount.
        /// </summary>
        public int[] lineStarts = new int[4];
        public float[] lineWidths = new float[4];
        private int[] lineFirst = new int[4];
        private int[] lineEnd = new int[4];
        public int lineCount;
        public float fontSize;
        public float lineAdvance;
        public float spacing;
        private float arrangedWidth = -1f, arrangedHeight = -1f, arrangedSpacing;
        private int arrangedSize = -1, arrangedMin, arrangedGeneration = -1;
        private bool arrangedFit, arrangedWrap;

        /// <summary>Takes new text; true when it differs from what was there.</summary>
        public bool Set(string text, int revision)
        {
            // Cheap way out for the usual frame. A new revision alone does not force a new layout:
            // it only leads to the content comparison below.
            if (ReferenceEquals(text, source) && revision == sourceRevision)
                return false;
            sourceRevision = revision;
            if (string.Equals(text, source, StringComparison.Ordinal))
            {
                source = text;
                return false;
            }
            source = text;
            codepointCount = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                if (codepointCount == codepoints.Length)
                    Array.Resize(ref codepoints, codepoints.Length * 2);
                codepoints[codepointCount++] = rune.Value;
            }
            // Marks the lines as stale: no real width of zero or more equals -1, so the next
            // Arrange cannot return early.
            arrangedWidth = -1f;
            return true;
        }

        /// <summary>
        /// Breaks the text at the wanted size and, with best fit, retries at smaller sizes until
        /// the block fits or minSize is reached. At minSize the result is kept even if it
        /// overflows.
        /// </summary>
        public void Arrange(RFont font, int generation, int size, int minSize, bool bestFit, bool wrap, float lineSpacing, float width, float height)
        {
            if (size == arrangedSize && minSize == arrangedMin && bestFit == arrangedFit && wrap == arrangedWrap && generation == arrangedGeneration
                && width == arrangedWidth && height == arrangedHeight && lineSpacing == arrangedSpacing)
                return;
            arrangedSize = size;
            arrangedMin = minSize;
            arrangedFit = bestFit;
            arrangedWrap = wrap;
            arrangedGeneration = generation;
            arrangedWidth = width;
            arrangedHeight = height;
            arrangedSpacing = lineSpacing;

            int s = Math.Max(1, size);
            while (true)
            {
                Break(font, s, wrap, lineSpacing, width);
                if (!bestFit || s <= Math.Max(1, minSize))
                    break;
                float blockHeight = s + (lineCount - 1) * lineAdvance;
                float widest = 0f;
                for (int i = 0; i < lineCount; i++)
                    widest = MathF.Max(widest, lineWidths[i]);
                // Half a pixel of tolerance keeps rounding in the sums from costing a whole size
                // step.
                if (blockHeight <= height + 0.5f && widest <= width + 0.5f)
                    break;
                // Shrinks by a twelfth, at least 1, so the loop ends, and never below the minimum.
                // From 48 with a minimum of 40 it tries 44, 41 and 40.
                s = Math.Max(Math.Max(1, minSize), s - Math.Max(1, s / 12));
            }
            // Left until the size is settled, since each trial replaces the lines.
            Encode();
        }

        private float Advance(RFont font, int codepoint, float scale)
        {
            int index = Raylib.GetGlyphIndex(font, codepoint);
            float a = font.Glyphs[index].AdvanceX;
            // Mirrors raylib's own drawing, which moves on by the atlas rectangle's width when a
            // glyph has no advance; otherwise measured and drawn widths would differ.
            return (a == 0 ? font.Recs[index].Width : a) * scale;
        }

        /// <summary>
        /// Greedy line breaking in one pass over the codepoints, stepping back only to move a word
        /// to the next line. Empty text gives no lines, and Draw then returns at once.
        /// </summary>
        private void Break(RFont font, int size, bool wrap, float lineSpacing, float maxWidth)
        {
            fontSize = size;
            spacing = size / 24f;
            lineAdvance = size * 1.2f * lineSpacing;
            // Glyph metrics are in atlas pixels: size 32 from a base size of 64 scales them by
            // 0.5.
            float scale = font.BaseSize > 0 ? size / (float)font.BaseSize : 1f;
            lineCount = 0;
            int lineStart = 0;
            float width = 0f;
            int lastSpace = -1;
            float widthAtSpace = 0f;
            for (int i = 0; i < codepointCount; i++)
            {
                int c = codepoints[i];
                if (c == '\n')
                {
                    AddLine(lineStart, i, width);
                    lineStart = i + 1;
                    width = 0f;
                    lastSpace = -1;
                    continue;
                }
                // Takes no width here and is dropped by Encode, so "\r\n" counts as one break.
                if (c == '\r')
                    continue;
                // Spacing goes between glyphs, so the first one on a line has none before it.
                float a = Advance(font, c, scale) + (i > lineStart ? spacing : 0f);
                // The test against lineStart leaves at least one character on each wrapped line;
                // without it a box narrower than a glyph would never advance. A width of zero or
                // less turns wrapping off.
                if (wrap && maxWidth > 0f && width + a > maxWidth && i > lineStart)
                {
                    // A space that overflows becomes the break itself and is not carried to the
                    // next line.
                    if (c == ' ')
                    {
                        AddLine(lineStart, i, width);
                        lineStart = i + 1;
                        width = 0f;
                        lastSpace = -1;
                        continue;
                    }
                    if (lastSpace > lineStart)
                    {
                        AddLine(lineStart, lastSpace, widthAtSpace);
                        lineStart = lastSpace + 1;
                        // The loop's i++ lands on the first letter after the space, so the moved
                        // word is measured afresh. In "ab cd" overflowing at d, the line ends at
                        // 2, i becomes 2 and the next pass starts at c.
                        i = lineStart - 1;
                        width = 0f;
                        lastSpace = -1;
                        continue;
                    }
                    // No space to break at, as in a long word or a script without spaces: the line
                    // ends before this character, which opens the next line and is already counted
                    // in its width.
                    AddLine(lineStart, i, width);
                    lineStart = i;
                    width = Advance(font, c, scale);
                    lastSpace = -1;
                    continue;
                }
                if (c == ' ')
                {
                    lastSpace = i;
                    widthAtSpace = width;
                }
                width += a;
            }
            // A final newline still opens an empty line, so "a\n" has two lines, while a space
            // consumed by wrapping at the very end adds none.
            if (lineStart < codepointCount || codepointCount > 0 && codepoints[codepointCount - 1] == '\n')
                AddLine(lineStart, codepointCount, width);
        }

        private void AddLine(int first, int end, float width)
        {
            if (lineCount == lineFirst.Length)
            {
                int n = lineCount * 2;
                Array.Resize(ref lineFirst, n);
                Array.Resize(ref lineEnd, n);
                Array.Resize(ref lineWidths, n);
                Array.Resize(ref lineStarts, n);
            }
            // Trailing spaces take no room at an edge.
            while (end > first && codepoints[end - 1] == ' ')
                end--;
            lineFirst[lineCount] = first;
            lineEnd[lineCount] = end;
            lineWidths[lineCount] = width;
            lineCount++;
        }

        private void Encode()
        {
            // Worst case: four bytes per codepoint and a terminator per line. Old bytes are not
            // copied over when growing, because all lines are written again.
            int needed = codepointCount * 4 + lineCount + 1;
            if (utf8.Length < needed)
                utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
            int write = 0;
            Span<byte> buffer = stackalloc byte[4];
            for (int l = 0; l < lineCount; l++)
            {
                lineStarts[l] = write;
                for (int i = lineFirst[l]; i < lineEnd[l]; i++)
                {
                    if (codepoints[i] == '\r')
                        continue;
                    var rune = Rune.IsValid(codepoints[i]) ? new Rune(codepoints[i]) : Rune.ReplacementChar;
                    int n = rune.EncodeToUtf8(buffer);
                    buffer[..n].CopyTo(utf8.AsSpan(write));
                    write += n;
                }
                utf8[write++] = 0;
            }
        }
    }
}
