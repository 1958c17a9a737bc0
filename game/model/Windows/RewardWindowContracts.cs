using System.Numerics;
using Runtime.Tweening;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Veltrane.UI;

namespace UI.Chests;

// What the reward helpers call on the windows that show rewards. The windows come with the rewards and menu
// screens and implement these; each is reached through the window service by its key.

/// <summary>A chest the player got, with what came out of it.</summary>
public class BoughtChestData
{
    public ChestData? chest;
    public List<RewardData> chestRewards = new();
    public List<RewardData>? bonusRewards;
}

/// <summary>The chest-opening window ("OpenChestWindow").</summary>
public interface IOpenChestWindow
{
    /// <summary>Raised when the window starts to hide.</summary>
    event Action? HideStarted;

    /// <summary>Shows the window with several chests, opened one after the other.</summary>
    void SetMultipleChests(List<BoughtChestData> rewards);

    /// <summary>Shows one chest with its rewards.</summary>
    void Show(ChestData? chestData, List<RewardData> rewards);

    /// <summary>Shows a list of rewards without a chest.</summary>
    void Show(List<RewardData> rewards, List<RewardData>? bonusRewards);

    /// <summary>Shows the rewards of a watched video.</summary>
    void ShowVideoRewards(List<RewardData> rewards);
}

/// <summary>The menu's top bar with the currency counters ("MenuTopHud").</summary>
public interface IMenuTopHud
{
    /// <summary>Flies currency particles from a world position to the counter of that currency and counts it up.</summary>
    Sequence GetCurrencyParticlesAndUpdateCounterSequence(Vector3 startPosition, string currencyKey, int currencyAmount, float timeDelay);

    /// <summary>Shows the trophies service's total in the trophies label; what changes the trophies while the menu is up calls it.</summary>
    void UpdateTrophiesScore();
}

/// <summary>The modal spinner shown around server calls ("WaitingWindow").</summary>
public interface IWaitingWindow
{
    void Show(float delay);

    void Hide();
}

/// <summary>Where the reward helpers find their windows.</summary>
public interface IRewardWindows
{
    IOpenChestWindow? OpenChestWindow { get; }

    IMenuTopHud? TopHud { get; }

    IWaitingWindow? WaitingWindow { get; }

    IMessageDialogWindow? MessageDialog { get; }
}

/// <summary>The panel that lists what a chest holds, placed beside a chest by the screens that offer one.</summary>
public interface IChestInfoPanel
{
    /// <summary>Shows the chest's contents, with <paramref name="additionalText"/> as an extra line when not empty.</summary>
    void Show(ChestData chest, string additionalText);
}
