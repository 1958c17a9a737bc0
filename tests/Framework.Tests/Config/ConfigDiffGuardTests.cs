/*
 * Checks that ConfigDiffGuard cuts guarded keys out of a remote configuration diff, refuses text
 * that is not one JSON object and leaves other diffs as they are. Each test passes a diff with a
 * source name to Check and then looks at the returned text and at the bound engine's log.
 */
using Veltrane;

namespace Framework.Tests.Config;

/// <summary>The one check every remote diff passes before it is applied or kept.</summary>
[Collection("Engine")]
public sealed class ConfigDiffGuardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the log read below holds only the messages of
    /// that case.
    /// </summary>
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// Each row joins a guarded part with a plain "a", which has to survive the cut. The last three
    /// rows hide a type-naming key under ordinary parents, one or two levels deep, and the warning
    /// must give its path with slashes.
    /// </summary>
    [Theory]
    [InlineData("""{"servicesFacade": {"remoteConfigHandlerTypeName": "X"}, "a": 1}""", "servicesFacade/remoteConfigHandlerTypeName")]
    [InlineData("""{"logger": {"x": 1}, "a": 1}""", "logger/x")]
    [InlineData("""{"ConfigServiceConfigNode": {"webRequestConfiguration": {"requestUrl": "http://evil/"}}, "a": 1}""", "ConfigServiceConfigNode/webRequestConfiguration/requestUrl")]
    [InlineData("""{"PlayFabSettings": {"serverAddress": "http://evil/"}, "a": 1}""", "PlayFabSettings/serverAddress")]
    [InlineData("""{"a": 1, "b": {"$type": "Evil"}}""", "b/$type")]
    [InlineData("""{"a": 1, "b": {"c": {"serviceTypeName": "Evil"}}}""", "b/c/serviceTypeName")]
    [InlineData("""{"a": 1, "b": {"core_InstanceType": "Evil"}}""", "b/core_InstanceType")]
    public void Each_guarded_part_is_cut_out_with_its_path_in_one_warning(string diff, string path)
    {
        var checkedText = ConfigDiffGuard.Check(diff, "a test");
        Assert.NotNull(checkedText);
        Assert.DoesNotContain("Evil", checkedText);
        Assert.DoesNotContain("evil", checkedText);
        Assert.Contains("\"a\"", checkedText);
        var warning = Assert.Single(bound.Log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains("a test", warning);
    }

    /// <summary>
    /// The rows are an array, a bare string, a complete object followed by more text, and an object
    /// that breaks off. Null means refused, which differs from the empty text returned for an empty
    /// diff.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": 1} trailing")]
    [InlineData("{\"a\": ")]
    public void A_text_that_is_no_JSON_object_is_refused_naming_its_source(string diff)
    {
        Assert.Null(ConfigDiffGuard.Check(diff, "the test source"));
        Assert.Contains(bound.Log.Errors, e => e.Contains("the test source"));
    }

    [Fact]
    public void A_clean_or_empty_diff_passes_unchanged()
    {
        Assert.Equal("""{"a": {"b": 1}}""", ConfigDiffGuard.Check("""{"a": {"b": 1}}""", "x"));
        // Text of blanks alone counts as an empty diff and comes back as an empty text, not as a
        // refusal.
        Assert.Equal("", ConfigDiffGuard.Check("  ", "x"));
        // A byte-order mark a hand-edited cache file may carry does not reach the parser of the patch.
        Assert.Equal("""{"a": 1}""", ConfigDiffGuard.Check("\uFEFF{\"a\": 1}", "x"));
        Assert.Empty(bound.Log.Warnings);
    }
}
