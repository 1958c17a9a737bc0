/*
 * Sends values through a serializer and back, and checks that nothing about them changed.
 * RoundTrip wraps a value in a SmartProperty of its own runtime type, stores that in a one-entry
 * dictionary of PropertyData, turns it into text and reads it back; AssertSame then compares the
 * result more strictly than plain equality would. The theory data is split in two: values both
 * serializers must keep, and values asked of the binary one alone. The enums and the record type
 * declared here are entered in the reflection registry by the constructor, before a test body
 * runs.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Serialization;
using Veltrane.Utility;

namespace Data.Tests.Serialization;

public enum Medal : byte
{
    None = 0,
    /// <summary>
    /// Lies above 127, so reading the stored byte as signed would give -56 instead of 200.
    /// </summary>
    Gold = 200,
}

[Flags]
public enum Wide : ulong
{
    /// <summary>
    /// Equals 9,223,372,036,854,775,808, one more than long.MaxValue, so a path through a signed
    /// 64-bit number cannot hold it.
    /// </summary>
    Top = 1UL << 63,
}

/// <summary>A record type a game might keep in a property.</summary>
[Serializable]
public sealed class Inventory
{
    public string? owner;
    public List<int> counts = [];
    public Dictionary<string, double> rates = new();
    public int[] slots = [];
    public Medal medal;
    public DateTime? lastSeen;
}

/// <summary>Every kind of value a persistent property holds goes through both serializers unchanged.</summary>
[Collection("Engine")]
public sealed class SerializerRoundTripTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is already bound when the
    /// types are registered.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    public SerializerRoundTripTests() => ReflectionUtility.Registry.Register([typeof(Medal), typeof(Wide), typeof(Inventory)]);

    public static TheoryData<object> Values() =>
    [
        true, (byte)255, (sbyte)-128, short.MinValue, ushort.MaxValue, int.MinValue, uint.MaxValue, long.MinValue, ulong.MaxValue,
        0.1f, float.MaxValue, float.Epsilon, float.NaN, float.NegativeInfinity,
        0.1, Math.PI, double.Epsilon, double.MaxValue,
        79228162514264337593543950335m, 0.0000000000000000000000000001m, -1.50m,
        'é', "", "plain", "ünïcødé ✓ 😀 \"quoted\" \\ \n\t",
        new DateTime(2026, 1, 31, 13, 45, 10, 123, DateTimeKind.Utc).AddTicks(4567),
        new DateTime(2026, 1, 31, 13, 45, 10, DateTimeKind.Local),
        new DateTime(2026, 1, 31, 13, 45, 10, DateTimeKind.Unspecified),
        TimeSpan.FromTicks(-123456789012345),
        Medal.Gold,
        new List<string> { "a", "b" },
        new Dictionary<string, int> { ["x"] = 1, ["y;z"] = -2 },
        new[] { 1.5f, -2.25f },
    ];

    /// <summary>Values the JSON mapping of the framework core does not carry yet (a Guid, an enumeration above the 64-bit signed range).</summary>
    public static TheoryData<object> BinaryOnlyValues() => [Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"), Wide.Top, "a\ud800b"];

    public static TheoryData<IDataSerializer> Serializers() => [new BinaryDataSerializer(), new JsonDataSerializer()];

    /// <summary>
    /// Also asserts that the record around the value survived, so a failure here can concern the
    /// key, container or version and not the value itself.
    /// </summary>
    private static object? RoundTrip(IDataSerializer serializer, object value)
    {
        var type = value.GetType();
        // The value's type is known only at run time, so the closed generic cell is built by
        // reflection and filled through the untyped interface.
        var cell = (ISmartProperty)Activator.CreateInstance(typeof(SmartProperty<>).MakeGenericType(type))!;
        cell.Value = value;
        // Version 3 differs from the default 0, so a serializer that dropped the field would be
        // noticed.
        var group = new Dictionary<string, PropertyData> { ["k"] = new PropertyData("k", cell, "Local", "", 3) };
        var text = serializer.Serialize(group);
        var back = serializer.Deserialize<Dictionary<string, PropertyData>>(text)!;
        var record = back["k"];
        Assert.Equal(("k", "Local", 3u), (record.Key, record.RequestDataContainerKey, record.Version));
        // The property must come back as the same closed generic type, such as SmartProperty<byte>
        // for a byte, not merely as a cell holding an equal number.
        Assert.IsType(typeof(SmartProperty<>).MakeGenericType(type), record.Property);
        return record.Property!.Value;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Binary_keeps_every_value_exactly(object value) => AssertSame(value, RoundTrip(new BinaryDataSerializer(), value));

    [Theory]
    [MemberData(nameof(BinaryOnlyValues))]
    public void Binary_also_keeps_values_beyond_the_json_mapping(object value) => AssertSame(value, RoundTrip(new BinaryDataSerializer(), value));

    [Theory]
    [MemberData(nameof(Values))]
    public void Json_keeps_every_value_exactly(object value) => AssertSame(value, RoundTrip(new JsonDataSerializer(), value));

    [Theory]
    [MemberData(nameof(Serializers))]
    public void A_record_type_with_nested_collections_comes_back_whole(IDataSerializer serializer)
    {
        var inventory = new Inventory
        {
            owner = "ana", counts = [3, 1], rates = new() { ["gold"] = 0.125 }, slots = [7, 8], medal = Medal.Gold,
            lastSeen = new DateTime(2025, 12, 24, 0, 0, 0, DateTimeKind.Utc),
        };

        var back = (Inventory)RoundTrip(serializer, inventory)!;

        Assert.Equal(("ana", Medal.Gold), (back.owner, back.medal));
        Assert.Equal([3, 1], back.counts);
        Assert.Equal(0.125, back.rates["gold"]);
        Assert.Equal([7, 8], back.slots);
        Assert.Equal(DateTimeKind.Utc, back.lastSeen!.Value.Kind);
    }

    [Fact]
    public void The_serializers_report_their_formats()
    {
        Assert.Equal(SerializationFormat.Binary, new BinaryDataSerializer().SerializationFormat);
        Assert.Equal(SerializationFormat.Json, new JsonDataSerializer().SerializationFormat);
    }

    private static void AssertSame(object expected, object? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            case DateTime date:
                var back = (DateTime)actual;
                // DateTime equality looks at the ticks alone, so a UTC time read back as local
                // would pass without the Kind.
                Assert.Equal((date.Ticks, date.Kind), (back.Ticks, back.Kind));
                break;
            case double d:
                // Comparing bits tells 0.0 from -0.0 and catches a change in the last digit.
                Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits((double)actual));
                break;
            case float f:
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual));
                break;
            case decimal m:
                // Decimal equality ignores the scale: -1.50 equals -1.5, but their bits differ
                // because the scale is 2 in one and 1 in the other.
                Assert.Equal(decimal.GetBits(m), decimal.GetBits((decimal)actual));
                break;
            default:
                // For lists, arrays and dictionaries the assertion compares contents, not
                // references.
                Assert.Equal(expected, actual);
                break;
        }
    }
}
