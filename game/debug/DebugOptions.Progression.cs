using System.ComponentModel;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Trophies;
using UI.Windows;
using Vendors.DebugPanel;
using Veltrane;

namespace Game.Debug;

/// <summary>"_Progression": the matches played and the trophies.</summary>
public sealed partial class DebugOptions
{
    public const string ChangeTrophiesFunction = "DebugChangeTrophies";

    [Category("_Progression")]
    public int PlayedMatchesInTotal => Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0;

    [Category("_Progression")]
    public void ResetMatchesOnArenasCounter() => ResetPlayedMatches();

    [Category("_Progression")]
    public void ResetPlayedMatches()
    {
        if (Core.GetService<UserSaveDataService>() is { } saves)
        {
            if (saves.MatchesInArena is { } matches)
                matches.Value = new Dictionary<int, int>();
            saves.RefreshPlayedMatchesInTotal(true);
        }
        RequestSave();
        Notify(nameof(PlayedMatchesInTotal));
    }

    [Category("_Progression")]
    public int WantedTrophies { get; set; }

    /// <summary>The server sets the trophies to <see cref="WantedTrophies"/>; the top bar shows them.</summary>
    [Category("_Progression")]
    public void SetWantedTrophies()
    {
        var hide = Waiting();
        DebugChangeTrophies(WantedTrophies, (success, _) =>
        {
            hide();
            if (success)
                Core.UI?.GetWindow<MenuTopHud>()?.UpdateTrophiesScore();
        });
    }

    /// <summary>"DebugChangeTrophies" {"TrophiesChange": digits}; the reply's trophies reach the game's records.</summary>
    public static void DebugChangeTrophies(int wantedAmount, Action<bool, object?>? callback) =>
        Call(ChangeTrophiesFunction, new ChangeTrophiesArgs { TrophiesChange = Invariant(wantedAmount) }, (success, reply) => callback?.Invoke(success, reply));

    public sealed class ChangeTrophiesArgs
    {
        public string TrophiesChange { get; set; } = "0";
    }
}
