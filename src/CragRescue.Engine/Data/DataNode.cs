/*
 * Holds parsed content as a tree of nodes, plus the error raised when a content file is refused. A
 * node gets its kind, line and file once, from a factory, and fills at most one of three stores: a
 * scalar, a list of items, or a list of keyed members. Callers test Kind, then use the matching
 * accessor or step down by key. A node's file and line can be passed on to a DataException, which
 * puts them in front of its message.
 */
using System.Globalization;

namespace CragRescue.Engine.Data;

public enum DataKind { Null, Bool, Number, String, Array, Object }

/// <summary>A value read from a content file, with the line it came from (for error messages).</summary>
public sealed class DataNode
{
    public DataKind Kind { get; }
    public int Line { get; }
    public string File { get; }
    readonly object? _value;
    readonly List<DataNode>? _items;
    readonly List<KeyValuePair<string, DataNode>>? _members;

    DataNode(DataKind kind, int line, string file, object? value = null, List<DataNode>? items = null, List<KeyValuePair<string, DataNode>>? members = null)
    {
        Kind = kind; Line = line; File = file; _value = value; _items = items; _members = members;
    }

    public static DataNode Null(int line, string file) => new(DataKind.Null, line, file);
    public static DataNode Bool(bool v, int line, string file) => new(DataKind.Bool, line, file, v);
    public static DataNode Number(double v, int line, string file) => new(DataKind.Number, line, file, v);
    public static DataNode String(string v, int line, string file) => new(DataKind.String, line, file, v);
    public static DataNode Array(List<DataNode> items, int line, string file) => new(DataKind.Array, line, file, items: items);
    public static DataNode Object(List<KeyValuePair<string, DataNode>> members, int line, string file) => new(DataKind.Object, line, file, members: members);

    /// <summary>
    /// A plain cast of the stored value, so check Kind first: a string node throws
    /// InvalidCastException here, and a null node, with nothing to unbox, throws too.
    /// </summary>
    public bool AsBool => (bool)_value!;
    public double AsNumber => (double)_value!;
    public string AsString => (string)_value!;
    public IReadOnlyList<DataNode> Items => _items ?? (IReadOnlyList<DataNode>)System.Array.Empty<DataNode>();
    public IReadOnlyList<KeyValuePair<string, DataNode>> Members => _members ?? (IReadOnlyList<KeyValuePair<string, DataNode>>)System.Array.Empty<KeyValuePair<string, DataNode>>();

    /// <summary>
    /// Null both for a missing key and for a node that is not an object, so a lookup needs no Kind
    /// test. Keys match by exact case.
    /// </summary>
    public DataNode? this[string key]
    {
        get
        {
            if (_members is null) return null;
            foreach (var kv in _members) if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    /// <summary>
    /// A key written with the value null still counts as present, because its node exists with Kind
    /// Null.
    /// </summary>
    public bool Has(string key) => this[key] is not null;

    public string Where => $"{File}:{Line}";

    public override string ToString() => Kind switch
    {
        DataKind.Null => "null",
        DataKind.Bool => AsBool ? "true" : "false",
        DataKind.Number => AsNumber.ToString(CultureInfo.InvariantCulture),
        DataKind.String => "\"" + AsString + "\"",
        DataKind.Array => $"[{Items.Count} items]",
        _ => "{" + string.Join(", ", Members.Select(m => m.Key)) + "}",
    };
}

/// <summary>A content file that does not read or validate: names the file, the line and the object path.</summary>
public sealed class DataException(string file, int line, string objectPath, string message)
    : Exception(Format(file, line, objectPath, message))
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string ObjectPath { get; } = objectPath;
    public string Reason { get; } = message;

    static string Format(string file, int line, string path, string message)
        => string.IsNullOrEmpty(path) ? $"{file}:{line}: {message}" : $"{file}:{line}: {path}: {message}";
}
