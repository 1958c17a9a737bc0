/*
 * Drives the two halves of the bootstrap, CreateProjectContext and EndInitialLoading, and the
 * profile's handling of pushed data, on real services in a started engine. Each test builds its
 * own rig and disposes of it. The remote config fake is static, so it is reset before and after
 * each test.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane.Serialization.Json;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The project context built after the framework starts, and the end of the initial loading.</summary>
[Collection("Engine")]
public sealed class ProjectBootstrapTests : IDisposable
{
    public ProjectBootstrapTests() => FakeFirebaseRemoteConfig.Reset();

    public void Dispose() => FakeFirebaseRemoteConfig.Reset();

    /// <summary>
    /// The collision default is true, so a later false can only be the player's own choice.
    /// </summary>
    private static GameRig Rig() => new(SaveDataServiceTests.NoTimeServer + ", \"GameplayControlsConfig\": { \"defaultBallsCollisionsEnabled\": true }",
        [typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(DevToDevAnalyticsService),
         typeof(UserSaveDataService), typeof(GameControlsService), typeof(SaveDataService), typeof(InternetCheckerService)]);

    [Fact]
    public void The_project_context_holds_its_records_runs_the_save_systems_and_is_built_once()
    {
        using var rig = Rig();

        var container = ProjectBootstrap.CreateProjectContext(rig.Engine);
        rig.Frames(2);

        // A second call must return the same container and must not add another systems controller
        // to the scene.
        Assert.Same(container, ProjectBootstrap.CreateProjectContext(rig.Engine));
        Assert.NotNull(container.GetReference<ProjectSessionData>());
        Assert.NotNull(container.GetReference<LoadedArenaDataHolder>());
        Assert.True(ProjectSystemsCascadeController.Instance is { IsInitialized: true });
        Assert.Single(rig.Engine.FindObjectsOfType<ProjectSystemsCascadeController>());
        var save = Core.GetService<SaveDataService>()!;
        // Saving is locked until the initial loading ends. Without this unlock the request would
        // only be noted for later; with it, one frame leaves nothing noted and nothing waiting.
        save.Unlock();
        ProjectEventBus.Instance!.Fire(new DataSaveAllRequestEvent());
        rig.Frames(1);
        Assert.False(save.IsSaveRequestedWhenWasLocked || save.IsSaveDataWaiting);
    }

    [Fact]
    public void The_first_initial_loading_sets_the_collision_default_clears_the_first_launch_saves_once_and_unlocks()
    {
        using var rig = Rig();
        var saves = 0;
        // Counts only writes of the Cloud container, so that saves of other containers do not
        // disturb the expected 1.
        Core.Data!.WillSaveContainer += key => saves += key == "Cloud" ? 1 : 0;
        Assert.True(ProjectBootstrap.IsDataReady());
        var controls = Core.GetService<GameControlsService>()!;
        var user = Core.GetService<UserSaveDataService>()!;
        var checker = Core.GetService<InternetCheckerService>()!;
        Assert.False(checker.IsBlockingOverlayAllowed);

        ProjectBootstrap.EndInitialLoading();

        Assert.Equal((true, true, false), (controls.InitialBallsCollisionsSet!.Value, controls.BallCollisionEnabled!.Value, user.FirstLaunch!.Value));
        Assert.Equal((true, true, false), (user.IsInitialLoadingDone, checker.IsBlockingOverlayAllowed, Core.GetService<SaveDataService>()!.IsSaveDataLocked));
        Assert.Equal(1, saves);

        // Goes against the configured default. The 130 frames, a little over two seconds, give the
        // change time to be saved before the restart.
        controls.SetBallsCollisionsEnabled(false);
        rig.Frames(130);
        rig.Restart();
        // The second loading finds InitialBallsCollisionsSet already stored, so it leaves the
        // player's false alone instead of setting true again. The services are fetched anew after
        // the restart.
        ProjectBootstrap.EndInitialLoading();

        Assert.False(Core.GetService<GameControlsService>()!.BallCollisionEnabled!.Value);
        Assert.False(Core.GetService<UserSaveDataService>()!.FirstLaunch!.Value);
    }

    [Fact]
    public void The_profile_takes_its_pushed_entry_ignores_other_and_unchanged_pushes_and_reports_a_bad_one()
    {
        using var rig = Rig();
        var profile = Core.GetService<PlayFabPlayerProfileService>()!;
        var updates = 0;
        profile.PlayerProfileUserDataUpdated += () => updates++;

        // Four pushes, one update. An entry of another feature leaves the profile null, the first
        // real one stores 2 wins, an equal one is ignored, and "many" fails to parse and is logged
        // while the old 2 stays.
        profile.OnUserDataEntryReceived(Json.GetPropertyTreeFromJson("""{ "otherFeature": { "matchesWon": 9 } }"""));
        Assert.Null(profile.GetPlayerProfileServerData());
        profile.OnUserDataEntryReceived(Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": 2, "currentWinStreak": 2 } }"""));
        Assert.Equal(2, profile.GetPlayerProfileServerData()?.matchesWon);
        profile.OnUserDataEntryReceived(Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": 2, "currentWinStreak": 2 } }"""));
        profile.OnUserDataEntryReceived(Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": "many" } }"""));

        Assert.Equal(1, updates);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[PlayerProfile] User data parsing error.", StringComparison.Ordinal) && e.Contains("matchesWon"));
        Assert.Equal((2, 2), (profile.PlayerProfileUserData.matchesWon, profile.GetLocalPlayerProfileFullData()!.ProfileUserData!.currentWinStreak));
        // The full data is handed out as a copy: writing 50 into it leaves the service's own value
        // at 2.
        var copy = profile.GetLocalPlayerProfileFullData()!.ProfileUserData!;
        copy.matchesWon = 50;
        Assert.Equal(2, profile.PlayerProfileUserData.matchesWon);
    }
}
