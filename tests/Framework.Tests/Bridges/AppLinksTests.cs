/*
 * Covers app links from the query text up to the desktop service that receives them. HttpUtility
 * splits a query into ordered pairs, AppLink turns a URI into a host, a raw query and a property
 * tree, and the service holds the latest accepted link and announces it through an event. The
 * parsing tests need no engine and may run in parallel; the service tests start and stop the
 * static Core, so each one must hand it back as it was found. Links received while running are
 * announced only after frames have run.
 */
using Veltrane;
using Veltrane.AppLinks;
using Veltrane.AppLinks.Desktop;
using Veltrane.Engine;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Bridges;

using Core = Veltrane.Core;

[ParallelSafe]
public sealed class QueryParsingTests
{
    /// <summary>
    /// A segment splits at its first equals sign, so "a=1=2" keeps "1=2" as its value, and a plus
    /// sign stays a plus. A segment without an equals sign is dropped, but a trailing ampersand
    /// gives a pair with a null key and an empty value. Percent codes are read as UTF-8, where two
    /// bytes can form one letter.
    /// </summary>
    public static TheoryData<string, (string? Key, string Value)[]> Queries => new()
    {
        { "a=1&b=x%20y", [("a", "1"), ("b", "x y")] },
        { "?a=1", [("a", "1")] },
        { "flag&a=1", [("a", "1")] },
        { "a=1=2", [("a", "1=2")] },
        { "a=", [("a", "")] },
        { "a=1+2", [("a", "1+2")] },
        { "a=1&", [("a", "1"), (null, "")] },
        { "k=%C5%BC%C3%B3%C5%82w", [("k", "żółw")] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_split_into_ordered_decoded_pairs(string query, (string? Key, string Value)[] expected) =>
        Assert.Equal(expected, HttpUtility.ParseQueryString(query).Select(p => (p.Key, p.Value)));

    [Fact]
    public void Lookups_ignore_the_case_of_keys_and_keep_repeats()
    {
        var pairs = HttpUtility.ParseQueryString("openPage=bp&OpenPage=events&x=1");
        Assert.True(pairs.ContainsKey("OPENPAGE"));
        // With a repeated key the indexer returns the first value; GetValues returns all of them
        // in order.
        Assert.Equal("bp", pairs["openpage"]);
        Assert.Equal(["bp", "events"], pairs.GetValues("openPage"));
        // Assignment changes the first match in place and keeps that key's own spelling; the
        // repeat stays untouched.
        pairs["OPENPAGE"] = "shop";
        Assert.Equal("openPage=shop&OpenPage=events&x=1", pairs.ToString());
        // The dictionary's keys name what to leave out, whatever their case, so both openPage
        // pairs disappear. Its values play no part here.
        Assert.Equal("x=1", pairs.ToString(true, new Dictionary<string, object?> { ["openpage"] = null }));
        // Removal takes both repeats, which leaves x alone.
        pairs.Remove("openPage");
        Assert.Equal(1, pairs.Count);
        Assert.Throws<KeyNotFoundException>(() => pairs["missing"]);
        Assert.Throws<ArgumentNullException>(() => HttpUtility.ParseQueryString(null!));

        var written = new HttpValueCollection();
        written.Add("a b", "c&d");
        written.Add("empty", "");
        // A null key is written as the bare value without an equals sign, unlike an empty value,
        // which keeps its sign.
        written.Add(null, "v");
        Assert.Equal("a%20b=c%26d&empty=&v", written.ToString());
        // Without encoding, the ampersand inside "c&d" looks like a separator, so this text would
        // not parse back into the same pairs.
        Assert.Equal("a b=c&d&empty=&v", written.ToString(false, null));
        // Without decoding, key-less segments stay.
        Assert.Equal([("a", "%20"), (null, "flag")], new HttpValueCollection("a=%20&flag", urlencoded: false).Select(p => (p.Key, p.Value)));
    }
}

[Collection("Engine")]
public sealed class AppLinkTests
{
    [Fact]
    public void A_link_gives_its_host_raw_query_and_a_tree_that_stops_at_a_refused_pair()
    {
        using var bound = new BoundEngine();
        var link = new AppLink("halvessa://open/path?openPage=bp&level=3");
        // The domain is the host alone, without the path, and the raw query keeps its question
        // mark.
        Assert.Equal(("open", "?openPage=bp&level=3", "halvessa://open/path?openPage=bp&level=3"), (link.Domain, link.RawQuery, link.FullPath));
        Assert.Equal(["openPage", "level"], link.ParsedQuery.Properties.Keys);
        Assert.Equal("bp", link.ParsedQuery.GetProperty("openPage")!.Value);

        // The tree refuses a second property of the same name, so the first value stays.
        Assert.Equal("bp", new AppLink("halvessa://open?openPage=bp&openPage=events").ParsedQuery.GetProperty("openPage")!.Value);
        // The trailing ampersand yields a pair with a null key, which does not become a property.
        Assert.Equal(["a"], new AppLink("halvessa://open?a=1&").ParsedQuery.Properties.Keys);
        Assert.Empty(new AppLink("halvessa://open").ParsedQuery.Properties.Keys);
        Assert.Equal("", new AppLink("halvessa://open").RawQuery);
        Assert.Throws<UriFormatException>(() => new AppLink("not a link"));
    }
}

[Collection("Engine")]
public sealed class DesktopAppLinksServiceTests : IDisposable
{
    // Warnings and errors reach the engine log, as packed.
    private const string Logger = """
        { "logger": { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] } }
        """;

    /// <summary>
    /// Read when the test object is created, before Start replaces the static list, so that Dispose
    /// can put it back.
    /// </summary>
    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly List<(IAppLink Link, AppOpenTrigger Trigger)> events = new();
    private BoundEngine? bound;

    public void Dispose()
    {
        // A test that failed before the engine was created has nothing to stop, but the service
        // types are restored either way.
        if (bound is not null)
        {
            var stopped = false;
            Core.Deinitialize(() => stopped = true);
            // Core reports the end of its shutdown through a callback, so frames are run until it
            // arrives, and only then is the engine disposed.
            bound.Engine.RunUntil(() => stopped, 100);
            Core.Host = null;
            // The facade keeps the configuration it was given; the next test starts from none.
            Core.Config = null;
            bound.Dispose();
        }
        Core.CoreInitializer.ServiceTypes = previousTypes;
    }

    private DesktopAppLinksService Start(string? launchLink)
    {
        bound = new BoundEngine(folder => new global::Runtime.EngineOptions
        {
            PersistentDataRoot = Path.Combine(folder, "persistent"),
            TemporaryCacheRoot = Path.Combine(folder, "cache"),
            DataRoot = Path.Combine(folder, "data"),
            Headless = true,
            LaunchLink = launchLink,
        });
        Core.CoreInitializer.UseConfig(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(Logger, 0, out _)));
        Core.CoreInitializer.ServiceTypes = () => [typeof(Veltrane.FilteredLoggerConfigurator.ILoggerConfiguratorService), typeof(ICallbackHostService), typeof(DesktopAppLinksService)];
        // Starts as null so that a callback that was not called fails the assertion just as a
        // reported failure does. No frame is run in between, so Core has to finish starting within
        // the call.
        bool? started = null;
        Core.Initialize(success => started = success);
        Assert.True(started);
        var service = (DesktopAppLinksService)Core.GetService<IAppLinksService>()!;
        // Subscribed after the start, so the list holds only what the service announces from here
        // on.
        service.AppOpenedWithAppLink += (link, trigger) => events.Add((link, trigger));
        return service;
    }

    [Fact]
    public void The_launch_link_is_held_from_the_start()
    {
        var service = Start("halvessa://open?openPage=events");
        Assert.Equal("events", service.AppLink!.ParsedQuery.GetProperty("openPage")!.Value);
    }

    /// <summary>
    /// The first link is well formed but has another scheme, the second lacks the colon and is no
    /// absolute URI. Start itself asserts that Core came up in spite of them.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/?openPage=events")]
    [InlineData("halvessa//broken")]
    public void A_launch_link_that_is_not_the_games_is_ignored_and_the_start_goes_on(string link)
    {
        var service = Start(link);
        Assert.Null(service.AppLink);
        Assert.Contains(bound!.Log.Warnings, w => w.Contains(link));
    }

    [Fact]
    public void A_link_for_the_running_game_is_held_at_once_and_announced_a_hundredth_of_a_second_later()
    {
        var service = Start(null);
        service.ReceiveLink("halvessa://open?openPage=bp");
        Assert.Equal("halvessa://open?openPage=bp", service.AppLink!.FullPath);
        // The link is already readable from the service, but its event waits for the clock, which
        // has not moved yet.
        Assert.Empty(events);
        bound!.Engine.RunUntil(() => events.Count > 0, 10);
        var (link, trigger) = Assert.Single(events);
        Assert.Equal((AppOpenTrigger.BackFromBackground, "bp"), (trigger, link.ParsedQuery.GetProperty("openPage")!.Value));

        // A link with a foreign scheme neither replaces the held one nor raises a second event,
        // even after frames have run.
        service.ReceiveLink("mailto:someone@example.com");
        bound.Engine.RunFrames(5);
        Assert.Single(events);
        Assert.Equal("halvessa://open?openPage=bp", service.AppLink.FullPath);
    }

    [Fact]
    public void A_link_after_the_service_stopped_is_reported()
    {
        var service = Start(null);
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        bound!.Engine.RunUntil(() => stopped, 100);
        // The test still holds the stopped service, so the call reaches it; the link is logged as
        // an error and not kept.
        service.ReceiveLink("halvessa://open?openPage=bp");
        Assert.Contains(bound.Log.Errors, e => e.Contains("App Links Service is not initialized"));
        Assert.Null(service.AppLink);
    }
}
