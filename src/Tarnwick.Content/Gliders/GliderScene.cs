/*
 * Builds the model preview hall in one pass. Build applies the scene look, has BuildHall lay the
 * floor, back wall and painted bays, then asks GliderTemplates.Assemble for one glider per cockpit
 * code and sets it over a stand with a label, and adds the camera last. The closeUp flag alters
 * the camera and the label sizing, while the hall and the row of gliders stay the same. Once the
 * scene is built, LabelOverObject keeps each label on its glider by projecting a world point
 * through Camera.main in LateUpdate.
 */
using System.Numerics;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Content.Shapes;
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
        for (int i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            // Assemble is left on its default menu version, so these cockpits come without the
            // capsule collider.
            var glider = GliderTemplates.Assemble(code, (group, index) => GliderTemplates.DefaultPart(code, group, index));
            // A cockpit without a template is skipped, but i still advances, so its place in the
            // row stays empty and later gliders keep their bays.
            if (glider == null)
                continue;
            var place = new Vector3(i * Spacing, StandHeight, 0f);
            glider.transform.SetPositionAndRotation(place, QuaternionMath.Euler(-3f, 152f, 0f));
            var bob = glider.AddComponent<DisplayBob>();
            bob.amplitude = 0.08f;
            // Each period is 0.3 longer than the one before (3.5, 3.8, 4.1 and so on), so the
            // gliders drift out of step instead of bobbing as one block.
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
            // Zero switches off the distance scaling in LabelOverObject, so close-up labels keep
            // their 26.
            follow.referenceDistance = closeUp ? 0f : 30f;
        }

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = closeUp ? 48f : 36f;
        cam.farClipPlane = 400f;
        if (closeUp)
        {
            // x = 11 is one Spacing along, the middle of the first three gliders at 0, 11 and 22.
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

    protected override void Start() => baseSize = GetComponent<ScreenLabel>()?.fontSize ?? 20f;

    protected override void LateUpdate()
    {
        var label = GetComponent<ScreenLabel>();
        var cam = Camera.main;
        if (label == null || cam == null || target == null)
            return;
        var v = cam.WorldToViewportPoint(target.position + offset);
        // The 0.1 margin on both sides lets a label slide past the screen edge before it is
        // switched off. Height is not tested.
        label.enabled = v.Z > 0.5f && v.X > -0.1f && v.X < 1.1f;
        label.anchor = new Vector2(v.X, v.Y);
        // With base 20 and reference 30, a depth of 45 gives 13.3, and from 60 onwards the size
        // stays at 10; nearer than 30 it stays at 20. The base size must be at least 10 here,
        // since Math.Clamp throws when its minimum exceeds its maximum.
        if (referenceDistance > 0f)
            label.fontSize = Math.Clamp(baseSize * referenceDistance / v.Z, 10f, baseSize);
    }
}
