using Utils;
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.PlayerProfile;
using UI.Profile;
using UI.Sprites;

namespace UI.Windows;

/// <summary>The career block: matches, wins, win ratio, best trophies and the two win streaks, all in full numbers.</summary>
public sealed class ProfileCareerView : Component
{
    public List<ProfileCareerInfoTab> infoTabs = new();
    public Image? winStreakImage;
    public Image? bestWinStreakImage;

    public void Refresh(PlayerProfileUserData? data)
    {
        data ??= new PlayerProfileUserData();
        var total = data.matchesWon + data.matchesDraw + data.matchesLost;
        Set(0, Full(total));
        Set(1, Full(data.matchesWon));
        Set(2, WinRatioText(data.matchesWon, total));
        Set(3, Full(data.maxTrophies));
        Set(4, Full(data.currentWinStreak));
        Set(5, Full(data.bestWinStreak));
        if (winStreakImage is { IsAlive: true } current)
            current.Color = SpritesProvider.Shared.GeWinStreakColor(data.currentWinStreak);
        if (bestWinStreakImage is { IsAlive: true } best)
            best.Color = SpritesProvider.Shared.GeWinStreakColor(data.bestWinStreak);
    }

    /// <summary>Wins over matches as a whole per cent; a player without matches has won none of them, so "0%".</summary>
    public static string WinRatioText(int won, int total) =>
        (total == 0 ? 0.0 : (double)won / total * 100.0).ToString("N0", CultureInfo.InvariantCulture) + "%";

    private static string Full(long value) => NumbersUtility.GetFormattedNumber(value, allowRounding: false);

    private void Set(int index, string text)
    {
        if (index < infoTabs.Count && infoTabs[index] is { IsAlive: true } tab)
            tab.SetTab(text);
    }
}
