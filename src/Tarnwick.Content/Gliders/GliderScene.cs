using System.Numerics;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Content.Gliders;

/// <summary>
/// The preview hall: every cockpit in a row on stands, each carrying its own family's parts, for
/// judging the models by eye. "GlidersCloseUp" is the same hall seen from beside the first three.
/// </summary>
public static class GliderScene
{
    public const string Name = "Gliders";
    public const string CloseUpName = "GlidersCloseUp";

    /// <summary>
    /// Distance between neighbouring places: glider i stands at x = i * 11, and BuildHall uses the
    /// same constant for its bays. The camera positions in Build are plain numbers, so they do not
    /// follow a change here.
    /// </summary>
    public const float Spacing = 11f;
    public const float StandHeight = 1.6f;

    // Where the close-up looks: 0 shows the first three gliders.
    private const float CloseUpShift = 0f;

    public static void Build(bool closeUp)
    {
        new SceneLook(new Color(0.3f, 0.44f, 0.62f), new Color(0.74f, 0.78f, 0.82f), 90f, 320f,
            new Color(0.42f, 0.43f, 0.47f), 0.85f, new Vector3(52f, -28f, 0f)).Apply();

        BuildHall();

        var codes = GliderTemplates.CockpitCodeNames.ToList();
        var ui = new GameObject("Labels");
        ui.AddComponent<LabelLayout>();
        for (int i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            var glider = GliderTemplates.Assemble(code, (group, index) => GliderTemplates.DefaultPart(code, group, index));
            if (glider == null)
                continue;
            var place = new Vector3(i * Spacing, StandHeight, 0f);
            glider.transform.SetPositionAndRotation(place, QuaternionMath.Euler(-3f, 152f, 0f));
            var bob = glider.AddComponent<DisplayBob>();
            bob.amplitude = 0.08f;
            bob.period = 3.5f + 0.3f * i;

            var stand = GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Material("Stand", new Color(0.28f, 0.29f, 0.32f)));
            stand.name = "Stand" + i;
            stand.transform.position = new Vector3(place.X, (StandHeight - 0.9f) * 0.5f, 0f);
            stand.transform.localScale = new Vector3(0.22f, (StandHeight - 0.9f) * 0.5f, 0.22f);

            var labelObject = new GameObject("Label" + code, ui.transform);
            var label = labelObject.AddComponent<ScreenLabel>();
            label.localisationKey = CodeNames.CockpitNameKey(code);
            label.fontSize = closeUp ? 26f : 20f;
            label.color = new Color(1f, 0.97f, 0.86f);
            var follow = labelObject.AddComponent<LabelOverObject>();
            follow.target = glider.transform;
            follow.offset = new Vector3(0f, 2.2f, 0f);
            follow.referenceDistance = closeUp ? 0f : 30f;
        }

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = closeUp ? 48f : 36f;
        cam.farClipPlane = 400f;
        if (closeUp)
        {
            camera.transform.position = new Vector3(11f + CloseUpShift, 10.5f, -17f);
            camera.transform.LookAt(new Vector3(11f + CloseUpShift, 1.4f, 0f));
        }
        else
        {
            camera.transform.position = new Vector3(-24f, 14f, -32f);
            camera.transform.LookAt(new Vector3(40f, 0f, 6f));
        }
        camera.AddComponent<AudioListener>();
        ui.AddComponent<QuitOnEscape>();
    }

    private static void BuildHall()
    {
        float length = Spacing * 10f + 40f;
        // Midpoint of ten places: they run from 0 to 9 * 11 = 99, so the centre is 49.5. With a
        // length of 150 the floor reaches from -25.5 to 124.5.
        float centreX = Spacing * 4.5f;
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cube, new Material("HallFloor", new Color(0.5f, 0.51f, 0.53f)));
        floor.name = "Floor";
        floor.transform.position = new Vector3(centreX, -0.05f, 0f);
        floor.transform.localScale = new Vector3(length, 0.1f, 44f);
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube, new Material("HallWall", new Color(0.66f, 0.68f, 0.72f)));
        wall.name = "BackWall";
        wall.transform.position = new Vector3(centreX, 6f, 14f);
        wall.transform.localScale = new Vector3(length, 12f, 0.3f);

        // Painted bays under each stand, merged into one mesh.
        var b = new MeshFactory.Builder();
        var yellow = new Color(0.92f, 0.76f, 0.16f).ToColor32();
        // The ten here goes with the 10 and 4.5 in the hall's measurements; it is not read from
        // the cockpit list.
        for (int i = 0; i < 10; i++)
        {
            float x = i * Spacing;
            foreach (float side in new[] { -1f, 1f })
            {
                // The strips run along x ± 5 and z ± 4.5, framing a bay 10 wide and 9 deep; at a
                // Spacing of 11 the lines of neighbouring bays lie 1 apart.
                b.Append(MeshFactory.Box(new Vector3(0.18f, 0.02f, 9f)), Matrix4x4.CreateTranslation(x + side * 5f, 0.01f, 0f), yellow);
                b.Append(MeshFactory.Box(new Vector3(10f, 0.02f, 0.18f)), Matrix4x4.CreateTranslation(x, 0.01f, side * 4.5f), yellow);
            }
        }
        var bays = new GameObject("Bays");
        var renderer = bays.AddComponent<MeshRenderer>();
        renderer.mesh = b.Build("Bays");
        renderer.material = new Material("Bays", Color.White) { useVertexColors = true };
    }
}

