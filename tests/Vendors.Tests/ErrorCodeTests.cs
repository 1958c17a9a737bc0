/*
 * Pins the numeric values of the error-code enum, since callers read the number and not the name.
 * The theory compares listed codes with fixed numbers from 1000 up. The fact then checks that the
 * codes added here sit in a separate block below them, and that no number is used twice.
 */
using Vendors.PlayFab;

namespace Vendors.Tests;

[ParallelSafe]
public sealed class ErrorCodeTests
{
    /// <summary>The service's published numbers: a client or tool that reads "errorCode" must get the service's meaning.</summary>
    [Theory]
    [InlineData(PlayFabErrorCode.InvalidParams, 1000)]
    [InlineData(PlayFabErrorCode.AccountNotFound, 1001)]
    [InlineData(PlayFabErrorCode.InvalidTitleId, 1004)]
    [InlineData(PlayFabErrorCode.AccountAlreadyLinked, 1011)]
    [InlineData(PlayFabErrorCode.LinkedAccountAlreadyClaimed, 1012)]
    [InlineData(PlayFabErrorCode.AccountNotLinked, 1014)]
    [InlineData(PlayFabErrorCode.InvalidGoogleToken, 1026)]
    [InlineData(PlayFabErrorCode.InvalidRequest, 1071)]
    [InlineData(PlayFabErrorCode.NotAuthenticated, 1074)]
    [InlineData(PlayFabErrorCode.NotAuthorized, 1089)]
    [InlineData(PlayFabErrorCode.ServiceUnavailable, 1123)]
    [InlineData(PlayFabErrorCode.DownstreamServiceUnavailable, 1127)]
    [InlineData(PlayFabErrorCode.InvalidAPIEndpoint, 1131)]
    [InlineData(PlayFabErrorCode.ConcurrentEditError, 1133)]
    [InlineData(PlayFabErrorCode.LinkedIdentifierAlreadyClaimed, 1184)]
    [InlineData(PlayFabErrorCode.NotAuthorizedByTitle, 1191)]
    [InlineData(PlayFabErrorCode.APIClientRequestRateLimitExceeded, 1199)]
    [InlineData(PlayFabErrorCode.OverLimit, 1214)]
    [InlineData(PlayFabErrorCode.DataUpdateRateExceeded, 1287)]
    [InlineData(PlayFabErrorCode.APIRequestsDisabledForTitle, 1295)]
    [InlineData(PlayFabErrorCode.APIConcurrentRequestLimitExceeded, 1342)]
    [InlineData(PlayFabErrorCode.EntityFileOperationPending, 1350)]
    public void Each_service_code_has_the_services_number(PlayFabErrorCode code, int number) => Assert.Equal(number, (int)code);

    /// <summary>
    /// The array is written by hand, so a new code of our own is range-checked once it is added
    /// there. Both ends, 900 and 999, are allowed.
    /// </summary>
    [Fact]
    public void Our_own_codes_stay_out_of_the_services_numbers()
    {
        foreach (var code in new[] { PlayFabErrorCode.RequestTooLarge, PlayFabErrorCode.CloudScriptFunctionNotFound, PlayFabErrorCode.InternalServerError, PlayFabErrorCode.PlayerDataTooLarge })
            Assert.InRange((int)code, 900, 999);
        // GetValues returns an entry per name, even where two names share a number, while Distinct
        // collapses the numbers. A second name for 1000 would therefore make the first count one
        // higher than the second and fail the test.
        Assert.Equal(Enum.GetValues<PlayFabErrorCode>().Length, Enum.GetValues<PlayFabErrorCode>().Select(c => (int)c).Distinct().Count());
    }
}
