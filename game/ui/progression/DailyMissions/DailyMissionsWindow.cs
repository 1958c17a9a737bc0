/*
 * Builds the daily missions popup: the window passes its life cycle on to the view, which creates
 * an entry for each configured slot that has a template and a parent. Each show requests the
 * missions and redraws the entries on the reply, while the service's update event redraws them,
 * and the weekly challenge, at other times. Initialize has to come first, and Deinitialize ends
 * the event subscription it made.
 */
using Runtime.Scenes;
using Tarvik.Backend.DailyMissions;
using Tarvik.UI;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The daily missions' layout: the slot templates and their parent, the reset countdown, the weekly challenge.</summary>
[Serializable]
public class DailyMissionsWindowView : BaseWindowView
{
    public DailyMissionEntryNormal? dailyMissionEntryTemplateNormal;
    public DailyMissionEntryPremium? dailyMissionEntryTemplatePremium;
    public RectTransform? dailyMissionEntriesParent;
    public LocalizedTextLabel? dailyMissionResetLabel;
    public WeeklyChallenge? weeklyChallengeSection;
    public GameObject? waitingSection;

    [NonSerialized] public IDailyMissionsService? dailyMissionsService;
    [NonSerialized] public List<DailyMissionEntry> dailyMissionEntries = new();

    public override void Initialize()
    {
        base.Initialize();
        dailyMissionsService = Core.GetService<IDailyMissionsService>();
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionsUserDataUpdated += Redraw;
        // Without a service or config the list is empty and the window has no entries.
        foreach (var slot in dailyMissionsService?.Config?.dailySlotsData ?? new List<DailyMissionsSlotData>())
        {
            // Only the exact type "premium" takes the premium template; any other value gets the
            // normal one.
            DailyMissionEntry? template = slot.slotType == "premium" ? dailyMissionEntryTemplatePremium : dailyMissionEntryTemplateNormal;
            if (template is null || dailyMissionEntriesParent is null)
                continue;
            var entry = (dailyMissionEntriesParent.Engine).Instantiate(template.GameObject, dailyMissionEntriesParent, false).GetComponent<DailyMissionEntry>()!;
            // The copy is switched on explicitly, so it shows even if the template is kept
            // inactive.
            entry.GameObject.SetActive(true);
            entry.Initialize();
            entry.SetSlotData(slot);
            dailyMissionEntries.Add(entry);
        }
        weeklyChallengeSection?.Initialize();
    }

    public override void Deinitialize()
    {
        // Without this the service would go on calling Redraw on a view that is no longer in use.
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionsUserDataUpdated -= Redraw;
        base.Deinitialize();
    }

    public void OnWillShow()
    {
        waitingSection?.SetActive(true);
        // With no service no reply would come to end the waiting state, so the entries are redrawn
        // at once, which also hides the waiting section.
        if (dailyMissionsService is null)
        {
            RefreshEntries();
            return;
        }
        // The result is ignored: after a failed request the entries are drawn from the data at
        // hand.
        dailyMissionsService.GetDailyMissions((_, _) =>
        {
            waitingSection?.SetActive(false);
            RefreshEntries();
        });
    }

    public void RefreshEntries()
    {
        // An update event can redraw the entries before the reply arrives, so the waiting section
        // is closed here as well.
        if (waitingSection is { ActiveSelf: true })
            waitingSection.SetActive(false);
        foreach (var entry in dailyMissionEntries)
            entry.RefreshData();
    }

    /// <summary>
    /// Called from the window's Update. At zero or below the countdown becomes empty text, not a
    /// negative time.
    /// </summary>
    public void Tick()
    {
        if (dailyMissionsService is null || dailyMissionResetLabel is null)
            return;
        var left = dailyMissionsService.GetDailyTimeLeft();
        dailyMissionResetLabel.SetParameterRaw(0, left > TimeSpan.Zero ? NumbersUtility.GetFormattedTimeLeft(left, true) : "");
    }

    private void Redraw()
    {
        RefreshEntries();
        weeklyChallengeSection?.RefreshProgressData();
    }
}

/// <summary>The daily missions popup: the slots with their actions and the weekly challenge, asked fresh at each show.</summary>
public class DailyMissionsWindow : BaseModalWindow<DailyMissionsWindowView>, IDailyMissionsWindow
{
    public DailyMissionsWindowView? View => view;

    void IDailyMissionsWindow.Show() => Show();

    public void OnCloseButton() => Core.RequestBack();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        base.Deinitialize();
        view?.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        // The main window is brought up to date on closing, since missions may have been collected
        // meanwhile.
        if (Core.UI?.GetWindow<MainWindow>() is { } main)
        {
            main.RefreshDailyMissionsButton();
            main.TryPlayDailyRewardsAnimation();
        }
    }

    protected override void Update()
    {
        base.Update();
        view?.Tick();
    }
}
