/*
 * Finds by reflection which methods a behaviour type has, and caches the answers by type for the
 * life of the process. HookTable turns the overridden engine hooks into a bit mask, so callers can
 * test a bit instead of calling empty methods. MessageDispatch looks up handlers by name for
 * SendMessage and for delayed calls, and runs them through Call, which logs a handler's exception.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// Member names must equal the hook method names, because Compute searches by ToString. A new hook
/// that takes a parameter also needs a case in ParametersOf, or it will not be found.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationFocus = 1 << 8,
    OnTriggerEnter = 1 << 9,
    OnTriggerExit = 1 << 10,
    OnCollisionEnter = 1 << 11,
    OnCollisionExit = 1 << 12,
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    public static HookMask For(Type type) => Masks.GetOrAdd(type, Compute);

    /// <summary>
    /// A type overriding Awake and Update gets 1 | 8 = 9.
    /// </summary>
    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        foreach (HookMask hook in Enum.GetValues<HookMask>())
        {
            if (hook == HookMask.None)
                continue;
            var parameters = ParametersOf(hook);
            var method = type.GetMethod(hook.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            // A hook that was not overridden still resolves, but to Behaviour's own declaration,
            // so the declaring type tells the two apart. An override in an intermediate base class
            // counts.
            if (method != null && method.DeclaringType != typeof(Behaviour))
                mask |= hook;
        }
        return mask;
    }

    private static Type[] ParametersOf(HookMask hook) => hook switch
    {
        HookMask.OnApplicationFocus => new[] { typeof(bool) },
        HookMask.OnTriggerEnter or HookMask.OnTriggerExit => new[] { typeof(Collider) },
        HookMask.OnCollisionEnter or HookMask.OnCollisionExit => new[] { typeof(Collision) },
        _ => Type.EmptyTypes,
    };
}

/// <summary>Named handlers found by reflection once per type and name.</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// Empty results are cached too, so a name without a handler is searched for just once per
    /// type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Handlers = new();
    private static readonly object?[] NoArguments = Array.Empty<object?>();

    /// <summary>
    /// Runs the first handler that accepts the value and stops, trying the most derived type's
    /// methods first. True means a handler was called, even if it threw.
    /// </summary>
    public static bool Send(Behaviour target, string methodName, object? value)
    {
        var methods = Handlers.GetOrAdd((target.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        foreach (var method in methods)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                Call(target, method, NoArguments);
                return true;
            }
            var parameterType = parameters[0].ParameterType;
            // Null fits reference and nullable parameters. Other values must already be of the
            // parameter's type, with no numeric conversion: a boxed int 5 does not reach a handler
            // taking float.
            if (value == null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) != null : parameterType.IsInstanceOfType(value))
            {
                Call(target, method, new[] { value });
                return true;
            }
        }
        return false;
    }

    /// <summary>The parameterless method for delayed named calls, or null.</summary>
    public static MethodInfo? FindParameterless(Type type, string methodName)
    {
        foreach (var m in Handlers.GetOrAdd((type, methodName), static key => Find(key.Item1, key.Item2)))
        {
            if (m.GetParameters().Length == 0)
                return m;
        }
        return null;
    }

    /// <summary>
    /// Logs the handler's own exception instead of the reflection wrapper and does not rethrow, so
    /// one failing handler does not stop the caller's loop.
    /// </summary>
    public static void Call(Behaviour target, MethodInfo method, object?[] arguments)
    {
        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException, method.DeclaringType?.Name + "." + method.Name);
        }
    }

    private static MethodInfo[] Find(Type type, string methodName)
    {
        var found = new List<MethodInfo>();
        var seen = new HashSet<string>();
        // Walk the bases so private handlers of base classes are found too; the most derived wins.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName || m.IsGenericMethodDefinition || m.GetParameters().Length > 1)
                    continue;
                var signature = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));
                // An override appears again at its base type with the same parameter list. The
                // walk starts at the derived end, so the first one kept is the override and it is
                // not called twice.
                if (seen.Add(signature))
                    found.Add(m);
            }
        }
        return found.ToArray();
    }
}
