/*
 * Checks how the property registry creates, finds and moves properties, and how it answers
 * requests that contradict earlier ones. The constructor prepares a registry with an extra "Cloud"
 * container that declares one property, and xUnit builds a new instance for each test, so no
 * properties carry over. Tests request properties by key, then inspect the record behind the key
 * and the errors logged so far.
 */
using Veltrane;
using Veltrane.Data;
using Veltrane.Data.Configuration;
using Veltrane.Diagnostics;

namespace Data.Tests.Model;

/// <summary>The property registry: one object per key, the container a new property belongs to, misuse logged.</summary>
[Collection("Engine")]
public sealed class RegistryTests : IDisposable
{
    private readonly BoundEngine bound = new();
    private readonly Properties properties = new();

    public RegistryTests()
    {
        var node = new DataConfigNode();
        // Gives the registry a second container beside the default ones. The names "A" and "B"
        // need not resolve to types here, since these tests use just their count: two converters
        // make the declared property's version 2.
        node.dataContainers.Add(new DataContainerConfiguration
        {
            key = "Cloud",
            propertiesDefinitions = [new PropertyDefinition { key = "declared", converters = ["A", "B"] }],
            dataContainerDefinitionHistory = [DataContainerDefinition.CreateDefault(true)],
        });
        properties.Initialize(node);
    }

    /// <summary>
    /// Reads the bound log when called, and errors pile up during a test, so a check for no errors
    /// has to come before the deliberate misuse.
    /// </summary>
    private IReadOnlyList<string> errors => bound.Log.Errors;

    public void Dispose() => bound.Dispose();

    [Fact]
    public void The_same_key_gives_the_same_object_and_the_second_default_is_ignored()
    {
        var first = properties.GetProperty("k", 1, "Local");
        var second = properties.GetProperty("k", 2, "Local");
        Assert.Same(first, second);
        Assert.Equal(1, second!.Value);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_declared_key_lives_in_its_container_with_the_version_of_its_converters()
    {
        // The declaration outranks the argument: the record is created in Cloud although Local is
        // asked for, and nothing is logged. The same request repeated below finds the record in
        // Cloud and reports the mismatch.
        properties.GetProperty("declared", 0, "Local");
        Assert.Empty(errors);
        properties.TryGetPropertyData("declared", out var record);
        Assert.Equal(("Cloud", 2u), (record!.CurrentDataContainerKey, record.Version));

        properties.GetProperty("declared", 0, "Local");
        Assert.Contains(errors, e => e.Contains("two different data containers"));
    }

    [Fact]
    public void Misuse_is_logged_and_answered_without_throwing()
    {
        properties.GetProperty("n", 1, "Local");
        // A bool is asked for where an int exists, so the answer is null and the int property
        // stays as it is.
        Assert.Null(properties.GetProperty("n", true, "Local"));
        Assert.Contains(errors, e => e.Contains("already created with different type"));

        properties.GetProperty("t", 0, "Local", "a");
        // The tag given first is kept; the second one is reported and dropped.
        properties.GetProperty("t", 0, "Local", "b");
        Assert.Contains(errors, e => e.Contains("two different tags"));
        properties.TryGetPropertyData("t", out var tagged);
        Assert.Equal("a", tagged!.Tag);

        // An unknown container still yields a usable property, but a temporary one.
        Assert.NotNull(properties.GetProperty("lost", 0, "NoSuchContainer"));
        properties.TryGetPropertyData("lost", out var lost);
        Assert.True(lost!.IsTemporary);
        Assert.Contains(errors, e => e.Contains("is not valid data container"));
    }

    [Fact]
    public void A_temporary_request_for_a_persistent_key_returns_the_persistent_property()
    {
        var persistent = properties.GetProperty("p", 3, "Local");
        // The persistent property wins over the request for a temporary one, so the default 9 is
        // not used.
        Assert.Same(persistent, properties.GetTemporaryProperty("p", 9));
        properties.GetTemporaryProperty("temp", 1);
        properties.TryGetPropertyData("temp", out var temp);
        Assert.True(temp!.IsTemporary);
    }

    [Fact]
    public void Moving_twice_lists_each_property_once_and_both_containers_see_the_move()
    {
        properties.GetProperty("a", 1, "Local");
        properties.MoveProperties("Local", "Cloud");
        properties.MoveProperties("Local", "Cloud");
        // Holds for one entry or none; the two checks below show that the move was recorded.
        Assert.Empty(properties.MovedProperties.Skip(1));
        Assert.True(properties.WasPropertyMovedToOrFromContainer("Local"));
        Assert.True(properties.WasPropertyMovedToOrFromContainer("Cloud"));
    }

    [Fact]
    public void An_untyped_request_checks_the_default_against_the_type()
    {
        Exceptions.Initialize(null);
        // The cast to object selects the untyped overload, where a null default for an int becomes
        // 0.
        var made = properties.GetProperty("u", typeof(int), (object?)null, "Local");
        Assert.Equal((object)0, made!.Value);
        Assert.Throws<InvalidOperationException>(() => properties.GetProperty("v", typeof(int), (object)"text", "Local"));
        // The rejected default must not leave a half-made property under its key.
        Assert.False(properties.ContainsPropertyKey("v"));
    }
}
