using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Rendering;

/// <summary>A render texture's picture drawn on the CPU: colour times alpha, alpha and depth, top row first.</summary>
internal sealed class SoftwareTarget
{
    public SoftwareTarget(int width, int height)
    {
        this.width = width;
        this.height = height;
        color = new Vector4[width * height];
        depth = new float[width * height];
    }

    public readonly int width, height;

    /// <summary>
    /// Premultiplied, as the window backend keeps its render textures: blending over a see-through
    /// background then adds coverage (a + d(1 − a)) instead of multiplying alpha by itself.
    /// </summary>
    public readonly Vector4[] color;

    /// <summary>0 at the near plane, 1 at the far plane.</summary>
    public readonly float[] depth;

    /// <summary>A camera has drawn into it since it was made.</summary>
    public bool drawn;

    /// <summary>The picture as a PNG with straight alpha; fully transparent pixels are black, as read back from the GPU.</summary>
    public byte[] EncodePng()
    {
        var pixels = new Color32[width * height];
        ReadPixels(pixels);
        return PngEncoder.Encode(width, height, System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
    }

    /// <summary>The picture with straight alpha, top row first; fully transparent pixels are black.</summary>
    public void ReadPixels(Span<Color32> into)
    {
        for (int i = 0; i < color.Length; i++)
        {
            var c = color[i];
            byte a = ToByte(c.W);
            if (a == 0)
            {
                into[i] = default;
                continue;
            }
            float unmultiply = 1f / Math.Clamp(c.W, 1e-6f, 1f);
            into[i] = new Color32(ToByte(c.X * unmultiply), ToByte(c.Y * unmultiply), ToByte(c.Z * unmultiply), a);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>
/// Draws camera views into render textures on the CPU, so off-screen pictures (avatars, previews)
/// come out without a window. It gives every setting the meaning the window backend's scene shader
/// gives it: material colour (alpha forced to 1 when opaque) times vertex colours where the material
/// uses them, lit per vertex by the sun (lambert) plus the sky and ground ambient, times the texture
/// (point or bilinear, repeat or clamp), then linear fog per pixel; depth tested, back faces culled
/// (front faces under a mirroring transform), see-through surfaces and effects far to near without
/// writing depth, particles and trails from both sides. The clear follows the camera's clear flags,
/// keeping a solid colour's alpha. Pixels are sampled at their centres with the top-left rule on
/// 1/256-pixel snapped corners, so shared edges neither gap nor overlap; edges are not smoothed, as
/// the window's render textures are not multisampled either.
/// </summary>
internal sealed class SoftwareRasterizer
{
    private const int SubBits = 8;
    private const int Sub = 1 << SubBits;
    // Triangles reaching further than this many half-screens off the picture are clipped, which keeps snapped corners small.
    private const float GuardBand = 16f;
    private const int OutsideBits = 63;
    private const int NeedsClip = 64;
    private const int Invalid = 128;

    private enum Cull { Back, Front, None }

    // Per vertex of the draw in hand.
    private Vector4[] clip = new Vector4[256];
    private Vector4[] shaded = new Vector4[256];
    private Vector3[] worldPositions = new Vector3[256];
    private Vector2[] texCoords = new Vector2[256];
    private int[] codes = new int[256];

    private readonly ClipVertex[] polygonA = new ClipVertex[16];
    private readonly ClipVertex[] polygonB = new ClipVertex[16];
    private readonly ScreenVertex[] fan = new ScreenVertex[16];
    private readonly EffectBatcher effects = new();
    private readonly SeeThroughQueue transparent = new(32);
    private readonly ConditionalWeakTable<Mesh, StrongBox<int>> reported = new();

    // The view in hand.
    private SoftwareTarget target = null!;
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private SceneLighting light;
    private bool sceneFog;
    private Vector3 fogColor;
    private float fogStart, fogScale;

    // The material in hand.
    private Vector4 diffuse;
    private bool lit, vertexColors, fogged, textured, writeDepth;
    private BlendMode blend;
    private Color32[] texels = [];
    private int texWidth, texHeight;
    private bool pointFilter, clampWrap;

    public void Draw(RenderRegistry world, CameraView view, SoftwareTarget into)
    {
        target = into;
        var camera = view.camera;
        var t = camera.transform;
        eye = t.position;
        viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
        light = SceneLighting.Of(world, camera);
        sceneFog = RenderSettings.fog;
        var fc = RenderSettings.fogColor;
        fogColor = new Vector3(fc.r, fc.g, fc.b);
        var (start, end) = SceneFog.Range(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, SceneFog.DrawnDistance(camera));
        fogStart = start;
        fogScale = 1f / MathF.Max(end - start, 1e-3f);

        Clear(camera);

        var visible = view.visible;
        transparent.Clear();
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (r.material!.transparent)
                transparent.Add(r, eye);
            else
                DrawRenderer(r);
        }
        if (view.visibleParticles.Count > 0 || view.visibleTrails.Count > 0)
        {
            effects.Build(view);
            for (int i = 0; i < effects.Count; i++)
            {
                var batch = effects[i];
                if (batch.quadCount == 0)
                    continue;
                if (batch.material.transparent)
                    transparent.Add(batch, eye);
                else
                    DrawBatch(batch);
            }
        }
        if (transparent.Count > 0)
        {
            transparent.SortFarToNear();
            for (int i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                if (item.renderer != null)
                    DrawRenderer(item.renderer);
                else
                    DrawBatch(item.batch!);
            }
            transparent.Clear();
        }
        into.drawn = true;
    }

    // ---- clearing ----

    private void Clear(Camera camera)
    {
        var colour = target.color;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Sky when camera.backgroundColor.a <= 0f:
                // A picture with a see-through background (glider previews) has no sky.
                Array.Fill(colour, Vector4.Zero);
                break;
            case CameraClearFlags.Sky:
                FillSky(camera);
                break;
            case CameraClearFlags.SolidColor:
                Array.Fill(colour, Premultiplied(camera.backgroundColor));
                break;
        }
        // Every clear, the depth-only one too, starts depth afresh.
        Array.Fill(target.depth, 1f);
    }

    /// <summary>The window's sky: coloured by the elevation of each pixel's line of sight, the fog or horizon colour below the horizon.</summary>
    private void FillSky(Camera camera)
    {
        var t = camera.transform;
        var forward = t.forward;
        var right = t.right;
        var up = t.up;
        int width = target.width, height = target.height;
        float k = 2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) / height;
        float drawn = SceneFog.DrawnDistance(camera);
        var below = Premultiplied(sceneFog ? RenderSettings.fogColor : RenderSettings.skyHorizonColor);
        var colour = target.color;
        for (int y = 0; y < height; y++)
        {
            var row = forward - up * (k * (y + 0.5f - height * 0.5f));
            for (int x = 0; x < width; x++)
            {
                var ray = row + right * (k * (x + 0.5f - width * 0.5f));
                float elevation = MathF.Atan2(ray.Y, MathF.Sqrt(ray.X * ray.X + ray.Z * ray.Z));
                colour[y * width + x] = elevation > 0f ? Premultiplied(SceneFog.SkyColor(elevation, drawn)) : below;
            }
        }
    }

    private static Vector4 Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Vector4(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    // ---- vertices ----

    private void DrawRenderer(MeshRenderer renderer)
    {
        var mesh = renderer.mesh!;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        int n = vertices.Length;
        int indexCount = triangles.Length - triangles.Length % 3;
        if (indexCount == 0 || !IndicesFit(mesh, triangles, indexCount, n))
            return;
        var m = renderer.transform.localToWorldMatrix;
        UseMaterial(renderer.material!, forceVertexColors: false);
        var normals = mesh.normals;
        var colors = mesh.colors;
        var uv = mesh.uv;
        ProcessVertices(vertices, normals.Length == n ? normals : default, colors.Length == n ? colors : default, uv.Length == n ? uv : default, m);
        // A mirroring transform turns the winding inside out.
        var cull = m.GetDeterminant() < 0f ? Cull.Front : Cull.Back;
        for (int i = 0; i < indexCount; i += 3)
            DrawTriangle(triangles[i], triangles[i + 1], triangles[i + 2], cull);
    }

    private bool IndicesFit(Mesh mesh, int[] triangles, int indexCount, int vertexCount)
    {
        for (int i = 0; i < indexCount; i++)
        {
            if ((uint)triangles[i] < (uint)vertexCount)
                continue;
            // Said once per change of the mesh, not every frame.
            var seen = reported.GetOrCreateValue(mesh);
            if (seen.Value != mesh.revision + 1)
            {
                seen.Value = mesh.revision + 1;
                Log.Error("Mesh '" + mesh.name + "': index " + triangles[i] + " is outside its " + vertexCount + " vertices; not drawn");
            }
            return false;
        }
        return true;
    }

    /// <summary>Particles and trails: camera-facing quads in world space, coloured per vertex, seen from both sides.</summary>
    private void DrawBatch(EffectBatch batch)
    {
        UseMaterial(batch.material, forceVertexColors: true);
        int n = batch.vertexCount;
        ProcessVertices(batch.positions.AsSpan(0, n), batch.normals.AsSpan(0, n), batch.colors.AsSpan(0, n), batch.uv.AsSpan(0, n), Matrix4x4.Identity);
        for (int v = 0; v < n; v += 4)
        {
            DrawTriangle(v, v + 1, v + 2, Cull.None);
            DrawTriangle(v, v + 2, v + 3, Cull.None);
        }
    }

    private void UseMaterial(Material source, bool forceVertexColors)
    {
        var c = source.color;
        if (!source.transparent)
            c = c.WithAlpha(1f);
        // The window hands the colour over as bytes.
        diffuse = new Vector4(Quantise(c.r), Quantise(c.g), Quantise(c.b), Quantise(c.a));
        lit = source.shading == ShadingMode.Lit;
        vertexColors = source.useVertexColors || forceVertexColors;
        fogged = sceneFog && source.fog;
        blend = source.blendMode;
        writeDepth = blend == BlendMode.Opaque;
        var texture = source.texture;
        // A destroyed texture samples white in the window, which is the same as none.
        textured = texture is not null && !texture.wasDestroyed;
        if (textured)
        {
            texels = texture!.texelArray;
            texWidth = texture.width;
            texHeight = texture.height;
            pointFilter = texture.filterMode == FilterMode.Point;
            clampWrap = texture.wrapMode == TextureWrapMode.Clamp;
        }
    }

    private static float Quantise(float v) => Math.Clamp(MathF.Round(v * 255f), 0f, 255f) / 255f;

    /// <summary>Clip position, lit colour and what the pixels need of each vertex; empty spans stand for white colours, up normals and zero texture coordinates.</summary>
    private void ProcessVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> uv, Matrix4x4 model)
    {
        int n = positions.Length;
        if (clip.Length < n)
        {
            int size = Math.Max(n, clip.Length * 2);
            clip = new Vector4[size];
            shaded = new Vector4[size];
            worldPositions = new Vector3[size];
            texCoords = new Vector2[size];
            codes = new int[size];
        }
        var mvp = model * viewProjection;
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var toSun = -light.sunDirection;
        var skyMinusGround = light.skyAmbient - light.groundAmbient;
        bool withColors = vertexColors && !colors.IsEmpty;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var c = Vector4.Transform(p, mvp);
            clip[i] = c;
            codes[i] = Outcode(c);
            if (fogged)
                worldPositions[i] = Vector3.Transform(p, model);
            if (textured)
                texCoords[i] = uv.IsEmpty ? Vector2.Zero : uv[i];

            var colour = diffuse;
            if (withColors)
            {
                var vc = colors[i];
                colour *= new Vector4(vc.r, vc.g, vc.b, vc.a) * (1f / 255f);
            }
            if (lit)
            {
                var normal = Vector3.TransformNormal(normals.IsEmpty ? Vector3.UnitY : normals[i], normalMatrix);
                float length = normal.Length();
                normal = length > 1e-20f ? normal / length : Vector3.UnitY;
                var received = light.groundAmbient + skyMinusGround * (normal.Y * 0.5f + 0.5f)
                    + light.sunColor * MathF.Max(Vector3.Dot(normal, toSun), 0f);
                colour = new Vector4(colour.X * received.X, colour.Y * received.Y, colour.Z * received.Z, colour.W);
            }
            shaded[i] = colour;
        }
    }

