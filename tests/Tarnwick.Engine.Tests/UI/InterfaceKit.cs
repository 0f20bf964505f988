/*
 * Sets up a headless world for interface tests and turns its draw list into triangles, areas,
 * bounds and colours that a test can compare. An instance owns one TestWorld, so a test creates
 * the kit first, builds objects with the static helpers, runs LayoutAt or Step, and only then
 * reads the draw list. The static readers go through the current UISystem, not the instance.
 * Press, Release, DragTo and Tap feed the simulated input and step frames. Hits records calls for
 * tests of events.
 */
using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

/// <summary>Builds small interfaces in a headless world and reads back what the layout pass drew and hit.</summary>
internal sealed class InterfaceKit : IDisposable
{
    public InterfaceKit() => World = new TestWorld();

    public TestWorld World { get; }

    public SimulatedInput Input => World.Host.Input;

    public static UISystem Ui => UISystem.CurrentOrNull ?? throw new InvalidOperationException("No interface system");

    public static UIDrawList Drawn => Ui.drawList;

    public void Dispose() => World.Dispose();

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Lays the interface out as a window of this size would, without a frame (headless windows are 1280×720).</summary>
    public static void LayoutAt(int width, int height)
    {
        // The size is written straight to static state, so it has to be set before the layout call
        // that reads it.
        Screen.currentWidth = width;
        Screen.currentHeight = height;
        Ui.OnRender();
    }

    public static GameObject NewCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    public static GameObject Element(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Element(name, parent);
        // The centred pivot makes position the place of the element's middle, measured from the
        // anchor.
        go.GetComponent<RectTransform>()!.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>
    /// Anchored at the parent's centre: a 200×100 picture at (0, 0) on a 1920×1080 canvas has its
    /// lower-left at (860, 490).
    /// </summary>
    public static Image Picture(string name, GameObject parent, Vector2 position, Vector2 size, Color? colour = null)
    {
        var image = Element(name, parent, new Vector2(0.5f, 0.5f), position, size).AddComponent<Image>();
        image.color = colour ?? Color.White;
        return image;
    }

    public static Button Button(string name, GameObject parent, Vector2 position, Vector2? size = null)
    {
        var image = Picture(name, parent, position, size ?? new Vector2(200f, 80f));
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Read from the last layout, so run one after placing the element.
    /// </summary>
    public static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectTransform>()!.screenRect.center;

    // ---- pointer ----

    /// <summary>Presses on one frame and releases on the next.</summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Press(Vector2 at)
    {
        MoveMouse(at);
        Input.PressMouse(0);
        Step();
    }

    /// <summary>Moves a held mouse in a few frames, as a hand would.</summary>
    public void DragTo(Vector2 to, int frames = 4)
    {
        // Starts where the last move ended; four frames stop at a quarter, half, three quarters
        // and the whole way.
        var from = lastMouse;
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        lastMouse = to;
    }

    public void Release()
    {
        Input.ReleaseMouse(0);
        Step();
    }

    /// <summary>
    /// Where the next drag begins. MoveMouse and DragTo both update it, since DragTo feeds the
    /// input directly.
    /// </summary>
    private Vector2 lastMouse;

    /// <summary>
    /// Steps no frame, which lets Press put the move and the button in the same one.
    /// </summary>
    public void MoveMouse(Vector2 to)
    {
        lastMouse = to;
        Input.MoveMouse(to);
    }

    public void Tap(KeyCode key)
    {
        Input.Tap(key);
        Step();
    }

    // ---- draw list ----

    public readonly record struct Triangle(UIVertex A, UIVertex B, UIVertex C)
    {
        /// <summary>Positive for counter-clockwise in window pixels (y up).</summary>
        public float SignedArea => ((B.position.X - A.position.X) * (C.position.Y - A.position.Y) - (C.position.X - A.position.X) * (B.position.Y - A.position.Y)) * 0.5f;
    }

    /// <summary>
    /// Vertices are read in consecutive threes from each geometry command; clip and text commands
    /// add nothing here.
    /// </summary>
    public static List<Triangle> Triangles()
    {
        var list = Drawn;
        var result = new List<Triangle>();
        for (int i = 0; i < list.commandCount; i++)
        {
            ref var c = ref list.commands[i];
            if (c.kind != UICommandKind.Geometry)
                continue;
            for (int v = c.start; v < c.start + c.count; v += 3)
                result.Add(new Triangle(list.vertices[v], list.vertices[v + 1], list.vertices[v + 2]));
        }
        return result;
    }

    /// <summary>
    /// Overlapping triangles count twice, so comparing with the expected area exposes overlaps as
    /// well as gaps.
    /// </summary>
    public static float Area(IEnumerable<Triangle> triangles) => triangles.Sum(t => MathF.Abs(t.SignedArea));

    /// <summary>
    /// Needs at least one triangle, as Min and Max throw on an empty sequence.
    /// </summary>
    public static Rect Bounds(IEnumerable<Triangle> triangles)
    {
        var points = triangles.SelectMany(t => new[] { t.A.position, t.B.position, t.C.position }).ToArray();
        return Rect.MinMax(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    /// <summary>The vertex colours in drawing order, one entry per run of one colour.</summary>
    public static List<Color32> ColourRuns()
    {
        var runs = new List<Color32>();
        foreach (var t in Triangles())
        {
            // Only the first vertex's colour is compared, so two red triangles followed by two
            // yellow ones give two entries.
            if (runs.Count == 0 || runs[^1] != t.A.color)
                runs.Add(t.A.color);
        }
        return runs;
    }
}

/// <summary>Counts what interface events call on it; a target for persistent calls.</summary>
public sealed class Hits : Behaviour
{
    public int count;
    public List<string> calls = new();

    public void Hit() => count++;

    public void Named(string what) => calls.Add(what);

    public void Down(GameObject which) => calls.Add("down " + which.name);

    public void Up(GameObject which) => calls.Add("up " + which.name);

    /// <summary>
    /// The invariant culture keeps 0.5 as "0.5" whatever the machine's language.
    /// </summary>
    public void Value(float v) => calls.Add("value " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Flag(bool on) => calls.Add("flag " + on);
}
