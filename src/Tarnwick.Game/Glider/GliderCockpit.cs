using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>
/// The body of a glider, carried by the cockpit templates "GliderParts/C.*": the slot groups
/// where parts attach and the cockpit's own authored values.
/// </summary>
public sealed class GliderCockpit : Behaviour
{
    /// <summary>Every flight cockpit defines the four wing groups and the stabiliser group (maybe without points), and may define boosters.</summary>
    public List<GliderSlots> gliderSlots = new();

    public Transform? cameraPivotPoint;
    public Transform? pilotPivotPoint;

    public float resistanceFactor = 1f;
    public float liftFactor = 1f;
    public float maxHealth = 100f;
}
