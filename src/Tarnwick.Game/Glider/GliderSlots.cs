using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>One slot group of a cockpit: its attachment points in slot-index order.</summary>
[Serializable]
public sealed class GliderSlots
{
    public GliderSlotGroup slotGroup;

    /// <summary>Attachment points; a point's index is the slot index of the build.</summary>
    public List<Transform> slots = new();
}