/// <summary>Keeps a screen label over a point of the world; hides it when the point is behind the camera.</summary>
public sealed class LabelOverObject : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    /// <summary>Above 0, the label shrinks with distance beyond this, so a receding row stays legible.</summary>
    public float referenceDistance;
    /// <summary>
    /// The label's size before any shrinking. LateUpdate scales from this and not from the current
    /// fontSize, which would shrink further every frame.
    /// </summary>
    private float baseSize;

    /// <summary>Distance in front of the camera after the last <see cref="Place"/>; below 0.5 the label is off.</summary>
    [NonSerialized] public float depth;

    protected override void Start() => baseSize = GetComponent<ScreenLabel>()?.fontSize ?? 20f;

    /// <summary>Puts the label over its point; false when the point is behind the camera or off screen.</summary>
    public bool Place(Camera cam, ScreenLabel label)
    {
        if (target == null)
            return false;
        var v = cam.WorldToViewportPoint(target.position + offset);
        depth = v.Z;
        label.anchor = new Vector2(v.X, v.Y);
        if (referenceDistance > 0f && baseSize > 0f)
            label.fontSize = Math.Clamp(baseSize * referenceDistance / v.Z, 10f, baseSize);
        return v.Z > 0.5f && v.X > -0.1f && v.X < 1.1f;
    }
}

/// <summary>
/// Places the hall's labels each frame and keeps them apart: nearer labels win, a farther one whose
/// text would run into a shown label is hidden, and far ones fade a little.
/// </summary>
public sealed class LabelLayout : Behaviour
{
    /// <summary>Glyph width against the font size, a little generous so neighbours keep a gap.</summary>
    public const float GlyphWidth = 0.6f;
    public float fadeFrom = 60f, fadeTo = 140f;
    public float farAlpha = 0.55f;

    private LabelOverObject[] follows = [];
    private ScreenLabel[] labels = [];
    private int[] order = [];
    private Rect[] shown = [];
    private Color[] colours = [];

    protected override void Start()
    {
        var found = new List<LabelOverObject>();
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.GetComponent<LabelOverObject>() is { } follow && follow.GetComponent<ScreenLabel>() != null)
                found.Add(follow);
        }
        follows = found.ToArray();
        labels = new ScreenLabel[follows.Length];
        colours = new Color[follows.Length];
        for (int i = 0; i < follows.Length; i++)
        {
            labels[i] = follows[i].GetComponent<ScreenLabel>()!;
            colours[i] = labels[i].color;
        }
        order = new int[follows.Length];
        shown = new Rect[follows.Length];
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null)
            return;
        int count = 0;
        for (int i = 0; i < follows.Length; i++)
        {
            bool visible = follows[i].Place(cam, labels[i]);
            labels[i].enabled = false;
            if (visible)
                order[count++] = i;
        }
        // Nearest first: insertion sort, no allocation.
        for (int a = 1; a < count; a++)
        {
            int key = order[a], b = a - 1;
            while (b >= 0 && follows[order[b]].depth > follows[key].depth)
            {
                order[b + 1] = order[b];
                b--;
            }
            order[b + 1] = key;
        }
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        int kept = 0;
        for (int a = 0; a < count; a++)
        {
            int i = order[a];
            var label = labels[i];
            var box = Bounds(label, aspect);
            bool clear = true;
            for (int k = 0; k < kept && clear; k++)
                clear = !Overlap(box, shown[k]);
            if (!clear)
                continue;
            shown[kept++] = box;
            label.enabled = true;
            float t = Math.Clamp((follows[i].depth - fadeFrom) / (fadeTo - fadeFrom), 0f, 1f);
            label.color = colours[i].WithAlpha(colours[i].a * (1f - t * (1f - farAlpha)));
        }
    }

    public static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// The label's box in viewport units (font sizes are pixels of a 720-pixel-high screen), with a
    /// margin of about a line above and below and a glyph at each side, so kept labels never touch.
    /// </summary>
    public static Rect Bounds(ScreenLabel label, float aspect)
    {
        float height = label.fontSize * 2f / 720f;
        float width = label.fontSize * GlyphWidth * (label.displayText.Length + 2) / (720f * aspect);
        return new Rect(label.anchor.X - width * 0.5f, label.anchor.Y - height * 0.5f, width, height);
    }
}
