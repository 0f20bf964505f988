using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine.UI;

/// <summary>
/// A handler bound in content: a method of a component by name, with an optional fixed argument.
/// It survives copying a template (the target is remapped to the copy), unlike a delegate.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Object? target;
    public string method = "";
    public object? argument;
    public bool hasArgument;

    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Type? resolvedFor;
    [NonSerialized] private int resolvedArity = -1;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>Calls the method with the fixed argument, else with <paramref name="dynamicArgument"/> when it takes one.</summary>
    internal void Invoke(object? dynamicArgument, bool hasDynamic)
    {
        var t = target;
        if (t is null || t.wasDestroyed)
            return;
        if (t is GameObject go)
        {
            go.SendMessage(method, hasArgument ? argument : hasDynamic ? dynamicArgument : null);
            return;
        }
        object? arg = hasArgument ? argument : dynamicArgument;
        bool withArg = hasArgument || hasDynamic;
        var m = Resolve(t.GetType(), withArg, arg);
        if (m == null)
        {
            Log.Warning("Interface handler " + t.GetType().Name + "." + method + " not found");
            return;
        }
        try
        {
            if (m.GetParameters().Length == 0)
                m.Invoke(t, null);
            else
                m.Invoke(t, Single(arg));
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException, t.GetType().Name + "." + method);
        }
    }

    [ThreadStatic] private static object?[]? single;

    private static object?[] Single(object? value)
    {
        var a = single ??= new object?[1];
        a[0] = value;
        return a;
    }

    private MethodInfo? Resolve(Type type, bool withArg, object? arg)
    {
        int arity = withArg ? 1 : 0;
        if (resolved != null && resolvedFor == type && resolvedArity == arity)
            return resolved;
        var candidates = Methods.GetOrAdd((type, method), static key =>
        {
            var list = new List<MethodInfo>();
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                        list.Add(m);
                }
            }
            return list.ToArray();
        });
        MethodInfo? best = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && withArg && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
            {
                best = m;
                break;
            }
            if (ps.Length == 0)
                best ??= m;
        }
        resolved = best;
        resolvedFor = type;
        resolvedArity = arity;
        return best;
    }
}

/// <summary>
/// What a control does when used: handlers bound in content (<see cref="AddPersistent"/>, kept by
/// copies of templates) and handlers added by code at run time (<see cref="AddListener"/>,
/// which belong to the object they were added to).
/// </summary>
[Serializable]
public class UIEvent
{
    public List<PersistentCall> persistent = new();
    [NonSerialized] private List<Action>? listeners;

    public int persistentCount => persistent.Count;

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/> (a component, or a game object by named message).</summary>
    public UIEvent AddPersistent(Object target, string method)
    {
        persistent.Add(new PersistentCall { target = target, method = method });
        return this;
    }

    /// <summary>Calls <paramref name="method"/> with a fixed argument (text, number, flag or object).</summary>
    public UIEvent AddPersistent(Object target, string method, object? argument)
    {
        persistent.Add(new PersistentCall { target = target, method = method, argument = argument, hasArgument = true });
        return this;
    }

    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        for (int i = 0; i < persistent.Count; i++)
            persistent[i].Invoke(null, false);
        if (listeners == null)
            return;
        for (int i = 0; i < listeners.Count; i++)
            listeners[i]();
    }
}

/// <summary>An event with a value (a slider's number, a toggle's state); persistent handlers without a fixed argument receive it.</summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistent = new();
    [NonSerialized] private List<Action<T>>? listeners;

    public UIEvent<T> AddPersistent(Object target, string method)
    {
        persistent.Add(new PersistentCall { target = target, method = method });
        return this;
    }

    public UIEvent<T> AddPersistent(Object target, string method, object? argument)
    {
        persistent.Add(new PersistentCall { target = target, method = method, argument = argument, hasArgument = true });
        return this;
    }

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);

    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        if (persistent.Count > 0)
        {
            // Boxed once per use, not per frame: controls change values on input only.
            object? boxed = value;
            for (int i = 0; i < persistent.Count; i++)
                persistent[i].Invoke(boxed, true);
        }
        if (listeners == null)
            return;
        for (int i = 0; i < listeners.Count; i++)
            listeners[i](value);
    }
}
