/*
 * Checks the registry that turns type names from content into .NET types and admits only what has
 * been registered. A name is parsed into its definition, generic arguments and array parts, and
 * each part has to be admitted for the whole to resolve. TryResolve reports a refusal as a reason
 * text and Resolve throws for the same name. The tables of admitted and refused names drive most
 * of the cases, and the remaining tests cover registration, its order and its notifications. No
 * engine is needed, as every test makes its own registry.
 */
using Runtime.Content;

namespace Runtime.Tests.Content;

/// <summary>
/// Carries the marker that RegisterMarked looks for.
/// </summary>
[RegisteredType]
public sealed class MarkedRecord
{
    public int Value;
}

/// <summary>
/// Has no marker and is left out of WithTestTypes, so it stands for a type that exists but is not
/// admitted.
/// </summary>
public sealed class UnmarkedRecord
{
}

/// <summary>
/// Nested declares no parameter of its own but takes over T, so its name is written with the
/// argument after the nested part: Holder`1+Nested[[System.Int32, mscorlib]].
/// </summary>
public sealed class Holder<T>
{
    public sealed class Nested
    {
    }
}

[ParallelSafe]
public sealed class TypeRegistryTests
{
    /// <summary>
    /// Adds three types to the standard ones. The nested generic is registered on its own beside
    /// its outer type, and UnmarkedRecord is left out on purpose because the refusal tests rely on
    /// that.
    /// </summary>
    private static TypeRegistry WithTestTypes()
    {
        var registry = new TypeRegistry();
        registry.Register([typeof(MarkedRecord), typeof(Holder<>), typeof(Holder<>.Nested)]);
        return registry;
    }

    /// <summary>
    /// The assembly part does not take part in the lookup: mscorlib, another version or a renamed
    /// assembly all lead to the same type. Arguments may stand in single or double brackets, but
    /// only double brackets leave room for an assembly name, as its comma would otherwise separate
    /// arguments. Spaces around the name are ignored.
    /// </summary>
    public static TheoryData<string, Type> AdmittedNames => new()
    {
        { "System.Int32", typeof(int) },
        { "System.String, mscorlib", typeof(string) },
        { "System.Guid, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e", typeof(Guid) },
        { "System.Int32[]", typeof(int[]) },
        { "System.Int32[,]", typeof(int[,]) },
        { "System.String[][]", typeof(string[][]) },
        { "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", typeof(List<int>) },
        { "System.Collections.Generic.List`1[System.Int32]", typeof(List<int>) },
        { "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Collections.Generic.List`1[[System.DateTime, mscorlib]], mscorlib]], mscorlib", typeof(Dictionary<string, List<DateTime>>) },
        { "System.Collections.Generic.Dictionary`2[System.String,System.TimeSpan]", typeof(Dictionary<string, TimeSpan>) },
        { "System.Collections.Generic.HashSet`1[[System.Guid, mscorlib]][]", typeof(HashSet<Guid>[]) },
        { "System.Nullable`1[[System.Single, mscorlib]]", typeof(float?) },
        { "Runtime.Tests.Content.MarkedRecord, Runtime.Tests", typeof(MarkedRecord) },
        { "Runtime.Tests.Content.MarkedRecord, SomeRenamedAssembly", typeof(MarkedRecord) },
        { "Runtime.Tests.Content.Holder`1[[Runtime.Tests.Content.MarkedRecord, Runtime.Tests]]", typeof(Holder<MarkedRecord>) },
        { "Runtime.Tests.Content.Holder`1+Nested[[System.Int32, mscorlib]]", typeof(Holder<int>.Nested) },
        { "  System.Boolean  ", typeof(bool) },
    };

    [Theory]
    [MemberData(nameof(AdmittedNames))]
    public void Admitted_names_resolve_to_their_type(string name, Type expected)
    {
        var registry = WithTestTypes();

        // The error is passed as the assertion message, so a failing row shows the registry's
        // reason.
        Assert.True(registry.TryResolve(name, out var type, out var error), error);
        Assert.Equal(expected, type);
        Assert.Null(error);
    }

