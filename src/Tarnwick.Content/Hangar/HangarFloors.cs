/*
 * Appends floors, ceilings, the well's wall and flat bands to a builder the caller owns, so
 * several surfaces can share one mesh. Except for Band, each method notes the builder's vertex
 * count, adds its vertices and then joins them by offsets from that count; nothing else may add
 * vertices in between. A parallel array of positions lets Tri choose the winding from the wanted
 * normal. Paint is asked at each shared vertex and blends across the faces, while Band asks once
 * per segment for hard edges. A Vector2 here holds world x and z.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using static Tarnwick.Content.Hangar.HangarKit;

namespace Tarnwick.Content.Hangar;

/// <summary>Floors and ceilings with a round hole: a square grid, and radial cells from a square round the hole to its rim.</summary>
internal static class HangarFloors
{
    /// <summary>
    /// A horizontal surface at <paramref name="y"/> over the rectangle, facing up or down, with a round
    /// hole. Cells are one metre; the square of half size <paramref name="squareHalf"/> round the hole
    /// (aligned to whole metres) is filled by rings whose outer points are the grid's own corners.
    /// </summary>
    public static void WithHole(MeshFactory.Builder b, float y, float xMin, float xMax, float zMin, float zMax,
        Vector2 hole, float radius, int squareHalf, bool up, Paint paint, int rings = 4)
    {
        // The radius must be smaller than squareHalf, or the rim would reach past the square's
        // sides, and rings must be at least 1, since zero divides 0 by 0 below. A squareHalf of 0
        // leaves the grid whole, with no hole.
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        float sx0 = hole.X - squareHalf, sx1 = hole.X + squareHalf, sz0 = hole.Y - squareHalf, sz1 = hole.Y + squareHalf;
        // Cells stay one metre whatever the extent: a width of 10.4 gives 10 cells and stops 0.4
        // short of xMax.
        int nx = (int)MathF.Round(xMax - xMin), nz = (int)MathF.Round(zMax - zMin);
        // One shared corner per metre, so the grid costs a quarter of separate cells.
        int start = b.VertexCount;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                var p = new Vector3(xMin + i, y, zMin + j);
                b.CurrentColor = paint(p);
                b.Vertex(p, normal);
            }
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                float cx = xMin + i + 0.5f, cz = zMin + j + 0.5f;
                // Tests the cell's centre, which lies half a metre off the square's edges as long
                // as the hole is a whole number of metres from xMin and zMin. Off that grid, the
                // skipped cells and the rings would no longer meet.
                if (cx > sx0 && cx < sx1 && cz > sz0 && cz < sz1)
                    continue;
                // A row holds nx + 1 corners. With nx = 4, the cell at i = 1, j = 2 starts at
                // offset 11 and uses 11, 12, 17 and 16.
                int a = start + j * (nx + 1) + i;
                // The winding depends on the two edges alone, so zero serves as the position. X
                // cross Z points down, so a floor facing up takes the reversed order.
                QuadIndices(b, a, a + 1, a + nx + 2, a + nx + 1, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, normal);
            }
        }
        // The square's border, one point per metre, anticlockwise from its lower-left corner.
        var border = new List<Vector2>();
        // Each loop stops one point short of its corner and the next begins there, so no corner
        // comes twice: squareHalf 3 gives 4 × 6 = 24 points.
        int side = squareHalf * 2;
        for (int k = 0; k < side; k++) border.Add(new Vector2(sx0 + k, sz0));
        for (int k = 0; k < side; k++) border.Add(new Vector2(sx1, sz0 + k));
        for (int k = 0; k < side; k++) border.Add(new Vector2(sx1 - k, sz1));
        for (int k = 0; k < side; k++) border.Add(new Vector2(sx0, sz1 - k));
        int count = border.Count;
        int first = b.VertexCount;
        var points = new Vector3[(rings + 1) * count];
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            for (int k = 0; k < count; k++)
            {
                var outer = border[k];
                // Slides the border point along its ray from the centre onto the circle. The rim
                // points are therefore unevenly spaced in angle and do not line up with those of
                // WellWall.
                var rim = hole + Vector2.Normalize(outer - hole) * radius;
                // Ring 0 lies on the rim and the last ring on the border, where position and paint
                // match the grid's corners, so no seam shows.
                var q = Vector2.Lerp(rim, outer, t);
                var p = new Vector3(q.X, y, q.Y);
                points[r * count + k] = p;
                b.CurrentColor = paint(p);
                b.Vertex(p, normal);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < count; k++)
            {
                int k1 = (k + 1) % count;
                int i0 = r * count + k, i1 = r * count + k1, i2 = (r + 1) * count + k1, i3 = (r + 1) * count + k;
                Tri(b, first + i0, points[i0], first + i1, points[i1], first + i2, points[i2], normal);
                Tri(b, first + i0, points[i0], first + i2, points[i2], first + i3, points[i3], normal);
            }
        }
    }

    /// <summary>The inside of a round well: a wall from <paramref name="top"/> down to <paramref name="bottom"/> facing its axis.</summary>
    public static void WellWall(MeshFactory.Builder b, Vector2 centre, float radius, float top, float bottom, int segments, int rows, Paint paint)
    {
        // Needs at least one row, as the height is divided by rows, and three segments to enclose
        // anything.
        int first = b.VertexCount;
        var points = new Vector3[(rows + 1) * segments];
        for (int j = 0; j <= rows; j++)
        {
            float y = top + (bottom - top) * j / rows;
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var p = new Vector3(centre.X, y, centre.Y) + dir * radius;
                points[j * segments + k] = p;
                b.CurrentColor = paint(p);
                b.Vertex(p, -dir);
            }
        }
        for (int j = 0; j < rows; j++)
        {
            for (int k = 0; k < segments; k++)
            {
                // The last segment joins back to the first column, so the wall closes without a
                // doubled seam.
                int k1 = (k + 1) % segments;
                int i0 = j * segments + k, i1 = j * segments + k1, i2 = (j + 1) * segments + k1, i3 = (j + 1) * segments + k;
                // The winding is judged at the middle of the segment, where the flat face looks
                // straight at the axis; the vertices keep their own radial normals for smooth
                // shading.
                float a = (k + 0.5f) * MathF.Tau / segments;
                var inward = -new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Tri(b, first + i0, points[i0], first + i1, points[i1], first + i2, points[i2], inward);
                Tri(b, first + i0, points[i0], first + i2, points[i2], first + i3, points[i3], inward);
            }
        }
    }

    /// <summary>A flat disc facing up or down.</summary>
    public static void Disc(MeshFactory.Builder b, Vector3 centre, float radius, int segments, bool up, Paint paint, int rings = 3)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = b.VertexCount;
        // The centre is point 0 and ring r starts at 1 + (r - 1) * segments, so with 8 segments
        // ring 2 starts at 9. At least one ring is needed, because the fan below reads the first.
        var points = new Vector3[1 + rings * segments];
        points[0] = centre;
        b.CurrentColor = paint(centre);
        b.Vertex(centre, normal);
        for (int r = 1; r <= rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.Tau / segments;
                var p = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius * r / rings;
                points[1 + (r - 1) * segments + k] = p;
                b.CurrentColor = paint(p);
                b.Vertex(p, normal);
            }
        }
        for (int k = 0; k < segments; k++)
        {
            int k1 = (k + 1) % segments;
            Tri(b, first, centre, first + 1 + k, points[1 + k], first + 1 + k1, points[1 + k1], normal);
        }
        // Joins each ring to the next one out; with a single ring the fan is already the whole
        // disc.
        for (int r = 1; r < rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                int i0 = 1 + (r - 1) * segments + k, i1 = 1 + (r - 1) * segments + k1, i2 = 1 + r * segments + k1, i3 = 1 + r * segments + k;
                Tri(b, first + i0, points[i0], first + i1, points[i1], first + i2, points[i2], normal);
                Tri(b, first + i0, points[i0], first + i2, points[i2], first + i3, points[i3], normal);
            }
        }
    }

    /// <summary>A flat ring band lying at height y, painted per segment (hazard stripes, rails).</summary>
    public static void Band(MeshFactory.Builder b, Vector2 centre, float y, float inner, float outer, float fromDegrees, float toDegrees, int segments, Func<int, Vector2, Color32> paint)
    {
        for (int k = 0; k < segments; k++)
        {
            float a0 = (fromDegrees + (toDegrees - fromDegrees) * k / segments) * MathF.PI / 180f;
            float a1 = (fromDegrees + (toDegrees - fromDegrees) * (k + 1) / segments) * MathF.PI / 180f;
            // Angles run from +z towards +x, so 0 degrees is +z and 90 is +x, unlike the well and
            // disc, which start at +x.
            var d0 = new Vector2(MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector2(MathF.Sin(a1), MathF.Cos(a1));
            Vector3 P(Vector2 d, float r) => new(centre.X + d.X * r, y, centre.Y + d.Y * r);
            // Averaging the directions pulls this point inside the middle radius when segments are
            // wide: a quarter turn between radii 2 and 4 gives about 2.12, not 3. Paint that tests
            // distance should allow for it.
            var mid = (d0 + d1) * 0.5f * (inner + outer) * 0.5f + centre;
            b.CurrentColor = paint(k, mid);
            // The last argument is a point behind the face; lying a metre below, it makes the band
            // face up whichever way the angles run.
            Meshes.MeshKit.Quad(b, P(d0, inner), P(d1, inner), P(d1, outer), P(d0, outer), new Vector3(mid.X, y - 1f, mid.Y));
        }
    }
}
