/*
 * Pins down how objects are mapped to JSON text and back: which fields are written, in what form,
 * and what happens to values that do not fit. The public types at the top are the sample data,
 * with initial values chosen so that a field left alone can be told from one that was cleared or
 * overwritten. The constructor registers this assembly's types, which stored type names are
 * resolved against. Tests go through the JSON facade and read logged errors from the environment,
 * because most bad values are reported there and not thrown.
 */
using Framework.Tests.Core;
using Runtime.Content;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.Utility;
using JsonFacade = Veltrane.Serialization.Json.Json;

namespace Framework.Tests.Json;

public class MappingBase
{
    public int a = 1;
}

/// <summary>
/// Splits its fields over two levels to show the order of writing: b from this class comes before
/// the inherited a.
/// </summary>
public sealed class MappingDerived : MappingBase
{
    public string b = "x";
}

public enum Shade
{
    Light = 0,
    /// <summary>
    /// The gap between the values makes sure the number written is the enum's value and not its
    /// position, which would be 1.
    /// </summary>
    Dark = 5,
}

/// <summary>
/// The attribute on the type makes fields of this enum be written by name without a marker of their
/// own.
/// </summary>
[SerializeToJsonAsString]
public enum NamedShade
{
    Pale = 0,
    Deep = 1,
}

public interface IShape
{
}

public sealed class Circle : IShape
{
    public float radius;
}

public sealed class Square : IShape
{
    public int side;
}

/// <summary>
/// Has one field for each selection rule. Only visible, opted and forced reach the output.
/// </summary>
public sealed class Fields
{
    public int visible = 1;
    private int hidden = 2;
    /// <summary>
    /// The marker brings a private field into the output; the unmarked private field above stays
    /// out.
    /// </summary>
    [SerializeToJson]
    private int opted = 3;
    [NonSerialized]
    public int skipped = 4;
    /// <summary>
    /// With both attributes present the explicit marker wins, so this field is written although the
    /// previous one is not.
    /// </summary>
    [NonSerialized]
    [SerializeToJson]
    public int forced = 5;
    [DontSerializeToJson]
    public int excluded = 6;
    public const int Constant = 7;
    /// <summary>
    /// A delegate field is left out entirely, whereas a null of a supported type is written as
    /// null.
    /// </summary>
    public Action? callback;

    public int Hidden => hidden;

    public int Opted => opted;
}