    /// <summary>
    /// Each row pairs a name with a fragment of the expected reason. For a nested name the reason
    /// gives the inner type that was refused: List`1 of List`1 of System.Diagnostics.Process
    /// reports the Process type and not the list around it.
    /// </summary>
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "", "empty" },
        { "System.IO.File", "'System.IO.File' is not a registered type" },
        { "Runtime.Tests.Content.UnmarkedRecord", "not a registered type" },
        { "System.Collections.Generic.List`1[[System.IO.FileInfo, System.IO.FileSystem]]", "'System.IO.FileInfo' is not a registered type" },
        { "System.Collections.Generic.List`1[[System.Collections.Generic.List`1[[System.Diagnostics.Process, System]], mscorlib]]", "'System.Diagnostics.Process' is not a registered type" },
        { "System.IO.FileInfo[]", "not a registered type" },
        { "System.Collections.Generic.List`1", "needs its 1 argument(s)" },
        { "System.Collections.Generic.List`1[[System.Int32],[System.Int32]]", "does not take 2 generic argument(s)" },
        { "System.Int32[[System.Int32]]", "does not take 1" },
        { "System.Collections.Generic.List`1[[System.Int32", "malformed" },
        { "System.Int32*", "not allowed" },
        { "System.Int32&", "not allowed" },
        { "System.Int32[*]", "malformed" },
        { "System.Int32]", "malformed" },
        { "System.Int32, ", "empty assembly name" },
        { "Runtime.Tests.Content.Holder`1[[System.Diagnostics.Process, System]]", "not a registered type" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Unknown_or_malformed_names_are_reported_failures(string name, string reason)
    {
        var registry = WithTestTypes();

        Assert.False(registry.TryResolve(name, out var type, out var error));
        Assert.Null(type);
        Assert.Contains(reason, error);
        // Resolve has to agree with TryResolve on every refused row, throwing where the other
        // returns false.
        Assert.Throws<TypeResolutionException>(() => registry.Resolve(name));
    }

    [Fact]
    public void Hostile_nesting_and_length_fail_without_overflowing_the_stack()
    {
        var registry = new TypeRegistry();
        // Builds 100 levels that open two brackets each, closed by 200 brackets, so the name is
        // balanced and only its depth is wrong. At 5 * 100 + 12 + 200 = 712 characters it does not
        // trip the length limit. L`1 is not registered, so the expected message also shows that
        // depth is checked before the name is looked up.
        var deep = string.Concat(Enumerable.Repeat("L`1[[", 100)) + "System.Int32" + new string(']', 200);
        var longName = new string('A', 10_000);

        Assert.False(registry.TryResolve(deep, out _, out var deepError));
        Assert.Contains("deeper than", deepError);
        Assert.False(registry.TryResolve(longName, out _, out var longError));
        Assert.Contains("longer than", longError);
    }

    [Fact]
    public void Expected_base_type_is_checked()
    {
        var registry = WithTestTypes();

        // The expected type may be an interface that the resolved type implements; it need not be
        // the same type.
        Assert.True(registry.TryResolve("System.Collections.Generic.List`1[[System.Int32]]", typeof(IList<int>), out _, out _));
        // The name itself is admitted, so this refusal comes from the base type check alone, and
        // type is still null.
        Assert.False(registry.TryResolve("Runtime.Tests.Content.MarkedRecord", typeof(IDisposable), out var type, out var error));
        Assert.Null(type);
        Assert.Contains("is not a 'System.IDisposable'", error);
    }

    [Fact]
    public void Marked_registration_takes_only_types_with_the_marker()
    {
        var registry = new TypeRegistry();

        var added = registry.RegisterMarked(typeof(TypeRegistryTests).Assembly);

        // A lower bound, so marking more types in this assembly does not break the test.
        Assert.True(added >= 1);
        Assert.True(registry.IsAdmitted(typeof(MarkedRecord)));
        Assert.False(registry.IsAdmitted(typeof(UnmarkedRecord)));
        // The second pass finds every marked type already present and adds none, so the return
        // value counts new types only.
        Assert.Equal(0, registry.RegisterMarked(typeof(TypeRegistryTests).Assembly));
    }

    [Fact]
    public void Admission_of_constructed_types_follows_their_parts()
    {
        var registry = WithTestTypes();

        // The dictionary and string are standard, and the array is admitted through its element
        // type.
        Assert.True(registry.IsAdmitted(typeof(Dictionary<string, MarkedRecord[]>)));
        Assert.True(registry.IsAdmitted(typeof(Holder<List<int>>)));
        // The next three fail for different parts: a generic argument, an array element, and a
        // generic definition that is not among the standard types.
        Assert.False(registry.IsAdmitted(typeof(List<UnmarkedRecord>)));
        Assert.False(registry.IsAdmitted(typeof(UnmarkedRecord[])));
        Assert.False(registry.IsAdmitted(typeof(Queue<int>)));
    }

    [Fact]
    public void Registering_a_constructed_generic_admits_its_definition()
    {
        var registry = new TypeRegistry();

        // Registering Queue<int> stores the open Queue<>, which is why Queue<string> resolves
        // below although nobody registered it.
        Assert.True(registry.Register(typeof(Queue<int>)));

        Assert.True(registry.TryResolve("System.Collections.Generic.Queue`1[[System.String]]", out var type, out _));
        Assert.Equal(typeof(Queue<string>), type);
        Assert.Equal(typeof(Queue<>), registry.Types[^1]);
    }

    [Fact]
    public void Types_keep_registration_order_and_notify_additions()
    {
        var registry = new TypeRegistry();
        var notified = new List<Type>();
        registry.TypesRegistered += notified.AddRange;

        // The repeated type is dropped, so three entries give two notifications and raise the
        // count by two.
        registry.Register([typeof(UnmarkedRecord), typeof(MarkedRecord), typeof(UnmarkedRecord)]);

        Assert.Equal([typeof(UnmarkedRecord), typeof(MarkedRecord)], notified);
        // A new registry already holds the standard types, so the expected count starts from them,
        // and added types come after them.
        Assert.Equal(TypeRegistry.StandardTypes.Count + 2, registry.Types.Count);
        Assert.Equal(typeof(MarkedRecord), registry.Types[^1]);
    }

    [Fact]
    public void Register_all_skips_compiler_generated_types()
    {
        var registry = new TypeRegistry();

        registry.RegisterAll(typeof(TypeRegistryTests).Assembly);

        // RegisterAll does not ask for the marker, unlike RegisterMarked.
        Assert.True(registry.IsAdmitted(typeof(UnmarkedRecord)));
        // C# identifiers cannot contain '<', so the character gives away types that no source code
        // declares.
        Assert.DoesNotContain(registry.Types, t => t.FullName!.Contains('<'));
    }

    [Fact]
    public void A_refused_name_is_admitted_once_its_type_is_registered()
    {
        var registry = new TypeRegistry();
        const string name = "Runtime.Tests.Content.UnmarkedRecord, Runtime.Tests";
        // This lookup has to fail first: if the registry remembered refusals, the same name would
        // stay refused after the registration below.
        Assert.False(registry.TryResolve(name, out _, out _));

        registry.Register(typeof(UnmarkedRecord));

        Assert.True(registry.TryResolve(name, out var type, out _));
        Assert.Equal(typeof(UnmarkedRecord), type);
    }
}