    private static int Outcode(Vector4 c)
    {
        if (!float.IsFinite(c.X + c.Y + c.Z + c.W))
            return Invalid;
        int code = 0;
        if (c.X < -c.W) code |= 1;
        if (c.X > c.W) code |= 2;
        if (c.Y < -c.W) code |= 4;
        if (c.Y > c.W) code |= 8;
        if (c.Z < 0f) code |= 16;
        if (c.Z > c.W) code |= 32;
        float guard = GuardBand * c.W;
        if ((code & 48) != 0 || c.X < -guard || c.X > guard || c.Y < -guard || c.Y > guard)
            code |= NeedsClip;
        return code;
    }

    // ---- triangles ----

    private struct ClipVertex
    {
        public Vector4 clip;
        public Vector4 color;
        public Vector3 world;
        public Vector2 uv;
    }

    /// <summary>A corner on the picture: snapped position, depth, 1/w, and its attributes divided by w for perspective-correct interpolation.</summary>
    private struct ScreenVertex
    {
        public long x, y;
        public float z, invW;
        public Vector4 color;
        public Vector3 world;
        public Vector2 uv;
    }

    private void DrawTriangle(int a, int b, int c, Cull cull)
    {
        int ca = codes[a], cb = codes[b], cc = codes[c];
        int any = ca | cb | cc;
        if ((ca & cb & cc & OutsideBits) != 0 || (any & Invalid) != 0)
            return;
        if ((any & NeedsClip) == 0)
        {
            Raster(ToScreen(Vertex(a)), ToScreen(Vertex(b)), ToScreen(Vertex(c)), cull);
            return;
        }
        polygonA[0] = Vertex(a);
        polygonA[1] = Vertex(b);
        polygonA[2] = Vertex(c);
        int count = ClipPolygon();
        for (int i = 0; i < count; i++)
            fan[i] = ToScreen(polygonA[i]);
        for (int i = 1; i + 1 < count; i++)
            Raster(fan[0], fan[i], fan[i + 1], cull);
    }