public sealed class Scalars
{
    public Shade shade = Shade.Dark;
    /// <summary>
    /// The same value as the field above, written as "Dark" here and as 5 there, because the marker
    /// sits on this field alone.
    /// </summary>
    [SerializeToJsonAsString]
    public Shade namedShade = Shade.Dark;
    public NamedShade typeNamed = NamedShade.Deep;
    public char letter = 'A';
    /// <summary>
    /// Has no exact decimal form, so it shows whether enough digits are written to get the same
    /// float back.
    /// </summary>
    public float third = 1f / 3f;
    public float tenth = 0.1f;
    public double nan = double.NaN;
    public DateTime utc = new(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
    public TimeSpan span = new(1, 2, 3, 4, 500);
    /// <summary>
    /// Written as renamed, but the field's own name is still accepted when reading.
    /// </summary>
    [SerializeToJsonAs("renamed")]
    public int original = 9;
    public string? text = "q\"\\";
}

public sealed class Polymorphic
{
    public IShape? shape;
    public List<IShape> shapes = [];
    public object? anything;
}

public sealed class Collections
{
    public int[] numbers = [];
    public int[,] grid = new int[0, 0];
    public Dictionary<Shade, int> byShade = [];
    public Dictionary<string, List<int>> lists = [];
    /// <summary>
    /// A class cannot serve as a key in JSON; this field drives the error case and stays null in
    /// the round trip.
    /// </summary>
    public Dictionary<MappingBase, int>? byClass;
    public List<string?> texts = [];
}

/// <summary>
/// Both fields start with a value, so null after reading means the text cleared them.
/// </summary>
public sealed class Nullables
{
    public string? text = "keep";
    public int? maybe = 1;
}

/// <summary>
/// Top does not fit into a signed 64-bit number, so a conversion through long would fail or change
/// it.
/// </summary>
public enum Huge : ulong
{
    Small = 1,
    Top = ulong.MaxValue,
}

/// <summary>
/// Covers the negative end of the signed range, and with 1L &lt;&lt; 40 a value too large for 32
/// bits.
/// </summary>
public enum Wide : long
{
    Low = long.MinValue,
    High = 1L << 40,
}

public enum Tiny : byte
{
    One = 1,
}

[Flags]
[SerializeToJsonAsString]
public enum Hazards
{
    None = 0,
    Water = 1,
    Sand = 2,
}

public sealed class Identified
{
    public Hazards hazards = Hazards.Water | Hazards.Sand;
    public Guid id = new("0f8fad5b-d9cb-469f-a165-70867728950e");
    public Guid? maybe;
    public Huge huge = Huge.Top;
    public Wide wide = Wide.Low;
    public Dictionary<Huge, Guid> byHuge = new() { [Huge.Top] = new Guid("7c9e6679-7425-40de-944b-e07fc1f90ae7") };
    public List<Huge> hugeList = [Huge.Small, Huge.Top];
}

public sealed class Cyclic
{
    public Cyclic? next;
}

/// <summary>
/// The pointer-sized field cannot be written; its neighbours show that the rest of the object still
/// is.
/// </summary>
public sealed class Unwritable
{
    public int before = 1;
    public nint handle = 5;
    public int after = 2;
}

[Collection("Engine")]
public sealed class JsonMappingTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public JsonMappingTests()
    {
        // Has to run before a test reads a polymorphic value, since a stored type name outside the
        // registry is refused.
        ReflectionUtility.Registry.RegisterAll(typeof(JsonMappingTests).Assembly);
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void Fields_are_written_most_derived_first_and_by_the_marker_rules()
    {
        Assert.Equal("{\"b\":\"x\",\"a\":1}", JsonFacade.SerializeToString(new MappingDerived()));
        Assert.Equal("{\"visible\":1,\"opted\":3,\"forced\":5}", JsonFacade.SerializeToString(new Fields()));
    }

    [Fact]
    public void Scalars_are_written_in_their_fixed_forms()
    {
        var text = JsonFacade.SerializeToString(new Scalars());

        Assert.Equal(
            "{\"shade\":5,\"namedShade\":\"Dark\",\"typeNamed\":\"Deep\",\"letter\":65,\"third\":0.33333334,\"tenth\":0.1,\"nan\":\"NaN\"," +
            "\"utc\":\"2024-01-02T03:04:05.6780000Z\",\"span\":\"1.02:03:04.5000000\",\"renamed\":9,\"text\":\"q\\\"\\\\\"}", text);
    }

    [Fact]
    public void Scalars_read_back_from_what_was_written_and_from_older_forms()
    {
        // Everything except letter is compared after the round trip; reading a letter is covered
        // by the older form below.
        var back = JsonFacade.DeserializeFromString<Scalars>(JsonFacade.SerializeToString(new Scalars()))!;
        Assert.Equal(Shade.Dark, back.shade);
        Assert.Equal(Shade.Dark, back.namedShade);
        Assert.Equal(1f / 3f, back.third);
        Assert.True(double.IsNaN(back.nan));
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), back.utc);
        // Equality of DateTime ignores the kind, so the UTC mark needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.utc.Kind);
        Assert.Equal(new TimeSpan(1, 2, 3, 4, 500), back.span);
        Assert.Equal("q\"\\", back.text);

