/*
 * Turns text into a DataNode tree by recursive descent, in one forward pass. Parse makes a reader
 * for one text, and its methods share the cursor _pos and the line count _line. ReadValue looks at
 * one character and hands over to the method for that kind; arrays and objects call it again for
 * what they contain. Each value method starts on the value's first character and stops just past
 * its last, and the caller skips the space around it. ReadFile puts a process-wide cache in front
 * of Parse, and every fault in the text surfaces as a DataException.
 */
using System.Globalization;
using System.Text;

namespace CragRescue.Engine.Data;

/// <summary>
/// Reads the game's content files: JSON with // and /* */ comments and trailing commas allowed,
/// keeping the line of every value.
/// </summary>
public sealed class DataReader
{
    readonly string _text;
    readonly string _file;
    int _pos;
    int _line = 1;

    DataReader(string text, string file) { _text = text; _file = file; }

    public static DataNode Parse(string text, string file)
    {
        var r = new DataReader(text, file);
        r.SkipSpace();
        var node = r.ReadValue();
        r.SkipSpace();
        if (r._pos < r._text.Length) throw r.Error("unexpected text after the end of the document");
        return node;
    }

    // The level scene is read again every time a level starts; its files rarely change while the game
    // runs, so a parsed file is kept for the process and read again only when its size or time moves.
    // Parsed nodes are never changed by their readers, so one copy serves every load.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime Written, long Length, string Name, DataNode Node)> Parsed = new(StringComparer.Ordinal);

