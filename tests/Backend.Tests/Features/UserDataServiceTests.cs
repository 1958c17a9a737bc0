/*
 * Passes hand-built login results straight to the user data service and checks the name and
 * country it then shows. It needs no fixture, server or engine, because OnLoginSucceeded is called
 * directly.
 */
using Tarvik.Backend.UserData.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.Features;

/// <summary>
/// Each case builds its own service and holds its own counter, unlike the tests that share the
/// Engine collection.
/// </summary>
[ParallelSafe]
public sealed class UserDataServiceTests
{
    /// <summary>
    /// The profile's name comes first. A missing one gives way to the title name, which is trimmed,
    /// and with neither the name is Player.
    /// </summary>
    [Theory]
    [InlineData("Robin", "Title name", "Robin")]
    [InlineData(null, "  Ash ", "Ash")]
    [InlineData("", null, "Player")]
    public void The_name_is_the_logged_in_profiles_display_name_and_Player_while_it_has_none(string? profileName, string? titleName, string shown)
    {
        var service = new PlayFabUserDataService();
        var changes = 0;
        service.UserDataChanged += () => changes++;

        service.OnLoginSucceeded(new Veltrane.PlayFab.LoginResult
        {
            IsSuccessful = true,
            PlayFabLoginResult = new LoginResult
            {
                InfoResultPayload = new GetPlayerCombinedInfoResultPayload
                {
                    PlayerProfile = new PlayerProfileModel { DisplayName = profileName },
                    AccountInfo = new UserAccountInfo { TitleInfo = new UserTitleInfo { DisplayName = titleName } },
                },
            },
        });

        Assert.Equal(shown, service.UserName);
        // Player is what shows without a name, so a login that brings none raises no change event.
        Assert.Equal(shown == "Player" ? 0 : 1, changes);
    }

    /// <summary>
    /// A missing profile country gives way to the system's region. Blank text, a full country name
    /// and IV, the region code of .NET's invariant culture, do not count as countries, so those
    /// rows end at ZZ.
    /// </summary>
    [Theory]
    [InlineData("pl", "DE", "PL")]
    [InlineData(null, "de", "DE")]
    [InlineData("  ", "IV", "ZZ")]
    [InlineData("Poland", null, "ZZ")]
    [InlineData(null, "ZZ", "ZZ")]
    public void The_country_is_the_login_profiles_else_the_systems_region_in_upper_case_and_ZZ_for_none(string? profileCountry, string? systemRegion, string shown)
    {
        // The region is supplied as a delegate, so a case does not depend on the settings of the
        // machine that runs it.
        var service = new PlayFabUserDataService { SystemRegion = () => systemRegion };
        service.OnLoginSucceeded(new Veltrane.PlayFab.LoginResult
        {
            IsSuccessful = true,
            PlayFabLoginResult = new LoginResult
            {
                InfoResultPayload = new GetPlayerCombinedInfoResultPayload
                {
                    PlayerProfile = new PlayerProfileModel { DisplayName = "Robin", Locations = [new LocationModel { CountryCode = profileCountry }] },
                },
            },
        });

        Assert.Equal(shown, service.UserCountry);
    }
}
