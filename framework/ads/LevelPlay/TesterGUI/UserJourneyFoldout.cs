using Veltrane.Advertisements.LevelPlay;
using Veltrane.Attribution;
using Veltrane.TesterGUI;

namespace Veltrane.Advertisements.UserJourney;

/// <summary>"User Journey": the user id the mediation's user journey is recorded under, as at the fill.</summary>
// Shown where the console's "enabledStatusConfiguration" turns it on, as the packed configuration does.
[DefaultVisibility(false)]
public sealed class UserJourneyFoldout : ITesterGUIFoldout
{
    public string Name => "User Journey";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (Core.GetService<IUserJourneyService>() is { IsInitialized: true } journey)
            factory.AddCopiableValue("User Id (User Journey)", journey.UserId);
        else if (Core.GetService<IAttributionService>() is { IsInitialized: true } attribution)
            factory.AddCopiableValue("User Id (Attribution Service)", attribution.UniqueDeviceId);
    }
}
