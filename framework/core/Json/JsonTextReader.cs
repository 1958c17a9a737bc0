using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>
/// One pass over JSON text into a <see cref="PropertyTree"/>. Objects become trees, arrays sequential trees keyed
/// "0", "1", ..., scalars <see cref="JsonProperty"/> leaves holding their text. Beyond RFC 8259 it keeps what stored
/// data relies on: unquoted words become strings (with a logged error), a trailing comma may close an object, a
/// top-level string or an empty text gives an empty tree, any Unicode white space separates tokens, and control
/// characters may stand unescaped inside strings. It refuses empty keys, duplicate keys, truncated documents, text
/// after the document and nesting deeper than <see cref="MaxDepth"/>.
/// </summary>
internal sealed class JsonTextReader
{
    public const int MaxDepth = 512;

    private readonly string json;
    private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> keyLookup;
    private int pos;

    private JsonTextReader(string json, int start)
    {
        this.json = json;
        pos = start;
        keyLookup = keys.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Parses a whole document starting at <paramref name="start"/>; <paramref name="end"/> is the position of its closing bracket.</summary>
    public static PropertyTree ParseDocument(string? json, int start, out int end)
    {
        end = start;
        if (string.IsNullOrEmpty(json) || start >= json.Length)
            return new PropertyTree();
        var reader = new JsonTextReader(json, start);
        if (start >= 1 && json[start - 1] == '[')
        {
            var array = reader.ReadArrayBody(1);
            end = reader.pos - 1;
            return array;
        }
        if (start >= 1 && json[start - 1] == '{')
        {
            var obj = reader.ReadObjectBody(1);
            end = reader.pos - 1;
            return obj;
        }
        return reader.ReadDocument(out end);
    }

    private PropertyTree ReadDocument(out int end)
    {
        if (pos == 0 && json[0] == '\uFEFF')
            pos++;
        SkipWhiteSpace();
        end = pos;
        if (pos >= json.Length)
            return new PropertyTree();
        PropertyTree result;
        var c = json[pos];
        switch (c)
        {
            case '{':
                pos++;
                result = ReadObjectBody(1);
                break;
            case '[':
                pos++;
                result = ReadArrayBody(1);
                break;
            case '"':
                // A lone string is not a tree: the result is empty, as it always was.
                pos++;
                ReadString();
                result = new PropertyTree();
                break;
            case ':':
                throw NoKeyBeforeColon(pos);
            default:
                throw NeitherKeyNorValue(pos, c);
        }
        end = pos - 1;
        SkipWhiteSpace();
        if (pos < json.Length)
            throw Error(pos, "Unexpected text after the end of the JSON document.");
        return result;
    }

    private PropertyTree ReadObjectBody(int depth)
    {
        CheckDepth(depth);
        var tree = new PropertyTree();
        SkipWhiteSpace();
        if (pos < json.Length && json[pos] == '}')
        {
            pos++;
            return tree;
        }
        var members = Members(depth);
        while (true)
        {
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos];
            if (c != '"')
                throw c == ':' ? NoKeyBeforeColon(pos) : NeitherKeyNorValue(pos, c);
            pos++;
            var key = ReadKey();
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            if (json[pos] != ':')
                throw json[pos] == '"' ? Error(pos, "Read a '\"' character, but a ':' was expected after the key.") : NeitherKeyNorValue(pos, json[pos]);
            if (key.Length == 0)
                throw NoKeyBeforeColon(pos);
            var keyPosition = pos;
            pos++;
            ReadValue(members, key, keyPosition, depth);
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            c = json[pos++];
            if (c == '}')
                return members.Build(tree, this);
            if (c != ',')
                throw AfterValue(pos - 1, c);
            SkipWhiteSpace();
            if (pos < json.Length && json[pos] == '}')
            {
                pos++;
                return members.Build(tree, this);
            }
        }
    }

