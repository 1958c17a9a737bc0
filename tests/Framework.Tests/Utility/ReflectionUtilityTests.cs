/*
 * Tests ReflectionUtility: resolving type names through a registry and former names, inheritance
 * queries, type helpers, and the field descriptors it finds or retypes. The small types declared
 * first are the material, and the constructor registers those that lookups by name or by base type
 * need. Registration comes before any lookup, because an unregistered name gives null even if the
 * runtime knows the type. CoreTestEnvironment collects the errors logged on the way.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Utility;

namespace Framework.Tests.Utility;

[FormerlyKnownAs("Old.Place.Trophy")]
public sealed class Trophy
{
    public int points;
}

/// <summary>
/// The `1 is the runtime's suffix for one type parameter. A former name of a generic type carries
/// it too.
/// </summary>
[FormerlyKnownAs("Old.Place.Shelf`1")]
public sealed class Shelf<T>
{
    public T? item;
}

public abstract class Prize
{
}

public sealed class GoldPrize : Prize
{
}

public interface IPrizeSource
{
}

public abstract class GenericBase<T>
{
}

/// <summary>
/// Derives from a closed form of GenericBase and implements IPrizeSource, so one type serves both
/// the open-generic queries and the exclusion test.
/// </summary>
public sealed class Closed : GenericBase<int>, IPrizeSource
{
}

/// <summary>Only retyped by the field-type test: runtime descriptors are shared.</summary>
public sealed class Retyped<T>
{
    /// <summary>
    /// The three fields differ in storage: an object reference, a plain int, and the type parameter
    /// itself. Whether a new type is accepted depends on that.
    /// </summary>
    public object? payload;
    public int count;
    public T? open;
}

/// <summary>A field descriptor that is not the runtime's own.</summary>
internal sealed class ForeignField : System.Reflection.FieldInfo
{
    /// <summary>
    /// Only what the abstract base class demands. The retyping test needs it to be refused for its
    /// kind, not for its values.
    /// </summary>
    public override System.Reflection.FieldAttributes Attributes => System.Reflection.FieldAttributes.Public;
    public override RuntimeFieldHandle FieldHandle => throw new NotSupportedException();
    public override Type FieldType => typeof(object);
    public override Type? DeclaringType => null;
    public override string Name => "foreign";
    public override Type? ReflectedType => null;
    public override object? GetValue(object? obj) => null;
    public override void SetValue(object? obj, object? value, System.Reflection.BindingFlags invokeAttr, System.Reflection.Binder? binder, System.Globalization.CultureInfo? culture) { }
    public override object[] GetCustomAttributes(bool inherit) => [];
    public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];
    public override bool IsDefined(Type attributeType, bool inherit) => false;
}

[Collection("Engine")]
public sealed class ReflectionUtilityTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public ReflectionUtilityTests()
    {
        // Retyped is left out because its test gets the fields by typeof and never looks the type
        // up by name.
        ReflectionUtility.Registry.Register([typeof(Trophy), typeof(Shelf<>), typeof(Prize), typeof(GoldPrize), typeof(IPrizeSource), typeof(GenericBase<>), typeof(Closed)]);
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// The names cover a bare former name, one with full assembly details, an array, a former name
    /// as generic argument, and one as both the generic type and its argument. The last two are
    /// current names, one of them with a different assembly name.
    /// </summary>
    public static TheoryData<string, Type> FormerNames => new()
    {
        { "Old.Place.Trophy", typeof(Trophy) },
        { "Old.Place.Trophy, OldAssembly, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", typeof(Trophy) },
        { "Old.Place.Trophy[], OldAssembly", typeof(Trophy[]) },
        { "System.Collections.Generic.List`1[[Old.Place.Trophy, OldAssembly]], mscorlib", typeof(List<Trophy>) },
        { "Old.Place.Shelf`1[[Old.Place.Trophy, OldAssembly]], OldAssembly", typeof(Shelf<Trophy>) },
        { "Framework.Tests.Utility.Trophy, Framework.Tests", typeof(Trophy) },
        { "Veltrane.SmartProperty`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]], Core", typeof(SmartProperty<int>) },
    };

    [Theory]
    [MemberData(nameof(FormerNames))]
    public void Names_resolve_also_under_former_names(string name, Type expected) =>
        Assert.Equal(expected, ReflectionUtility.GetTypeIncludingFormerNames(name));

    [Fact]
    public void Unknown_names_give_none_with_a_logged_error()
    {
        Assert.Null(ReflectionUtility.GetType("System.IO.File"));
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames("Nowhere.Thing, Nowhere"));
        Assert.Null(ReflectionUtility.GetTypeIncludingFormerNames(""));
        // Three lookups above give null, but only two errors with this text are expected.
        // TryGetType comes after the count, so its logging is not checked here.
        Assert.Equal(2, env.Errors.Count(e => e.Contains("is not a registered type")));
        Assert.False(ReflectionUtility.TryGetType("System.IO.File", out _));
    }

    /// <summary>
    /// An unknown generic name with no assembly after its closing brackets throws, whereas an
    /// unknown plain name only gives null.
    /// </summary>
    [Fact]
    public void An_unknown_generic_name_without_module_goes_through_the_switch()
    {
        var error = Assert.Throws<TypeLoadException>(() => ReflectionUtility.GetTypeIncludingFormerNames("Nowhere.Box`1[[System.Int32]]"));

        Assert.Equal("Invalid type name exception for type 'Nowhere.Box`1[[System.Int32]]'. Generic types names are required to have assembly name specified", error.Message);
    }

    [Fact]
    public void A_former_name_is_registered_once()
    {
        ReflectionUtility.AddFormerTypeName(typeof(GoldPrize), "Old.Gold");

        Assert.Equal(typeof(GoldPrize), ReflectionUtility.GetTypeIncludingFormerNames("Old.Gold"));
        // A former name belongs to one type. Giving it to a second type throws and does not
        // replace the first.
        Assert.Throws<ArgumentException>(() => ReflectionUtility.AddFormerTypeName(typeof(Trophy), "Old.Gold"));
        // The map stores the type name and the short assembly name as text, with no version,
        // culture or key token.
        Assert.Equal("Framework.Tests.Utility.GoldPrize, Framework.Tests", ReflectionUtility.FormerTypeNamesMap["Old.Gold"]);
    }

    [Fact]
    public void Inheriting_types_skip_abstract_types_interfaces_and_the_base_unless_asked()
    {
        Assert.Equal([typeof(GoldPrize)], ReflectionUtility.GetInheritingTypes(typeof(Prize)));
        // includeAbstract alone does not bring in the base type itself; includeBaseType has to be
        // set as well.
        Assert.DoesNotContain(typeof(Prize), ReflectionUtility.GetInheritingTypes(typeof(Prize), includeAbstract: true));
        Assert.Contains(typeof(Prize), ReflectionUtility.GetInheritingTypes(typeof(Prize), includeAbstract: true, includeBaseType: true));
        Assert.Equal([typeof(Trophy)], ReflectionUtility.GetInheritingTypes(typeof(Trophy), includeBaseType: true));
        Assert.Empty(ReflectionUtility.GetInheritingTypes(typeof(Trophy)));
        // An open generic base finds types deriving from any closed form of it, here
        // GenericBase<int>.
        Assert.Equal([typeof(Closed)], ReflectionUtility.GetInheritingTypes(typeof(GenericBase<>)));
        // Closed implements the interface but also derives from the excluded open generic, which
        // leaves nothing.
        Assert.Empty(ReflectionUtility.GetInheritingTypes(typeof(IPrizeSource), excludingDerivingFrom: [typeof(GenericBase<>)]));
    }

    /// <summary>
    /// The open generic may match the type's own definition (List), a base class (GenericBase) or
    /// an implemented interface (IList).
    /// </summary>
    [Fact]
    public void Inheritance_checks_know_open_generics()
    {
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(List<int>), typeof(List<>)));
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(Closed), typeof(GenericBase<>)));
        Assert.True(ReflectionUtility.InheritsOrImplements(typeof(List<int>), typeof(IList<>)));
        Assert.False(ReflectionUtility.InheritsOrImplements(typeof(Trophy), typeof(List<>)));
    }

    [Fact]
    public void Type_helpers()
    {
        Assert.Equal(typeof(int), ReflectionUtility.GetArrayTypeElementType(typeof(List<int>)));
        Assert.Equal("Give type is not an array type", Assert.Throws<ArgumentException>(() => ReflectionUtility.GetArrayTypeElementType(typeof(Trophy))).Message);
        Assert.Equal(0, ReflectionUtility.GetDefaultValue(typeof(int)));
        Assert.Null(ReflectionUtility.GetDefaultValue(typeof(string)));
        // An open generic value type cannot be instantiated, so there is no default to return.
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetDefaultValue(typeof(KeyValuePair<,>)));
        Assert.Equal("A.B, C", ReflectionUtility.StripAssemblyFullyQualifiedTypeName("A.B, C, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null"));
        Assert.IsType<Trophy>(ReflectionUtility.CreateInstance("Framework.Tests.Utility.Trophy"));
        // The runtime has this type, but it is not registered, so no instance is created.
        Assert.Null(ReflectionUtility.CreateInstance("System.Diagnostics.Process"));
        Assert.True(ReflectionUtility.IsDictionary(typeof(Dictionary<int, int>)));
        Assert.True(ReflectionUtility.IsListOrArray(typeof(int[])));
        Assert.False(ReflectionUtility.TryRegisterIgnoredAssembly("Framework.Tests"));
    }

    [Fact]
    public void The_dictionary_value_field_reads_and_writes_the_stored_values()
    {
        var scores = new Dictionary<string, int> { ["a"] = 1 };
        var field = ReflectionUtility.GetDictionaryValueFieldInfo(scores.GetType());
        Assert.Equal(typeof(int), field.FieldType);
        // Reads the runtime's private entry array, because the field under test belongs to the
        // dictionary's entry struct and not to a public pair. Slot 0 holds the first key added.
        var entries = (Array)typeof(Dictionary<string, int>).GetField("_entries", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(scores)!;
        var entry = entries.GetValue(0)!;
        Assert.Equal(1, field.GetValue(entry));
        field.SetValue(entry, 9);
        // GetValue on an array of structs returns a boxed copy, so SetValue changed only that
        // copy. It has to be stored back before the dictionary shows 9.
        entries.SetValue(entry, 0);
        Assert.Equal(9, scores["a"]);

        // A dictionary not built on Dictionary<,> gives the value field of the pairs it hands out.
        var sorted = new SortedDictionary<string, Trophy> { ["x"] = new Trophy { points = 3 } };
        var pairField = ReflectionUtility.GetDictionaryValueFieldInfo(sorted.GetType());
        Assert.Equal(typeof(Trophy), pairField.FieldType);
        Assert.Same(sorted["x"], pairField.GetValue(sorted.First()));
        // Reflection would hand out its own shared descriptor for this field; the utility returns
        // a separate object.
        Assert.NotSame(typeof(KeyValuePair<string, Trophy>).GetField("value", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic), pairField);

        Assert.Equal("Give type is not an dictionary type (Parameter 'type')",
            Assert.Throws<ArgumentException>(() => ReflectionUtility.GetDictionaryValueFieldInfo(typeof(List<int>))).Message);
    }

    [Fact]
    public void A_field_descriptor_takes_only_a_type_its_storage_can_hold()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        var payload = typeof(Retyped<int>).GetField("payload", all)!;
        // Changes the descriptor in place, so the same payload object reports the new type. A
        // string fits because the storage is an object reference.
        ReflectionUtility.ChangeFieldInfoType(payload, typeof(string));
        Assert.Equal(typeof(string), payload.FieldType);
        var holder = new Retyped<int>();
        payload.SetValue(holder, "x");
        Assert.Equal("x", holder.payload);
        // The storage could hold a boxed 5, but the descriptor now accepts only strings.
        Assert.Throws<ArgumentException>(() => payload.SetValue(holder, 5));

        // The field belongs to the open definition, where its type is still the parameter T, and
        // it accepts a concrete type.
        var open = typeof(Retyped<>).GetField("open", all)!;
        ReflectionUtility.ChangeFieldInfoType(open, typeof(Trophy));
        Assert.Equal(typeof(Trophy), open.FieldType);

        // An int's storage cannot hold a string reference, so this is refused, and the descriptor
        // must keep its old type after the exception.
        var count = typeof(Retyped<int>).GetField("count", all)!;
        Assert.Contains("cannot be retyped to System.String", Assert.Throws<ArgumentException>(() => ReflectionUtility.ChangeFieldInfoType(count, typeof(string))).Message);
        Assert.Equal(typeof(int), count.FieldType);
        Assert.Contains("not a runtime field descriptor", Assert.Throws<ArgumentException>(() => ReflectionUtility.ChangeFieldInfoType(new ForeignField(), typeof(string))).Message);
    }
}
