/*
 * Resets the count of played matches in the local save and sets trophies through the server. The
 * match reset changes the save data, requests a save and then tells the panel; the trophy change
 * waits for the server's answer before the top bar is updated.
 */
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
    [Category("_Progression")]
    public int PlayedMatchesInTotal => Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0;

    [Category("_Progression")]
    public void ResetMatchesOnArenasCounter() => ResetPlayedMatches();

    [Category("_Progression")]
    public void ResetPlayedMatches()
    {
        if (Core.GetService<UserSaveDataService>() is { } saves)
        {
            // Emptied before the total is refreshed, so RefreshPlayedMatchesInTotal finds no
            // matches left from before.
            if (saves.MatchesInArena is { } matches)
                matches.Value = new Dictionary<int, int>();
            saves.RefreshPlayedMatchesInTotal(true);
        }
        RequestSave();
        // PlayedMatchesInTotal is computed on reading and has no setter to announce a change, so
        // the panel is told here.
        Notify(nameof(PlayedMatchesInTotal));
    }

    [Category("_Progression")]
    public int WantedTrophies { get; set; }

    /// <summary>The server sets the trophies to <see cref="WantedTrophies"/>; the top bar shows them.</summary>
    [Category("_Progression")]
    public void SetWantedTrophies()
    {
        var hide = Waiting();
        Core.GetService<ITrophiesService>()?.DebugChangeTrophies(WantedTrophies, (success, _) =>
        {
            hide();
            // On failure, or with no top bar present, the display is left as it was.
            if (success)
                Core.UI?.GetWindow<MenuTopHud>()?.UpdateTrophiesScore();
        });
    }
}
