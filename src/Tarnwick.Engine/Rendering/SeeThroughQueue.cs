using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The see-through renderers and effect batches of one view, held back until the opaque ones are
/// drawn and then handed out far to near. Both backends draw through one, so they blend alike.
/// </summary>
internal sealed class SeeThroughQueue
{
    private Entry[] entries;
    private float[] keys;

    public SeeThroughQueue(int capacity)
    {
        entries = new Entry[capacity];
        keys = new float[capacity];
    }

    public int Count { get; private set; }

    public void Add(MeshRenderer renderer, Vector3 eye) =>
        Add(new Entry(renderer, null), Vector3.DistanceSquared(eye, renderer.bounds.center));

    public void Add(EffectBatch batch, Vector3 eye) =>
        Add(new Entry(null, batch), Vector3.DistanceSquared(eye, batch.center));

    /// <summary>Orders what was added far to near; read it back with <see cref="this[int]"/>.</summary>
    public void SortFarToNear() => Array.Sort(keys, entries, 0, Count);

    public Entry this[int index] => entries[index];

    /// <summary>Forgets this view's entries, so no renderer is kept alive by a stale slot.</summary>
    public void Clear()
    {
        Array.Clear(entries, 0, Count);
        Count = 0;
    }

    private void Add(Entry entry, float distanceSquared)
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        entries[Count] = entry;
        // Negated so an ascending sort puts the farthest first.
        keys[Count] = -distanceSquared;
        Count++;
    }

    /// <summary>A see-through renderer or effect batch: exactly one of the two is set.</summary>
    public readonly record struct Entry(MeshRenderer? renderer, EffectBatch? batch);
}
