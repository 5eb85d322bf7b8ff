/*
 * Turns a parsed DataNode into a boxed value of the type a caller asks for. Convert looks for a
 * registered converter first, then unwraps nullables, then tries the built-in types, whose helpers
 * check the node's kind and range and throw FormatException on a mismatch. Convert has no built-in
 * case for arrays or lists: a caller asks IsCollection for the element type, converts the items
 * one by one, and passes them to MakeCollection. The registered converters and the element-type
 * cache are static, so they are shared by the whole process, and a type must be registered before
 * the first Convert that relies on it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace CragRescue.Engine.Data;

/// <summary>
/// Turns content values into field values. Numbers, booleans, strings, enums (by name or number),
/// vectors ([x, y, z]), rotations (Euler degrees) and arrays/lists are built in; engine modules register
/// their own types (colours, meshes, clips) with <see cref="Register{T}"/>.
/// </summary>
public static class ValueConverters
{
    /// <summary>Converts a node to the target type, or throws <see cref="FormatException"/> saying why.</summary>
    public delegate object? Converter(DataNode node, Type target);

    // Read for every value of every file and written only when a module registers: no lock on the read.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Converter> Custom = new();

    /// <summary>
    /// Matches the exact type only, not its subclasses. Registering a type again replaces its
    /// earlier converter.
    /// </summary>
    public static void Register<T>(Func<DataNode, T> convert) => Custom[typeof(T)] = (n, _) => convert(n);

    /// <summary>
    /// False for built-in types such as int, although Convert handles them.
    /// </summary>
    public static bool Has(Type t) => Custom.ContainsKey(t);

    public static object? Convert(DataNode n, Type t)
    {
        // Checked before everything else, so a registration also overrides a built-in type.
        if (Custom.TryGetValue(t, out var custom)) return custom(n, t);

        var under = Nullable.GetUnderlyingType(t);
        // The recursion looks at Custom again, so a converter registered for a struct also serves
        // its nullable form. For int?, null gives null and 3 gives a boxed 3.
        if (under is not null) return n.Kind == DataKind.Null ? null : Convert(n, under);

        if (t == typeof(string)) return n.Kind == DataKind.Null ? null : n.Kind == DataKind.String ? n.AsString : throw Wrong(n, "a string");
        if (t == typeof(bool)) return n.Kind == DataKind.Bool ? n.AsBool : throw Wrong(n, "true or false");
        if (t == typeof(int)) return (int)Whole(n, int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long)Whole(n, long.MinValue, long.MaxValue);
        if (t == typeof(float)) return Float(n);
        if (t == typeof(double)) return Num(n);
        if (t.IsEnum) return ToEnum(n, t);
        if (t == typeof(LayerMask)) return ToLayerMask(n);
        if (t == typeof(Vector2)) { var v = Floats(n, 2, 2); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = Floats(n, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = Floats(n, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) { var v = Floats(n, 3, 3); return Mathf.Euler(v[0], v[1], v[2]); }
        throw new FormatException($"cannot set a value of type {t.Name} from a content file");
    }

    /// <summary>
    /// Keyed by collection type; a stored null means the type is not a collection, so that answer
    /// is cached too.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type?> Elements = new();

    public static bool IsCollection(Type t, out Type element)
    {
        var e = Elements.GetOrAdd(t, static t => IsCollectionUncached(t, out var el) ? el : null);
        element = e ?? typeof(object);
        return e is not null;
    }

    static bool IsCollectionUncached(Type t, out Type element)
    {
        if (t.IsArray) { element = t.GetElementType()!; return true; }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { element = t.GetGenericArguments()[0]; return true; }
        element = typeof(object);
        return false;
    }

    /// <summary>
    /// Items must already be converted to the element type; a mismatch fails here with something
    /// other than FormatException.
    /// </summary>
    public static object MakeCollection(Type t, Type element, IList<object?> items)
    {
        if (t.IsArray)
        {
            var a = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var i in items) list.Add(i);
        return list;
    }

    static FormatException Wrong(DataNode n, string expected) => new($"expected {expected}, found {n}");

    static double Num(DataNode n) => n.Kind == DataKind.Number ? n.AsNumber : throw Wrong(n, "a number");

    static double Whole(DataNode n, double min, double max)
    {
        double v = Num(n);
        // The floor comparison rejects 2.5 and also NaN, which is unequal to itself; the range
        // test rejects infinities.
        if (v != Math.Floor(v) || v < min || v > max) throw Wrong(n, "a whole number");
        return v;
    }

    static float[] Floats(DataNode n, int min, int max)
    {
        if (n.Kind == DataKind.Number && min <= 1) return new[] { Float(n) };
        if (n.Kind != DataKind.Array || n.Items.Count < min || n.Items.Count > max)
            throw Wrong(n, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers");
        return n.Items.Select(Float).ToArray();
    }

    // 1e39 reads as a number but is no float: it would become infinity.
    static float Float(DataNode n)
    {
        float f = (float)Num(n);
        return float.IsFinite(f) ? f : throw new FormatException($"{n} is beyond what a float holds");
    }

    static object ToEnum(DataNode n, Type t)
    {
        if (n.Kind == DataKind.Number)
        {
            double v = Whole(n, int.MinValue, int.MaxValue);
            return Enum.ToObject(t, (int)v);
        }
        if (n.Kind == DataKind.String)
        {
            var s = n.AsString;
            // Matching against the names first keeps out text that Enum.Parse alone would accept,
            // such as "2" or a comma-separated list.
            foreach (var name in Enum.GetNames(t))
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(t, name);
            throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        throw Wrong(n, $"a {t.Name} name");
    }

    static LayerMask ToLayerMask(DataNode n)
    {
        // The range covers signed and unsigned spellings of the same 32 bits: 4294967295 goes
        // through long and becomes -1, every bit set.
        if (n.Kind == DataKind.Number) return new LayerMask((int)(long)Whole(n, int.MinValue, uint.MaxValue));
        if (n.Kind != DataKind.Array) throw Wrong(n, "a list of layer names or a number");
        int mask = 0;
        foreach (var item in n.Items)
        {
            if (item.Kind != DataKind.String) throw Wrong(item, "a layer name");
            int layer = Layers.NameToLayer(item.AsString);
            if (layer < 0) throw new FormatException($"unknown layer '{item.AsString}'");
            // Each name sets one bit, so layers 0 and 3 give 1 | 8 = 9. Repeating a name changes
            // nothing, and an empty list leaves the mask 0.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>Parses a whole number the way content files write them, for callers outside the loader.</summary>
    public static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
