/*
 * Drives the interface from two entry points that meet through lists kept between frames. OnRender
 * sorts the canvases, places each root canvas and walks its elements depth first, writing draw
 * commands, pointer targets and the controls the keyboard can reach. OnFrameStart then reads the
 * targets and controls left by the previous OnRender: it sends the mouse and touches to handlers
 * found by climbing from the hit object, then handles back, submit and direction keys. Until one
 * OnRender has run there is nothing to hit or navigate. The frame counter ties these halves
 * together, since an element whose laidOutFrame equals it was laid out in the latest pass.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The interface of the running host: lays canvases out and turns them into a draw list every
/// frame (also headless, so pointers hit what would have been drawn), routes the mouse, touches,
/// keyboard and gamepad to controls, and tells touch steering whether a pointer is on the interface.
/// Pointer events at the start of a frame go to what was drawn at the end of the last one: what
/// the player saw when they pressed.
/// </summary>
internal sealed class UISystem : EngineSystem, IPointerOverInterfaceProvider
{
    /// <summary>
    /// Window pixels a pointer must travel from its press point before a drag starts. It is
    /// multiplied by the canvas scale factor but not shrunk below scale 1: 20 pixels at scale 2,
    /// still 10 at scale 0.5.
    /// </summary>
    private const float DragThreshold = 10f;
    /// <summary>
    /// Seconds between the first move of a held direction and its first repeat;
    /// NavigationRepeatRate spaces the repeats after that.
    /// </summary>
    private const float NavigationRepeatDelay = 0.4f;
    private const float NavigationRepeatRate = 0.12f;

    /// <summary>
    /// The most recently constructed system. Dispose clears it only while it still points at the
    /// instance being disposed.
    /// </summary>
    private static UISystem? current;

    public static UISystem? CurrentOrNull => current;

    private readonly InputState input;
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Set whenever the list or an order changes and consumed at the start of OnRender, so the list
    /// may be out of order between the two.
    /// </summary>
    private bool canvasesDirty;
    internal readonly List<BackAction> backActions = new();
    public readonly UIDrawList drawList = new();

    /// <summary>
    /// Filled in drawing order, so a higher index lies on top. Only the first targetCount entries
    /// belong to the latest pass; the rest are leftovers kept to reuse the array.
    /// </summary>
    private RaycastEntry[] targets = new RaycastEntry[256];
    private int targetCount;
    /// <summary>
    /// Holds controls of a single canvas, the one in navigableCanvas. Visit rebuilds it in
    /// OnRender, and the key handling of the next frame reads it.
    /// </summary>
    private readonly List<Selectable> navigable = new();
    private readonly List<Selectable> scope = new();
    private Canvas? navigableCanvas;
    /// <summary>
    /// Raised only in OnRender, so during OnFrameStart it still names the last drawn pass.
    /// RunBackAction relies on that to recognise what was on screen.
    /// </summary>
    private int frame;
    /// <summary>
    /// Restarts at zero in each OnRender and runs on across canvases, so two drawSerial values can
    /// be compared only when both come from the same pass.
    /// </summary>
    private int serial;
    private float unscaledDelta;

    private readonly PointerState mouse = new(-1);
    private readonly PointerState[] fingers = new PointerState[InputState.MaxTouches];
    /// <summary>
    /// Working copy of an object's components for Execute, so a handler may add or remove
    /// components without disturbing the loop that calls it.
    /// </summary>
    private readonly List<Component> scratch = new(8);

    /// <summary>
    /// The direction that moved the focus last, or zero once everything is let go; comparing
    /// against it tells a held direction from a new one.
    /// </summary>
    private Vector2 heldDirection;
    private float repeatAt;
    private readonly List<Selectable> readingOrder = new();

    public Selectable? selected { get; private set; }

    /// <summary>The keyboard or a pad drives the interface: the focused control wears its ring until the mouse is used.</summary>
    public bool showsFocus { get; private set; }

    /// <summary>
    /// One hit area. The rect is in the element's own units around its pivot and the clip is in
    /// window pixels, so a point is tested against the clip as it is and against the rect after
    /// going through the inverse matrix.
    /// </summary>
    private struct RaycastEntry
    {
        public Graphic graphic;
        public Matrix3x2 inverse;
        public Rect rect;
        public Rect clip;
        public bool clipped;
        public bool blocks;
    }

    /// <summary>
    /// What one mouse or finger is doing between frames. The press, drag and hover objects are
    /// those that handle the events, which may be ancestors of the object actually hit.
    /// </summary>
    private sealed class PointerState(int id)
    {
        public readonly PointerEventData data = new() { pointerId = id };
        public GameObject? press;
        public GameObject? drag;
        public GameObject? hover;
        public bool down;
        public bool onInterface;
        public bool dragging;
        /// <summary>
        /// A touch has claimed this slot in the current frame. Without it, a finger that lifted
        /// earlier in the same loop would free its slot for another touch at once.
        /// </summary>
        public bool used;
    }

    public UISystem(InputState input)
    {
        this.input = input;
        // Starting ids run -100, -101 and so on, apart from the mouse's -1. FingerState overwrites
        // them with the real finger id when a touch claims the slot.
        for (int i = 0; i < fingers.Length; i++)
            fingers[i] = new PointerState(-100 - i);
        input.pointerProvider = this;
        current = this;
        UIAnimatedProperties.EnsureRegistered();
    }

    public override void Dispose()
    {
        if (current == this)
            current = null;
        // The provider is taken back only if it is still this system, so disposing an old one does
        // not disconnect a newer one.
        if (input.pointerProvider == this)
            input.pointerProvider = null;
    }

    // ---- canvases ----

    public void AddCanvas(Canvas canvas)
    {
        // Adding a canvas twice keeps one entry, which matters because each entry would be laid
        // out and drawn once per frame.
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        canvasesDirty = true;
    }

    public void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvasesDirty = true;
    }

    public void SortCanvases() => canvasesDirty = true;

    private void SortIfNeeded()
    {
        if (!canvasesDirty)
            return;
        canvasesDirty = false;
        // Insertion sort keeps canvases of one order in the order they appeared, and allocates nothing.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison is what keeps ties in place. With orders 5, 0, 0 each zero
            // moves past the 5 but stops behind an equal zero, giving 0, 0, 5 with the zeros in
            // their first order.
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    // ---- layout and drawing ----

    protected internal override void OnRender()
    {
        // Raising the counter first makes every laidOutFrame from the last pass stale, so a parent
        // counts as placed only once this pass has reached it.
        frame++;
        serial = 0;
        unscaledDelta = Time.unscaledDeltaTime;
        drawList.Clear();
        targetCount = 0;
        navigable.Clear();
        navigableCanvas = null;
        SortIfNeeded();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
                continue;
            LayoutCanvas(canvas);
        }
        DebugGUI.EndFrame();
    }

    /// <summary>
    /// Finds the matrix, size and inherited group state of one canvas, then hands its tree to
    /// Visit. A canvas whose parent cannot be placed is left out for this frame.
    /// </summary>
    private void LayoutCanvas(Canvas canvas)
    {
        var rt = canvas.gameObject.GetComponent<RectTransform>() ?? canvas.gameObject.AddComponent<RectTransform>();
        Matrix3x2 m;
        Vector2 size;
        float alpha = 1f;
        bool blocks = true, interactable = true;
        var parent = canvas.transform.parent;
        if (rt.CoversWindow())
        {
            size = Canvas.referenceSize;
            m = RootMatrix(rt);
        }
        else
        {
            // Any canvas that does not cover the window must have a parent here, because it is
            // sized and placed inside that parent's rectangle.
            var parentRt = parent!.gameObject.GetComponent<RectTransform>();
            // A canvas that draws before the one it sits in finds its parent not yet placed this frame.
            if (parentRt == null || (parentRt.laidOutFrame != frame && !PlaceFromRoot(parentRt)))
                return;
            // Matrices multiply with the local one first: a point goes from this canvas into its
            // parent's space, and from there to window pixels.
            m = rt.LocalMatrix(parentRt.computedSize, parentRt.pivot, out size) * parentRt.localToScreen;
            // Visit begins at the canvas itself, so fading and blocking set by groups further up
            // have to be gathered separately.
            GroupsAbove(parent, ref alpha, ref blocks, ref interactable);
        }
        rt.localToScreen = m;
        rt.computedSize = size;
        rt.laidOutFrame = frame;
        // The canvas starts without a clip, and Visit receives null as well, so a nested canvas
        // with its own sorting is not cut by a RectMask above it.
        drawList.SetClip(null);
        Visit(canvas.gameObject, rt, m, size, alpha, blocks, interactable, canvas, null);
        drawList.SetClip(null);
    }

    /// <summary>A root canvas always covers the window, whatever its own anchors say.</summary>
    private static Matrix3x2 RootMatrix(RectTransform rt) =>
        Matrix3x2.CreateScale(Canvas.scaleFactor) * Matrix3x2.CreateTranslation(Screen.width * rt.pivot.X, Screen.height * rt.pivot.Y);

    /// <summary>Places an element and those above it from their root canvas down; false when no shown canvas holds it.</summary>
    private bool PlaceFromRoot(RectTransform rt)
    {
        // Recursion climbs until it meets an element covering the window, then fills in matrices
        // on the way back down. It leaves laidOutFrame alone on purpose of the stamp's meaning:
        // the element has a position but has not been visited yet.
        if (rt.CoversWindow())
        {
            if (rt.gameObject.GetComponent<Canvas>() is not { isActiveAndEnabled: true })
                return false;
            rt.localToScreen = RootMatrix(rt);
            rt.computedSize = Canvas.referenceSize;
            return true;
        }
        var parentRt = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt == null || (parentRt.laidOutFrame != frame && !PlaceFromRoot(parentRt)))
            return false;
        rt.localToScreen = rt.LocalMatrix(parentRt.computedSize, parentRt.pivot, out var size) * parentRt.localToScreen;
        rt.computedSize = size;
        return true;
    }

    /// <summary>
    /// Gathers group state from the bottom up, matching the top-down rule in Visit. Alphas of 0.5
    /// and 0.8 give 0.4; if the inner group ignores its parents its own 0.5 still counts, but the
    /// climb stops there.
    /// </summary>
    private static void GroupsAbove(Transform from, ref float alpha, ref bool blocks, ref bool interactable)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null)
                continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            interactable &= g.interactable;
            if (g.ignoreParentGroups)
                break;
        }
    }

    /// <summary>
    /// Draws one element, records its hit areas, then recurses into its children, so children lie
    /// over their parent. The caller must already have stored localToScreen and computedSize on the
    /// RectTransform; the same values arrive as m and size.
    /// </summary>
    private void Visit(GameObject go, RectTransform rt, Matrix3x2 m, Vector2 size, float alpha, bool blocks, bool interactable, Canvas canvas, Rect? clip)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
            interactable = group.ignoreParentGroups ? group.interactable : interactable && group.interactable;
        }
        rt.laidOutFrame = frame;
        rt.drawnAlpha = alpha;
        // Numbered before the children: what is drawn later is over it (back actions pick the topmost).
        rt.drawSerial = serial++;
        var pivot = rt.pivot;
        // The local origin is the pivot. A size of 200 by 100 with pivot (0.5, 0.5) spans -100 to
        // 100 across and -50 to 50 up.
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var selectable = go.GetComponent<Selectable>();
        if (selectable != null && selectable.enabled)
        {
            // Runs before the colours of the image and text are read below, and also for controls
            // that are not interactable.
            selectable.Animate(unscaledDelta);
            if (interactable && canvas.keyboardNavigation && selectable.interactable)
            {
                if (navigableCanvas != canvas)
                {
                    // A later canvas is drawn over earlier ones; only the topmost one with controls takes the keyboard.
                    navigable.Clear();
                    navigableCanvas = canvas;
                }
                navigable.Add(selectable);
            }
        }

        var image = go.GetComponent<Image>();
        var text = go.GetComponent<Text>();
        // Zero alpha skips only this element's own drawing. Its hit areas are still recorded and
        // its children still visited.
        if (alpha > 0f)
        {
            if (image != null && image.enabled)
                EmitImage(image, m, local, alpha);
            if (text != null && text.enabled)
            {
                var c = text.DrawColor(alpha);
                if (c.a > 0f && text.CurrentText().Length > 0)
                    drawList.AddText(text, m, local, c);
            }
        }
        // Recorded outside the alpha test, so a fully faded element still catches pointers unless
        // its group stops blocking raycasts. The outer clip is used, as a mask cuts an element's
        // children and not the element itself.
        AddTarget(image, m, local, clip, blocks);
        AddTarget(text, m, local, clip, blocks);

        var mask = go.GetComponent<RectMask>();
        Rect? childClip = clip;
        if (mask != null && mask.enabled)
        {
            // The clip is an upright window rectangle, so a rotated mask clips to its bounding
            // box. Nested masks narrow each other through Intersect.
            var r = ScreenBox(m, local);
            childClip = clip.HasValue ? Intersect(clip.Value, r) : r;
            drawList.SetClip(childClip);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf)
                continue;
            // A child without a RectTransform ends its branch: nothing below it is laid out, drawn
            // or hit by this walk.
            var crt = child.GetComponent<RectTransform>();
            if (crt == null)
                continue;
            var nested = child.GetComponent<Canvas>();
            if (nested != null && nested.overrideSorting)
            {
                // Laid out now so its canvas pass finds its parent placed; drawn in its own order.
                crt.localToScreen = crt.LocalMatrix(size, rt.pivot, out var nestedSize) * m;
                crt.computedSize = nestedSize;
                continue;
            }
            var cm = crt.LocalMatrix(size, rt.pivot, out var csize) * m;
            crt.localToScreen = cm;
            crt.computedSize = csize;
            Visit(child, crt, cm, csize, alpha, blocks, interactable, canvas, childClip);
        }

        // Brings back the outer clip for the siblings that follow. If the mask left the clip equal
        // to the outer one there is nothing to undo.
        if (childClip != clip)
            drawList.SetClip(clip);

        // Comes after the children and after the clip is restored, so the ring lies over the label
        // and is not cut by the control's own mask, though an outer mask still cuts it.
        if (selectable != null && showsFocus && selectable == selected && alpha > 0f)
            EmitFocusRing(ScreenBox(m, local));
    }

    /// <summary>
    /// A white frame between two dark ones around the focused control, drawn over it and its
    /// label: the white shows on dark panels, the dark on light ones.
    /// </summary>
    private void EmitFocusRing(Rect box)
    {
        // At scale 1 the gap is 6, the white band 4 and each dark band 2.5 pixels. The dark frame
        // covers 3.5 to 12.5 pixels outside the box and the white one 6 to 10, leaving dark on
        // both sides. The minimums keep the bands visible at small scales.
        float s = Canvas.scaleFactor;
        float gap = MathF.Max(3f, 6f * s);
        float white = MathF.Max(2f, 4f * s);
        float dark = MathF.Max(1.5f, 2.5f * s);
        drawList.BeginGeometry(Texture2D.white);
        // The dark frame is one wide band and must be drawn first; the white one then covers its
        // middle.
        Frame(Grow(box, gap - dark), white + 2f * dark, FocusDark);
        Frame(Grow(box, gap), white, FocusLight);
    }

    private static readonly Color32 FocusLight = new(255, 255, 255, 255);
    private static readonly Color32 FocusDark = new(10, 16, 28, 235);

    /// <summary>
    /// Moves each edge outwards by the amount, so width and height grow by twice as much.
    /// </summary>
    private static Rect Grow(Rect r, float by) => Rect.MinMax(r.x - by, r.y - by, r.xMax + by, r.yMax + by);

    /// <summary>A band of <paramref name="thickness"/> window pixels just outside <paramref name="inner"/>.</summary>
    private void Frame(Rect inner, float thickness, Color32 c)
    {
        var o = Grow(inner, thickness);
        var id = Matrix3x2.Identity;
        var none = Vector4.Zero;
        // The top and bottom strips include the corners and the side strips fit between them. With
        // no overlap, a translucent colour such as FocusDark is not blended twice at the corners.
        QuadLocal(id, Rect.MinMax(o.x, inner.yMax, o.xMax, o.yMax), none, c);
        QuadLocal(id, Rect.MinMax(o.x, o.y, o.xMax, inner.y), none, c);
        QuadLocal(id, Rect.MinMax(o.x, inner.y, inner.x, inner.yMax), none, c);
        QuadLocal(id, Rect.MinMax(inner.xMax, inner.y, o.xMax, inner.yMax), none, c);
    }

    private void AddTarget(Graphic? g, Matrix3x2 m, Rect local, Rect? clip, bool blocks)
    {
        if (g == null || !g.enabled || !g.raycastTarget || !blocks)
            return;
        // A matrix without an inverse, such as one scaled to zero, covers no area, so the element
        // is left out of hit testing.
        if (!Matrix3x2.Invert(m, out var inverse))
            return;
        if (targetCount == targets.Length)
            Array.Resize(ref targets, targets.Length * 2);
        targets[targetCount++] = new RaycastEntry
        {
            graphic = g,
            inverse = inverse,
            rect = local,
            clip = clip ?? default,
            clipped = clip.HasValue,
            blocks = blocks,
        };
    }

    /// <summary>
    /// Bounding box of the four transformed corners. All of them are compared because rotation can
    /// make any corner the outermost: a 100 by 100 square turned 45 degrees gives a box about 141
    /// wide.
    /// </summary>
    private static Rect ScreenBox(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>
    /// The outer maximum keeps the result from turning inside out. Spans 0 to 10 and 20 to 30 do
    /// not meet, and give 20 to 20, an empty clip, where a plain minimum would end at 10.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) => Rect.MinMax(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(MathF.Max(a.x, b.x), MathF.Min(a.xMax, b.xMax)), MathF.Max(MathF.Max(a.y, b.y), MathF.Min(a.yMax, b.yMax)));

    // ---- images ----

    private void EmitImage(Image image, Matrix3x2 m, Rect r, float alpha)
    {
        var colour = image.DrawColor(alpha);
        // Besides skipping invisible work, this guarantees a positive width and height to
        // FitAspect and LocalVertex, which divide by them.
        if (colour.a <= 0f || r.width <= 0f || r.height <= 0f)
            return;
        var c32 = colour.ToColor32();
        var sprite = image.sprite;
        // An image without a sprite becomes a plain rectangle in its colour, unless its material
        // supplies a texture below.
        var texture = sprite?.texture ?? Texture2D.white;
        var uv = sprite?.uv ?? new Vector4(0f, 0f, 1f, 1f);
        var material = image.material;
        if (material != null)
        {
            if (material.texture != null && sprite == null)
                texture = material.texture;
            // A sheet cell: scale and offset pick a part of the picture, in its own 0–1 coordinates.
            var s = material.mainTextureScale;
            var o = material.mainTextureOffset;
            // With uv covering 0 to 1, a scale of (0.25, 0.5) and an offset of (0.5, 0) select u
            // 0.5 to 0.75 and v 0 to 0.5. For a sprite the same fractions apply within its own
            // part of the texture.
            float w = uv.Z - uv.X, h = uv.W - uv.Y;
            uv = new Vector4(uv.X + o.X * w, uv.Y + o.Y * h, uv.X + (o.X + s.X) * w, uv.Y + (o.Y + s.Y) * h);
        }
        // Only the drawn rectangle shrinks. The hit area was built from the full rectangle in
        // Visit, so the empty margins still respond to pointers.
        if (image.preserveAspect && sprite != null && sprite.rect.height > 0f)
            r = FitAspect(r, sprite.rect.width / sprite.rect.height);
        // Has to come before any quad or triangle, because UIDrawList adds vertex counts to
        // whichever command is last.
        drawList.BeginGeometry(texture);
        switch (image.type)
        {
            // A sliced image without a sprite or with no border falls through to the default case
            // and is stretched as one quad.
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                EmitSliced(image, sprite, m, r, uv, c32);
                break;
            case ImageType.Filled:
                EmitFilled(image, m, r, uv, c32);
                break;
            default:
                QuadLocal(m, r, uv, c32);
                break;
        }
    }

    /// <summary>
    /// Largest centred rectangle with the wanted ratio. A 200 by 100 area and ratio 1 give 100 by
    /// 100 moved 50 to the right; ratio 4 gives 200 by 50 moved 25 up.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Rect(r.x + (w - nw) * 0.5f, r.y, nw, h);
        }
        float nh = w / aspect;
        return new Rect(r.x, r.y + (h - nh) * 0.5f, w, nh);
    }

    private void QuadLocal(Matrix3x2 m, Rect r, Vector4 uv, Color32 c)
    {
        // Corners go bottom-left, top-left, top-right, bottom-right. In uv, X and Y belong to the
        // bottom-left corner and Z and W to the top-right.
        drawList.Quad(
            V(m, r.x, r.y, uv.X, uv.Y, c),
            V(m, r.x, r.yMax, uv.X, uv.W, c),
            V(m, r.xMax, r.yMax, uv.Z, uv.W, c),
            V(m, r.xMax, r.y, uv.Z, uv.Y, c));
    }

    private static UIVertex V(Matrix3x2 m, float x, float y, float u, float v, Color32 c) => new()
    {
        position = Vector2.Transform(new Vector2(x, y), m),
        uv = new Vector2(u, v),
        color = c,
    };

    private void EmitSliced(Image image, Sprite sprite, Matrix3x2 m, Rect r, Vector4 uv, Color32 c)
    {
        // Border components are left, bottom, right and top, in texture pixels.
        var b = sprite.border;
        // Converts border pixels to layout units: 16 pixels at a product of 2 become 8 units. The
        // lower bound keeps the divisions below away from zero.
        float ppu = MathF.Max(0.01f, sprite.pixelsPerUnit * image.pixelsPerUnitMultiplier);
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // A rectangle smaller than its corners shrinks them evenly instead of overlapping them.
        float kx = left + right > r.width ? r.width / (left + right) : 1f;
        // Borders of 20 and 20 in a height of 20 get the factor 0.5 and become 10 each, so the
        // middle row vanishes. The texture coordinates are not scaled, so corners are squeezed
        // rather than cropped.
        float ky = bottom + top > r.height ? r.height / (bottom + top) : 1f;
        left *= kx; right *= kx; bottom *= ky; top *= ky;
        Span<float> xs = stackalloc float[] { r.x, r.x + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + bottom, r.yMax - top, r.yMax };
        float tw = sprite.texture.width, th = sprite.texture.height;
        // Texture coordinates span the whole texture, so borders are divided by the texture's
        // size, not by the sprite's.
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.Y / th, uv.W - b.W / th, uv.W };
        for (int yi = 0; yi < 3; yi++)
        {
            // A missing border or a vanished middle leaves a strip without extent, which would
            // only add empty triangles.
            if (ys[yi + 1] <= ys[yi])
                continue;
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] <= xs[xi])
                    continue;
                drawList.Quad(
                    V(m, xs[xi], ys[yi], us[xi], vs[yi], c),
                    V(m, xs[xi], ys[yi + 1], us[xi], vs[yi + 1], c),
                    V(m, xs[xi + 1], ys[yi + 1], us[xi + 1], vs[yi + 1], c),
                    V(m, xs[xi + 1], ys[yi], us[xi + 1], vs[yi], c));
            }
        }
    }

    /// <summary>
    /// Cuts the texture coordinates by the same fraction as the rectangle, so filling uncovers the
    /// picture instead of squeezing it.
    /// </summary>
    private void EmitFilled(Image image, Matrix3x2 m, Rect r, Vector4 uv, Color32 c)
    {
        float f = image.fillAmount;
        if (f <= 0f)
            return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Origin 1 fills from the right, any other from the left. For a width of 200, a
                // fill of 0.25 and origin 1, the part covers the last 50 units and the last
                // quarter of u.
                float w = r.width * f, du = (uv.Z - uv.X) * f;
                var part = image.fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var puv = image.fillOrigin == 1 ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W);
                QuadLocal(m, part, puv, c);
                break;
            }
            case FillMethod.Vertical:
            {
                // The vertical counterpart: origin 1 fills from the top downwards, any other from
                // the bottom upwards.
                float h = r.height * f, dv = (uv.W - uv.Y) * f;
                var part = image.fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var puv = image.fillOrigin == 1 ? new Vector4(uv.X, uv.W - dv, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv);
                QuadLocal(m, part, puv, c);
                break;
            }
            default:
                EmitRadial(image, m, r, uv, c, f);
                break;
        }
    }

    /// <summary>
    /// Draws a pie slice as a fan of triangles around the centre, its outer points lying on the
    /// rectangle's edge rather than on a circle.
    /// </summary>
    private void EmitRadial(Image image, Matrix3x2 m, Rect r, Vector4 uv, Color32 c, float f)
    {
        if (f >= 1f)
        {
            QuadLocal(m, r, uv, c);
            return;
        }
        // Angles measured clockwise from straight up, like a clock hand; the origin picks where it starts.
        float start = image.fillOrigin switch { 0 => MathF.PI, 1 => MathF.PI * 0.5f, 3 => MathF.PI * 1.5f, _ => 0f };
        // Of the start angles above, origin 0 begins at the bottom, 1 at the right, 3 at the left
        // and any other value at the top.
        float sweep = f * MathF.PI * 2f;
        float dir = image.fillClockwise ? 1f : -1f;
        // The hand's end runs along the edge and turns only at corners, so a fan through the corners it passes is exact.
        const float Turn = MathF.PI * 2f;
        // Clock angle of the top-right corner: 45 degrees for a square, about 63 for a rectangle
        // twice as wide as high. The other three corners follow by symmetry.
        float toCorner = MathF.Atan2(r.width, r.height);
        Span<float> passed = stackalloc float[] { toCorner, MathF.PI - toCorner, MathF.PI + toCorner, Turn - toCorner };
        for (int i = 0; i < passed.Length; i++)
        {
            // Turns each corner's angle into the distance the hand travels to reach it. The
            // remainder keeps its sign, so negative ones gain a full turn: in a square filled
            // clockwise from the bottom, the top-right corner gives 45 - 180 = -135, hence 225
            // degrees.
            float a = (dir * (passed[i] - start)) % Turn;
            passed[i] = a < 0f ? a + Turn : a;
        }
        // Measuring from the start breaks the clock order of the corners, and the fan must meet
        // them in the order the hand does.
        passed.Sort();
        var centre = LocalVertex(m, r, uv, r.center, c);
        var prev = LocalVertex(m, r, uv, EdgePoint(r, start), c);
        // Stops at the first corner beyond the sweep. For a square filled halfway clockwise from
        // the bottom, the corners at 45 and 135 degrees are passed, and with the closing triangle
        // the fan has three.
        for (int i = 0; i < passed.Length && passed[i] < sweep; i++)
        {
            // A corner exactly at the start would give a triangle without area.
            if (passed[i] <= 0f)
                continue;
            var corner = LocalVertex(m, r, uv, EdgePoint(r, start + dir * passed[i]), c);
            drawList.Triangle(centre, prev, corner);
            prev = corner;
        }
        drawList.Triangle(centre, prev, LocalVertex(m, r, uv, EdgePoint(r, start + dir * sweep), c));
    }

    /// <summary>Where a ray from the centre at a clock angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, float clockAngle)
    {
        var d = new Vector2(MathF.Sin(clockAngle), MathF.Cos(clockAngle));
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        // A ray nearly parallel to the vertical edges does not reach them, so its distance is made
        // huge and the other pair of edges decides; this also avoids dividing by zero.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return r.center + d * MathF.Min(tx, ty);
    }

    private static UIVertex LocalVertex(Matrix3x2 m, Rect r, Vector4 uv, Vector2 p, Color32 c)
    {
        // Texture coordinates follow the point's place in the full rectangle, so the picture stays
        // still while the slice grows.
        float u = uv.X + (uv.Z - uv.X) * ((p.X - r.x) / r.width);
        float v = uv.Y + (uv.W - uv.Y) * ((p.Y - r.y) / r.height);
        return V(m, p.X, p.Y, u, v, c);
    }

    // ---- hits ----

    /// <summary>The topmost interface object under a window point, or null when the world is there.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Later entries were drawn over earlier ones, so the search runs backwards and the first
        // match is the topmost.
        for (int i = targetCount - 1; i >= 0; i--)
        {
            ref var t = ref targets[i];
            var g = t.graphic;
            // Targets date from the last OnRender; since then the element may have been destroyed
            // or switched off.
            if (g.wasDestroyed || !g.isActiveAndEnabled)
                continue;
            if (t.clipped && !t.clip.Contains(screenPoint))
                continue;
            // Mapping the point into the element's own space makes the test exact for rotated and
            // scaled elements, where a window box would be too large.
            if (t.rect.Contains(Vector2.Transform(screenPoint, t.inverse)))
                return g.gameObject;
        }
        return null;
    }

    public bool IsPointerOverInterface(int pointerId, Vector2 screenPosition)
    {
        // A press that began on the interface stays the interface's until it lifts, wherever it wanders.
        var p = pointerId == -1 ? mouse : DownFinger(pointerId);
        // A pointer that is up, unknown or pressed outside the interface is judged by its present
        // position instead, so a press begun in the world counts while it is above a target.
        if (p != null && p.down && p.onInterface)
            return true;
        return Raycast(screenPosition) != null;
    }

    /// <summary>
    /// Looks up a pressed finger without claiming a slot, unlike FingerState, so asking about an
    /// unknown id changes nothing.
    /// </summary>
    private PointerState? DownFinger(int fingerId)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].down && fingers[i].data.pointerId == fingerId)
                return fingers[i];
        }
        return null;
    }

    // ---- pointer events ----

    protected internal override void OnFrameStart()
    {
        unscaledDelta = Time.unscaledDeltaTime;
        if (input.mousePresent)
            ProcessPointer(mouse, input.mousePosition, input.mouseDown[0], input.mouseHeld[0] || input.mouseDown[0], input.mouseUp[0], input.scroll, true);
        // Cleared for all slots before any touch is read, because claiming a slot for one touch
        // depends on what the others have taken.
        for (int i = 0; i < fingers.Length; i++)
            fingers[i].used = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.touches[i];
            var state = FingerState(touch.fingerId);
            if (state == null)
                continue;
            state.used = true;
            bool began = touch.phase == TouchPhase.Began;
            bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(state, touch.position, began, !ended, ended, Vector2.Zero, false);
        }
        // Keys follow the pointers: a mouse press has already dropped the selection, so a
        // direction key on the same frame starts afresh.
        ProcessKeys();
    }

    /// <summary>
    /// A finger keeps the slot that carries its id; otherwise it takes one that is neither down nor
    /// used this frame. With all slots busy the result is null and the touch is ignored.
    /// </summary>
    private PointerState? FingerState(int fingerId)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].data.pointerId == fingerId)
                return fingers[i];
        }
        for (int i = 0; i < fingers.Length; i++)
        {
            if (!fingers[i].down && !fingers[i].used)
            {
                fingers[i].data.pointerId = fingerId;
                return fingers[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Turns one pointer's state for the frame into events in a fixed order: hover, scroll, then
    /// press or drag, then release. A press and release on one frame with nothing held before runs
    /// both steps and can click.
    /// </summary>
    private void ProcessPointer(PointerState p, Vector2 position, bool pressed, bool held, bool released, Vector2 scroll, bool hovers)
    {
        var e = p.data;
        e.delta = position - e.position;
        e.position = position;
        e.scrollDelta = scroll;
        e.used = false;
        var hit = Raycast(position);
        e.pointerEnter = hit;

        if (hovers)
            UpdateHover(p, hit);

        if (scroll != Vector2.Zero && hit != null)
        {
            // The wheel over a list's item scrolls the list.
            var scrolled = FindUp<IScrollHandler>(hit);
            if (scrolled != null)
                Execute<IScrollHandler>(scrolled, e, static (h, d) => h.OnScroll(d));
        }

        // A lift and a new press on one frame: the lift came first.
        if (pressed && released && p.down)
        {
            Lift(p, hit);
            // The release has been spent on the old press; left set, it would also lift the new
            // press at the end of this method.
            released = false;
        }

        if (pressed || (p == mouse && e.delta != Vector2.Zero))
            showsFocus = false;

        if (pressed && !p.down)
        {
            p.down = true;
            p.onInterface = hit != null;
            e.pressPosition = position;
            // The previous position may come from an earlier touch in the same slot, which would
            // show up as a sudden jump.
            e.delta = Vector2.Zero;
            p.dragging = false;
            // Done before OnPointerDown is sent, so a handler that selects its own control is not
            // undone. Touches leave the selection alone.
            if (p == mouse && selected != null)
                SetSelected(null);
            // A handler for pointer down anywhere up the tree is preferred; a click handler is
            // taken only when there is none.
            p.press = hit == null ? null : FindUp<IPointerDownHandler>(hit) ?? FindUp<IPointerClickHandler>(hit);
            p.drag = hit == null ? null : FindUp<IDragHandler>(hit);
            e.pointerPress = p.press;
            e.dragging = false;
            if (p.press != null)
                Execute<IPointerDownHandler>(p.press, e, static (h, d) => h.OnPointerDown(d));
            // A control dragged by its own press (a slider) follows the pointer at once.
            if (p.drag != null && p.drag == p.press)
                BeginDrag(p);
        }
        else if (p.down && held)
        {
            // Measured from the press point and not from the last frame, so a slow movement adds
            // up to a drag too.
            if (!p.dragging && p.drag != null && Vector2.Distance(position, e.pressPosition) >= DragThreshold * MathF.Max(1f, Canvas.scaleFactor))
            {
                // Dragging a list cancels the press on the button it started on.
                if (p.press != null && p.press != p.drag)
                {
                    // Completes the OnPointerDown already sent. Clearing the press afterwards
                    // keeps Lift from sending a second up or a click.
                    Execute<IPointerUpHandler>(p.press, e, static (h, d) => h.OnPointerUp(d));
                    p.press = null;
                }
                BeginDrag(p);
            }
            if (p.dragging && p.drag != null && e.delta != Vector2.Zero)
                Execute<IDragHandler>(p.drag, e, static (h, d) => h.OnDrag(d));
        }

        if (released && p.down)
            Lift(p, hit);
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and finally empties the slot for its next press. The
    /// down flag falls first, so handlers that ask already see the pointer as lifted.
    /// </summary>
    private void Lift(PointerState p, GameObject? hit)
    {
        var e = p.data;
        p.down = false;
        p.onInterface = false;
        if (p.press != null)
        {
            Execute<IPointerUpHandler>(p.press, e, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit == null ? null : FindUp<IPointerClickHandler>(hit);
            if (!p.dragging || p.drag == p.press)
            {
                // A click needs press and release to lead to the same click handler. Pressing a
                // button's label and releasing over its icon clicks, since both climb to the
                // button; releasing over a neighbour does not.
                if (clickTarget != null && clickTarget == (FindUp<IPointerClickHandler>(p.press) ?? p.press))
                    Execute<IPointerClickHandler>(clickTarget, e, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (p.dragging && p.drag != null)
            Execute<IEndDragHandler>(p.drag, e, static (h, d) => h.OnEndDrag(d));
        p.press = null;
        p.drag = null;
        p.dragging = false;
        e.pointerPress = null;
        e.dragging = false;
    }

    /// <summary>
    /// The flags are set before the handler runs, so it already sees the drag as started. The
    /// caller must have made sure that a drag object exists.
    /// </summary>
    private void BeginDrag(PointerState p)
    {
        p.dragging = true;
        p.data.dragging = true;
        Execute<IBeginDragHandler>(p.drag!, p.data, static (h, d) => h.OnBeginDrag(d));
    }

    private void UpdateHover(PointerState p, GameObject? hit)
    {
        // Hover is compared by handling object rather than by the object hit, so moving between
        // two parts of one button sends neither exit nor enter.
        var enter = hit == null ? null : FindUp<IPointerEnterHandler>(hit);
        if (enter == p.hover)
            return;
        if (p.hover != null && !p.hover.wasDestroyed)
            Execute<IPointerExitHandler>(p.hover, p.data, static (h, d) => h.OnPointerExit(d));
        p.hover = enter;
        if (enter != null)
            Execute<IPointerEnterHandler>(enter, p.data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with an enabled component handling <typeparamref name="T"/>.</summary>
    private static GameObject? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                // A trigger with nothing bound for this event leaves it to what lies under it (a list's drag).
                if (components[i] is T && (components[i] is not Behaviour b || b.isActiveAndEnabled)
                    && (components[i] is not EventTrigger trigger || trigger.Handles<T>()))
                    return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>Calls the handler on every enabled component of <paramref name="go"/> that has it.</summary>
    private void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // An earlier handler in the same sequence may have destroyed the object, such as an up
        // handler running before the click.
        if (go.wasDestroyed)
            return;
        scratch.Clear();
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            scratch.Add(components[i]);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is T handler && (scratch[i] is not Behaviour b || b.isActiveAndEnabled))
            {
                // An exception is logged for its handler alone, so the remaining handlers run and
                // the caller still gets to reset the pointer's state.
                try
                {
                    call(handler, e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, typeof(T).Name + " on '" + go.name + "'");
                }
            }
        }
        // Drops the references so that the list does not keep components alive between events.
        scratch.Clear();
    }

    // ---- keyboard and gamepad ----

    public void SetSelected(Selectable? s)
    {
        selected = s;
        if (s == null)
            return;
        var scroll = s.gameObject.GetComponentInParent<ScrollRect>();
        // Brings a control inside a scrolling list into view; a selected object that is itself the
        // ScrollRect is not scrolled.
        if (scroll != null && scroll.transform != s.transform)
            scroll.ScrollIntoView(s.rectTransform);
    }

    private void ProcessKeys()
    {
        var down = input.down;
        if (down[(int)KeyCode.Escape] || input.padDown[(int)GamepadButton.B])
            RunBackAction();

        // Checked after the back action, which may have closed the selected control's panel, and
        // before submit uses the selection. The membership test also drops a control now covered
        // by another navigable canvas.
        if (selected != null && (selected.wasDestroyed || !selected.isActiveAndEnabled || !navigable.Contains(selected)))
            selected = null;

        // Space submits only a focused control, while Enter and A also work with nothing selected.
        bool submit = down[(int)KeyCode.Return] || down[(int)KeyCode.KeypadEnter] || input.padDown[(int)GamepadButton.A]
            || (down[(int)KeyCode.Space] && selected != null);
        if (submit)
        {
            // With nothing focused, Enter and A press the panel's own button for them.
            var target = selected ?? navigableCanvas?.defaultButton;
            // A default button must be among the reachable controls; one that is disabled or faded
            // out of interaction by its group is not pressed.
            if (target != null && (target == selected || navigable.Contains(target)))
            {
                var go = target.gameObject;
                for (int i = 0; i < go.components.Count; i++)
                {
                    if (go.components[i] is ISubmitHandler h)
                    {
                        h.OnSubmit();
                        // Only the first submit handler on the object runs. Leaving at once also
                        // avoids reading the component list again after the handler may have
                        // changed it.
                        break;
                    }
                }
            }
        }

        var direction = NavigationDirection(out bool fresh);
        if (direction == Vector2.Zero)
        {
            // Forgetting the direction makes the next push count as new. A stick depends on this,
            // as it does not report fresh presses.
            heldDirection = Vector2.Zero;
            return;
        }
        float now = Time.unscaledTime;
        // A new press always moves; only a held one waits for the repeat.
        bool repeating = direction == heldDirection && !fresh;
        if (repeating && now < repeatAt)
            return;
        // A direction held from time 0 moves at once, next at about 0.4 seconds, then at about
        // 0.52 and 0.64, each rounded up to a frame.
        repeatAt = now + (repeating ? NavigationRepeatRate : NavigationRepeatDelay);
        heldDirection = direction;
        showsFocus = true;
        Navigate(direction);
    }

    private Vector2 NavigationDirection(out bool fresh)
    {
        var held = input.held;
        fresh = false;
        // Tab is reported as 2 or -2 so that Navigate can tell it from an arrow's 1 or -1. It is
        // read from presses alone and marked fresh, so the repeat timing does not hold it back.
        if (input.down[(int)KeyCode.Tab])
        {
            fresh = true;
            return held[(int)KeyCode.LeftShift] || held[(int)KeyCode.RightShift] ? new Vector2(-2f, 0f) : new Vector2(2f, 0f);
        }
        float x = 0f, y = 0f;
        // A canvas can keep the left and right arrow keys from moving the focus; the pad's buttons
        // and stick still move it sideways.
        bool arrows = navigableCanvas == null || navigableCanvas.horizontalArrowNavigation;
        if (Pushed(arrows ? KeyCode.RightArrow : KeyCode.None, GamepadButton.DPadRight, ref fresh) || input.axes[(int)GamepadAxis.LeftX] > 0.6f) x += 1f;
        if (Pushed(arrows ? KeyCode.LeftArrow : KeyCode.None, GamepadButton.DPadLeft, ref fresh) || input.axes[(int)GamepadAxis.LeftX] < -0.6f) x -= 1f;
        if (Pushed(KeyCode.UpArrow, GamepadButton.DPadUp, ref fresh) || input.axes[(int)GamepadAxis.LeftY] > 0.6f) y += 1f;
        if (Pushed(KeyCode.DownArrow, GamepadButton.DPadDown, ref fresh) || input.axes[(int)GamepadAxis.LeftY] < -0.6f) y -= 1f;
        // Vertical wins, so Up with Right gives (0, 1) and a diagonal stick moves along one axis.
        // Opposite inputs have already cancelled to zero.
        if (y != 0f)
            x = 0f;
        return new Vector2(x, y);
    }

    /// <summary>Held, or pressed this frame: a tap shorter than a slow frame is down without ever being held.</summary>
    private bool Pushed(KeyCode key, GamepadButton button, ref bool fresh)
    {
        bool pressed = input.down[(int)key] || input.padDown[(int)button];
        // Gathers over several calls: once one input was pressed this frame, later calls do not
        // clear the flag.
        fresh |= pressed;
        return pressed || input.held[(int)key] || input.padHeld[(int)button];
    }

    /// <summary>
    /// Moves the selection by one step. Without a selection the step is spent on choosing a
    /// starting control.
    /// </summary>
    private void Navigate(Vector2 direction)
    {
        if (navigable.Count == 0)
            return;
        if (selected == null)
        {
            var first = navigableCanvas?.firstSelected;
            // The canvas's preferred control is used only if it can be reached now; otherwise the
            // first one drawn is taken.
            SetSelected(first != null && navigable.Contains(first) ? first : navigable[0]);
            return;
        }
        // Tab reads the controls as the player does: row by row from the top, each row from the left.
        if (MathF.Abs(direction.X) == 2f)
        {
            SortInReadingOrder(navigable, readingOrder);
            int i = readingOrder.IndexOf(selected);
            // Adding the count before the remainder wraps both ways. Of five controls, forward
            // from index 4 gives 10 % 5 = 0, and backward from 0 gives 4 % 5 = 4.
            int next = (i + (direction.X > 0 ? 1 : -1) + readingOrder.Count) % readingOrder.Count;
            SetSelected(readingOrder[next]);
            return;
        }
        // The focused control gets a sideways step first, and the focus stays put if it reports
        // the step as used.
        if (direction.X != 0f && selected is IMoveHandler mover && mover.OnMove(direction.X > 0 ? 1 : -1))
            return;
        var found = Selectable.FindInDirection(selected, direction, navigable);
        if (found != null)
            SetSelected(found);
    }

    /// <summary>
    /// <paramref name="controls"/> by where they are on screen: the topmost first; everything whose
    /// middle lies within the height of a row's first control belongs to that row, read from the left.
    /// </summary>
    internal static void SortInReadingOrder(List<Selectable> controls, List<Selectable> into)
    {
        into.Clear();
        into.AddRange(controls);
        into.Sort(ByTop);
        int rowStart = 0;
        while (rowStart < into.Count)
        {
            var first = into[rowStart].rectTransform.screenRect;
            int rowEnd = rowStart + 1;
            while (rowEnd < into.Count)
            {
                float middle = into[rowEnd].rectTransform.screenRect.center.Y;
                // With a first control spanning 100 to 140, a middle at 120 joins the row and one
                // at 90 starts the next. The band stays that of the first control, so a row does
                // not creep downwards.
                if (middle < first.y || middle > first.yMax)
                    break;
                rowEnd++;
            }
            into.Sort(rowStart, rowEnd - rowStart, LeftToRight);
            rowStart = rowEnd;
        }
    }

    private static readonly Comparer<Selectable> ByTop = Comparer<Selectable>.Create(static (a, b) =>
    {
        var ra = a.rectTransform.screenRect;
        var rb = b.rectTransform.screenRect;
        // Window y grows upwards: the higher top edge comes first; a tie goes to the left one.
        int c = rb.yMax.CompareTo(ra.yMax);
        return c != 0 ? c : ra.x.CompareTo(rb.x);
    });

    /// <summary>
    /// A comparer object is needed because sorting only part of a list takes one rather than a
    /// comparison delegate.
    /// </summary>
    private static readonly Comparer<Selectable> LeftToRight = Comparer<Selectable>.Create(static (a, b) =>
        a.rectTransform.screenRect.x.CompareTo(b.rectTransform.screenRect.x));

    /// <summary>
    /// Runs a single back action, the one on top: a higher canvas order wins, and within one order
    /// the element drawn later.
    /// </summary>
    private void RunBackAction()
    {
        BackAction? best = null;
        int bestOrder = int.MinValue, bestSerial = int.MinValue;
        for (int i = 0; i < backActions.Count; i++)
        {
            var b = backActions[i];
            if (!b.isActiveAndEnabled)
                continue;
            var rt = b.gameObject.GetComponent<RectTransform>();
            // Considers only elements visited in the last pass and not fully faded, so a hidden
            // panel does not swallow the key.
            if (rt == null || rt.laidOutFrame != frame || rt.drawnAlpha <= 0f)
                continue;
            var canvas = RootCanvasOf(b.transform);
            int order = canvas?.sortingOrder ?? 0;
            if (order > bestOrder || (order == bestOrder && rt.drawSerial > bestSerial))
            {
                best = b;
                bestOrder = order;
                bestSerial = rt.drawSerial;
            }
        }
        // Called after the loop, so an action that adds or removes back actions does not disturb
        // the search.
        best?.Run();
    }

    /// <summary>
    /// Climbs from the element itself to the nearest root canvas; when there is none, the caller
    /// treats the order as 0.
    /// </summary>
    private static Canvas? RootCanvasOf(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var c = x.gameObject.GetComponent<Canvas>();
            if (c != null && c.isRootCanvas)
                return c;
        }
        return null;
    }

    /// <summary>Controls the keyboard can reach now (topmost navigable canvas), in drawing order; for tests and tools.</summary>
    internal IReadOnlyList<Selectable> NavigableControls => navigable;
}
