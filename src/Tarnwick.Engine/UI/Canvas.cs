using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D view. Its children are laid out in reference pixels
/// of a 1920×1080 screen; the whole canvas is scaled by the smaller of the window's width over 1920
/// and height over 1080, so the reference screen always fits whole: a wide window shows more room
/// at the sides, a narrow one more above and below, and nothing is ever stretched.
/// A canvas inside another one with <see cref="overrideSorting"/> draws in its own sorting order
/// (a pause panel or a dialog over the HUD of the same scene).
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private int order;

    /// <summary>Lower orders draw first and are hit last.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            order = value;
            if (registered)
                UISystem.CurrentOrNull?.SortCanvases();
        }
    }

    /// <summary>For a canvas inside another one: draw in its own order instead of with its parent.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>Keyboard and gamepad focus moves between this canvas's buttons (menus and panels; not the flight HUD).</summary>
    public bool keyboardNavigation { get; set; } = true;

    /// <summary>
    /// Whether the keyboard's left and right arrows move the focus; off while the scene behind uses
    /// them itself (Tab, up/down and the pad's d-pad still move it).
    /// </summary>
    public bool horizontalArrowNavigation { get; set; } = true;

    /// <summary>The control focused first when the keyboard or gamepad starts driving this canvas.</summary>
    public Selectable? firstSelected { get; set; }

    /// <summary>What Enter or the pad's A presses while no control of this canvas has the focus: the panel's main button.</summary>
    public Selectable? defaultButton { get; set; }

    [NonSerialized] private bool registered;
    [NonSerialized] internal int drawSerial;

    /// <summary>True for a canvas drawn on its own: a root, or one that overrides its parent's sorting.</summary>
    public bool isRootCanvas => transform.parent == null || overrideSorting || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Window pixels per reference pixel.</summary>
    public static float scaleFactor => MathF.Min(Math.Max(1, Screen.width) / ReferenceWidth, Math.Max(1, Screen.height) / ReferenceHeight);

    /// <summary>The size of the whole window in reference pixels: at least 1920×1080, longer along the side the window's shape adds.</summary>
    public static Vector2 referenceSize
    {
        get
        {
            float k = scaleFactor;
            return new Vector2(Math.Max(1, Screen.width) / k, Math.Max(1, Screen.height) / k);
        }
    }

    protected internal override void OnEnable()
    {
        var system = UISystem.CurrentOrNull;
        if (system == null)
            return;
        system.AddCanvas(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        UISystem.CurrentOrNull?.RemoveCanvas(this);
        registered = false;
    }
}

/// <summary>
/// Fades, disables and unblocks a whole subtree: its alpha multiplies every graphic below,
/// <see cref="interactable"/> false greys its controls, and <see cref="blocksRaycasts"/> false
/// lets pointers through to whatever lies behind.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }
}
