/*
 * Shows a player's avatar, name and six combined equipment statistics in a modal window. The
 * window class only forwards to its view, so a call made while the view is null is dropped. The
 * view writes to the controls that are assigned and alive, and keeps the last statistics object it
 * was given.
 */
using System.Globalization;
using Configs;
using Runtime.Rendering;
using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

[Serializable]
public class PlayerLineupWindowView : BaseWindowView
{
    public Image? playerAvatar;
    public Image? avatarFrame;
    public Label? playerNameLabel;

    /// <summary>One label per statistic, in the order power, guide, stability, aim, friction, bounce.</summary>
    public List<Label> statisticsLabels = new();

    public EquipmentStatisticsData? Statistics { get; private set; }

    /// <summary>The name's colour gradient is on for a pre-registered or subscribing player.</summary>
    public void SetPlayerInfo(Sprite? avatarSprite, string playerName, bool preregisterOrSubscribing)
    {
        if (playerAvatar is { IsAlive: true } avatar)
            avatar.Sprite = avatarSprite;
        if (playerNameLabel is not { IsAlive: true } label)
            return;
        label.Text = playerName ?? "";
        label.ColorGradient = preregisterOrSubscribing;
    }

    public void ShowStats(EquipmentStatisticsData? data)
    {
        Statistics = data;
        // Null replaces the stored statistics, yet the labels keep the numbers drawn before.
        if (data is null)
            return;
        // The order here must match the order of statisticsLabels. The loop stops at the shorter
        // of the two: with four labels, friction and bounce are not drawn.
        int[] values = [data.Power, data.Guide, data.Stability, data.Aim, data.Friction, data.Bouncies];
        for (var i = 0; i < statisticsLabels.Count && i < values.Length; i++)
        {
            if (statisticsLabels[i] is { IsAlive: true } label)
                label.Text = values[i].ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The combined statistics of a profile's line-up.</summary>
public class PlayerLineupWindow : BaseModalWindow<PlayerLineupWindowView>
{
    public void SetPlayerInfo(Sprite? avatarSprite, string playerName, bool preregisterOrSubscribing) =>
        view?.SetPlayerInfo(avatarSprite, playerName, preregisterOrSubscribing);

    public void SetPlayerStatistics(EquipmentStatisticsData data) => view?.ShowStats(data);

    public void OnCloseButton() => Hide();
}
