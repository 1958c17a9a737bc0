using Veltrane;

namespace Tarvik.Backend.SpecialOffers;

/// <summary>The special offers: progression offers ("Progression" slots) and cyclic offers ("Event" slots).</summary>
public interface ISpecialOffersService : ICoreService
{
    /// <summary>A new list of the player's current offers of the asked kinds, in record order.</summary>
    List<SpecialOffersUserOfferData> GetCurrentOffers(bool progression, bool cyclic);

    int GetMatchCountForProgressionOffersPopup();

    int GetMatchCountForCyclicOffersPopup();

    int GetMatchCountForCyclicOffersAfterWinPopup();

    int GetMaxOffersToShow();

    /// <summary>Whether progression offers are shown from the dearest down.</summary>
    bool GetProgressionOffersDescending();
}
