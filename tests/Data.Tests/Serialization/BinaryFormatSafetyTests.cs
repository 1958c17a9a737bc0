/*
 * Feeds damaged, hostile and extreme data to the binary format and checks that it is refused with
 * an error that tells why. Most tests start from bytes the writer itself produced, change one
 * thing and read them back, so the refusal can be pinned on that change. Others check the writer:
 * its allocations, its limits on cycles and depth, and the framework-wide serializer that shares
 * the format. Tattletale counts its own constructions, which shows whether a refused read got as
 * far as creating an object.
 */
using System.Text;
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Serialization;

namespace Data.Tests.Serialization;

/// <summary>Binary data from storage is untrusted: anything outside the format is refused, never run.</summary>
[Collection("Engine")]
public sealed class BinaryFormatSafetyTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Static because Damaged is a static data source that xUnit calls without an instance of this
    /// class.
    /// </summary>
    private static readonly BinaryDataSerializer Serializer = new();

    private static string Valid() => Serializer.Serialize(new Dictionary<string, PropertyData>
    {
        ["k"] = new("k", new SmartProperty<int>(5), "Local", "", 0),
    });

    public static TheoryData<string, string> Damaged()
    {
        var valid = Convert.FromBase64String(Valid());
        var truncated = Convert.ToBase64String(valid[..^3]);
        // Cloned so that each kind of damage starts from intact bytes; writing into the shared
        // array would mix them.
        var otherHeader = (byte[])valid.Clone();
        otherHeader[0] = (byte)'X';
        var newerVersion = (byte[])valid.Clone();
        // The version byte follows the three header letters, so index 3 changes the version and
        // leaves the header valid.
        newerVersion[3] = 9;
        // A complete value followed by one extra byte: the reader has to check that it used up the
        // input, not merely that it found a value.
        var trailing = valid.Concat(new byte[] { 0 }).ToArray();
        // The last two rows are well-formed data in other encodings, which must be refused at the
        // header and not tried as a fallback.
        return new TheoryData<string, string>
        {
            { "not base64 !", "Base64" },
            { truncated, "" },
            { Convert.ToBase64String(otherHeader), "header" },
            { Convert.ToBase64String(newerVersion), "version 9" },
            { Convert.ToBase64String(trailing), "unexpected bytes" },
            { Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"k\":1}")), "header" },
            { Convert.ToBase64String(new JsonBinaryObjectFormat().Write(new List<int> { 1 })), "header" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_data_is_refused_with_a_reason(string text, string reason)
    {
        // ThrowsAny also accepts types derived from InvalidDataException, so the reader may use a
        // more specific one.
        var error = Assert.ThrowsAny<InvalidDataException>(() => Serializer.Deserialize<Dictionary<string, PropertyData>>(text));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_type_name_outside_the_allow_list_is_refused_before_anything_is_created()
    {
        var bytes = Convert.FromBase64String(Valid());
        // Latin-1 maps every byte to one character and back, so the bytes around the name survive
        // the trip through a string; UTF-8 would damage them.
        var text = Encoding.Latin1.GetString(bytes);
        // Same length, so every count in the data stays right: only the name changes.
        var original = typeof(PropertyData).FullName!;
        // PadRight handles an original name that is longer than this one, and the range handles
        // one that is shorter.
        var hostile = "System.IO.FileSystemInfo".PadRight(original.Length, 'X')[..original.Length];
        var patched = Convert.ToBase64String(Encoding.Latin1.GetBytes(text.Replace(original, hostile)));

        var error = Assert.ThrowsAny<InvalidDataException>(() => Serializer.Deserialize<Dictionary<string, PropertyData>>(patched));
        Assert.Contains("not allowed", error.Message);
    }

    [Fact]
    public void An_allowed_type_that_does_not_fit_its_place_is_refused_before_it_is_created()
    {
        // Both types are registered, so the refusal below is due to Tattletale not fitting where
        // an Inventory is expected, and not to the allow list.
        Veltrane.Utility.ReflectionUtility.Registry.Register([typeof(Tattletale), typeof(Inventory)]);
        var bytes = VersionedBinaryFormat.Instance.Write(new Tattletale());
        // Reset after Write, since the object built for writing has already been counted.
        Tattletale.Created = 0;

        Assert.ThrowsAny<InvalidDataException>(() => VersionedBinaryFormat.Instance.Read(bytes, typeof(Inventory)));
        Assert.Equal(0, Tattletale.Created);
        // The control case: the same bytes read as object do create one instance, which proves
        // that the counter notices constructions made by the reader.
        Assert.IsType<Tattletale>(VersionedBinaryFormat.Instance.Read(bytes, typeof(object)));
        Assert.Equal(1, Tattletale.Created);
    }

    [Fact]
    public void A_length_past_the_end_of_the_data_does_not_allocate()
    {
        // Header, then an array of bytes claiming a huge count.
        var bytes = new byte[] { (byte)'V', (byte)'B', (byte)'D', 1, 26, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F };
        // No data follows the claimed count, so the reader must compare it with the bytes left
        // before reserving memory. A failed huge allocation would raise a different exception type
        // and fail the test.
        Assert.ThrowsAny<InvalidDataException>(() => VersionedBinaryFormat.Instance.Read(bytes, typeof(object)));
    }

    /// <summary>A dictionary's entries go through its own enumerator: no entry is boxed, so a large profile's
    /// dictionary costs no object per entry (the general walk made two).</summary>
    [Fact]
    public void Writing_a_dictionary_makes_no_object_per_entry()
    {
        var scores = Enumerable.Range(0, 10_000).ToDictionary(i => "p" + i, i => i, StringComparer.Ordinal);
        // A first write outside the measurement, so that one-time costs such as compiling the code
        // and filling caches are not counted.
        VersionedBinaryFormat.Instance.Write(scores);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = VersionedBinaryFormat.Instance.Write(scores);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Allows for the returned array plus 16 KiB. One 24-byte object per entry would add
        // 240,000 bytes for the 10,000 entries and go far past that.
        Assert.InRange(allocated, 0, bytes.Length + 16 * 1024);
    }

    /// <summary>Cycles are looked for only past the shallow levels; the error still names the object it meets first
    /// from the root, and an object met again on other branches (no cycle) is written at any depth.</summary>
    [Fact]
    public void A_graph_with_a_cycle_is_refused_when_written()
    {
        var list = new List<object>();
        list.Add(list);
        var loop = Assert.Throws<InvalidOperationException>(() => VersionedBinaryFormat.Instance.Write(list));
        Assert.Contains("cycle through 'System.Collections.Generic.List`1[[System.Object", loop.Message);

        // A cycle that starts deep down, through two types.
        var inner = new List<object>();
        var box = new Dictionary<string, object> { ["inner"] = inner };
        inner.Add(box);
        object deep = inner;
        // Forty wrapping lists push the cycle below the shallow levels. Coming from the root, the
        // inner list is met before the dictionary, so the error names the list.
        for (var i = 0; i < 40; i++)
            deep = new List<object> { deep };
        Assert.Contains("cycle through 'System.Collections.Generic.List`1[[System.Object",
            Assert.Throws<InvalidOperationException>(() => VersionedBinaryFormat.Instance.Write(deep)).Message);

        object tooDeep = 1;
        for (var i = 0; i < 300; i++)
            tooDeep = new List<object> { tooDeep };
        // These 300 nested lists hold no cycle, so the depth limit has to stop them, with a
        // message of its own.
        Assert.Contains("deeper than 256 levels", Assert.Throws<InvalidOperationException>(() => VersionedBinaryFormat.Instance.Write(tooDeep)).Message);

        var shared = new List<int> { 7 };
        object branches = shared;
        // Puts the same list into the graph 61 times at different depths. Being met again is not a
        // cycle, because the list never contains itself.
        for (var i = 0; i < 60; i++)
            branches = new List<object> { branches, shared };
        Assert.NotNull(VersionedBinaryFormat.Instance.Read(VersionedBinaryFormat.Instance.Write(branches), typeof(List<object>)));
    }

    [Fact]
    public void The_framework_binary_serializer_writes_the_container_format_whether_or_not_a_data_service_exists()
    {
        // Written before this test creates a DataService, so the comparisons below show that
        // creating one changes neither the bytes nor their readability.
        var before = BinarySerializer.SerializeToString(new List<int> { 1, 2 })!;
        Assert.Equal("VBD", Encoding.ASCII.GetString(Convert.FromBase64String(before), 0, 3));

        _ = new DataService();

        Assert.Equal([1, 2], BinarySerializer.Deserialize<List<int>>(before));
        Assert.Equal([1, 2], Serializer.Deserialize<List<int>>(before));
        Assert.Equal(before, BinarySerializer.SerializeToString(new List<int> { 1, 2 }));

        // A data service does not replace a format a caller chose.
        var previous = BinarySerializer.Format;
        var chosen = new JsonBinaryObjectFormat();
        try
        {
            BinarySerializer.Format = chosen;
            _ = new DataService();
            Assert.Same(chosen, BinarySerializer.Format);
        }
        finally
        {
            // The format is static and shared by the whole process, so leaving the chosen one in
            // place would change what later tests write.
            BinarySerializer.Format = previous;
        }
    }
}

/// <summary>Counts its constructions, to see whether reading made one.</summary>
public sealed class Tattletale
{
    /// <summary>
    /// Static because a test gets no reference to an object that a refused read might have made.
    /// </summary>
    public static int Created;

    public int value = 1;

    public Tattletale() => Created++;
}
