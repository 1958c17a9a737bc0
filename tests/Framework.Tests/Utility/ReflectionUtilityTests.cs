using Framework.Tests.Core;
using Veltrane;
using Veltrane.Utility;

namespace Framework.Tests.Utility;

[FormerlyKnownAs("Old.Place.Trophy")]
public sealed class Trophy
{
    public int points;
}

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

public sealed class Closed : GenericBase<int>, IPrizeSource
{
}

[Collection("Engine")]
public sealed class ReflectionUtilityTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public ReflectionUtilityTests()
    {
        ReflectionUtility.Registry.Register([typeof(Trophy), typeof(Shelf<>), typeof(Prize), typeof(GoldPrize), typeof(IPrizeSource), typeof(GenericBase<>), typeof(Closed)]);
    }

    public void Dispose() => env.Dispose();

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
        Assert.Equal(2, env.Errors.Count(e => e.Contains("is not a registered type")));
        Assert.False(ReflectionUtility.TryGetType("System.IO.File", out _));
    }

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
        Assert.Throws<ArgumentException>(() => ReflectionUtility.AddFormerTypeName(typeof(Trophy), "Old.Gold"));
        Assert.Equal("Framework.Tests.Utility.GoldPrize, Framework.Tests", ReflectionUtility.FormerTypeNamesMap["Old.Gold"]);
    }

    [Fact]
    public void Inheriting_types_skip_abstract_types_interfaces_and_the_base_unless_asked()
    {
        Assert.Equal([typeof(GoldPrize)], ReflectionUtility.GetInheritingTypes(typeof(Prize)));
        Assert.DoesNotContain(typeof(Prize), ReflectionUtility.GetInheritingTypes(typeof(Prize), includeAbstract: true));
        Assert.Contains(typeof(Prize), ReflectionUtility.GetInheritingTypes(typeof(Prize), includeAbstract: true, includeBaseType: true));
        Assert.Equal([typeof(Trophy)], ReflectionUtility.GetInheritingTypes(typeof(Trophy), includeBaseType: true));
        Assert.Empty(ReflectionUtility.GetInheritingTypes(typeof(Trophy)));
        Assert.Equal([typeof(Closed)], ReflectionUtility.GetInheritingTypes(typeof(GenericBase<>)));
        Assert.Empty(ReflectionUtility.GetInheritingTypes(typeof(IPrizeSource), excludingDerivingFrom: [typeof(GenericBase<>)]));
    }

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
        Assert.Throws<ArgumentException>(() => ReflectionUtility.GetDefaultValue(typeof(KeyValuePair<,>)));
        Assert.Equal("A.B, C", ReflectionUtility.StripAssemblyFullyQualifiedTypeName("A.B, C, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null"));
        Assert.IsType<Trophy>(ReflectionUtility.CreateInstance("Framework.Tests.Utility.Trophy"));
        Assert.Null(ReflectionUtility.CreateInstance("System.Diagnostics.Process"));
        Assert.True(ReflectionUtility.IsDictionary(typeof(Dictionary<int, int>)));
        Assert.True(ReflectionUtility.IsListOrArray(typeof(int[])));
        Assert.False(ReflectionUtility.TryRegisterIgnoredAssembly("Framework.Tests"));
    }
}
