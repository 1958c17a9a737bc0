/*
 * Checks JSON text in one forward pass and records its values as a flat token list in document
 * order. ParseDocument creates a reader for one parse, runs the Read methods, which recurse
 * through nested brackets and share the position pos, and copies the result into a JsonTokenTable
 * whose Tree it returns. A container's token stands before the tokens of its content and stores
 * how many there are, so siblings can be reached without visiting what lies between. Keys and
 * strings with escapes live in side lists that tokens refer to by number. Malformed text throws
 * InvalidJsonFormatException, and the rented buffers go back to their pools either way.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Veltrane.Serialization.Json;

/// <summary>
/// One pass over JSON text into a <see cref="PropertyTree"/>. Objects become trees, arrays sequential trees keyed
/// "0", "1", ..., scalars <see cref="JsonProperty"/> leaves holding their text. The pass checks the whole text and
/// records each value in a <see cref="JsonTokenTable"/>; trees take their members from it when first used, so a
/// parse allocates about as much as the text, not a tree of objects per value. Beyond RFC 8259 it keeps what stored
/// data relies on: unquoted words become strings (with a logged error), a trailing comma may close an object, a
/// top-level string or an empty text gives an empty tree, any Unicode white space separates tokens, and control
/// characters may stand unescaped inside strings. It refuses empty keys, duplicate keys, truncated documents, text
/// after the document and nesting deeper than <see cref="MaxDepth"/>.
/// </summary>
internal sealed class JsonTextReader
{
    /// <summary>
    /// The root is level 1, so 512 nested brackets pass and the 513th throws. Reading recurses for
    /// each level, which makes this the bound on stack use too.
    /// </summary>
    public const int MaxDepth = 512;

    internal const string True = "true";
    internal const string False = "false";
    internal const string Null = "null";

    /// <summary>
    /// Token positions index into this string, and the table receives it along with the tokens.
    /// </summary>
    private readonly string json;
    // One key string per distinct name, so members compare by number and equal names are one string in the tree.
    private readonly Dictionary<string, int> keyNumbers = new(StringComparer.Ordinal);
    /// <summary>
    /// Finds a known key from a span of the text, without allocating a string first.
    /// </summary>
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> keyLookup;
    /// <summary>
    /// The inverse of keyNumbers: keys[n] is the name with number n. NewKey adds to both, and they
    /// must stay in step.
    /// </summary>
    private readonly List<string> keys = [];
    /// <summary>
    /// Resolved texts of strings with escapes; the Length of an EscapedString token is an index
    /// into this list.
    /// </summary>
    private readonly List<string> decoded = [];
    /// <summary>
    /// Rented, so it can be longer than count, and Add may replace it. Go through the field again
    /// after reading a value instead of keeping a reference.
    /// </summary>
    private JsonToken[] tokens;
    private int count;
    /// <summary>
    /// The next character to read.
    /// </summary>
    private int pos;
    // Per key number: the pass of the duplicate check that last saw it as a leaf or a subtree, and that leaf's token.
    private int[] leafSeen = [];
    private int[] treeSeen = [];
    private int[] leafToken = [];
    /// <summary>
    /// Close raises this before it marks anything, so 0 in the arrays above means not seen and they
    /// need no clearing between objects.
    /// </summary>
    private int pass;
    private char[] scratch = [];

    private JsonTextReader(string json, int start)
    {
        this.json = json;
        pos = start;
        keyLookup = keyNumbers.GetAlternateLookup<ReadOnlySpan<char>>();
        // Starts from a guess of one token per 12 characters, within 16 and 1,048,576: a text of
        // 1,200 characters asks for 100. Add grows the array when the guess is too low.
        tokens = ArrayPool<JsonToken>.Shared.Rent(Math.Clamp((json.Length - start) / 12, 16, 1 << 20));
    }

    /// <summary>Parses a whole document starting at <paramref name="start"/>; <paramref name="end"/> is the position of its closing bracket.</summary>
    public static PropertyTree ParseDocument(string? json, int start, out int end)
    {
        end = start;
        if (string.IsNullOrEmpty(json) || start >= json.Length)
            return new PropertyTree();
        var reader = new JsonTextReader(json, start);
        try
        {
            bool found;
            // The caller may have consumed the opening bracket already, which shows in the
            // character before start. Only the body is read then, and text after the closing
            // bracket is left to the caller, who gets its place in end. For [1,2] with start 1,
            // end is 4.
            if (start >= 1 && json[start - 1] == '[')
            {
                reader.ReadArrayBody(NoKey, start - 1, 1);
                end = reader.pos - 1;
                found = true;
            }
            else if (start >= 1 && json[start - 1] == '{')
            {
                reader.ReadObjectBody(NoKey, start - 1, 1);
                end = reader.pos - 1;
                found = true;
            }
            else
            {
                found = reader.ReadDocument(out end);
            }
            return found ? reader.Table().Tree() : new PropertyTree();
        }
        finally
        {
            // Table has copied the tokens by now, so the array can go back, also when the pass has
            // thrown. It is read from the reader because Add may have swapped it.
            ArrayPool<JsonToken>.Shared.Return(reader.tokens);
            if (reader.scratch.Length > 0)
                ArrayPool<char>.Shared.Return(reader.scratch);
        }
    }

    /// <summary>
    /// The first real key has number 0 as well. This value merely fills the field for the root and
    /// for array elements, whose key number this reader does not look at, since the duplicate check
    /// covers object members only.
    /// </summary>
    private const int NoKey = 0;

    /// <summary>
    /// Copies are cut to the exact size because the rented array is returned to the pool while the
    /// table lives on.
    /// </summary>
    private JsonTokenTable Table() =>
        new(json, tokens.AsSpan(0, count).ToArray(), keys.ToArray(), decoded.Count == 0 ? [] : decoded.ToArray());

    /// <summary>False when the document is no tree (empty, or a lone string).</summary>
    private bool ReadDocument(out int end)
    {
        // A byte order mark is skipped only at the very start of the text.
        if (pos == 0 && json[0] == '\uFEFF')
            pos++;
        SkipWhiteSpace();
        end = pos;
        if (pos >= json.Length)
            return false;
        bool found;
        var c = json[pos];
        // The root must be an object, an array or a lone string; a bare number or word ends in the
        // default case and throws.
        switch (c)
        {
            case '{':
                pos++;
                ReadObjectBody(NoKey, pos - 1, 1);
                found = true;
                break;
            case '[':
                pos++;
                ReadArrayBody(NoKey, pos - 1, 1);
                found = true;
                break;
            case '"':
                // A lone string is not a tree: the result is empty, as it always was.
                pos++;
                SkipString();
                found = false;
                break;
            case ':':
                throw NoKeyBeforeColon(pos);
            default:
                throw NeitherKeyNorValue(pos, c);
        }
        // The cases that get here have just consumed a closing bracket or quote, so this is its
        // position.
        end = pos - 1;
        SkipWhiteSpace();
        if (pos < json.Length)
            throw Error(pos, "Unexpected text after the end of the JSON document.");
        return found;
    }

    /// <summary>
    /// Expects pos just behind the opening brace, whose place is given by position.
    /// </summary>
    private void ReadObjectBody(int key, int position, int depth)
    {
        CheckDepth(depth);
        // The token goes in before its members, with length 0 until Close fills in the real count.
        // An empty object keeps the 0.
        var container = Add(JsonTokenKind.Object, key, position, 0);
        SkipWhiteSpace();
        if (pos < json.Length && json[pos] == '}')
        {
            pos++;
            return;
        }
        while (true)
        {
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos];
            if (c != '"')
                throw c == ':' ? NoKeyBeforeColon(pos) : NeitherKeyNorValue(pos, c);
            pos++;
            var member = ReadKey();
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            if (json[pos] != ':')
                throw json[pos] == '"' ? Error(pos, "Read a '\"' character, but a ':' was expected after the key.") : NeitherKeyNorValue(pos, json[pos]);
            // Checked after the colon has been seen, so the error can point at it.
            if (keys[member].Length == 0)
                throw NoKeyBeforeColon(pos);
            pos++;
            ReadValue(member, depth);
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            // The character is consumed here, hence pos - 1 in the error below.
            c = json[pos++];
            if (c == '}')
            {
                Close(container);
                return;
            }
            if (c != ',')
                throw AfterValue(pos - 1, c);
            // A closing brace is accepted after a comma, so {"a":1,} is read as {"a":1}. A second
            // comma is not: the next turn of the loop expects a quote and throws.
            SkipWhiteSpace();
            if (pos < json.Length && json[pos] == '}')
            {
                pos++;
                Close(container);
                return;
            }
        }
    }

    private void ReadArrayBody(int key, int position, int depth)
    {
        CheckDepth(depth);
        var container = Add(JsonTokenKind.Array, key, position, 0);
        SkipWhiteSpace();
        if (pos < json.Length && json[pos] == ']')
        {
            pos++;
            return;
        }
        while (true)
        {
            // No trailing comma is allowed in arrays: for [1,] this call meets the closing bracket
            // and throws.
            ReadValue(NoKey, depth);
            SkipWhiteSpace();
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos++];
            if (c == ']')
            {
                // Counts the tokens at all levels below, not just the direct elements: [1,[2,3]]
                // has 4 for the outer array and 2 for the inner one. No duplicate check is needed,
                // as elements have no names.
                tokens[container].Length = count - container - 1;
                return;
            }
            if (c != ',')
                throw AfterValue(pos - 1, c);
        }
    }

    /// <summary>
    /// Reads one value and leaves pos right behind it; the caller deals with the comma or bracket
    /// that follows. The depth is that of the enclosing container.
    /// </summary>
    private void ReadValue(int key, int depth)
    {
        SkipWhiteSpace();
        if (pos >= json.Length)
            throw Truncated();
        var c = json[pos];
        switch (c)
        {
            case '"':
                pos++;
                ReadString(key);
                return;
            case '{':
                pos++;
                ReadObjectBody(key, pos - 1, depth + 1);
                return;
            case '[':
                pos++;
                ReadArrayBody(key, pos - 1, depth + 1);
                return;
            case ',' or '}' or ']':
                throw Error(pos, $"Read a '{c}' character, but there is no value before it.");
            case ':':
                throw Error(pos, "Read a ':' character, but a value was expected.");
        }
        // A bare value runs to the next comma, closing bracket or white space. It holds at least
        // one character, since the delimiters were ruled out above.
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
        // A bare value occurs only inside a container, so a text that ends with one lacks a
        // closing bracket.
        if (pos >= json.Length)
            throw Truncated();
        var token = json.AsSpan(start, pos - start);
        // The literals match in lower case only, so True is a Word and not a boolean.
        var kind = token switch
        {
            True => JsonTokenKind.True,
            False => JsonTokenKind.False,
            Null => JsonTokenKind.Null,
            _ when JsonUtility.IsValidJsonNumber(token) => JsonTokenKind.Number,
            _ => JsonTokenKind.Word,
        };
        if (kind == JsonTokenKind.Word)
            Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", token.ToString());
        Add(kind, key, start, token.Length);
    }

    /// <summary>Refuses a key used twice in the object that just closed. Leaves are checked first, then subtrees, as
    /// when members went into their maps one by one; the error names the later of the two places.</summary>
    private void Close(int container)
    {
        var end = count;
        tokens[container].Length = end - container - 1;
        // With one token or none below the container there can be no duplicate; {"a":1} returns
        // here.
        if (end - container <= 2)
            return;
        // One slot for each key number seen in the document so far. Doubling keeps a run of new
        // keys from resizing at every object, and new slots are 0, which counts as not seen.
        if (leafSeen.Length < keys.Count)
        {
            var size = Math.Max(keys.Count, leafSeen.Length * 2);
            Array.Resize(ref leafSeen, size);
            Array.Resize(ref treeSeen, size);
            Array.Resize(ref leafToken, size);
        }
        pass++;
        // Next steps over the content of nested containers, so just the direct members are
        // compared; nested objects had their own check when they closed.
        for (var i = container + 1; i < end; i = Next(i))
        {
            var token = tokens[i];
            if (token.IsContainer)
                continue;
            if (leafSeen[token.Key] == pass)
                throw Duplicate(KeyPosition(i), keys[token.Key]);
            leafSeen[token.Key] = pass;
            leafToken[token.Key] = i;
        }
        for (var i = container + 1; i < end; i = Next(i))
        {
            var token = tokens[i];
            if (!token.IsContainer)
                continue;
            if (treeSeen[token.Key] == pass)
                throw Duplicate(KeyPosition(i), keys[token.Key]);
            treeSeen[token.Key] = pass;
            // A leaf and a subtree may not share a name either. Leaves were marked first whatever
            // their place in the text, so the later place has to be worked out: in {"a":{},"a":1}
            // the colons stand at 4 and 11, and the error names 11.
            if (leafSeen[token.Key] == pass)
                throw Duplicate(Math.Max(KeyPosition(i), KeyPosition(leafToken[token.Key])), keys[token.Key]);
        }
    }

    /// <summary>
    /// Relies on the container's Length being final, which holds because nested containers close
    /// before their parent.
    /// </summary>
    private int Next(int token) => tokens[token].IsContainer ? token + 1 + tokens[token].Length : token + 1;

    /// <summary>Where the colon before a member's value stands.</summary>
    private int KeyPosition(int token)
    {
        // A string's Position lies behind its opening quote, so the search starts one character
        // further back than for other values. Only white space can stand between there and the
        // colon. Valid for object members only.
        var at = tokens[token].Position - (tokens[token].Kind is JsonTokenKind.String or JsonTokenKind.EscapedString ? 2 : 1);
        while (at > 0 && json[at] != ':')
            at--;
        return at;
    }

    /// <summary>
    /// Appends a token and returns its index. Length depends on the kind: characters for plain
    /// strings and bare values, an index into decoded for escaped strings, and the number of tokens
    /// below for containers.
    /// </summary>
    private int Add(JsonTokenKind kind, int key, int position, int length)
    {
        if (count == tokens.Length)
        {
            // The old array goes back to the pool at once, so it must not be used after this.
            var grown = ArrayPool<JsonToken>.Shared.Rent(count * 2);
            tokens.AsSpan(0, count).CopyTo(grown);
            ArrayPool<JsonToken>.Shared.Return(tokens);
            tokens = grown;
        }
        // The kind takes the low four bits of Info and the key number the bits above.
        tokens[count] = new JsonToken { Position = position, Length = length, Info = (key << 4) | (int)kind };
        return count++;
    }

    /// <summary>The key's number: names repeat across a document, and each distinct one is kept once.</summary>
    private int ReadKey()
    {
        // Expects pos just behind the opening quote. A key without escapes that is already known
        // costs no allocation.
        var index = json.AsSpan(pos).IndexOfAny('"', '\\');
        if (index >= 0 && json[pos + index] == '"')
        {
            var span = json.AsSpan(pos, index);
            pos += index + 1;
            return keyLookup.TryGetValue(span, out var known) ? known : NewKey(span.ToString());
        }
        var text = Decode();
        return keyNumbers.TryGetValue(text, out var number) ? number : NewKey(text);
    }

    private int NewKey(string key)
    {
        // Keeps key numbers below 2^27, so that shifted left by four bits they still fit a
        // positive int in Info.
        if (keys.Count >= 1 << 27)
            throw Error(pos, "The document has more distinct keys than can be read.");
        keyNumbers[key] = keys.Count;
        keys.Add(key);
        return keys.Count - 1;
    }

    private void ReadString(int key)
    {
        var start = pos;
        var index = json.AsSpan(pos).IndexOfAny('"', '\\');
        if (index >= 0 && json[pos + index] == '"')
        {
            // A string without escapes is stored as position and length only; no text is copied
            // here.
            pos += index + 1;
            Add(JsonTokenKind.String, key, start, index);
            return;
        }
        // Each escaped string gets its own entry in decoded, even when the same text occurred
        // before.
        decoded.Add(Decode());
        Add(JsonTokenKind.EscapedString, key, start, decoded.Count - 1);
    }

    /// <summary>A lone top-level string: checked as any string is, and dropped.</summary>
    private void SkipString()
    {
        var index = json.AsSpan(pos).IndexOfAny('"', '\\');
        if (index >= 0 && json[pos + index] == '"')
            pos += index + 1;
        else
            Decode();
    }

    /// <summary>The string from here to its closing quote with its escapes resolved.</summary>
    private string Decode()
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
        // One scratch buffer serves every escaped string of the pass.
        var buffer = Scratch(index + 16, 0);
        // The part before the first backslash is copied in one go; from there on the loop works by
        // single characters.
        json.AsSpan(start, index).CopyTo(buffer);
        var length = index;
        pos += index;
        while (true)
        {
            if (pos >= json.Length)
                throw Truncated();
            var c = json[pos++];
            if (c == '"')
                return new string(buffer, 0, length);
            if (length == buffer.Length)
                buffer = Scratch(length * 2, length);
            if (c != '\\')
            {
                buffer[length++] = c;
                continue;
            }
            if (pos >= json.Length)
                throw Truncated();
            var escaped = json[pos++];
            buffer[length++] = escaped switch
            {
                '"' or '\\' or '/' => escaped,
                'b' => '\b',
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                'u' => ReadUnicodeEscape(),
                _ => throw new InvalidJsonFormatException(string.Format(CultureInfo.InvariantCulture,
                    "The incoming character '{0}' ({1}) is not a valid escaped character!", escaped, (int)escaped)),
            };
        }
    }

    /// <summary>The scratch buffer with room for <paramref name="size"/> characters, keeping its first <paramref name="kept"/>.</summary>
    private char[] Scratch(int size, int kept)
    {
        // The array may be longer than asked for, so callers track their own length. When it
        // grows, the old one returns to the pool and only the returned array may be used.
        if (scratch.Length >= size)
            return scratch;
        var grown = ArrayPool<char>.Shared.Rent(Math.Max(size, 256));
        scratch.AsSpan(0, kept).CopyTo(grown);
        if (scratch.Length > 0)
            ArrayPool<char>.Shared.Return(scratch);
        return scratch = grown;
    }

    private char ReadUnicodeEscape()
    {
        // Expects pos just behind the u. Spaces around the digits are trimmed, because the hex
        // style refuses them, yet four characters are consumed all the same: 0041 gives A, and so
        // does 41 between two spaces. Four spaces leave no digits and throw.
        var digits = json.AsSpan(pos, Math.Min(4, json.Length - pos));
        if (digits.Length < 4 || !ushort.TryParse(digits.Trim(' '), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{digits}' can not be parsed to an integer!");
        pos += 4;
        return (char)code;
    }

    /// <summary>
    /// Can leave pos at the end of the text, so callers must check that before they index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SkipWhiteSpace()
    {
        while (pos < json.Length && IsWhiteSpace(json[pos]))
            pos++;
    }

    /// <summary>
    /// Besides the usual ASCII white space this accepts U+001C to U+001F. char.IsWhiteSpace is
    /// asked only above 127, which keeps the common characters cheap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWhiteSpace(char c) =>
        c <= ' ' ? c == ' ' || (c >= '\t' && c <= '\r') || (c >= '\x1c' && c <= '\x1f') : c > 127 && char.IsWhiteSpace(c);

    /// <summary>
    /// Called right after the bracket was consumed, so pos - 1 points at it.
    /// </summary>
    private void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw Error(pos - 1, $"Nesting deeper than {MaxDepth} levels is not supported.");
    }

    /// <summary>
    /// Shared strings for the indices 0 to 255, so that short arrays do not allocate their keys.
    /// </summary>
    private static readonly string[] SmallIndexKeys = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The index must not be negative. The invariant format matches the names by which
    /// SerializeGenericArray looks up its elements.
    /// </summary>
    internal static string IndexKey(int index) =>
        index < SmallIndexKeys.Length ? SmallIndexKeys[index] : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows up to 30 characters, starting 10 before the position. At the end of the text that
    /// leaves the last 10.
    /// </summary>
    private string Context(int position)
    {
        var from = Math.Max(0, position - 10);
        return json.Substring(from, Math.Min(30, json.Length - from));
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers write throw themselves and the
    /// compiler sees the path end. The message and context go in as arguments, so braces from the
    /// JSON text are not taken for placeholders.
    /// </summary>
    private InvalidJsonFormatException Error(int position, string what) =>
        new(string.Format(CultureInfo.InvariantCulture, "JSON error at '{0}' '{1}': {2}", position, Context(position), what));

    private InvalidJsonFormatException NoKeyBeforeColon(int position) =>
        Error(position, "Read a ':' character, but there is no key before it.");

    private InvalidJsonFormatException NeitherKeyNorValue(int position, char c) =>
        new(string.Format(CultureInfo.InvariantCulture,
            "JSON error at '{0}' '{2}': Read a '{1}' character, but because currently not parsing neither key, nor value, this is not allowed.",
            position, c, Context(position)));

    /// <summary>
    /// For a character that is neither comma nor closing bracket after a complete value: a quote,
    /// as in {"a":1 "b":2}, gets its own message.
    /// </summary>
    private InvalidJsonFormatException AfterValue(int position, char c) =>
        c == '"'
            ? Error(position, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!")
            : NeitherKeyNorValue(position, c);

    private InvalidJsonFormatException Duplicate(int position, string key) =>
        Error(position, $"The key '{key}' occurs twice in one object.");

    /// <summary>
    /// Reports the end of the text, wherever the unfinished value began.
    /// </summary>
    private InvalidJsonFormatException Truncated() =>
        Error(json.Length, "The JSON text ends before the document is complete.");
}
