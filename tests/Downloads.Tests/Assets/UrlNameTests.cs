/*
 * Checks how a URL becomes the name of a temporary cache file, "Temp/" plus a cleaned file name,
 * an underscore and a hash. The hash is compared with a separate Python script over the Urls table
 * and with three fixed values. The other tests ask AssetsUtility for whole paths, with a fixture
 * alive but not started.
 */
using System.Diagnostics;
using System.Text.Json;
using Downloads.Tests.Support;
using Veltrane.Assets;

namespace Downloads.Tests.Assets;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which keeps tests that use the engine's
/// static state apart.
/// </summary>
[Collection("Engine")]
public sealed class UrlNameTests
{
    // Empty, one character, odd and even lengths, non-ASCII (accents, CJK, a surrogate pair) and an embedded NUL.
    private static readonly string[] Urls =
    [
        "",
        "a",
        "ab",
        "abc",
        "http://x",
        "https://cdn.example.com/promo/clip.mp4",
        "https://cdn.example.com/promo/clip.mp4?v=2",
        "https://cdn.example.com/other/clip.mp4",
        "http://127.0.0.1:5080/Content/Files/CrossPromo/more_games.html",
        "https://host/path/",
        "https://host/caf\u00e9/cr\u00e8me.png",
        "https://host/\u6f22\u5b57/\u753b\u50cf.jpg",
        "https://host/emoji/\ud83c\udfcc.png",
        "https://host/a\0hidden",
        "\0",
        "ab\0cd",
        "https://host/" + new string('z', 301),
        "https://host/" + new string('q', 300),
        "HTTPS://HOST/UPPER/CASE.PNG",
        "file with spaces and %20 escapes",
    ];

    [Fact]
    public void The_url_hash_equals_the_independent_python_implementation()
    {
        var script = Path.Combine(Repository.Root, "tools", "url-hash", "url_hash.py");
        var info = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(script);
        using var python = Process.Start(info) ?? throw new InvalidOperationException("python3 is needed for this test.");
        // JSON carries the NUL characters intact, and the serializer escapes non-ASCII text by
        // default, so the encoding of the pipe cannot change a URL.
        python.StandardInput.Write(JsonSerializer.Serialize(Urls));
        // Closing the input marks its end; a script that reads everything first would otherwise
        // wait forever.
        python.StandardInput.Close();
        // The output is read before waiting for the exit, because a child blocked on a full pipe
        // would never exit.
        var expected = JsonSerializer.Deserialize<int[]>(python.StandardOutput.ReadToEnd())!;
        python.WaitForExit();
        Assert.Equal(Urls.Length, expected.Length);
        Assert.Equal(expected, Urls.Select(UrlNames.Hash).ToArray());
        // The fixed points the cache relies on, whatever either implementation says.
        Assert.Equal([371857150, 372029373, 1093630535], new[] { "", "a", "ab" }.Select(UrlNames.Hash));
    }

    /// <summary>
    /// The query and extension are dropped from the name, so "clip.mp4?v=2" gives "clip", and the
    /// space and "$" of "bad name$" each become an underscore. A URL ending in a slash leaves an
    /// empty name, and ".." becomes "_" instead of a step to the parent folder. The hash is taken
    /// from the full URL, query included.
    /// </summary>
    [Theory]
    [InlineData("https://cdn/promo/clip.mp4?v=2", "clip")]
    [InlineData("https://cdn/promo/archive", "archive")]
    [InlineData("https://cdn/promo/", "")]
    [InlineData("https://cdn/promo/..", "_")]
    [InlineData("https://cdn/promo/bad name$.png", "bad_name_")]
    public void Temporary_names_keep_the_cleaned_file_name_and_the_hash(string url, string name)
    {
        using var fixture = new DownloadsFixture();
        var path = AssetsUtility.GetTemporaryCachePathForUrl(url, out var meta);
        Assert.Null(meta);
        Assert.Equal($"Temp/{name}_{UrlNames.HashText(url)}", path);
    }

    /// <summary>
    /// Both URLs end in clip.mp4, so only the hash can tell their paths apart. Asking again for the
    /// first must give the same path, or a cached file would not be found.
    /// </summary>
    [Fact]
    public void Two_urls_with_one_file_name_get_two_names_and_one_url_always_the_same()
    {
        using var fixture = new DownloadsFixture();
        var first = AssetsUtility.GetTemporaryCachePathForUrl("https://a.example/x/clip.mp4", out _);
        var second = AssetsUtility.GetTemporaryCachePathForUrl("https://b.example/y/clip.mp4", out _);
        Assert.NotEqual(first, second);
        Assert.StartsWith("Temp/clip_", first);
        Assert.Equal(first, AssetsUtility.GetTemporaryCachePathForUrl("https://a.example/x/clip.mp4", out _));
        // Cleaned names are cut to 64 characters, here from 200.
        Assert.Equal(64, UrlNames.Clean(new string('k', 200)).Length);
    }
}
