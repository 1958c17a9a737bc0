/*
 * Checks the tester console's game-services section by filling it through a FoldoutFactory and
 * reading the labels and buttons it built. One test follows the section from signed out to signed
 * in and through an achievement report. The other fills and destroys it repeatedly and counts the
 * service's event listeners by reflection. Both start the game with manual sign-in, so the section
 * is first seen signed out.
 */
using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.GameServices;
using Veltrane.GameServices.Android;
using Veltrane.TesterGUI.Foldouts;

namespace Backend.Tests.GameServices;

/// <summary>The tester console's "Game Services" over the desktop stand-in's sign-in.</summary>
[Collection("Engine")]
public sealed class GameServicesFoldoutTests
{
    // The labels' texts inside a foldout (not its header), blank ones (the rows' empty captions) left out.
    private static List<string> Texts(VisualElement element) =>
        (element is Foldout foldout ? foldout.contentContainer : element).Query<Label>().ToList().Select(l => l.text).Where(t => t.Length > 0).ToList();

    /// <summary>
    /// Matches the header text exactly, and First throws when there is no such foldout.
    /// </summary>
    private static Foldout Sub(VisualElement element, string title) => element.Query<Foldout>().Where(f => f.text == title).First();

    /// <summary>
    /// Clicks the first button with the text. Where several rows repeat it, such as "Set 100", that
    /// is the topmost row.
    /// </summary>
    private static void Press(VisualElement element, string text) => element.Query<Button>().Where(b => b.text == text).First().SendEvent(new ClickEvent());

    [Fact]
    public void Logged_out_it_offers_the_login_and_logged_in_it_lists_each_achievement_with_its_reports()
    {
        // The second achievement has an empty name on purpose, to see how the section shows an
        // entry that cannot be addressed by name.
        var achievements = new JsonArray(new JsonObject { ["Name"] = "FirstWin", ["Id"] = "ach_first_win" }, new JsonObject { ["Name"] = "", ["Id"] = "ach_unnamed" });
        var nodes = LoginNodes.GameServices(new JsonObject(), "success", true, new JsonArray(new JsonObject { ["Name"] = "Trophies", ["Id"] = "lb_trophies" }), achievements);
        using var f = new FacadeFixture(new FacadeOptions { OtherNodes = nodes, GameServices = typeof(AndroidGameServicesService) });
        // Lets the start finish before the service is read and the section is filled.
        f.Settle();
        var service = Core.GetService<AndroidGameServicesService>()!;

        var section = new GameServicesFoldout();
        var factory = new FoldoutFactory(section);
        section.FillContent(factory);
        var login = Sub(factory.Content, "Login");
        Assert.Equal(["Login"], login.Query<Button>().ToList().Select(b => b.text));
        Assert.Contains("Logged out", Texts(login));
        // Signed out, the achievements offer a single button and no rows, while the rankings
        // already have one button for the configured leaderboard.
        Assert.Equal(["Achievements"], Sub(factory.Content, "Achievements").Query<Button>().ToList().Select(b => b.text));
        Assert.Equal(["Open Trophies"], Sub(factory.Content, "Rankings").Query<Button>().ToList().Select(b => b.text));

        // The login's answer rewrites the login rows.
        Press(login, "Login");
        f.Pump(() => service.IsLoggedIn, what: "the sign-in");
        // The service may report the sign-in before the section has redrawn, so the labels are
        // read only after settling.
        f.Settle();
        Assert.Contains("Logged in", Texts(login));
        Assert.Contains("Name: " + service.DisplayName, Texts(login));
        Assert.Contains("PlayerID: " + service.PlayerID, Texts(login));

        // The achievement rows are read from a second filling made while signed in, since the
        // first was built signed out with no rows.
        var again = new FoldoutFactory(section);
        section.FillContent(again);
        var list = Sub(again.Content, "Achievements");
        Assert.Equal(["FirstWin Reached: False", "Null key."], Texts(list));
        // Each of the two entries brings its own "Set 100" and "Set 0" pair, the unnamed one too,
        // between the opening button and the two common ones.
        Assert.Equal(["Achievements", "Set 100", "Set 0", "Set 100", "Set 0", "ShowAchievements", "Reset"], list.Query<Button>().ToList().Select(b => b.text));
        Press(list, "Set 100");
        f.Settle();
        // Only the named row changes, and it does so in the list already on screen, without
        // another filling.
        Assert.Equal(["FirstWin Reached: True", "Null key."], Texts(list));
    }

    // The handlers an event holds (its compiler-made field has the event's name).
    private static int Listeners(object target, string name) =>
        (target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(target) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void Ten_openings_each_ended_by_the_consoles_hide_leave_the_sign_in_with_no_listener_of_the_section()
    {
        var nodes = LoginNodes.GameServices(new JsonObject(), "success", true, new JsonArray(), new JsonArray());
        using var f = new FacadeFixture(new FacadeOptions { OtherNodes = nodes, GameServices = typeof(AndroidGameServicesService) });
        f.Settle();
        var service = Core.GetService<AndroidGameServicesService>()!;
        // Other parts of the game may listen too, so the test compares with the counts found
        // before the section existed and does not expect zero.
        var before = (Listeners(service, nameof(service.LogInSuccessful)), Listeners(service, nameof(service.LogInFailed)));
        var section = new GameServicesFoldout();
        for (var i = 0; i < 10; i++)
        {
            var factory = new FoldoutFactory(section);
            section.FillContent(factory);
            // With n listeners before, there must be n + 1 while the section is open and n after
            // it is destroyed. A leak would already show in the first pass.
            Assert.Equal((before.Item1 + 1, before.Item2 + 1), (Listeners(service, nameof(service.LogInSuccessful)), Listeners(service, nameof(service.LogInFailed))));
            // Stands for the console's hide. If the section had set no handler the null check
            // would skip the call, and the next assertion would then find the extra listener.
            factory.Destroyed?.Invoke();
            Assert.Equal(before, (Listeners(service, nameof(service.LogInSuccessful)), Listeners(service, nameof(service.LogInFailed))));
        }
    }
}
