using Project.Services;
using Tarvik.UI;
using UI.Progression;

namespace UI.Windows;

/// <summary>The new-arena announcement's arena card.</summary>
[Serializable]
public class NewArenaUnlockedWindowView : BaseWindowView
{
    public TrophyRoadArenaView? arenaView;
}

/// <summary>Announces a newly reached arena; the popup queue shows it first among its popups.</summary>
public class NewArenaUnlockedWindow : BaseModalWindow<NewArenaUnlockedWindowView>, INewArenaUnlockedWindow
{
    public void Show(string arenaName, int venueId)
    {
        Show();
        view?.arenaView?.SetSimpleArenaInfoData(arenaName, venueId);
    }

    public void OnConfirmButton() => Hide();

    public void OnCloseButton() => Hide();
}
