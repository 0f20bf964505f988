using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of itself), a position of the pivot from the anchors and a size
/// added to the anchors' span, all in reference pixels with y up. Scale and the z rotation come
/// from the object's <see cref="Transform"/>, so animators that drive local scale work on it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 min = new(0.5f, 0.5f), max = new(0.5f, 0.5f), piv = new(0.5f, 0.5f), pos, sizeD = new(100f, 100f);

    internal int layoutVersion;

    public Vector2 anchorMin { get => min; set { min = value; layoutVersion++; } }

    public Vector2 anchorMax { get => max; set { max = value; layoutVersion++; } }

    public Vector2 pivot { get => piv; set { piv = value; layoutVersion++; } }

    public Vector2 anchoredPosition { get => pos; set { pos = value; layoutVersion++; } }

    /// <summary>The size minus the anchors' span: the size itself when both anchors meet.</summary>
    public Vector2 sizeDelta { get => sizeD; set { sizeD = value; layoutVersion++; } }

    /// <summary>Pixel offsets of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => pos - sizeD * piv;
        set
        {
            var offsetMax = this.offsetMax;
            sizeD = offsetMax - value;
            pos = value + sizeD * piv;
            layoutVersion++;
        }
    }

    /// <summary>Pixel offsets of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => pos + sizeD * (Vector2.One - piv);
        set
        {
            var offsetMin = this.offsetMin;
            sizeD = value - offsetMin;
            pos = offsetMin + sizeD * piv;
            layoutVersion++;
        }
    }

    /// <summary>Extra scale of press feedback, on top of the transform's own scale; not an authored value.</summary>
    [NonSerialized] internal float feedbackScale = 1f;

    // Filled in by the layout pass each drawn frame.
    [NonSerialized] internal Vector2 computedSize = new(100f, 100f);
    [NonSerialized] internal Matrix3x2 localToScreen = Matrix3x2.Identity;
    [NonSerialized] internal int laidOutFrame = -1;
    [NonSerialized] internal int drawSerial;
    [NonSerialized] internal float drawnAlpha = 1f;

    /// <summary>The rectangle in the element's own space, the pivot at the origin (as last laid out, or from the parent now).</summary>
    public Rect rect
    {
        get
        {
            var size = CurrentSize();
            return new Rect(-piv.X * size.X, -piv.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size => CurrentSize();

    /// <summary>Makes both anchors meet at <paramref name="anchor"/> with the pivot there too, and sets position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        min = max = anchor;
        piv = pivotAt ?? anchor;
        pos = position;
        sizeD = size;
        layoutVersion++;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0f) => Stretch(new Vector4(inset, inset, inset, inset));

    /// <summary>Fills the parent with insets left, bottom, right, top.</summary>
    public RectTransform Stretch(Vector4 insets)
    {
        min = Vector2.Zero;
        max = Vector2.One;
        piv = new Vector2(0.5f, 0.5f);
        sizeD = new Vector2(-(insets.X + insets.Z), -(insets.Y + insets.W));
        pos = new Vector2((insets.X - insets.Z) * 0.5f, (insets.Y - insets.W) * 0.5f);
        layoutVersion++;
        return this;
    }

    /// <summary>Sets the size along one axis keeping the anchors, like dragging an edge.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parentSize = ParentSize();
        if (axis == 0)
            sizeD = new Vector2(value - parentSize.X * (max.X - min.X), sizeD.Y);
        else
            sizeD = new Vector2(sizeD.X, value - parentSize.Y * (max.Y - min.Y));
        layoutVersion++;
    }

    /// <summary>The four corners in window pixels from the bottom-left, as last drawn: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.x, r.y), localToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.x, r.yMax), localToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), localToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.y), localToScreen);
    }

    /// <summary>The axis-aligned box around the element in window pixels, as last drawn.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a window point (bottom-left origin) falls inside the element as last drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inverse))
            return false;
        return rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>A window point in the element's own space (pivot at the origin), as last drawn.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    internal Vector2 CurrentSize()
    {
        if (CoversWindow())
            return Canvas.referenceSize;
        var parentSize = ParentSize();
        return parentSize * (max - min) + sizeD;
    }

    /// <summary>A canvas with no canvas above it covers the window whatever its own anchors say.</summary>
    internal bool CoversWindow()
    {
        if (gameObject.GetComponent<Canvas>() == null)
            return false;
        var parent = transform.parent;
        return parent == null || parent.gameObject.GetComponentInParent<Canvas>() == null;
    }

    private Vector2 ParentSize()
    {
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        return parent != null ? parent.CurrentSize() : Canvas.referenceSize;
    }

    /// <summary>Lays this element out inside a parent of size <paramref name="parentSize"/> (pivot at the parent's origin).</summary>
    internal Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot, out Vector2 ownSize)
    {
        ownSize = parentSize * (max - min) + sizeD;
        var parentMin = -parentPivot * parentSize;
        var anchorLow = parentMin + parentSize * min;
        var anchorHigh = parentMin + parentSize * max;
        var at = Vector2.Lerp(anchorLow, anchorHigh, piv) + pos;
        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        // Press feedback shrinks a control about its middle: about a corner pivot it would slide
        // away from the pointer that pressed it, and the release would miss it.
        float k = feedbackScale;
        if (k != 1f)
            m = Matrix3x2.CreateScale(k, (new Vector2(0.5f, 0.5f) - piv) * ownSize) * m;
        float z = t.localEulerAngles.Z;
        if (z != 0f)
            m *= Matrix3x2.CreateRotation(z * (MathF.PI / 180f));
        m *= Matrix3x2.CreateTranslation(at);
        return m;
    }
}
