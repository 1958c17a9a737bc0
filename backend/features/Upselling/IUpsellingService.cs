using Veltrane;

namespace Tarvik.Backend.Upselling;

/// <summary>The recharge ("upselling") offer.</summary>
public interface IUpsellingService : ICoreService
{
    /// <summary>Stored: the offer window was shown; null until the data container is ready.</summary>
    SmartProperty<bool>? upsellingOfferWindowSeen { get; }

    int GetMatchesCountForPopup();

    bool IsOfferActive();
}
