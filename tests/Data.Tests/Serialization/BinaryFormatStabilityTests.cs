/*
 * Pins the binary format to a committed fixture so that stored profiles stay readable. Profile
 * builds a group of properties whose values come largely from the field initializers of EveryKind
 * and DerivedKind; the tests write it along several paths and compare the bytes with the fixture,
 * then read the fixture back and compare the values. Changing an initializer or an entry of
 * Profile therefore changes the expected bytes and breaks the comparison. RecordV1 and RecordV2
 * stand apart from the fixture and cover a type whose fields have changed.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Data.Tests.Serialization;

/// <summary>
/// Backed by a short and given a negative member, so that enums are tested beyond the usual
/// non-negative int.
/// </summary>
public enum Slope : short
{
    Down = -3,
    Up = 2,
}

[Serializable]
public struct GridCell
{
    public short x;
    public short y;
}

/// <summary>One field of every kind the binary format has a tag for.</summary>
[Serializable]
public class EveryKind
{
    public bool flag = true;
    public sbyte tiny = -7;
    public byte small = 250;
    public short shortValue = -30000;
    /// <summary>
    /// Above the largest short, 32767: read back as signed it would turn into -5536. The uint,
    /// ulong and byte values likewise lie beyond their signed ranges.
    /// </summary>
    public ushort ushortValue = 60000;
    public int count = -123456;
    public uint ucount = 4000000000;
    public long big = long.MinValue + 5;
    public ulong ubig = ulong.MaxValue - 5;
    public float ratio = 0.3f;
    public double precise = -Math.E;
    public decimal money = -12345.6789m;
    public char letter = 'ß';
    public string text = "plain ascii";
    public string unicode = "ünïcødé ✓ 😀";
    /// <summary>
    /// Holds a lone surrogate, which has no valid UTF-8 form. A standard encoder would replace it,
    /// so the writer needs another way to keep it, and the reading test compares this field.
    /// </summary>
    public string broken = "a\ud800b";
    // Longer in UTF-8 than its count of characters says: the byte count needs more room than the character count.
    public string accents = new('é', 100);
    public string? missing;
    /// <summary>
    /// The 89 extra ticks, 100 nanoseconds each, would be lost if the format rounded to
    /// milliseconds.
    /// </summary>
    public DateTime when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(89);
    public TimeSpan span = TimeSpan.FromTicks(-987654321);
    public Guid id = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
    /// <summary>
    /// An offset of minus two and a half hours covers both a negative sign and a part that is not a
    /// whole hour.
    /// </summary>
    public DateTimeOffset offset = new(2026, 3, 4, 5, 6, 7, TimeSpan.FromMinutes(-150));
    public Medal medal = Medal.Gold;
    public Wide wide = Wide.Top;
    public Slope slope = Slope.Down;
    public Slope[] slopes = [Slope.Up, Slope.Down];
    public List<Medal> medals = [Medal.Gold, Medal.None];
    public List<DateTime> days = [new DateTime(2026, 5, 6, 0, 0, 0, DateTimeKind.Utc)];
    /// <summary>
    /// Elements differ in runtime type and one is null, so the element type of the list does not
    /// say how to read them.
    /// </summary>
    public List<object?> mixed = [1, "two", 3.0, null, Slope.Up, new GridCell { x = 9 }];
    public short[] shorts = [-1, 2];
    public float[] floats = [0.5f, float.NaN];
    public bool[] flags = [true, false];
    public uint[] unsigned = [uint.MaxValue];
    public long[] longs = [long.MinValue];
    public DateTime?[] maybeDays = [null, new DateTime(2026, 1, 2)];
    public byte[] blob = [0, 1, 2, 254, 255];
    public int[] numbers = [3, -1, int.MaxValue];
    public string?[] words = ["a", null, "c"];
    public List<string> names = ["x", "y"];
    public HashSet<int> set = [5, 9, 1];
    public LinkedList<double> chain = new([1.5, -2.5]);
    public Dictionary<int, string> lookup = new() { [1] = "one", [-2] = "minus two" };
    public int? maybe = 11;
    public int? nothing;
    /// <summary>
    /// The declared type says nothing about the value, so the data itself has to record that it is
    /// an int.
    /// </summary>
    public object boxed = 42;
    public GridCell cell = new() { x = 3, y = -4 };
    public GridCell[] cells = [new() { x = 1, y = 2 }, new() { x = -1, y = -2 }];
    public Inventory? inventory = new()
    {
        owner = "ana", counts = [3, 1], rates = new() { ["gold"] = 0.125 }, slots = [7], medal = Medal.None,
        lastSeen = new DateTime(2025, 12, 24, 0, 0, 0, DateTimeKind.Local),
    };

    /// <summary>
    /// A private field that carries the attribute; Hidden exposes it so that the reading test can
    /// compare it.
    /// </summary>
    [SerializeToJson]
    private int hidden = 77;

    /// <summary>
    /// Must stay out of the data; a test searches the fixture for this field's name.
    /// </summary>
    [NonSerialized]
    public int skipped = 1;

    public int Hidden => hidden;
}

/// <summary>A field that hides one of its base type's: the format keeps the most derived.</summary>
[Serializable]
public sealed class DerivedKind : EveryKind
{
    /// <summary>
    /// Shares its name with the int in the base class but is a string, so writing both under one
    /// name would be ambiguous.
    /// </summary>
    public new string count = "shadow";
    /// <summary>
    /// The elements are plain EveryKind objects, so building the list does not recurse into further
    /// DerivedKind children.
    /// </summary>
    public List<EveryKind> children = [new(), new() { text = "second" }];
}

/// <summary>A stored record as an older build wrote it, and as this build reads it: one field gone, one new.</summary>
[Serializable]
public sealed class RecordV1
{
    public int keep = 5;
    /// <summary>
    /// Lies between two fields that both versions have, so a reader that does not know it must
    /// still step over its exact length to find tail.
    /// </summary>
    public string gone = "x";
    public List<int> tail = [7];
}

[Serializable]
public sealed class RecordV2
{
    public int keep;
    /// <summary>
    /// Not present in data written from RecordV1, so 99 after reading shows that the initializer's
    /// value was left alone.
    /// </summary>
    public int added = 99;
    public List<int> tail = [];
}

/// <summary>
/// The bytes of the binary format are what stored profiles hold: the committed file was written before the writer
/// was rebuilt for speed, and every writer path must still produce it byte for byte.
/// </summary>
[Collection("Engine")]
public sealed class BinaryFormatStabilityTests : IDisposable
{
    /// <summary>
    /// Resolved against the folder the tests run from, so the fixture has to be copied to the
    /// output under this relative path.
    /// </summary>
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Serialization", "Fixtures", "every-kind-v1.vbd");
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Type names in the data are looked up in the registry, so the types have to be admitted
    /// before a test reads anything. LinkedList is given as an open generic to cover its closed
    /// forms.
    /// </summary>
    public BinaryFormatStabilityTests() => ReflectionUtility.Registry.Register(
        [typeof(Medal), typeof(Wide), typeof(Inventory), typeof(GridCell), typeof(EveryKind), typeof(DerivedKind), typeof(LinkedList<>), typeof(Slope), typeof(RecordV1), typeof(RecordV2)]);

    /// <summary>A profile group as the data layer writes it, over every kind of value.</summary>
    internal static Dictionary<string, PropertyData> Profile() => new(StringComparer.Ordinal)
    {
        ["coins"] = new("coins", new SmartProperty<int>(1500), "Local", "", 2),
        ["name"] = new("name", new SmartProperty<string>("Ana \"the ace\""), "Local", "", 0),
        ["story"] = new("story", new SmartProperty<string>(new string('ж', 8200)), "Local", "", 0),
        ["nothing"] = new("nothing", new SmartProperty<string?>(null), "Local", "wallet", 0),
        ["volume"] = new("volume", new SmartProperty<double>(0.75), "Local", null!, 1),
        ["seen"] = new("seen", new SmartProperty<DateTime>(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), "Local", "", 0),
        ["levels"] = new("levels", new SmartProperty<List<int>>([1, 2, 3]), "Local", "", 0),
        ["medal"] = new("medal", new SmartProperty<Medal>(Medal.Gold), "Local", "", 0),
        ["kind"] = new("kind", new SmartProperty<EveryKind>(new EveryKind()), "Local", "", 0),
        ["derived"] = new("derived", new SmartProperty<EveryKind>(new DerivedKind()), "Local", "", 0),
        ["bag"] = new("bag", new SmartProperty<Dictionary<string, Inventory>>(new() { ["main"] = new() { owner = "bo" } }), "Local", "", 0),
    };

    [Fact]
    public void Every_writer_path_produces_the_committed_bytes()
    {
        var expected = File.ReadAllBytes(FixturePath);

        Assert.Equal(expected, VersionedBinaryFormat.Instance.Write(Profile()));
        // A writer that sized its buffer from an earlier, smaller save writes the same bytes.
        var serializer = new BinaryDataSerializer();
        serializer.Serialize(new Dictionary<string, PropertyData> { ["k"] = Profile()["coins"] });
        Assert.Equal(Convert.ToBase64String(expected), serializer.Serialize(Profile()));
        string? threaded = null;
        // The result comes through a callback and not a return value, so the loop below has to run
        // waiting callbacks on this thread until the text arrives.
        VersionedBinaryFormat.Instance.WriteToStringOnThread(Profile(), text => threaded = text, e => throw e);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The ten-second limit turns a callback that never comes into a failed comparison with
        // null instead of a test that hangs.
        while (threaded is null && DateTime.UtcNow < deadline)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Sleep(1);
        }
        Assert.Equal(Convert.ToBase64String(expected), threaded);
    }

    [Fact]
    public void The_committed_bytes_read_back_into_the_values_that_wrote_them()
    {
        // Reads the committed file and not freshly written bytes, so a change made to writer and
        // reader alike cannot hide here.
        var back = (Dictionary<string, PropertyData>)VersionedBinaryFormat.Instance.Read(File.ReadAllBytes(FixturePath), typeof(Dictionary<string, PropertyData>))!;

        Assert.Equal(Profile().Keys, back.Keys);
        Assert.Equal((1500, 2u), ((int)back["coins"].Property!.Value!, back["coins"].Version));
        Assert.Null(back["nothing"].Property!.Value);
        Assert.Equal("wallet", back["nothing"].RequestTag);
        var kind = (EveryKind)back["kind"].Property!.Value!;
        // The initializers serve as the expected values, so the fields are compared with a new
        // object and not with literals repeated here.
        var fresh = new EveryKind();
        Assert.Equal((fresh.broken, fresh.money, fresh.offset, fresh.wide, fresh.Hidden), (kind.broken, kind.money, kind.offset, kind.wide, kind.Hidden));
        Assert.Equal(fresh.chain, kind.chain);
        Assert.Equal(fresh.set, kind.set);
        Assert.Equal(fresh.cells, kind.cells);
        Assert.Equal(DateTimeKind.Local, kind.inventory!.lastSeen!.Value.Kind);
        Assert.DoesNotContain("skipped", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(FixturePath)));
        // The property is declared as EveryKind, so getting DerivedKind back shows that the
        // runtime type was stored.
        var derived = Assert.IsType<DerivedKind>(back["derived"].Property!.Value);
        Assert.Equal(("shadow", "second"), (derived.count, derived.children[1].text));
        // Writing what was read gives the same bytes again.
        Assert.Equal(File.ReadAllBytes(FixturePath), VersionedBinaryFormat.Instance.Write(back));
    }

    [Fact]
    public void Fields_a_reading_type_no_longer_has_are_read_and_dropped_and_new_ones_keep_their_defaults()
    {
        // Two records, so an error in skipping the dropped field of the first would also upset the
        // reading of the second.
        var bytes = VersionedBinaryFormat.Instance.Write(new List<RecordV1> { new(), new() { keep = 6, tail = [8, 9] } });
        // The same data under the newer type's name (same length, so every count stays right).
        var renamed = System.Text.Encoding.Latin1.GetBytes(System.Text.Encoding.Latin1.GetString(bytes).Replace(nameof(RecordV1), nameof(RecordV2)));

        var back = (List<RecordV2>)VersionedBinaryFormat.Instance.Read(renamed, typeof(List<RecordV2>))!;

        // The third number is the last element of tail: 7 from the first record and 9 from [8, 9]
        // in the second. Both lie behind the dropped field.
        Assert.Equal([(5, 99, 7), (6, 99, 9)], back.Select(r => (r.keep, r.added, r.tail[^1])));
    }
}
