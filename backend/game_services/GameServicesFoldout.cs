/*
 * Builds a tester panel for the game-services sign-in, achievements and rankings. FillContent
 * looks up the service and configuration, creates the three sub-folders and keeps them in fields,
 * so the refresh methods can clear and refill their own part. Sign-in events rerun RefreshLogin,
 * while a report or reset reruns RefreshAchievements.
 */
using System.Globalization;
using Runtime.Content;
using Runtime.UI.Elements;
using Veltrane.TesterGUI;

namespace Veltrane.GameServices;

/// <summary>
/// "Game Services": the sign-in's state with a login button, the configured achievements with test reports, and the
/// leaderboards' rank requests (the Android lists only).
/// </summary>
[RegisteredType]
public sealed class GameServicesFoldout : ITesterGUIFoldout
{
    private IGameServicesService? service;
    private IElementFactory? loginFoldout;
    private IElementFactory? factory;
    private IElementFactory? achievementsfoldout;
    private IElementFactory? rankingsFoldout;
    private GameServicesConfigNode? configNode;

    public string Name => "Game Services";

    public void FillContent(IElementFactory factory)
    {
        this.factory = factory;
        configNode = Core.Config?.GetConfigNode<GameServicesConfigNode>(GameServicesConfigNode.ConfigKey);
        service = Core.GetService<IGameServicesService>();
        loginFoldout = factory.AddSubFactory("Login");
        if (service is { } signIn)
        {
            // This opening's subscriptions end with it.
            signIn.LogInSuccessful += RefreshLogin;
            signIn.LogInFailed += RefreshLogin;
            // The handlers use the local signIn rather than the field, so they unsubscribe from
            // the same service they subscribed to, even if a later opening has replaced the field.
            factory.Destroyed += () =>
            {
                signIn.LogInSuccessful -= RefreshLogin;
                signIn.LogInFailed -= RefreshLogin;
            };
        }
        RefreshLogin();
        achievementsfoldout = factory.AddSubFactory("Achievements");
        RefreshAchievements();
        rankingsFoldout = factory.AddSubFactory("Rankings");
        // Without a configuration node or list, the folder simply stays empty. The rank request
        // passes the game's own name, not the platform id.
        foreach (var leaderboard in configNode?.androidLeaderboards ?? [])
        {
            var name = leaderboard.Name;
            rankingsFoldout.AddButton("Open " + name, () => service?.GetWorldRank(name));
        }
    }

    private void RefreshLogin()
    {
        if (loginFoldout is not { } login)
            return;
        // Emptied first, since this runs again at each sign-in outcome and would otherwise add a
        // second set of rows.
        login.Clear();
        var loggedIn = service?.IsLoggedIn ?? false;
        if (loggedIn)
            service!.GetAchievements();
        else
            login.AddButton("Login", () => service?.LogIn());
        login.AddLabel(loggedIn ? "Logged in" : "Logged out");
        if (loggedIn)
        {
            login.AddLabel("Name: " + service!.DisplayName);
            login.AddLabel("PlayerID: " + service.PlayerID);
        }
    }

    private void RefreshAchievements()
    {
        if (achievementsfoldout is not { } list)
            return;
        // While signed out or without a service there are no reached marks to read, so only the
        // button for the platform's screen is offered.
        if (service is not { IsLoggedIn: true } signIn)
        {
            list.Clear();
            list.AddButton("Achievements", () => service?.ShowAchievements());
            return;
        }
        list.Clear();
        list.AddButton("Achievements", () => signIn.ShowAchievements());
        foreach (var achievement in configNode?.androidAchievements ?? [])
        {
            var name = achievement.Name;
            // The reached mark is looked up by the platform id, a report by the game's name.
            list.AddLabel(string.IsNullOrEmpty(name) ? "Null key." : string.Format(CultureInfo.InvariantCulture, "{0} Reached: {1}", name, signIn.IsAchievementReached(achievement.Id)));
            // Right-aligned, "Set 0" rightmost: the layout has no reversed row, so the buttons go in from the left.
            var row = list.AddRow();
            row.Content.style.justifyContent = Justify.FlexEnd;
            row.AddButton("Set 100", () => Report(name, 100));
            row.AddButton("Set 0", () => Report(name, 0));
        }
        list.AddButton("ShowAchievements", () => signIn.ShowAchievements());
        // The labels are fixed text made when the list is built, so the list must be rebuilt to
        // show marks read after the reset.
        list.AddButton("Reset", () =>
        {
            signIn.ResetAchievements();
            RefreshAchievements();
        });
    }

    /// <summary>
    /// Sends the progress under the game's name, then rebuilds the list so that each mark is read
    /// again; the row whose button was pressed is replaced too.
    /// </summary>
    private void Report(string name, double percent)
    {
        service?.ReportAchievement(name, percent);
        RefreshAchievements();
    }
}
