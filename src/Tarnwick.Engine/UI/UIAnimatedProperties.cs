/*
 * Gives animation clips string-named access to interface values by pairing a getter and a setter
 * for one component type in each static field. Registration is a side effect of the static field
 * initialisers, so nothing is registered until the class is first touched. The UISystem
 * constructor does that through EnsureRegistered.
 */
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>Interface values clips can animate by name ("CanvasGroup.alpha", "Graphic.color.a", …).</summary>
public static class UIAnimatedProperties
{
    /// <summary>
    /// The setter rebuilds the whole vector with one component replaced, so a clip on x leaves y as
    /// it was, and the reverse.
    /// </summary>
    public static readonly AnimatedProperty AnchoredX = AnimatedProperty.Register<RectTransform>("RectTransform.anchoredPosition.x",
        static r => r.anchoredPosition.X, static (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v });

    public static readonly AnimatedProperty AnchoredY = AnimatedProperty.Register<RectTransform>("RectTransform.anchoredPosition.y",
        static r => r.anchoredPosition.Y, static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v });

    public static readonly AnimatedProperty Width = AnimatedProperty.Register<RectTransform>("RectTransform.sizeDelta.x",
        static r => r.sizeDelta.X, static (r, v) => r.sizeDelta = r.sizeDelta with { X = v });

    public static readonly AnimatedProperty Height = AnimatedProperty.Register<RectTransform>("RectTransform.sizeDelta.y",
        static r => r.sizeDelta.Y, static (r, v) => r.sizeDelta = r.sizeDelta with { Y = v });

    /// <summary>
    /// UISystem multiplies this value into everything below the group, so one curve fades a whole
    /// subtree, except groups that ignore their parents.
    /// </summary>
    public static readonly AnimatedProperty GroupAlpha = AnimatedProperty.Register<CanvasGroup>("CanvasGroup.alpha",
        static g => g.alpha, static (g, v) => g.alpha = v);

    public static readonly AnimatedProperty ColorR = AnimatedProperty.Register<Graphic>("Graphic.color.r",
        static g => g.color.r, static (g, v) => g.color = g.color with { r = v });

    public static readonly AnimatedProperty ColorG = AnimatedProperty.Register<Graphic>("Graphic.color.g",
        static g => g.color.g, static (g, v) => g.color = g.color with { g = v });

    public static readonly AnimatedProperty ColorB = AnimatedProperty.Register<Graphic>("Graphic.color.b",
        static g => g.color.b, static (g, v) => g.color = g.color with { b = v });

    public static readonly AnimatedProperty ColorA = AnimatedProperty.Register<Graphic>("Graphic.color.a",
        static g => g.color.a, static (g, v) => g.color = g.color with { a = v });

    /// <summary>
    /// Affects drawing only while the image type is Filled; at 0 or below such an image emits no
    /// triangles.
    /// </summary>
    public static readonly AnimatedProperty FillAmount = AnimatedProperty.Register<Image>("Image.fillAmount",
        static i => i.fillAmount, static (i, v) => i.fillAmount = v);

    /// <summary>Touching any field registers them all; the interface system does so when it starts.</summary>
    internal static void EnsureRegistered() => _ = AnchoredX;
}
