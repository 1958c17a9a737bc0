using Runtime.UI.Fonts;

namespace Veltrane.Localization.Internal;

/// <summary>A label the <see cref="LocalizedLabelController"/> lays out: its size limits, font and the text it shows.</summary>
public interface ILocalizedLabel
{
    event Action? FontChanged;

    float MaximumWidth { get; }

    float MaximumHeight { get; }

    float LineSpacing { get; }

    int FontSize { get; }

    /// <summary>Whether the text shrinks (and wraps) to fit the maximum size.</summary>
    bool Resize { get; }

    bool IsActive { get; }

    bool SupportRichText { get; }

    bool AlwaysApplyBiDi { get; set; }

    Font? Font { get; set; }

    FontStyle FontStyle { get; }

    /// <summary>The scene object named in log entries.</summary>
    object? Context { get; }

    /// <summary>Pixels per font unit of the label's canvas (1 for a canvas at its reference size).</summary>
    float FontPixelScale { get; }

    void ApplyScale(float scale);

    void SetText(string text);

    void Updated();
}
