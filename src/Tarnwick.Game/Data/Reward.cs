using Tarnwick.Data;
using Tarnwick.Engine;

namespace Brisalon;

/// <summary>One reward that a level, a challenge, a gacha draw or a code hands out; authored in content.</summary>
[Serializable]
public sealed class Reward
{
    /// <summary>The rewarded thing: a template whose object name is the code name and whose <see cref="ItemControllerComponent"/> gives the type.</summary>
    public GameObject? item;

    /// <summary>
    /// Amount given. For a glider: non-zero adds it after the existing gliders, zero puts it in the
    /// place of the last glider.
    /// </summary>
    public int value;

    /// <summary>Goes into the pool random rewards are drawn from instead of the certain rewards.</summary>
    public bool isRandom;

    /// <summary>Distance flown that the flight must reach for the reward to count.</summary>
    public int distanceRequired;

    /// <summary>The code name of the item (its template's name without "(Clone)").</summary>
    public string codeName => item == null ? "" : CodeNames.FromObjectName(item.name);

    public ItemType? itemType => item?.GetComponent<ItemControllerComponent>()?.item.type;
}
