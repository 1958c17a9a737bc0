using Veltrane;

namespace Tarvik.Backend.SpecialOffers;

/// <summary>The special offers: progression offers ("Progression" slots) and cyclic offers ("Event" slots), chosen by the server.</summary>
public interface ISpecialOffersService : ICoreService
{
    /// <summary>Raised after every record is joined, even one equal to the held record.</summary>
    event Action? OnSpecialOffersUserDataUpdated;

    /// <summary>A new list of every offer definition, the groups' offers in group order.</summary>
    List<SpecialOfferData> GetAllOffers();

    /// <summary>A new list of the player's current offers of the asked kinds, in record order.</summary>
    List<SpecialOffersUserOfferData> GetCurrentOffers(bool progression, bool cyclic);

    /// <summary>As <see cref="GetCurrentOffers"/>, without the offers the player has seen.</summary>
    List<SpecialOffersUserOfferData> GetUnseenCurrentOffers(bool progression, bool cyclic);

    /// <summary>True unless the server's seen list names the offer.</summary>
    bool IsOfferNew(string offerId);

    int GetMatchCountForProgressionOffersPopup();

    /// <summary>Whether progression offers are shown from the dearest down.</summary>
    bool GetProgressionOffersDescending();

    int GetMatchCountForCyclicOffersPopup();

    int GetMatchCountForCyclicOffersAfterWinPopup();

    int GetMaxOffersToShow();

    List<SpecialOfferPurchaseData> GetPurchaseHistory();

    List<SpecialOfferStatusData> GetShownOffers();

    /// <summary>Debug tools only: the server gives the player the new-player record.</summary>
    void ResetUserData(Action<bool, object?>? callback);

    /// <summary>Reports the current offers as seen; with none unseen, answers (true, null) and sends nothing.</summary>
    void SetAsSeen(Action<bool, object?>? callback);
}