    private PropertyTree ReadArrayBody(int depth)
    {
        CheckDepth(depth);
        var tree = new PropertyTree { HasSequentialLayout = true };
        SkipWhiteSpace();
        if (pos < json.Length && json[pos] == ']')
        {
            pos++;
            return tree;
        }
        var members = Members(depth);
        var index = 0;
        while (true)
        {
            ReadValue(members, IndexKey(index), pos, depth);
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos++];
            if (c == ']')
                return members.Build(tree, this);
            if (c != ',')
                throw AfterValue(pos - 1, c);
            index++;
        }
    }

    private void ReadValue(MemberBuffer tree, string key, int keyPosition, int depth)
    {
        SkipWhiteSpace();
        if (pos >= json.Length)
            throw Truncated();
        var c = json[pos];
        switch (c)
        {
            case '"':
                pos++;
                tree.Leaves.Add((key, keyPosition, new JsonProperty(ReadString(), JsonObjectType.String)));
                return;
            case '{':
                pos++;
                tree.Trees.Add((key, keyPosition, ReadObjectBody(depth + 1)));
                return;
            case '[':
                pos++;
                tree.Trees.Add((key, keyPosition, ReadArrayBody(depth + 1)));
                return;
            case ',' or '}' or ']':
                throw Error(pos, $"Read a '{c}' character, but there is no value before it.");
            case ':':
                throw Error(pos, "Read a ':' character, but a value was expected.");
        }
        var start = pos;
        while (pos < json.Length)
        {
            c = json[pos];
            if (c is ',' or '}' or ']' || IsWhiteSpace(c))
                break;
            if (c == '"')
                throw Error(pos, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");
            if (c is '{' or '[' or ':')
                throw NeitherKeyNorValue(pos, c);
            pos++;
        }
        if (pos >= json.Length)
            throw Truncated();
        var token = json.AsSpan(start, pos - start);
        tree.Leaves.Add((key, keyPosition, token switch
        {
            "true" => new JsonProperty(True, JsonObjectType.Boolean),
            "false" => new JsonProperty(False, JsonObjectType.Boolean),
            "null" => new JsonProperty(Null, JsonObjectType.Null),
            _ => Classify(token.ToString()),
        }));
    }

    private const string True = "true";
    private const string False = "false";
    private const string Null = "null";

    private static JsonProperty Classify(string text)
    {
        switch (text)
        {
            case "true":
            case "false":
                return new JsonProperty(text, JsonObjectType.Boolean);
            case "null":
                return new JsonProperty(text, JsonObjectType.Null);
        }
        if (JsonUtility.IsValidJsonNumber(text))
            return new JsonProperty(text, JsonObjectType.Number);
        Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", text);
        return new JsonProperty(text, JsonObjectType.String);
    }

    /// <summary>Member names repeat across a document: one string per distinct name.</summary>
    private string ReadKey()
    {
        var index = json.AsSpan(pos).IndexOfAny('"', '\\');
        if (index < 0 || json[pos + index] != '"' || index > 64)
            return ReadString();
        var span = json.AsSpan(pos, index);
        pos += index + 1;
        if (keyLookup.TryGetValue(span, out var known))
            return known;
        var key = span.ToString();
        keys[key] = key;
        return key;
    }

    private string ReadString()
    {
        var start = pos;
        var index = json.AsSpan(pos).IndexOfAny('"', '\\');
        if (index < 0)
        {
            pos = json.Length;
            throw Truncated();
        }
        if (json[pos + index] == '"')
        {
            pos += index + 1;
            return json.Substring(start, index);
        }
        var builder = new StringBuilder(index + 16);
        builder.Append(json, start, index);
        pos += index;
        while (true)
        {
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos++];
            if (c == '"')
                return builder.ToString();
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }
            if (pos >= json.Length)
                throw Truncated();
            var escaped = json[pos++];
            switch (escaped)
            {
                case '"' or '\\' or '/':
                    builder.Append(escaped);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    builder.Append(ReadUnicodeEscape());
                    break;
                default:
                    throw new InvalidJsonFormatException(string.Format(CultureInfo.InvariantCulture,
                        "The incoming character '{0}' ({1}) is not a valid escaped character!", escaped, (int)escaped));
            }
        }
    }

    private char ReadUnicodeEscape()
    {
        var digits = json.Substring(pos, Math.Min(4, json.Length - pos));
        if (digits.Length < 4 || !ushort.TryParse(digits.AsSpan().Trim(' '), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{digits}' can not be parsed to an integer!");
        pos += 4;
        return (char)code;
    }

    /// <summary>The members of the object or array being read at <paramref name="depth"/>: collected first, so each
    /// tree gets dictionaries of exactly the size it needs. Buffers are reused across siblings.</summary>
    private MemberBuffer Members(int depth)
    {
        while (buffers.Count <= depth)
            buffers.Add(new MemberBuffer());
        var buffer = buffers[depth];
        buffer.Leaves.Clear();
        buffer.Trees.Clear();
        return buffer;
    }

    private readonly List<MemberBuffer> buffers = [];

    private sealed class MemberBuffer
    {
        public readonly List<(string Key, int Position, SmartProperty<string?> Leaf)> Leaves = [];
        public readonly List<(string Key, int Position, PropertyTree Tree)> Trees = [];

        public PropertyTree Build(PropertyTree tree, JsonTextReader reader)
        {
            if (Leaves.Count > 0)
            {
                var leaves = new PropertyMap<SmartProperty<string?>>(Leaves.Count);
                foreach (var (key, position, leaf) in Leaves)
                    if (!leaves.TryAdd(key, leaf))
                        throw reader.Duplicate(position, key);
                tree.Properties = leaves;
            }
            if (Trees.Count > 0)
            {
                var trees = new PropertyMap<PropertyTree>(Trees.Count);
                var leaves = tree.LeavesOrNull;
                foreach (var (key, position, child) in Trees)
                {
                    if (!trees.TryAdd(key, child))
                        throw reader.Duplicate(position, key);
                    if (leaves is not null && leaves.ContainsKey(key))
                        throw reader.Duplicate(Math.Max(position, Leaves.First(l => l.Key == key).Position), key);
                }
                tree.PropertyTrees = trees;
            }
            return tree;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SkipWhiteSpace()
    {
        while (pos < json.Length && IsWhiteSpace(json[pos]))
            pos++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWhiteSpace(char c) =>
        c <= ' ' ? c == ' ' || (c >= '\t' && c <= '\r') || (c >= '\x1c' && c <= '\x1f') : c > 127 && char.IsWhiteSpace(c);

    private void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw Error(pos - 1, $"Nesting deeper than {MaxDepth} levels is not supported.");
    }

    private static readonly string[] SmallIndexKeys = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string IndexKey(int index) =>
        index < SmallIndexKeys.Length ? SmallIndexKeys[index] : index.ToString(CultureInfo.InvariantCulture);

    private string Context(int position)
    {
        var from = Math.Max(0, position - 10);
        return json.Substring(from, Math.Min(30, json.Length - from));
    }

    private InvalidJsonFormatException Error(int position, string what) =>
        new(string.Format(CultureInfo.InvariantCulture, "JSON error at '{0}' '{1}': {2}", position, Context(position), what));

    private InvalidJsonFormatException NoKeyBeforeColon(int position) =>
        Error(position, "Read a ':' character, but there is no key before it.");

    private InvalidJsonFormatException NeitherKeyNorValue(int position, char c) =>
        new(string.Format(CultureInfo.InvariantCulture,
            "JSON error at '{0}' '{2}': Read a '{1}' character, but because currently not parsing neither key, nor value, this is not allowed.",
            position, c, Context(position)));

    private InvalidJsonFormatException AfterValue(int position, char c) =>
        c == '"'
            ? Error(position, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")
            : NeitherKeyNorValue(position, c);

    private InvalidJsonFormatException Duplicate(int position, string key) =>
        Error(position, $"The key '{key}' occurs twice in one object.");

    private InvalidJsonFormatException Truncated() =>
        Error(json.Length, "The JSON text ends before the document is complete.");
}
