/*
 * Add resolves the method and queues an entry, and Run calls the entries that are due. Cancel only
 * marks entries; Run removes them after its loop, so indexes stay valid while called methods
 * cancel or add.
 */
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>Delayed and repeating named calls, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour target;
        public required string methodName;
        public required MethodInfo method;
        /// <summary>
        /// Absolute time on the Time.scaledTime clock, not a remaining delay.
        /// </summary>
        public float due;
        public float repeat;
        public bool cancelled;
    }

    private readonly List<Entry> entries = new();
    private static readonly object?[] NoArguments = Array.Empty<object?>();

    public void Add(Behaviour target, string methodName, float delay, float repeat)
    {
        var method = MessageDispatch.FindParameterless(target.GetType(), methodName);
        if (method == null)
        {
            Log.Error("Invoke: " + target.GetType().Name + " has no parameterless method '" + methodName + "'.");
            return;
        }
        // A negative delay counts as zero; a repeat of zero or less means a single call.
        entries.Add(new Entry { target = target, methodName = methodName, method = method, due = Time.scaledTime + Math.Max(0f, delay), repeat = repeat });
    }

    /// <summary>
    /// A null name cancels every entry of the target.
    /// </summary>
    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
        {
            if (e.target == target && (methodName == null || e.methodName == methodName))
                e.cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour target, string? methodName)
    {
        foreach (var e in entries)
        {
            if (!e.cancelled && e.target == target && (methodName == null || e.methodName == methodName))
                return true;
        }
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0)
            return;
        float now = Time.scaledTime;
        // Entries added by a called method lie beyond this count and wait for the next Run, even
        // with zero delay.
        int count = entries.Count;
        bool removed = false;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.cancelled || e.target.wasDestroyed)
            {
                e.cancelled = true;
                removed = true;
                continue;
            }
            if (now < e.due)
                continue;
            // Advancing from due rather than now keeps the rhythm: due 1.0, repeat 0.5, run at 1.7
            // gives 1.5, so the next Run calls again. Each Run makes at most one call per entry.
            if (e.repeat > 0f)
                e.due += e.repeat;
            else
                e.cancelled = true;
            removed |= e.cancelled;
            MessageDispatch.Call(e.target, e.method, NoArguments);
        }
        if (removed)
            entries.RemoveAll(static e => e.cancelled);
    }

    public void Clear() => entries.Clear();
}