    /// <summary>
    /// The display name is part of the match because it is stored in every node: the same path
    /// asked for under another name is parsed again and replaces the entry. A file that fails to
    /// read or parse throws before the store, so it is tried afresh each time.
    /// </summary>
    public static DataNode ReadFile(string path, string displayName)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new DataException(displayName, 0, "", "cannot read the file: " + e.Message);
        }
        // Exists loads the file's details, and the time and length below come from that same
        // snapshot, taken before the text is read.
        if (info.Exists && Parsed.TryGetValue(path, out var hit) && hit.Written == info.LastWriteTimeUtc
            && hit.Length == info.Length && hit.Name == displayName)
            return hit.Node;
        var node = ReadFileUncached(path, displayName);
        // Stored with the details from before the read. If the file changed in between, they no
        // longer match it, and the next call reads it again.
        if (info.Exists) Parsed[path] = (info.LastWriteTimeUtc, info.Length, displayName, node);
        return node;
    }

    static DataNode ReadFileUncached(string path, string displayName)
    {
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataException(displayName, 0, "", "cannot read the file: " + e.Message);
        }
        return Parse(text, displayName);
    }

    DataException Error(string message) => new(_file, _line, "", message);

    void SkipSpace()
    {
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            // Lines are counted on the line feed alone, so a CR LF pair counts once. A line
            // comment stops in front of its line feed to let this branch count it.
            if (c == '\n') { _line++; _pos++; }
            else if (char.IsWhiteSpace(c) || c == '\uFEFF') _pos++;
            else if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
            {
                while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
            }
            else if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '*')
            {
                int start = _line;
                _pos += 2;
                while (_pos + 1 < _text.Length && !(_text[_pos] == '*' && _text[_pos + 1] == '/'))
                {
                    if (_text[_pos] == '\n') _line++;
                    _pos++;
                }
                // The loop ends either on a closing mark, with two characters still there, or by
                // running out of text. The error gives the line where the comment opened, not the
                // end of the file.
                if (_pos + 1 >= _text.Length) throw new DataException(_file, start, "", "comment is never closed");
                _pos += 2;
            }
            else break;
        }
    }

    DataNode ReadValue()
    {
        if (_pos >= _text.Length) throw Error("unexpected end of the document");
        char c = _text[_pos];
        int line = _line;
        switch (c)
        {
            case '{': return ReadObject();
            case '[': return ReadArray();
            case '"': return DataNode.String(ReadString(), line, _file);
            case 't': Expect("true"); return DataNode.Bool(true, line, _file);
            case 'f': Expect("false"); return DataNode.Bool(false, line, _file);
            case 'n': Expect("null"); return DataNode.Null(line, _file);
            default:
                // A leading plus or point is accepted, which strict JSON refuses.
                if (c == '-' || c == '+' || c == '.' || char.IsDigit(c)) return ReadNumber();
                throw Error($"unexpected character '{c}'");
        }
    }

    void Expect(string word)
    {
        // Text that ends too soon compares as unequal, so "tr" fails here without a separate
        // length test.
        if (string.CompareOrdinal(_text, _pos, word, 0, word.Length) != 0) throw Error($"expected '{word}'");
        _pos += word.Length;
    }

    DataNode ReadNumber()
    {
        int line = _line, start = _pos;
        while (_pos < _text.Length && "+-0123456789.eE".Contains(_text[_pos])) _pos++;
        var s = _text[start.._pos];
        // The scan above only gathers characters that can occur in a number; this decides whether
        // they form one. "+.5" gives 0.5, "1-2" is gathered whole and refused, and "1e999" is
        // refused whether it fails to parse or becomes infinity.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsNaN(v) || double.IsInfinity(v))
            throw Error($"'{s}' is not a number");
        return DataNode.Number(v, line, _file);
    }

    string ReadString()
    {
        _pos++; // opening quote
        var sb = new StringBuilder();
        while (true)
        {
            if (_pos >= _text.Length) throw Error("string is never closed");
            char c = _text[_pos++];
            if (c == '"') return sb.ToString();
            // Refusing raw line breaks also means _line never has to move inside a string.
            if (c == '\n') throw Error("line break inside a string");
            if (c != '\\') { sb.Append(c); continue; }
            if (_pos >= _text.Length) throw Error("string is never closed");
            char e = _text[_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    if (_pos + 4 > _text.Length || !int.TryParse(_text.AsSpan(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                        throw Error("bad \\u escape");
                    sb.Append((char)code);
                    _pos += 4;
                    break;
                default: throw Error($"unknown escape \\{e}");
            }
        }
    }

    DataNode ReadArray()
    {
        int line = _line;
        _pos++;
        var items = new List<DataNode>();
        while (true)
        {
            SkipSpace();
            // Reports the line of the opening bracket. "[1," ends up here, while "[1" fails below
            // for want of a comma or bracket.
            if (_pos >= _text.Length) throw new DataException(_file, line, "", "array is never closed");
            if (_text[_pos] == ']') { _pos++; return DataNode.Array(items, line, _file); }
            items.Add(ReadValue());
            SkipSpace();
            if (_pos < _text.Length && _text[_pos] == ',') { _pos++; continue; }
            // Leaves the bracket unread for the top of the loop, the one place that closes the
            // array. A trailing comma arrives there too, so "[1,]" has one item.
            if (_pos < _text.Length && _text[_pos] == ']') continue;
            throw Error("expected ',' or ']'");
        }
    }

    DataNode ReadObject()
    {
        int line = _line;
        _pos++;
        var members = new List<KeyValuePair<string, DataNode>>();
        while (true)
        {
            SkipSpace();
            if (_pos >= _text.Length) throw new DataException(_file, line, "", "object is never closed");
            if (_text[_pos] == '}') { _pos++; return DataNode.Object(members, line, _file); }
            if (_text[_pos] != '"') throw Error("expected a quoted key");
            int keyLine = _line;
            string key = ReadString();
            foreach (var m in members)
                if (m.Key == key) throw new DataException(_file, keyLine, "", $"key '{key}' appears twice");
            SkipSpace();
            if (_pos >= _text.Length || _text[_pos] != ':') throw Error($"expected ':' after \"{key}\"");
            _pos++;
            SkipSpace();
            members.Add(new(key, ReadValue()));
            SkipSpace();
            if (_pos < _text.Length && _text[_pos] == ',') { _pos++; continue; }
            if (_pos < _text.Length && _text[_pos] == '}') continue;
            throw Error("expected ',' or '}'");
        }
    }
}
