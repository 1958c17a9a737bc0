using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Output;

/// <summary>The console's one-line status: each text shows in bright green and fades to a dim white in half a second of game time.</summary>
public sealed class StatusDisplayer
{
    private readonly Label? statusLabel;
    private readonly float targetOpacity = 0.4f;
    private IVisualElementScheduledItem? previousItem;
    private float fadePhase;
    private readonly float fadeSpeed = 2f;
    // The green is 9: far above 1, so the text stays fully green for most of the fade.
    private readonly Color color = new(0f, 9f, 0.2f, 1f);

    public StatusDisplayer(ElementDocument document)
    {
        var bar = document?.rootVisualElement?.Q(UIObjectNames.StatusBar);
        if (bar is null)
            return;
        statusLabel = bar.Q<Label>();
        if (statusLabel is not null)
            return;
        statusLabel = new Label();
        statusLabel.AddToClassList(UIStyles.statusText);
        bar.Add(statusLabel);
    }

    /// <summary>The status line's label, or null when the document has no status bar.</summary>
    public Label? Label => statusLabel;

    public float FadePhase => fadePhase;

    public void DisplayStatus(string message)
    {
        if (statusLabel is null)
            return;
        statusLabel.text = message ?? "";
        fadePhase = 0f;
        ApplyFade(0f);
        if (previousItem is { isActive: true })
            return;
        previousItem = statusLabel.schedule.Execute(Step).Every(1).Until(() => fadePhase >= 1f);
    }

    private void Step()
    {
        fadePhase = MathF.Min(1f, fadePhase + EngineBinding.Engine.Time.DeltaTime * fadeSpeed);
        ApplyFade(fadePhase);
    }

    private void ApplyFade(float f)
    {
        if (statusLabel is null)
            return;
        f = Math.Clamp(f, 0f, 1f);
        statusLabel.style.color = new Color(color.R + (1f - color.R) * f, color.G + (1f - color.G) * f, color.B + (1f - color.B) * f, color.A + (1f - color.A) * f);
        statusLabel.style.opacity = 1f + f * (targetOpacity - 1f);
    }
}
