/*
 * Checks which links the application hands to the system and what a screenshot request does when
 * there is no screen. Each test uses its own headless engine, with its log flattened to "Type:
 * message" strings that the assertions search. UrlOpener is replaced by a delegate in the link
 * tests that reach it, so no browser is started.
 */
using Runtime.Tests.Content;

namespace Runtime.Tests.Core;

/// <summary>Opening links and asking for screenshots, headless.</summary>
[Collection("Engine")]
public sealed class ApplicationUrlAndCaptureTests : IDisposable
{
    private readonly Engine engine = TestEngines.Create();
    private readonly List<string> log = new();

    /// <summary>
    /// xunit builds a new instance for each case, so the log starts empty and Assert.Single counts
    /// the messages of that case alone.
    /// </summary>
    public ApplicationUrlAndCaptureTests() => engine.Log.Logged += e => log.Add($"{e.Type}: {e.Message}");

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The scheme decides: upper-case HTTP passes, while an address without a scheme is refused
    /// along with file, javascript and custom ones.
    /// </summary>
    [Theory]
    [InlineData("mailto:feedback@example.org?subject=Halvessa%20Feedback&body=", true)]
    [InlineData("https://community.halvessa.example/discord", true)]
    [InlineData("HTTP://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("halvessa://open?openPage=bp", false)]
    [InlineData("www.example.org", false)]
    [InlineData("", false)]
    public void Only_mail_and_web_links_open_and_every_call_is_recorded_and_logged(string url, bool opens)
    {
        var handed = new List<string>();
        engine.Application.UrlOpener = handed.Add;

        Assert.Equal(opens, engine.Application.OpenURL(url));

        // A refused link is recorded too, with false as its flag, but never reaches the opener.
        Assert.Equal([new UrlRequest(url, opens)], engine.Application.UrlRequests);
        Assert.Equal(opens ? [url] : [], handed);
        Assert.Single(log, l => l.Contains($"'{url}'") && l.StartsWith(opens ? "Log:" : "Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_opener_that_fails_is_reported_and_the_link_still_counts_as_accepted()
    {
        engine.Application.UrlOpener = _ => throw new InvalidOperationException("no browser");

        // The result tells whether the link was accepted, so a throwing opener changes the log and
        // not the return value.
        Assert.True(engine.Application.OpenURL("https://example.org/"));
        Assert.Contains("Error: [Application] The system could not open 'https://example.org/': no browser", log);
    }

    [Fact]
    public void A_headless_screenshot_writes_nothing_and_says_there_is_no_screen()
    {
        var path = engine.Screenshots.Capture("shot");

        Assert.Null(path);
        Assert.Contains(log, l => l.StartsWith("Warning: [ScreenCapture] There is no screen to capture (headless):", StringComparison.Ordinal) && l.Contains("Screenshots"));
        // Not even the target folder may be created when there is nothing to capture.
        Assert.False(Directory.Exists(Path.Combine(engine.Storage.PersistentDataPath, "Screenshots")));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("sub/dir.png")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a\\b.png")]
    public void A_screenshot_name_must_be_a_plain_file_name(string name)
    {
        Assert.Null(engine.Screenshots.Capture(name));
        Assert.Single(log, l => l.StartsWith($"Error: [ScreenCapture] '{name}' is not a file name", StringComparison.Ordinal));
    }
}