    private ClipVertex Vertex(int i) => new()
    {
        clip = clip[i],
        color = shaded[i],
        world = fogged ? worldPositions[i] : default,
        uv = textured ? texCoords[i] : default,
    };

    /// <summary>Cuts the triangle in <see cref="polygonA"/> at the near and far planes and the guard band; the result is left there.</summary>
    private int ClipPolygon()
    {
        var source = polygonA;
        var result = polygonB;
        int count = 3;
        // Near first: behind it w is not positive, and the other planes mean nothing there.
        for (int plane = 0; plane < 6 && count >= 3; plane++)
        {
            bool cut = false;
            for (int i = 0; i < count && !cut; i++)
                cut = Distance(plane, source[i].clip) < 0f;
            if (!cut)
                continue;
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                ref var a = ref source[i];
                ref var b = ref source[i + 1 == count ? 0 : i + 1];
                float da = Distance(plane, a.clip), db = Distance(plane, b.clip);
                if (da >= 0f)
                    result[kept++] = a;
                // Always from the inside corner, so an edge two triangles share is cut at the same point.
                if (da >= 0f && db < 0f)
                    result[kept++] = Lerp(a, b, da / (da - db));
                else if (da < 0f && db >= 0f)
                    result[kept++] = Lerp(b, a, db / (db - da));
            }
            count = kept;
            (source, result) = (result, source);
        }
        if (!ReferenceEquals(source, polygonA))
            Array.Copy(source, polygonA, count);
        return count < 3 ? 0 : count;
    }

    private static float Distance(int plane, Vector4 c) => plane switch
    {
        0 => c.Z,
        1 => c.W - c.Z,
        2 => c.X + GuardBand * c.W,
        3 => GuardBand * c.W - c.X,
        4 => c.Y + GuardBand * c.W,
        _ => GuardBand * c.W - c.Y,
    };

    private static ClipVertex Lerp(in ClipVertex from, in ClipVertex to, float t) => new()
    {
        clip = Vector4.Lerp(from.clip, to.clip, t),
        color = Vector4.Lerp(from.color, to.color, t),
        world = Vector3.Lerp(from.world, to.world, t),
        uv = Vector2.Lerp(from.uv, to.uv, t),
    };

    private ScreenVertex ToScreen(in ClipVertex v)
    {
        float invW = 1f / v.clip.W;
        // Top row first: clip-space y runs up, rows run down.
        double x = (v.clip.X * invW + 1f) * 0.5f * target.width;
        double y = (1f - v.clip.Y * invW) * 0.5f * target.height;
        return new ScreenVertex
        {
            x = (long)Math.Round(x * Sub),
            y = (long)Math.Round(y * Sub),
            z = v.clip.Z * invW,
            invW = invW,
            color = v.color * invW,
            world = v.world * invW,
            uv = v.uv * invW,
        };
    }

    private void Raster(in ScreenVertex v0, in ScreenVertex v1, in ScreenVertex v2, Cull cull)
    {
        // Positive for corners running clockwise on the picture, which front faces do.
        long area = (v1.x - v0.x) * (v2.y - v0.y) - (v1.y - v0.y) * (v2.x - v0.x);
        if (area > 0 && cull != Cull.Front)
            Fill(v0, v1, v2, area);
        else if (area < 0 && cull != Cull.Back)
            Fill(v0, v2, v1, -area);
    }

    /// <summary>Shades every pixel whose centre lies inside the clockwise triangle.</summary>
    private void Fill(in ScreenVertex v0, in ScreenVertex v1, in ScreenVertex v2, long area)
    {
        int width = target.width, height = target.height;
        long minX = Math.Min(v0.x, Math.Min(v1.x, v2.x)), maxX = Math.Max(v0.x, Math.Max(v1.x, v2.x));
        long minY = Math.Min(v0.y, Math.Min(v1.y, v2.y)), maxY = Math.Max(v0.y, Math.Max(v1.y, v2.y));
        // Pixels whose centres (i + 1/2) fall inside the box.
        int x0 = (int)Math.Max(0, (minX - Sub / 2 + Sub - 1) >> SubBits);
        int x1 = (int)Math.Min(width - 1, (maxX - Sub / 2) >> SubBits);
        int y0 = (int)Math.Max(0, (minY - Sub / 2 + Sub - 1) >> SubBits);
        int y1 = (int)Math.Min(height - 1, (maxY - Sub / 2) >> SubBits);
        if (x0 > x1 || y0 > y1)
            return;

        long px = ((long)x0 << SubBits) + Sub / 2, py = ((long)y0 << SubBits) + Sub / 2;
        // Edge k is opposite corner k, so its value over the area is that corner's weight.
        Edge(v1, v2, px, py, out long e0, out long sx0, out long sy0);
        Edge(v2, v0, px, py, out long e1, out long sx1, out long sy1);
        Edge(v0, v1, px, py, out long e2, out long sx2, out long sy2);
        float invArea = 1f / area;

        var colour = target.color;
        var depth = target.depth;
        for (int y = y0; y <= y1; y++, e0 += sy0, e1 += sy1, e2 += sy2)
        {
            long w0 = e0, w1 = e1, w2 = e2;
            int i = y * width + x0;
            for (int x = x0; x <= x1; x++, i++, w0 += sx0, w1 += sx1, w2 += sx2)
            {
                if ((w0 | w1 | w2) < 0)
                    continue;
                float l0 = w0 * invArea, l1 = w1 * invArea, l2 = w2 * invArea;
                float z = l0 * v0.z + l1 * v1.z + l2 * v2.z;
                if (z > depth[i])
                    continue;
                float w = 1f / (l0 * v0.invW + l1 * v1.invW + l2 * v2.invW);
                var c = (v0.color * l0 + v1.color * l1 + v2.color * l2) * w;
                if (textured)
                    c *= Sample((v0.uv * l0 + v1.uv * l1 + v2.uv * l2) * w);
                var rgb = new Vector3(c.X, c.Y, c.Z);
                if (fogged)
                {
                    var at = (v0.world * l0 + v1.world * l1 + v2.world * l2) * w;
                    float f = Math.Clamp((Vector3.Distance(at, eye) - fogStart) * fogScale, 0f, 1f);
                    // Added light fades out in fog instead of turning fog-coloured, which would brighten the haze.
                    rgb = blend == BlendMode.Additive ? rgb * (1f - f) : Vector3.Lerp(rgb, fogColor, f);
                }
                rgb = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One);
                switch (blend)
                {
                    case BlendMode.Opaque:
                        colour[i] = new Vector4(rgb, 1f);
                        break;
                    case BlendMode.Transparent:
                    {
                        float a = Math.Clamp(c.W, 0f, 1f);
                        colour[i] = new Vector4(rgb * a, a) + colour[i] * (1f - a);
                        break;
                    }
                    default:
                    {
                        // Adds light and leaves the coverage alone.
                        var d = colour[i];
                        var sum = Vector3.Min(new Vector3(d.X, d.Y, d.Z) + rgb * Math.Clamp(c.W, 0f, 1f), Vector3.One);
                        colour[i] = new Vector4(sum, d.W);
                        break;
                    }
                }
                if (writeDepth)
                    depth[i] = z;
            }
        }
    }

    /// <summary>
    /// The edge from a to b at the first pixel centre and its steps per pixel across and down;
    /// non-negative inside. A centre exactly on an edge counts only for a top or left edge.
    /// </summary>
    private static void Edge(in ScreenVertex a, in ScreenVertex b, long px, long py, out long value, out long stepX, out long stepY)
    {
        long dx = b.x - a.x, dy = b.y - a.y;
        value = dx * (py - a.y) - dy * (px - a.x);
        bool topOrLeft = dy < 0 || (dy == 0 && dx > 0);
        if (!topOrLeft)
            value -= 1;
        stepX = -dy * Sub;
        stepY = dx * Sub;
    }

    // ---- textures ----

    /// <summary>The texture at (u, v), v = 0 at the picture's bottom, as the window samples it (no mipmaps).</summary>
    private Vector4 Sample(Vector2 uv)
    {
        if (pointFilter)
            return Texel((int)MathF.Floor(uv.X * texWidth), (int)MathF.Floor(uv.Y * texHeight));
        float fx = uv.X * texWidth - 0.5f, fy = uv.Y * texHeight - 0.5f;
        float bx = MathF.Floor(fx), by = MathF.Floor(fy);
        float tx = fx - bx, ty = fy - by;
        int ix = (int)bx, iy = (int)by;
        var bottom = Vector4.Lerp(Texel(ix, iy), Texel(ix + 1, iy), tx);
        var top = Vector4.Lerp(Texel(ix, iy + 1), Texel(ix + 1, iy + 1), tx);
        return Vector4.Lerp(bottom, top, ty);
    }

    /// <summary>Texel column x, row y counted from the bottom, wrapped or clamped.</summary>
    private Vector4 Texel(int x, int y)
    {
        x = Wrap(x, texWidth);
        y = Wrap(y, texHeight);
        var t = texels[(texHeight - 1 - y) * texWidth + x];
        return new Vector4(t.r, t.g, t.b, t.a) * (1f / 255f);
    }

    private int Wrap(int i, int size)
    {
        if (clampWrap)
            return Math.Clamp(i, 0, size - 1);
        int r = i % size;
        return r < 0 ? r + size : r;
    }
}
