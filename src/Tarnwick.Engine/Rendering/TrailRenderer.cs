using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A camera-facing ribbon behind a moving object. A point is dropped whenever the object has moved
/// <see cref="minVertexDistance"/> from the last one, and lives <see cref="time"/> seconds of scaled
/// time; the ribbon runs from the oldest point to the object itself. Width and colour follow a
/// point's age (0 new, 1 about to vanish), so a trail thins and fades out behind the object.
/// Disabling the component removes the ribbon and keeps no points, so enabling it again starts a
/// fresh trail from wherever the object is then (no streak across a teleport).
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    // A ribbon longer than this drops its oldest points early rather than growing without end.
    private const int MaxPoints = 4096;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;

    /// <summary>Metres the object must move before the next point is dropped.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Width over a point's age (0 new, 1 old), times <see cref="widthMultiplier"/>.</summary>
    public Curve widthCurve { get; set; } = Curve.Constant(1f);

    public float widthMultiplier { get; set; } = 1f;

    /// <summary>Width at the object; setting it (or <see cref="endWidth"/>) makes the width a straight line and the multiplier 1.</summary>
    public float startWidth
    {
        get => widthCurve.Evaluate(0f) * widthMultiplier;
        set => SetWidths(value, endWidth);
    }

    /// <summary>Width at the oldest end.</summary>
    public float endWidth
    {
        get => widthCurve.Evaluate(1f) * widthMultiplier;
        set => SetWidths(startWidth, value);
    }

    /// <summary>Colour and opacity over a point's age (0 new, 1 old), times the material's colour.</summary>
    public Gradient colorGradient { get; set; } = new();

    /// <summary>Null draws with <see cref="defaultMaterial"/>. Trails sharing a material are drawn together in one call.</summary>
    public Material? material { get; set; }

    /// <summary>False stops dropping points; the ribbon left behind still ages away and is drawn.</summary>
    public bool emitting { get; set; } = true;

    [NonSerialized] private Vector3[] points = new Vector3[16];
    [NonSerialized] private float[] births = new float[16];
    // Ring buffer: the oldest point at first, count points in all.
    [NonSerialized] private int first;
    [NonSerialized] private int count;
    [NonSerialized] private float clock;
    [NonSerialized] internal Vector3 head;
    [NonSerialized] internal bool hasHead;
    [NonSerialized] internal Bounds worldBounds;
    [NonSerialized] internal bool registered;

    /// <summary>Points dropped and still alive (the object's own position is not one of them).</summary>
    public int positionCount => count;

    /// <summary>The <paramref name="index"/>th live point, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index + " is outside the " + count + " points of the trail.");
        return points[(first + index) % points.Length];
    }

    public Bounds bounds => worldBounds;

    /// <summary>Removes every point; the trail starts again from the object.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
        hasHead = false;
    }

    private static Material? defaultTrailMaterial;

    /// <summary>Unlit, alpha-blended, coloured by the gradient alone.</summary>
    public static Material defaultMaterial => defaultTrailMaterial ??= new Material("Default-Trail", Color.White, ShadingMode.Unlit)
    {
        blendMode = BlendMode.Transparent,
        useVertexColors = true,
    };

    private void SetWidths(float start, float end)
    {
        widthCurve = Curve.Linear(start, end);
        widthMultiplier = 1f;
    }

    protected internal override void OnEnable()
    {
        Clear();
        if (!registered)
        {
            RenderRegistry.Current.trails.Add(this);
            registered = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (registered)
        {
            RenderRegistry.Current.trails.Remove(this);
            registered = false;
        }
        Clear();
    }

    /// <summary>One frame: drop points past their time, add one where the object has moved far enough.</summary>
    internal void Advance(float dt)
    {
        clock += dt;
        float life = time;
        while (count > 0 && clock - births[first] >= life)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        var position = transform.position;
        hasHead = emitting && life > 0f;
        head = position;
        if (hasHead)
        {
            float min = MathF.Max(0f, minVertexDistance);
            if (count == 0 || Vector3.DistanceSquared(Point(count - 1), position) >= min * min)
                Add(position);
        }
        UpdateBounds();
    }

    /// <summary>Ribbon corners along the trail, oldest first, ending at the head.</summary>
    internal int RibbonLength => count + (hasHead && count > 0 && Point(count - 1) != head ? 1 : 0);

    /// <summary>The <paramref name="index"/>th ribbon point (0 oldest) with its age as a share of <see cref="time"/>.</summary>
    internal Vector3 RibbonPoint(int index, out float age)
    {
        if (index >= count)
        {
            age = 0f;
            return head;
        }
        age = time > 0f ? Mathf.Clamp01((clock - births[(first + index) % births.Length]) / time) : 1f;
        return Point(index);
    }

    private Vector3 Point(int index) => points[(first + index) % points.Length];

    private void Add(Vector3 position)
    {
        if (count == points.Length)
        {
            if (count >= MaxPoints)
            {
                first = (first + 1) % points.Length;
                count--;
            }
            else
            {
                Grow();
            }
        }
        int slot = (first + count) % points.Length;
        points[slot] = position;
        births[slot] = clock;
        count++;
    }

    private void Grow()
    {
        var newPoints = new Vector3[points.Length * 2];
        var newBirths = new float[births.Length * 2];
        for (int i = 0; i < count; i++)
        {
            int from = (first + i) % points.Length;
            newPoints[i] = points[from];
            newBirths[i] = births[from];
        }
        points = newPoints;
        births = newBirths;
        first = 0;
    }

    private void UpdateBounds()
    {
        var min = head;
        var max = head;
        for (int i = 0; i < count; i++)
        {
            var p = Point(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var pad = new Vector3(MathF.Abs(widthCurve.Max() * widthMultiplier) * 0.5f);
        worldBounds = Bounds.FromMinMax(min - pad, max + pad);
    }
}
