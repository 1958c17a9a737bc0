/*
 * Checks that debug mode is on when the remote value or the packed configuration says true,
 * ignoring case and surrounding spaces, and that payment events are then off.
 */
using Game.Debug;
using Game.Tests.Support;

namespace Game.Tests.Analytics;

using Core = Veltrane.Core;

/// <summary>One rule for a debug run: the remote value or the packed configuration, in any letter case.</summary>
[Collection("Engine")]
public sealed class DebugModeTests
{
    /// <summary>
    /// Null leaves a source unset. The last row shows that a remote false does not override a
    /// packed true.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("true", null, true)]
    [InlineData(" TRUE ", null, true)]
    [InlineData("FALSE", null, false)]
    [InlineData(null, "True", true)]
    [InlineData("FALSE", "TRUE", true)]
    public void Debug_mode_is_on_when_either_source_says_true(string? remote, string? packed, bool on)
    {
        using var rig = new FacadeRig(packed is null ? "" : $"\"{DebugMode.Key}\": \"{packed}\"", [typeof(AnalyticsRemoteValues)]);
        if (remote is not null)
            Core.GetService<AnalyticsRemoteValues>()!.Values[DebugMode.Key] = remote;
        Assert.Equal(on, DebugMode.IsOn);
        Assert.Equal(!on, Project.Analytics.AnalyticsEventsWrapper.PaymentEventsOn);
    }
}
