/*
 * Guards the compiled JSON metadata of the title-data records against drifting from what
 * reflection would give. The records to check come from the attributes on the two serializer
 * contexts, so a newly listed one is covered without a change here. The theory compares the
 * metadata of each record, and recursively of the types it reaches; the fact then reads the
 * shipped title data both ways and compares the values.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Server.Data;
using Server.Economy;
using Server.Features;

namespace Server.Tests.Modules;

/// <summary>
/// The title data's records are read with metadata compiled into the server; it must read them exactly as the
/// reflection it replaces did (same members, names, order, constructor parameters and converters), or a record would
/// silently lose a member the compiler cannot reach.
/// </summary>
[ParallelSafe]
public sealed class TitleDataJsonTests
{
    private static readonly Type[] Contexts = [typeof(EconomyJsonContext), typeof(TitleDataJsonContext)];

    public static TheoryData<Type> Listed() => new(ListedTypes());

    /// <summary>
    /// Reads the attributes as data and takes the listed type from the first constructor argument.
    /// </summary>
    private static IEnumerable<Type> ListedTypes() =>
        Contexts.SelectMany(c => c.GetCustomAttributesData())
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!);

    [Theory]
    [MemberData(nameof(Listed))]
    public void A_listed_record_is_compiled_and_described_as_reflection_describes_it(Type type)
    {
        var compiled = TitleDataJson.Options.GetTypeInfo(type);
        // Shows that the metadata came from a compiled context; a fallback to reflection would
        // make the comparison below trivially equal.
        Assert.IsAssignableFrom<JsonSerializerContext>(compiled.OriginatingResolver);
        var differences = new List<string>();
        Compare(compiled, JsonSerializerOptions.Default.GetTypeInfo(type), type.Name, differences, []);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        // Some are written into replies: a new record writes the same text both ways.
        if (type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var record = Activator.CreateInstance(type);
            Assert.Equal(JsonSerializer.Serialize(record, type), JsonSerializer.Serialize(record, type, TitleDataJson.Options));
        }
    }

    /// <summary>Every shipped record that names its key reads to the same values both ways.</summary>
    [Fact]
    public void The_shipped_title_data_reads_the_same_as_by_reflection()
    {
        var data = TitleDataLoader.Load(ServerContent());
        var read = 0;
        foreach (var type in ListedTypes())
        {
            // Skips records that have no public static TitleDataKey text, or whose key the shipped
            // data lacks.
            if (type.GetField("TitleDataKey", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not string key || !data.TryGetValue(key, out var text))
                continue;
            var compiled = JsonSerializer.Deserialize(text, type, TitleDataJson.Options);
            var reflected = JsonSerializer.Deserialize(text, type);
            // Both objects are written by reflection, so a difference can only come from reading.
            Assert.Equal(JsonSerializer.Serialize(reflected, type), JsonSerializer.Serialize(compiled, type));
            read++;
        }
        // Without this floor the test would pass even if each record were skipped.
        Assert.True(read >= 15, $"only {read} shipped records were found by their key");
    }

    /// <summary>
    /// Collects differences instead of stopping at the first, so that one failure lists them all
    /// with their paths.
    /// </summary>
    private static void Compare(JsonTypeInfo compiled, JsonTypeInfo reflected, string path, List<string> differences, HashSet<Type> seen)
    {
        // Each type is compared once, under the path that reached it first. This also ends the
        // recursion for types that contain themselves.
        if (!seen.Add(compiled.Type))
            return;
        void Same<T>(string what, T a, T b)
        {
            if (!EqualityComparer<T>.Default.Equals(a, b))
                differences.Add($"{path}: {what} is {a} compiled, {b} by reflection");
        }
        Same("kind", compiled.Kind, reflected.Kind);
        // The delegates themselves would differ, so only their absence is compared; True in a
        // message means there is none. The same holds for "readable" and "writable" below.
        Same("creatable", compiled.CreateObject is null, reflected.CreateObject is null);
        Same("members", string.Join(",", compiled.Properties.Select(p => p.Name)), string.Join(",", reflected.Properties.Select(p => p.Name)));
        foreach (var (a, b) in compiled.Properties.Zip(reflected.Properties))
        {
            var member = $"{path}.{a.Name}";
            // Zip pairs by position and stops at the shorter list. A pair with different names has
            // already been reported under "members", and comparing it further would only add
            // noise.
            if (a.Name != b.Name)
                continue;
            void SameMember<T>(string what, T x, T y)
            {
                if (!EqualityComparer<T>.Default.Equals(x, y))
                    differences.Add($"{member}: {what} is {x} compiled, {y} by reflection");
            }
            SameMember("readable", a.Get is null, b.Get is null);
            SameMember("writable", a.Set is null, b.Set is null);
            // An ignored member is kept by name only (the compiled one has no type).
            if (a is { Get: null, Set: null } && b is { Get: null, Set: null })
                continue;
            SameMember("type", a.PropertyType, b.PropertyType);
            SameMember("required", a.IsRequired, b.IsRequired);
            SameMember("extension data", a.IsExtensionData, b.IsExtensionData);
            SameMember("constructor parameter", a.AssociatedParameter?.Position, b.AssociatedParameter?.Position);
            // The two sides may hold separate converter instances, so their types are compared.
            SameMember("converter", a.CustomConverter?.GetType(), b.CustomConverter?.GetType());
            SameMember("number handling", a.NumberHandling, b.NumberHandling);
            SameMember("object creation", a.ObjectCreationHandling, b.ObjectCreationHandling);
            Compare(TitleDataJson.Options.GetTypeInfo(a.PropertyType), JsonSerializerOptions.Default.GetTypeInfo(b.PropertyType), member, differences, seen);
        }
        // Collections have an element type in place of members of their own; a list at "X.Items"
        // continues as "X.Items[]".
        if (compiled.ElementType is { } element)
            Compare(TitleDataJson.Options.GetTypeInfo(element), JsonSerializerOptions.Default.GetTypeInfo(element), path + "[]", differences, seen);
    }

    /// <summary>
    /// Walks up from the test's output folder to the first ancestor holding
    /// content/server/title-data and returns its content/server folder. Running out of parents
    /// fails the assertion.
    /// </summary>
    private static string ServerContent()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !Directory.Exists(Path.Combine(root.FullName, "content", "server", "title-data")))
            root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root.FullName, "content", "server");
    }
}
