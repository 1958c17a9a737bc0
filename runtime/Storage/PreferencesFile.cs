using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Runtime.Storage;

/// <summary>One typed preferences value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float);

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}

/// <summary>
/// The preferences file: a header line "HALVESSA-PREFS 1 sha256:HEX LENGTH" and a JSON body mapping each key to
/// {"s": text}, {"i": integer} or {"f": number}. The header's checksum and length cover the body, so a truncated or
/// altered file is recognised.
/// </summary>
internal static class PreferencesFile
{
    private const string Magic = "HALVESSA-PREFS";
    private const int Version = 1;

    public static ReadOnlyMemory<byte> Encode(IReadOnlyDictionary<string, PreferenceValue> entries) => new Encoder().Encode(entries);

    /// <summary>
    /// Writes files in one pass: the body goes straight into a buffer sized from the previous file (or an estimate),
    /// is hashed as it is written, and the header goes into room kept in front of it, so nothing is copied after.
    /// Given a file, a large body's blocks go to it while the next ones are encoded (at the offset the header's
    /// expected length gives), and the header last.
    /// </summary>
    internal sealed class Encoder
    {
        // "HALVESSA-PREFS 1 sha256:" + 64 hex digits + " " + at most 10 digits + "\n" fits with room to spare.
        private const int HeaderRoom = 128;
        // The header without its length's digits.
        private const int HeaderFixedLength = 24 + 64 + 2;
        private const int HashEvery = 64 * 1024;
        private int previousLength;
        // Each long Base64 entry's quoted form, kept with the text it was made from: a save hands the same text again
        // for data that did not change, which is then copied as it was written instead of checked, narrowed and
        // escaped anew.
        private readonly Dictionary<string, QuotedText> quoted = new(StringComparer.Ordinal);
        private int generation;
        // The last file's buffer, written over by the next: a large file then costs no new memory each save.
        private byte[]? kept;

        /// <summary>How many long Base64 texts the last encoding escaped anew (the others were written as last time).</summary>
        internal int TextsQuoted { get; private set; }

        /// <summary>Bodies estimated at this size or more are hashed on a thread of their own while they are written.</summary>
        internal int BackgroundHashFrom { get; set; } = 512 * 1024;

        /// <summary>The whole file. The bytes stay valid until the next call (the buffer is kept for it).</summary>
        public ReadOnlyMemory<byte> Encode(IReadOnlyDictionary<string, PreferenceValue> entries) => Encode(entries, null);

