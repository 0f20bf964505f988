namespace Tarnwick.Engine;

/// <summary>
/// Behaviours that receive one per-frame hook, in a stable order. Removal during a pass leaves a
/// hole that is closed after the pass, so iteration never skips or repeats an entry.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int passes;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        setSlot(b, count);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0)
            return;
        items[slot] = null;
        setSlot(b, -1);
        holes++;
        if (passes == 0)
            Compact();
    }

    public void BeginPass() => passes++;

    public void EndPass()
    {
        passes--;
        if (passes == 0 && holes > 0)
            Compact();
    }

    /// <summary>The entry at an index of the current pass; null for holes. Read <see cref="Length"/> each step.</summary>
    public Behaviour? this[int index] => items[index];

    public int Length => count;

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] is { } b)
                setSlot(b, -1);
            items[i] = null;
        }
        count = 0;
        holes = 0;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var b = items[read];
            if (b == null)
                continue;
            if (write != read)
            {
                items[write] = b;
                setSlot(b, write);
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
