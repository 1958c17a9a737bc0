namespace Veltrane.UI;

/// <summary>A window kept in the history: showing one hides the one below, hiding it re-shows the one below.</summary>
public interface IHistoryTrigger
{
    /// <summary>Reacts to <paramref name="newTopWindow"/> being shown above this one; decides when its show continues.</summary>
    void ReactOnShowCall(IHistoryTrigger newTopWindow, Action continueTransitionCallback, Action failAction);

    /// <summary>Reacts to <paramref name="prevTopWindow"/>, the window above, being hidden.</summary>
    void ReactOnHideCall(IHistoryTrigger prevTopWindow);

    bool SupportsSimultaneousTransition { get; }

    bool HidesWhenNextWindowShows { get; }

    int HierarchyPower { get; }
}