        /// <summary>As <see cref="Encode(IReadOnlyDictionary{string, PreferenceValue})"/>, also written to
        /// <paramref name="file"/> (not flushed), which then holds exactly the bytes returned.</summary>
        public ReadOnlyMemory<byte> Encode(IReadOnlyDictionary<string, PreferenceValue> entries, IPartWriter? file)
        {
            var estimate = Estimate(entries);
            var body = new BodyBuffer(HeaderRoom + Math.Max(previousLength + previousLength / 8, estimate), HeaderRoom, kept);
            // Where the body will start in the file if its length has as many digits as the last one's.
            var expectedHeader = HeaderFixedLength + Digits(previousLength > 0 ? previousLength : estimate);
            using var hash = new BodyHash(estimate >= BackgroundHashFrom, file, expectedHeader - HeaderRoom);
            var hashed = HeaderRoom;
            generation++;
            TextsQuoted = 0;
            using (var writer = new Utf8JsonWriter(body))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in entries)
                {
                    if (value is { Kind: PreferenceKind.String, Text: { Length: >= 256 } text } && TryQuoted(key, text, out var raw))
                    {
                        // Saved data is Base64 text, most of a large file: written here exactly as the writer's escaping would.
                        writer.WriteStartObject(key);
                        writer.WritePropertyName("s");
                        writer.WriteRawValue(raw, skipInputValidation: true);
                        writer.WriteEndObject();
                    }
                    else
                        WriteEntry(writer, key, value);
                    if (writer.BytesPending < HashEvery)
                        continue;
                    writer.Flush();
                    hash.Append(body.Array, hashed, body.Written - hashed);
                    hashed = body.Written;
                }
                writer.WriteEndObject();
            }
            hash.Append(body.Array, hashed, body.Written - hashed);
            ForgetUnused();
            kept = body.Array;
            var length = body.Written - HeaderRoom;
            previousLength = length;
            Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
            hash.Finish(digest);
            var header = Encoding.ASCII.GetBytes($"{Magic} {Version} sha256:{Convert.ToHexStringLower(digest)} {length}\n");
            var start = HeaderRoom - header.Length;
            header.CopyTo(body.Array, start);
            var whole = body.Array.AsMemory(start, header.Length + length);
            if (file is not null)
            {
                if (hash.WroteToFile && header.Length == expectedHeader)
                    file.Write(header, 0);
                else
                {
                    // Written on this thread at once (a small body), or the length's digits were not the expected ones.
                    file.Write(whole.Span, 0);
                    if (hash.WroteToFile && header.Length < expectedHeader)
                        file.SetLength(whole.Length);
                }
            }
            return whole;
        }

        /// <summary>The quoted, escaped form of a text that holds only Base64, made again only when the text is
        /// another one than last time; false for any other text.</summary>
        private bool TryQuoted(string key, string text, out ReadOnlySpan<byte> raw)
        {
            if (quoted.TryGetValue(key, out var known) && ReferenceEquals(known.Text, text))
            {
                known.Generation = generation;
                raw = known.Bytes.AsSpan(0, known.Length);
                return true;
            }
            if (text.AsSpan().ContainsAnyExcept(Base64Characters))
            {
                quoted.Remove(key);
                raw = default;
                return false;
            }
            if (known is null)
                quoted[key] = known = new QuotedText();
            known.Text = null;
            raw = QuotedBase64(text, ref known.Bytes);
            known.Length = raw.Length;
            known.Text = text;
            known.Generation = generation;
            TextsQuoted++;
            return true;
        }

        private void ForgetUnused()
        {
            var unused = 0;
            foreach (var known in quoted.Values)
                if (known.Generation != generation)
                    unused++;
            if (unused == 0)
                return;
            foreach (var (key, known) in quoted.ToArray())
                if (known.Generation != generation)
                    quoted.Remove(key);
        }

        private sealed class QuotedText
        {
            public string? Text;
            public byte[] Bytes = [];
            public int Length;
            public int Generation;
        }

        private static int Digits(int value)
        {
            var digits = 1;
            for (; value >= 10; value /= 10)
                digits++;
            return digits;
        }

        /// <summary>Texts are mostly written as they are; the buffer grows if escapes make them longer.</summary>
        private static int Estimate(IReadOnlyDictionary<string, PreferenceValue> entries)
        {
            long total = 2;
            foreach (var (key, value) in entries)
                total += key.Length + (value.Text?.Length ?? 16) + 16;
            return (int)Math.Min(total + total / 16, Array.MaxLength - HeaderRoom);
        }
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        writer.WriteStartObject(key);
        switch (value.Kind)
        {
            case PreferenceKind.String:
                writer.WriteString("s", value.Text);
                break;
            case PreferenceKind.Int:
                writer.WriteNumber("i", value.Int);
                break;
            default:
                if (float.IsFinite(value.Float))
                    writer.WriteNumber("f", value.Float);
                else
                    writer.WriteString("f", value.Float.ToString(CultureInfo.InvariantCulture));
                break;
        }
        writer.WriteEndObject();
    }

    private static readonly SearchValues<char> Base64Characters =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=");

    /// <summary>The writer's default escaping leaves Base64 as it is but for '+', which it writes as \u002B.</summary>
    private static ReadOnlySpan<byte> QuotedBase64(string text, ref byte[] scratch)
    {
        var plus = text.AsSpan().Count('+');
        var slack = plus * (EscapedPlus.Length - 1);
        var size = text.Length + 2 + slack;
        if (scratch.Length < size)
            scratch = new byte[size + size / 16];
        var output = scratch.AsSpan(0, size);
        output[0] = (byte)'"';
        output[^1] = (byte)'"';
        var body = output[1..^1];
        // Narrowed in one pass behind the room the escapes need, then moved forward with them put in: each escape
        // uses up room in front of what is still to be read, so nothing is written over before it is read.
        Ascii.FromUtf16(text, body[slack..], out _);
        var from = slack;
        var at = 0;
        while (from > at)
        {
            var next = body[from..].IndexOf((byte)'+');
            body.Slice(from, next).CopyTo(body[at..]);
            at += next;
            EscapedPlus.CopyTo(body[at..]);
            at += EscapedPlus.Length;
            from += next + 1;
        }
        return output;
    }

    private static ReadOnlySpan<byte> EscapedPlus => "\\u002B"u8;

    private static readonly SearchValues<byte> Base64Bytes =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=\\"u8);

    /// <summary>The text of a long string that holds only Base64 (with '+' escaped as the writer does), read without
    /// the general unescaping; null for any other string.</summary>
    private static string? UnquotedBase64(JsonElement element)
    {
        var raw = JsonMarshal.GetRawUtf8Value(element);
        if (raw.Length >= 2 && raw[0] == (byte)'"')
            raw = raw[1..^1];
        if (raw.Length < 256 || raw.ContainsAnyExcept(Base64Bytes))
            return null;
        var escapes = raw.Count((byte)'\\');
        if (raw.Count(EscapedPlus) != escapes)
            return null;
        if (escapes == 0)
            return Encoding.ASCII.GetString(raw);
        var length = raw.Length - escapes * (EscapedPlus.Length - 1);
        var chars = ArrayPool<char>.Shared.Rent(length);
        try
        {
            var at = 0;
            while (true)
            {
                var next = raw.IndexOf(EscapedPlus);
                var part = next < 0 ? raw : raw[..next];
                Ascii.ToUtf16(part, chars.AsSpan(at), out var written);
                at += written;
                if (next < 0)
                    break;
                chars[at++] = '+';
                raw = raw[(next + EscapedPlus.Length)..];
            }
            return new string(chars, 0, length);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>
    /// The SHA-256 of a body, appended block by block in order: on the writing thread, or for a large body on a thread
    /// of its own while the next block is encoded; a third thread then writes each block to the file, if there is one.
    /// Blocks are never changed once appended (a buffer that grows copies itself and leaves the old array as it was).
    /// </summary>
    private sealed class BodyHash : IDisposable
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly Worker? hasher;
        private readonly Worker? writer;

        /// <param name="fileShift">A block's place in the file less its place in its array.</param>
        public BodyHash(bool background, IPartWriter? file, long fileShift)
        {
            if (!background)
                return;
            hasher = new Worker("Preferences hash", block => hash.AppendData(block));
            if (file is not null)
                writer = new Worker("Preferences write", block => file.Write(block, block.Offset + fileShift));
        }

        /// <summary>The blocks went to the file as they came (only the header is left to write).</summary>
        public bool WroteToFile => writer is not null;

        public void Append(byte[] array, int offset, int count)
        {
            if (count == 0)
                return;
            if (hasher is null)
            {
                hash.AppendData(array, offset, count);
                return;
            }
            var block = new ArraySegment<byte>(array, offset, count);
            writer?.Add(block);
            hasher.Add(block);
        }

        /// <summary>The digest, once every block is hashed and written; a failure of either is thrown here as it was raised.</summary>
        public void Finish(Span<byte> digest)
        {
            writer?.Finish();
            hasher?.Finish();
            hash.GetHashAndReset(digest);
        }

        public void Dispose()
        {
            // A write that failed part way still lets the workers end before the hash goes.
            writer?.Dispose();
            hasher?.Dispose();
            hash.Dispose();
        }

        /// <summary>A thread that does one thing to each block in order; after a failure it only drains the rest.</summary>
        private sealed class Worker : IDisposable
        {
            private readonly BlockingCollection<ArraySegment<byte>> blocks = new();
            private readonly Thread thread;
            private readonly Action<ArraySegment<byte>> work;
            private Exception? failure;

            public Worker(string name, Action<ArraySegment<byte>> work)
            {
                this.work = work;
                thread = new Thread(Run) { IsBackground = true, Name = name };
                thread.Start();
            }

            public void Add(ArraySegment<byte> block) => blocks.Add(block);

            public void Finish()
            {
                End();
                if (failure is not null)
                    ExceptionDispatchInfo.Throw(failure);
            }

            private void End()
            {
                if (!blocks.IsAddingCompleted)
                    blocks.CompleteAdding();
                thread.Join();
            }

            private void Run()
            {
                foreach (var block in blocks.GetConsumingEnumerable())
                {
                    if (failure is not null)
                        continue;
                    try
                    {
                        work(block);
                    }
                    catch (Exception e)
                    {
                        failure = e;
                    }
                }
            }

            public void Dispose()
            {
                End();
                blocks.Dispose();
            }
        }
    }

    /// <summary>A growable byte buffer that starts writing after <paramref name="reserved"/> bytes kept for the header.</summary>
    private sealed class BodyBuffer(int capacity, int reserved, byte[]? reuse) : IBufferWriter<byte>
    {
        public byte[] Array { get; private set; } = reuse is not null && reuse.Length >= capacity ? reuse : GC.AllocateUninitializedArray<byte>(capacity);

        public int Written { get; private set; } = reserved;

        public void Advance(int count) => Written += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Array.AsMemory(Written);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return Array.AsSpan(Written);
        }

        private void Ensure(int sizeHint)
        {
            if (Array.Length - Written >= Math.Max(sizeHint, 1))
                return;
            var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(System.Array.MaxLength, Math.Max((long)Array.Length * 2, (long)Written + sizeHint)));
            Array.AsSpan(0, Written).CopyTo(grown);
            Array = grown;
        }
    }

    /// <summary>Reads a file; false with the reason when it is not a whole, unaltered preferences file.</summary>
    public static bool TryDecode(byte[] file, out Dictionary<string, PreferenceValue> entries, out string? problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var newline = Array.IndexOf(file, (byte)'\n');
        if (newline < 0 || newline > 200)
        {
            problem = file.Length == 0 ? "the file is empty" : "the header line is missing";
            return false;
        }
        var header = Encoding.ASCII.GetString(file, 0, newline).Split(' ');
        if (header.Length != 4 || header[0] != Magic || !header[2].StartsWith("sha256:", StringComparison.Ordinal)
            || !int.TryParse(header[3], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            problem = "the header line is not a preferences header";
            return false;
        }
        if (header[1] != Version.ToString(CultureInfo.InvariantCulture))
        {
            problem = $"the file has format version {header[1]}, this build reads {Version}";
            return false;
        }
        var body = file.AsSpan(newline + 1);
        if (body.Length != length)
        {
            problem = body.Length < length ? $"the file is truncated ({body.Length} of {length} body bytes)" : "the file has bytes after its body";
            return false;
        }
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), header[2]["sha256:".Length..], StringComparison.Ordinal))
        {
            problem = "the checksum does not match the content";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(file.AsMemory(newline + 1));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body is not a JSON object";
                return false;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
                if (TryReadValue(entry.Value, out var value))
                    entries[entry.Name] = value;
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON: {e.Message}";
            return false;
        }
        problem = null;
        return true;
    }

    // Entries of a kind this build does not know (from a newer build) are skipped rather than failing the file.
    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return false;
        if (element.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            value = new PreferenceValue(PreferenceKind.String, UnquotedBase64(s) ?? s.GetString(), 0, 0);
            return true;
        }
        if (element.TryGetProperty("i", out var i) && i.TryGetInt32(out var integer))
        {
            value = new PreferenceValue(PreferenceKind.Int, null, integer, 0);
            return true;
        }
        if (element.TryGetProperty("f", out var f))
        {
            if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out var number))
            {
                value = new PreferenceValue(PreferenceKind.Float, null, 0, number);
                return true;
            }
            if (f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
            {
                value = new PreferenceValue(PreferenceKind.Float, null, 0, number);
                return true;
            }
        }
        return false;
    }
}
