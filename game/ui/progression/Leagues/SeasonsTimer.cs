using Tarvik.Backend.Seasons;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>A label counting down to the season's end by the server's clock, rewritten when the whole second changes.</summary>
public sealed class SeasonsTimer : Runtime.Scenes.Component
{
    public LocalizedTextLabel? timeLabel;

    /// <summary>Shows "Season ends in …" in place of the bare time.</summary>
    public bool useEndsInFormat;

    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private int lastTimeLeft = -1;

    protected override void Start()
    {
        seasonsService = Core.GetService<ISeasonsService>();
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        if (timeLabel is not { IsAlive: true } label || seasonsService is not { } seasons)
            return;
        var span = seasons.GetSeasonTimeLeft();
        var left = (int)Math.Floor(span.TotalSeconds);
        if (left == lastTimeLeft)
            return;
        lastTimeLeft = left;
        if (left < 1)
        {
            label.Text.SetLocalizedStringKey("calculatingRewards");
            return;
        }
        var text = NumbersUtility.GetFormattedTimeLeft(span, true);
        if (!useEndsInFormat)
        {
            label.Text.SetRawString(text);
            return;
        }
        label.Text.SetLocalizedStringKey("currentSeasonEndsInParam");
        label.Text.SetRawStringParameter(0, text);
    }
}
