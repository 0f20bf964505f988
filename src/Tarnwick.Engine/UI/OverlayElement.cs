using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Something drawn over the 3D view in a sorting order: panels and labels. Enabled elements
/// sit in their registry list sorted by order, so drawing needs no sort; equal orders keep the
/// order in which they appeared.
/// </summary>
public abstract class OverlayElement<TSelf> : Behaviour where TSelf : OverlayElement<TSelf>
{
    private int order;
    [NonSerialized] private bool registered;

    /// <summary>Lower orders draw first; a label draws over a panel of the same order.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value)
                return;
            order = value;
            if (registered)
            {
                var list = Registry(RenderRegistry.Current);
                list.Remove((TSelf)this);
                Insert(list);
            }
        }
    }

    private protected abstract List<TSelf> Registry(RenderRegistry registry);

    protected internal override void OnEnable()
    {
        Insert(Registry(RenderRegistry.Current));
        registered = true;
    }

    protected internal override void OnDisable()
    {
        Registry(RenderRegistry.Current).Remove((TSelf)this);
        registered = false;
    }

    private void Insert(List<TSelf> list)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].order > order)
            i--;
        list.Insert(i, (TSelf)this);
    }
}
