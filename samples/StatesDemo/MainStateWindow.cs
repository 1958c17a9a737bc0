using Veltrane.UI;

namespace Halvessa;

/// <summary>What the main state shows: its name.</summary>
public sealed class MainStateWindow : HudWindow;
