/*
 * Turns the JSON parameters of a level object into values and stores them in public fields or
 * properties of its components. Apply takes each key through TryFindMember, which finds the target
 * by reflection, then through TryConvert, which picks a converter by the member's type and is
 * called again for the elements of arrays and lists. The same path serves two modes: with a
 * sceneObject delegate in the Context the values are built and written, without one they are
 * merely checked. Failures come back as text for the caller's problem list. The state shared
 * between calls is the locked Members cache.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Brisalon;
using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>
/// Sets the "params" of a placed object: each key is a public field or property of the first
/// component in the object's hierarchy that has one of that name. Runs once per object at load.
/// </summary>
public static class LevelParams
{
    /// <summary>What names mean while converting: scene objects, templates and reward items.</summary>
    public sealed class Context
    {
        /// <summary>Scene objects by name; null while only checking.</summary>
        public Func<string, GameObject?>? sceneObject;
        /// <summary>Names of the file's objects and nodes, for checking without a scene.</summary>
        public ISet<string>? knownNames;
        /// <summary>
        /// Accepts any code name by default, so item names are tested just when a caller sets this.
        /// </summary>
        public Func<string, bool> isKnownItem = static _ => true;

        /// <summary>
        /// Separates the two modes. When false, Apply writes nothing, and rewards, sequences and
        /// object names convert to null with a success result, so a null result must not be read as
        /// a failure.
        /// </summary>
        public bool Resolving => sceneObject != null;
    }

    /// <summary>
    /// Keyed by component type and member name. A null value is a stored answer too: it records
    /// that the type has no such member, which spares the reflection next time. Go through
    /// MemberOf, which holds the lock, since a Dictionary does not allow a write alongside other
    /// access.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>The first component under <paramref name="root"/> with a public member of that name, and the member.</summary>
    public static bool TryFindMember(GameObject root, string name, out Component component, out MemberInfo member)
    {
        // The order of this list decides which component wins when two share a member name.
        // Inactive children count as well, so a part that starts switched off can still be given
        // values.
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Transforms are passed over, so a key that matches one of their members goes on to
            // the other components or is reported as missing.
            if (c is Transform)
                continue;
            if (MemberOf(c.GetType(), name) is { } m)
            {
                component = c;
                member = m;
                return true;
            }
        }
        // Both out values are null on failure despite their non-nullable types; a caller has to
        // test the return value before using them.
        component = null!;
        member = null!;
        return false;
    }

    private static MemberInfo? MemberOf(Type type, string name)
    {
        lock (Members)
        {
            if (Members.TryGetValue((type, name), out var cached))
                return cached;
            // A field wins over a property. The flags leave out static members, and the name has
            // to match in case.
            MemberInfo? found = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            // A property without a public setter counts as missing, so it ends in the same "no
            // component has a public" message as a misspelt key.
            if (found == null && type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true, SetMethod.IsPublic: true } property)
                found = property;
            Members[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// The cast holds for members that come from MemberOf, which returns fields and properties and
    /// nothing else.
    /// </summary>
    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>Applies every parameter; each one that cannot be applied gives one line in <paramref name="problems"/>.</summary>
    public static void Apply(GameObject root, IReadOnlyDictionary<string, JsonElement> parameters, Context context, List<string> problems)
    {
        foreach (var (key, value) in parameters)
        {
            if (!TryFindMember(root, key, out var component, out var member))
            {
                problems.Add("no component of '" + root.name + "' has a public '" + key + "'");
                continue;
            }
            // The inner error gets the key in front: a float array given [1, "x"] is reported as
            // 'key': [1] expected a number.
            if (!TryConvert(value, TypeOf(member), context, out var converted, out var error))
            {
                problems.Add("'" + key + "': " + error);
                continue;
            }
            // Checking stops here: the member exists and the value has a usable form, but the
            // component stays untouched.
            if (!context.Resolving)
                continue;
            try
            {
                if (member is FieldInfo field)
                    field.SetValue(component, converted);
                else
                    ((PropertyInfo)member).SetValue(component, converted);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                // Reflection wraps what a property setter throws in a TargetInvocationException,
                // so the inner exception carries the useful message. An ArgumentException from the
                // assignment itself normally has none and is shown as it is.
                problems.Add("'" + key + "' could not be set: " + (e.InnerException ?? e).Message);
            }
        }
    }

    /// <summary>Converts a JSON value to <paramref name="type"/>; the error says what was expected.</summary>
    public static bool TryConvert(JsonElement value, Type type, Context context, out object? result, out string error)
    {
        result = null;
        error = "";
        // A nullable member is converted as its underlying type, which works because a boxed int?
        // is a plain boxed int. JSON null is accepted here for nullables; for a plain int or a
        // string it reaches that type's own case and is refused.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (value.ValueKind == JsonValueKind.Null)
                return true;
            type = underlying;
        }
        try
        {
            // Cases are tried from top to bottom. Most match one exact type, while enums,
            // components, arrays and lists match by kind. A type without a case falls through to
            // the error at the end.
            switch (type)
            {
                case var t when t == typeof(float):
                    return Number(value, v => (float)v, out result, out error);
                case var t when t == typeof(double):
                    return Number(value, v => v, out result, out error);
                case var t when t == typeof(int):
                    return Integer(value, v => (int)v, out result, out error);
                case var t when t == typeof(long):
                    return Integer(value, v => v, out result, out error);
                case var t when t == typeof(bool):
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        result = value.GetBoolean();
                        return true;
                    }
                    error = "expected true or false";
                    return false;
                case var t when t == typeof(string):
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        result = value.GetString();
                        return true;
                    }
                    error = "expected a string";
                    return false;
                case var t when t.IsEnum:
                    return EnumValue(value, t, out result, out error);
                case var t when t == typeof(Vector3):
                    return Floats(value, 3, f => new Vector3(f[0], f[1], f[2]), out result, out error);
                case var t when t == typeof(Vector2):
                    return Floats(value, 2, f => new Vector2(f[0], f[1]), out result, out error);
                case var t when t == typeof(Quaternion):
                    // A rotation is written as three Euler angles, not as the four components of a
                    // quaternion.
                    return Floats(value, 3, f => QuaternionMath.Euler(f[0], f[1], f[2]), out result, out error);
                case var t when t == typeof(Color):
                    return ColourValue(value, out result, out error);
                case var t when t == typeof(Reward):
                    return RewardValue(value, context, out result, out error);
                case var t when t == typeof(GameObject):
                    return ObjectValue(value, context, null, out result, out error);
                case var t when typeof(Component).IsAssignableFrom(t):
                    // Passing t makes ObjectValue look for that component on the named object; the
                    // GameObject case passes null to get the object itself.
                    return ObjectValue(value, context, t, out result, out error);
                // An int[,] member has rank two and is refused, while int[][] works, because its
                // elements are again arrays of rank one.
                case var t when t.IsArray && t.GetArrayRank() == 1:
                    return Sequence(value, t.GetElementType()!, context, list =>
                    {
                        var array = Array.CreateInstance(t.GetElementType()!, list.Count);
                        for (int i = 0; i < list.Count; i++)
                            array.SetValue(list[i], i);
                        return array;
                    }, out result, out error);
                // Matches List<> itself, so a member declared as an interface such as IList<int>
                // is refused.
                case var t when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>):
                    return Sequence(value, t.GetGenericArguments()[0], context, list =>
                    {
                        var typed = (IList)Activator.CreateInstance(t)!;
                        foreach (var item in list)
                            typed.Add(item);
                        return typed;
                    }, out result, out error);
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            // The JSON accessors can throw, as TryGetInt32 does on a value that is not a number.
            // Turning that into an error keeps Apply going with the next key, and an element
            // inside a sequence still gets its index prefix.
            error = e.Message;
            return false;
        }
        error = "values of type " + type.Name + " cannot be set from a level file";
        return false;
    }

    private static bool Number(JsonElement value, Func<double, object> make, out object? result, out string error)
    {
        result = null;
        error = "";
        // IsFinite refuses a literal such as 1e999, which can parse to infinity.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d))
        {
            result = make(d);
            return true;
        }
        error = "expected a number";
        return false;
    }

    private static bool Integer(JsonElement value, Func<long, object> make, out object? result, out string error)
    {
        result = null;
        error = "";
        // TryGetInt64 refuses 2.5. The bounds apply to int and long members alike and keep the
        // cast in the int case from wrapping, so 3000000000 is refused.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) && l is >= int.MinValue and <= int.MaxValue)
        {
            result = make(l);
            return true;
        }
        error = "expected a whole number";
        return false;
    }

    private static bool EnumValue(JsonElement value, Type type, out object? result, out string error)
    {
        result = null;
        error = "";
        // Enum.TryParse also takes numbers and comma-separated names. IsDefined refuses a result
        // that matches no declared value, and int.TryParse refuses "2" even where 2 is declared,
        // so a file has to use a name in its exact case.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed)
            && Enum.IsDefined(type, parsed!) && !int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            result = parsed;
            return true;
        }
        error = "expected one of " + string.Join(", ", Enum.GetNames(type)) + " (found " + value.GetRawText() + ")";
        return false;
    }

    private static bool Floats(JsonElement value, int count, Func<float[], object> make, out object? result, out string error)
    {
        result = null;
        error = "";
        // The length is checked before the loop, so f cannot be overrun.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == count)
        {
            var f = new float[count];
            int i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Leaving early keeps i below count: [1, "a", 3] stops with i at 1 and gets the
                // error below.
                if (item.ValueKind != JsonValueKind.Number)
                    break;
                f[i++] = item.GetSingle();
            }
            if (i == count)
            {
                result = make(f);
                return true;
            }
        }
        error = "expected " + count + " numbers in an array";
        return false;
    }

    private static bool ColourValue(JsonElement value, out object? result, out string error)
    {
        result = null;
        error = "";
        // IsValid comes first so that FromHex sees just text that passed the check.
        if (value.ValueKind == JsonValueKind.String && LevelColours.IsValid(value.GetString()))
        {
            result = Color.FromHex(value.GetString()!);
            return true;
        }
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4 && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number))
        {
            var f = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            // Three numbers give an opaque colour; a fourth is the alpha.
            result = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
            return true;
        }
        error = "expected a colour \"#rrggbb\" or [r, g, b]";
        return false;
    }

    private static bool RewardValue(JsonElement value, Context context, out object? result, out string error)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            error = "expected a reward {\"item\": code name, \"value\": n}";
            return false;
        }
        // Properties left out keep the defaults of RewardEntry, and a repeated one overwrites the
        // earlier value.
        var entry = new RewardEntry();
        foreach (var property in value.EnumerateObject())
        {
            // The when clauses tie a name to its kind, so "isRandom": 1 lands in default next to
            // unknown names. Text in place of a whole number makes TryGetInt32 throw instead, and
            // TryConvert reports that message.
            switch (property.Name)
            {
                case "item" when property.Value.ValueKind == JsonValueKind.String:
                    entry.item = property.Value.GetString()!;
                    break;
                case "value" when property.Value.TryGetInt32(out var v):
                    entry.value = v;
                    break;
                case "distanceRequired" when property.Value.TryGetInt32(out var d):
                    entry.distanceRequired = d;
                    break;
                case "isRandom" when property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    entry.isRandom = property.Value.GetBoolean();
                    break;
                default:
                    error = "a reward has no '" + property.Name + "' of that kind (item text, value and distanceRequired whole numbers, isRandom true or false)";
                    return false;
            }
        }
        // Tested after the loop, so an entry without "item" is judged by its default name.
        if (!context.isKnownItem(entry.item))
        {
            error = "unknown item '" + entry.item + "'";
            return false;
        }
        error = "";
        result = context.Resolving ? LevelItems.ToReward(entry) : null;
        return true;
    }

    private static bool ObjectValue(JsonElement value, Context context, Type? componentType, out object? result, out string error)
    {
        result = null;
        error = "";
        // JSON null is a valid reference to nothing and clears the member.
        if (value.ValueKind == JsonValueKind.Null)
            return true;
        if (value.ValueKind != JsonValueKind.String)
        {
            error = "expected the name of an object or a template";
            return false;
        }
        var name = value.GetString()!;
        // Names are looked up in the scene, then among the known names, then among the templates,
        // so an object of the level hides a template of the same name.
        GameObject? target = context.sceneObject?.Invoke(name);
        bool known = target != null || context.knownNames?.Contains(name) == true;
        if (!known && Resources.Exists(name))
        {
            known = true;
            // A check is content that the template exists and does not load it.
            if (context.Resolving)
                target = Resources.Load<GameObject>(name);
        }
        if (!known)
        {
            error = "unknown object '" + name + "' (neither an object or node of this level nor a template)";
            return false;
        }
        // A check has no object to search, so a missing component is reported just when resolving.
        // A known name that yields no object also ends here, with null as its value.
        if (!context.Resolving || target == null)
            return true;
        if (componentType == null)
            result = target;
        else if (componentType == typeof(Transform))
            result = target.transform;
        else if (target.GetComponentInChildren(componentType) is { } component)
            result = component;
        else
        {
            error = "'" + name + "' has no " + componentType.Name;
            return false;
        }
        return true;
    }

    private static bool Sequence(JsonElement value, Type elementType, Context context, Func<List<object?>, object> make, out object? result, out string error)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            error = "expected an array";
            return false;
        }
        var items = new List<object?>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (!TryConvert(item, elementType, context, out var converted, out var inner))
            {
                // The first bad element ends the sequence. In nested arrays the indexes read from
                // the outside in: "[1] [0] expected a number" is the first element of the second
                // row.
                error = "[" + index + "] " + inner;
                return false;
            }
            items.Add(converted);
            index++;
        }
        error = "";
        // While checking, items can hold null in place of a reward or an object, so no collection
        // is built from them.
        result = context.Resolving ? make(items) : null;
        return true;
    }
}

/// <summary>
/// Searches by a Type known at run time, which ObjectValue needs because the member's type comes
/// from reflection.
/// </summary>
internal static class ComponentLookup
{
    /// <summary>The first component of <paramref name="type"/> on the object or below it.</summary>
    public static Component? GetComponentInChildren(this GameObject root, Type type)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Derived classes match too, so a member typed as a base class accepts them. Unlike
            // TryFindMember, this search does not skip transforms.
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }
}
