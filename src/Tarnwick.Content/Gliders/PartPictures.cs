using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Content.Gliders;

/// <summary>
/// The tile pictures "GliderPartImages/" + code name of every part and cockpit: the part's own
/// model (a cockpit's hangar model) seen three-quarter from the front, above and the right,
/// fitted to the picture under a fixed studio light on a see-through background. Each is drawn
/// the first time it is asked for, so the hangar's first frame waits for none of them.
/// </summary>
public static class PartPictures
{
    public const string Folder = "GliderPartImages/";

    /// <summary>Pixels per side; drawn at twice this and halved, which smooths the edges.</summary>
    public const int Size = 256;

    private const int Oversample = 2;
    private const float FieldOfView = 24f;
    // Share of the picture the model may span, leaving a margin for the tile's frame.
    private const float Fill = 0.86f;
    // Far from anything a scene builds, on a layer of its own, and gone before the frame is drawn.
    private const int StudioLayer = 30;
    private static readonly Vector3 StudioOrigin = new(0f, -20000f, 0f);

    // Front, above and to the right of the nose; wings from higher up, so their planform shows rather than their edge.
    private static readonly Vector3 ViewFrom = Vector3.Normalize(new Vector3(0.9f, 0.65f, 1f));
    private static readonly Vector3 WingViewFrom = Vector3.Normalize(new Vector3(0.45f, 1.1f, 0.8f));
    // Over the viewer's left shoulder, so the faces turned to the viewer are lit and the far ones fall into shade.
    private static readonly Vector3 LightAlong = Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.55f));

    public static string ResourcePath(string codeName) => Folder + codeName;

    // One oversized target and read-back buffer for every picture, instead of a fresh one per picture.
    private static RenderTexture? studioTarget;
    private static Texture2D? readBack;

    static PartPictures() => StaticState.Register(static () => (studioTarget, readBack) = (null, null));

    /// <summary>Every picture's resource path, parts first, then cockpits.</summary>
    public static IEnumerable<string> AllPaths =>
        GliderTemplates.PartCodeNames.Concat(GliderTemplates.CockpitCodeNames).Select(ResourcePath);

    /// <summary>
    /// In a window, draws the pictures not yet asked for, one a frame, so that the first list of
    /// tiles opened finds them ready; pictures asked for earlier are drawn when asked, as always.
    /// Headless runs (tests, smoke runs) draw only what they ask for.
    /// </summary>
    public static void PrepareOverFrames()
    {
        if (!Application.isHeadless)
            new GameObject(nameof(PartPicturePreparer)).AddComponent<PartPicturePreparer>();
    }

    public static void Register(ContentRegistry registry)
    {
        foreach (var code in GliderTemplates.PartCodeNames)
        {
            var c = code;
            registry.RegisterTypedAsset<Sprite>(ResourcePath(c), () => Make(c, CodeNames.TemplatePath(c)));
        }
        foreach (var code in GliderTemplates.CockpitCodeNames)
        {
            var c = code;
            registry.RegisterTypedAsset<Sprite>(ResourcePath(c), () => Make(c, CodeNames.MenuTemplatePath(c)));
        }
    }

    private static Sprite Make(string code, string templatePath)
    {
        var template = Resources.Load<GameObject>(templatePath) ?? throw new InvalidOperationException("No model '" + templatePath + "' to picture.");
        var texture = Render(template, code);
        return new Sprite(texture, code);
    }

    /// <summary>Draws the template's renderers in the studio and returns the picture.</summary>
    public static Texture2D Render(GameObject template, string name)
    {
        var studio = new GameObject("PartPictureStudio") { layer = StudioLayer };
        var fogWas = RenderSettings.fog;
        var ambientWas = RenderSettings.ambientLight;
        var skyWas = RenderSettings.skyTopColor;
        var target = studioTarget is { wasDestroyed: false } kept ? kept : studioTarget = new RenderTexture(Size * Oversample, Size * Oversample) { name = "PartPictureStudio" };
        var big = readBack ??= new Texture2D(target.width, target.height, "PartPictureReadBack");
        try
        {
            studio.transform.position = StudioOrigin;
            var bounds = CopyRenderers(template, studio.transform);
            bool wing = name.StartsWith("BW.", StringComparison.Ordinal) || name.StartsWith("SW.", StringComparison.Ordinal);
            var camera = PlaceCamera(studio, bounds, wing ? WingViewFrom : ViewFrom);
            camera.targetTexture = target;

            var sun = new GameObject("StudioLight");
            sun.SetActive(false);
            sun.transform.SetParent(studio.transform, false);
            var light = sun.AddComponent<Light>();
            light.color = new Color(1f, 0.97f, 0.92f);
            light.intensity = 0.95f;
            sun.transform.rotation = QuaternionMath.LookRotation(LightAlong);
            camera.lightOverride = light;

            // The same look in every scene: no haze, a neutral fill.
            RenderSettings.fog = false;
            RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);
            RenderSettings.skyTopColor = new Color(0.3f, 0.5f, 0.8f);
            camera.Render();

            if (!target.ReadPixels(big))
                throw new InvalidOperationException("The picture of '" + name + "' could not be read back.");
            return Halve(big, name);
        }
        finally
        {
            RenderSettings.fog = fogWas;
            RenderSettings.ambientLight = ambientWas;
            RenderSettings.skyTopColor = skyWas;
            Object.DestroyImmediate(studio);
        }
    }

    /// <summary>A bare copy of the template's meshes under the studio (no behaviours, colliders or effects); their bounds in studio space.</summary>
    private static Bounds CopyRenderers(GameObject template, Transform studio)
    {
        var toRoot = template.transform.worldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var source in template.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (source.mesh is null || source.material is null)
                continue;
            var local = source.transform.localToWorldMatrix * toRoot;
            var copy = new GameObject(source.gameObject.name) { layer = StudioLayer };
            copy.transform.SetParent(studio, false);
            Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
            copy.transform.localPosition = position;
            copy.transform.localRotation = rotation;
            copy.transform.localScale = scale;
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.mesh = source.mesh;
            renderer.material = source.material;

            var b = source.mesh.bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var p = Vector3.Transform(corner, local);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X)
            throw new InvalidOperationException("'" + template.name + "' has no model to picture.");
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>A camera looking at the bounds' centre along the three-quarter view, just far enough back to fit them.</summary>
    private static Camera PlaceCamera(GameObject studio, Bounds bounds, Vector3 viewFrom)
    {
        var eye = new GameObject("StudioCamera");
        eye.SetActive(false);
        eye.transform.SetParent(studio.transform, false);
        var rotation = QuaternionMath.LookRotation(-viewFrom);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = -viewFrom;

        // Centre the projected corners, then back off until the widest of them fits.
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f) * Fill;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(bounds, i) - bounds.center;
            float x = Vector3.Dot(c, right), y = Vector3.Dot(c, up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        var centre = bounds.center + right * ((minX + maxX) * 0.5f) + up * ((minY + maxY) * 0.5f);
        float distance = 0f;
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(bounds, i) - centre;
            float x = MathF.Abs(Vector3.Dot(c, right)), y = MathF.Abs(Vector3.Dot(c, up)), z = Vector3.Dot(c, forward);
            distance = MathF.Max(distance, MathF.Max(x, y) / tan - z);
        }
        eye.transform.localPosition = centre - forward * distance;
        eye.transform.localRotation = rotation;

        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = MathF.Max(0.01f, distance * 0.05f);
        camera.farClipPlane = distance + bounds.size.Length() * 2f + 1f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = 1 << StudioLayer;
        return camera;
    }

    private static Vector3 Corner(Bounds b, int i) =>
        new((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);

    /// <summary>Averages 2×2 blocks, weighting colour by coverage so the see-through edges keep their colour.</summary>
    private static Texture2D Halve(Texture2D big, string name)
    {
        int w = big.width / Oversample, h = big.height / Oversample;
        var src = big.pixels;
        var texture = new Texture2D(w, h, name) { wrapMode = TextureWrapMode.Clamp };
        var dst = texture.pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < Oversample; dy++)
                {
                    for (int dx = 0; dx < Oversample; dx++)
                    {
                        var p = src[(y * Oversample + dy) * big.width + x * Oversample + dx];
                        r += p.r * p.a; g += p.g * p.a; b += p.b * p.a; a += p.a;
                    }
                }
                dst[y * w + x] = a == 0
                    ? default
                    : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)((a + Oversample * Oversample / 2) / (Oversample * Oversample)));
            }
        }
        texture.Apply();
        return texture;
    }
}

/// <summary>Loads one part picture a frame until all are drawn, then goes (see <see cref="PartPictures.PrepareOverFrames"/>).</summary>
public sealed class PartPicturePreparer : Behaviour
{
    private string[] paths = [];
    // −1: the scene's first frame, which waits for nothing of this.
    private int next = -1;

    protected override void Awake() => paths = PartPictures.AllPaths.ToArray();

    protected override void Update()
    {
        if (next < 0)
            next = 0;
        else if (next < paths.Length)
            Resources.Load<Sprite>(paths[next++]);
        else
            Destroy(gameObject);
    }
}