        // Each member differs from what is written today: an enum by name, a letter as text, a
        // float with fewer digits, a date without a zone mark, and the field name in place of
        // renamed.
        var old = JsonFacade.DeserializeFromString<Scalars>(
            "{\"shade\":\"Light\",\"letter\":\"B\",\"third\":0.3333333,\"utc\":\"2020-05-06T07:08:09\",\"original\":4}")!;
        Assert.Equal(Shade.Light, old.shade);
        Assert.Equal('B', old.letter);
        Assert.Equal(0.3333333f, old.third);
        Assert.Equal(new DateTime(2020, 5, 6, 7, 8, 9), old.utc);
        Assert.Equal(4, old.original);
    }

    [Fact]
    public void Polymorphic_values_carry_their_type_and_read_back_as_it()
    {
        var value = new Polymorphic { shape = new Circle { radius = 2.5f }, shapes = [new Square { side = 3 }, new Circle()] };

        var text = JsonFacade.SerializeToString(value);

        // The type name comes first inside the object, followed by the fields, and combines the
        // full type name with the assembly's simple name.
        Assert.StartsWith("{\"shape\":{\"core_InstanceType\":\"Framework.Tests.Json.Circle, Framework.Tests\",\"radius\":2.5}", text);
        var back = JsonFacade.DeserializeFromString<Polymorphic>(text)!;
        Assert.Equal(2.5f, Assert.IsType<Circle>(back.shape).radius);
        Assert.Equal(3, Assert.IsType<Square>(back.shapes[0]).side);
        Assert.IsType<Circle>(back.shapes[1]);
        // An interface can also be the requested root type, as the text itself names the class to
        // create.
        Assert.IsType<Square>(JsonFacade.DeserializeFromString<IShape>("{\"core_InstanceType\":\"Framework.Tests.Json.Square, Framework.Tests\",\"side\":1}"));
    }

    [Fact]
    public void A_stored_type_name_outside_the_registry_or_the_expected_type_is_refused()
    {
        var foreign = JsonFacade.DeserializeFromString<Polymorphic>(
            "{\"shape\":{\"core_InstanceType\":\"System.Diagnostics.Process, System.Diagnostics.Process\"}}")!;
        Assert.Null(foreign.shape);
        Assert.Contains(env.Errors, e => e.Contains("'System.Diagnostics.Process' is not a registered type"));

        // Clearing the log ties the next error check to the second text. There the type is
        // registered but does not implement the interface, so a different rule refuses it.
        env.ClearLog();
        var wrong = JsonFacade.DeserializeFromString<Polymorphic>(
            "{\"shape\":{\"core_InstanceType\":\"Framework.Tests.Json.MappingBase, Framework.Tests\"}}")!;
        Assert.Null(wrong.shape);
        Assert.Contains(env.Errors, e => e.Contains("is not a 'Framework.Tests.Json.IShape'"));
    }

    [Fact]
    public void Collections_round_trip()
    {
        var value = new Collections
        {
            numbers = [3, 1, 2],
            grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } },
            byShade = new() { [Shade.Dark] = 1 },
            lists = new() { ["k\"\\"] = [7, 8] },
            texts = ["a", null],
        };

        var text = JsonFacade.SerializeToString(value);

        Assert.Contains("\"grid\":[[1,2,3],[4,5,6]]", text);
        // Enum keys are written by name, unlike an enum field without a marker, which is written
        // as a number.
        Assert.Contains("\"byShade\":{\"Dark\":1}", text);
        Assert.Contains("\"lists\":{\"k\\\"\\\\\":[7,8]}", text);
        var back = JsonFacade.DeserializeFromString<Collections>(text)!;
        Assert.Equal([3, 1, 2], back.numbers);
        Assert.Equal(value.grid, back.grid);
        Assert.Equal(1, back.byShade[Shade.Dark]);
        Assert.Equal([7, 8], back.lists["k\"\\"]);
        Assert.Equal(["a", null], back.texts);
    }

    [Fact]
    public void Keys_are_escaped_exactly_once_and_duplicate_converted_keys_are_reported()
    {
        Assert.Equal("{\"a\\\"b\\\\\":1}", JsonFacade.SerializeToString(new Dictionary<string, int> { ["a\"b\\"] = 1 }));
        // This overload returns a bare member, "k\\":1, without braces, so they are added here.
        // The key's backslash must be doubled once and not twice.
        Assert.Equal("{\"k\\\\\":1}", "{" + JsonSerializer.Serialize(1, "k\\") + "}");

        // Both keys convert to the number 1. The first entry is kept and the second is logged, so
        // the map ends up with one entry.
        var map = JsonFacade.DeserializeFromString<Dictionary<int, string>>("{\"1\":\"first\",\"01\":\"second\"}")!;

        Assert.Equal("first", Assert.Single(map).Value);
        Assert.Contains(env.Errors, e => e.StartsWith("The dictionary key '01' converts to '1'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dictionary_keyed_by_a_class_is_reported_and_written_as_null()
    {
        var text = JsonFacade.SerializeToString(new Collections { byClass = new() { [new MappingBase()] = 1 } });

        // The whole dictionary becomes null, while the object around it is still written.
        Assert.Contains("\"byClass\":null", text);
        Assert.Contains(env.Errors, e => e == "Type Framework.Tests.Json.MappingBase can't be used as a key in serialized dictionary!");
    }

    [Fact]
    public void Only_the_bare_literal_null_clears_a_field()
    {
        // Three readings of null: the bare word clears the field, quoted text stays the four
        // letters, and the NullToString option turns the bare word into that text as well.
        var bare = JsonFacade.DeserializeFromString<Nullables>("{\"text\":null,\"maybe\":null}")!;
        var quoted = JsonFacade.DeserializeFromString<Nullables>("{\"text\":\"null\"}")!;
        var opted = JsonFacade.DeserializeFromString<Nullables>("{\"text\":null}", StringNullTreatment.NullToString)!;

        Assert.Null(bare.text);
        Assert.Null(bare.maybe);
        Assert.Equal("null", quoted.text);
        Assert.Equal("null", opted.text);
    }

    [Fact]
    public void Values_that_do_not_fit_are_logged_and_leave_the_field_alone()
    {
        var back = JsonFacade.DeserializeFromString<Nullables>("{\"maybe\":\"many\",\"unknown\":1}")!;

        // The text "many" is no number, so the initial 1 stays. The member without a matching
        // field does not stop the read.
        Assert.Equal(1, back.maybe);
        Assert.Single(env.Errors, e => e == "Can't parse and match type for field: maybe with value 'many'");
    }

    [Fact]
    public void A_value_that_cannot_be_written_is_reported_and_its_member_left_out()
    {
        var text = JsonFacade.SerializeToString(new Unwritable());

        // The failed member takes its key and comma with it, so the text stays valid JSON.
        Assert.Equal("{\"before\":1,\"after\":2}", text);
        Assert.Contains(env.Errors, e => e.StartsWith("Unable to parse object 5 of type System.IntPtr with key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cycle_is_reported_and_cut_instead_of_overflowing_the_stack()
    {
        var loop = new Cyclic();
        loop.next = loop;

        var text = JsonFacade.SerializeToString(loop);

        // The output is cut at the depth limit, but its brackets are still closed, which parsing
        // it again proves.
        Assert.NotNull(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
        Assert.Contains(env.Errors, e => e.Contains("deeper than 512 levels"));
    }

    [Fact]
    public void Smart_properties_round_trip_through_the_mapping_under_their_generic_names()
    {
        var holder = new Dictionary<string, object>
        {
            ["int"] = new SmartProperty<int>(42),
            ["text"] = new SmartProperty<string>("null"),
            ["date"] = new SmartProperty<DateTime>(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Local)),
            ["list"] = new SmartProperty<List<string>>(["a", "b"]),
        };
        // The fields of the holder class are declared as object, so reading them back depends on
        // the stored type name.
        var list = new List<ISmartPropertyHolder> { new() { property = holder["int"] }, new() { property = holder["text"] }, new() { property = holder["date"] }, new() { property = holder["list"] } };

        var text = JsonFacade.SerializeToString(list);
        // The generic name lists the argument with its assembly's simple name, without version or
        // key.
        Assert.Contains("\"core_InstanceType\":\"Veltrane.SmartProperty`1[[System.Int32, System.Private.CoreLib]], Framework\"", text);
        var back = JsonFacade.DeserializeFromString<List<ISmartPropertyHolder>>(text)!;

        Assert.Equal(42, Assert.IsType<SmartProperty<int>>(back[0].property).Value);
        Assert.Equal("null", Assert.IsType<SmartProperty<string>>(back[1].property).Value);
        var date = Assert.IsType<SmartProperty<DateTime>>(back[2].property).Value;
        Assert.Equal(((SmartProperty<DateTime>)holder["date"]).Value, date);
        Assert.Equal(DateTimeKind.Local, date.Kind);
        Assert.Equal(["a", "b"], Assert.IsType<SmartProperty<List<string>>>(back[3].property).Value);
    }

    /// <summary>
    /// Water | Sand is 3 but is written as "Water, Sand", because the enum is marked for names.
    /// Huge.Top appears as its number in the field and the list, and by name as a dictionary key.
    /// </summary>
    [Fact]
    public void Identifiers_flag_combinations_and_enumerations_beyond_the_signed_range_round_trip()
    {
        var written = new Identified { maybe = Guid.Empty };

        var text = JsonFacade.SerializeToString(written);

        Assert.Equal(
            "{\"hazards\":\"Water, Sand\",\"id\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"maybe\":\"00000000-0000-0000-0000-000000000000\"," +
            "\"huge\":18446744073709551615,\"wide\":-9223372036854775808," +
            "\"byHuge\":{\"Top\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\"},\"hugeList\":[1,18446744073709551615]}", text);
        var back = JsonFacade.DeserializeFromString<Identified>(text)!;
        Assert.Equal(Hazards.Water | Hazards.Sand, back.hazards);
        Assert.Equal(written.id, back.id);
        Assert.Equal(Guid.Empty, back.maybe);
        Assert.Equal(Huge.Top, back.huge);
        Assert.Equal(Wide.Low, back.wide);
        Assert.Equal(written.byHuge, back.byHuge);
        Assert.Equal([Huge.Small, Huge.Top], back.hugeList);

        var other = JsonFacade.DeserializeFromString<Identified>("{\"id\":\"not an id\",\"huge\":\"Small\",\"hazards\":\"Water, Lava\"}")!;
        // Lava is unknown, so the whole combination is refused; had the known part been kept, the
        // result would be Water alone.
        Assert.Equal(Hazards.Water | Hazards.Sand, other.hazards);

        // Out of the underlying type's range is refused, not wrapped around.
        var outOfRange = JsonFacade.DeserializeFromString<Identified>("{\"huge\":-1,\"wide\":9223372036854775808}")!;
        // -1 is below the range of ulong, and 9223372036854775808 is one more than the largest
        // long. Both fields therefore keep their initial values.
        Assert.Equal((Huge.Top, Wide.Low), (outOfRange.huge, outOfRange.wide));
        Assert.Contains(env.Errors, e => e.Contains("'-1'"));
        Assert.True(JsonDeserializer.TryParseValueType(typeof(Shade), "5", out var dark, JsonObjectType.Number));
        Assert.Equal(Shade.Dark, dark);
        // A byte ends at 255, so 300 is refused; wrapping around would have given 44.
        Assert.False(JsonDeserializer.TryParseValueType(typeof(Tiny), "300", out _, JsonObjectType.Number));
        // The id is a fixed literal, so a new instance supplies the initial value that the
        // unreadable text must leave in place.
        Assert.Equal(new Identified().id, other.id);
        Assert.Equal(Huge.Small, other.huge);
        Assert.Contains(env.Errors, e => e.Contains("not an id"));
    }

    [Fact]
    public void Object_typed_values_read_as_dictionaries_and_arrays()
    {
        // Without a target type, objects become dictionaries and arrays become object arrays.
        // Numbers and booleans stay text, so 1 reads as "1" and true as "true".
        var back = JsonFacade.DeserializeFromString<object>("{\"a\":1,\"b\":[\"x\",{\"c\":true}]}");

        var map = Assert.IsType<Dictionary<string, object?>>(back);
        Assert.Equal("1", map["a"]);
        var array = Assert.IsType<object[]>(map["b"]);
        Assert.Equal("x", array[0]);
        Assert.Equal("true", Assert.IsType<Dictionary<string, object?>>(array[1])["c"]);
    }

    [Fact]
    public void A_missing_tree_goes_through_the_exception_switch()
    {
        // Wrong arguments from the caller are thrown, in contrast to bad values inside a text,
        // which are logged.
        Assert.Throws<ArgumentNullException>(() => JsonDeserializer.DeserializeFromPropertyTree(typeof(Fields), null));
        Assert.Throws<NotSupportedException>(() => JsonDeserializer.DeserializeFromContainer(typeof(Fields), new object()));
    }
}

/// <summary>A record whose one field holds some smart property, to exercise the stored generic names.</summary>
public sealed class ISmartPropertyHolder
{
    /// <summary>
    /// The declared type says nothing about the content, so the marker has the value's actual type
    /// written next to it.
    /// </summary>
    [EncodeInstanceTypeToJson]
    public object? property;
}
