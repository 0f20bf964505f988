namespace Tarnwick.Data;

/// <summary>
/// The slot groups of a cockpit template and how many slots each has, in the template's order.
/// The cockpit gives it; the save store, which sits below the glider, asks for it through this.
/// </summary>
public interface ICockpitSlotLayout
{
    void GetSlotLayout(List<(GliderSlotGroup group, int count)> layout);
}
