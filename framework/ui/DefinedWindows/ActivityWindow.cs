namespace Veltrane.UI.DefinedWindows;

/// <summary>The activity window under its older namespace.</summary>
public class ActivityWindow : PredefinedWindows.ActivityWindow
{
}
