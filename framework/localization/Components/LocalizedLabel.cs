using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane.Localization.Internal;
using Veltrane.Utility;

namespace Veltrane.Localization;

/// <summary>
/// A UI label laid out by a <see cref="LocalizedLabelController"/>: it shows a localization key (or a plain text)
/// translated, case-converted and in display order, and shrinks and wraps it to fit its rectangle. The label of the
/// same object only draws: the controller breaks the lines, so the label itself never wraps.
/// </summary>
public class LocalizedLabel : Component, ILocalizedLabel
{
    [SerializeField] private string localizedStringKey = string.Empty;
    [SerializeField] private bool resize = true;
    [SerializeField] private WrapMode wrapMode = WrapMode.Allowed;
    [SerializeField] private int maxWrapLines;
    [SerializeField] private TextCaseFormat caseFormat;
    [SerializeField] private int fontSize = 24;
    private readonly LocalizedLabelController controller = new();
    private Label? label;
    private bool alwaysApplyBiDi;
    private bool started;

    public event Action? FontChanged;

    public LocalizedLabelController Controller => controller;

    public Label TextLabel => label is { IsAlive: true } ? label : label = GetComponent<Label>() ?? GameObject.AddComponent<Label>();

    /// <summary>The key shown when the label starts.</summary>
    public string LocalizedStringKey
    {
        get => localizedStringKey;
        set
        {
            localizedStringKey = value ?? string.Empty;
            if (started)
                controller.SetText(localizedStringKey);
        }
    }

    public bool Resize { get => resize; set => resize = value; }

    public WrapMode WrapMode { get => wrapMode; set => controller.WrapMode = wrapMode = value; }

    public int FontSize { get => fontSize; set => fontSize = Math.Max(1, value); }

    public int MaxWrapLines { get => maxWrapLines; set => controller.MaxWrapLines = maxWrapLines = Math.Max(0, value); }

    public TextCaseFormat CaseFormat { get => caseFormat; set => controller.CaseFormat = caseFormat = value; }

    public float MaximumWidth => TextLabel.RectTransform.Rect.Width;

    public float MaximumHeight => TextLabel.RectTransform.Rect.Height;

    public float LineSpacing => TextLabel.LineSpacing;

    public bool IsActive => IsActiveAndEnabled;

    public bool SupportRichText => TextLabel.SupportRichText;

    public bool AlwaysApplyBiDi { get => alwaysApplyBiDi; set => alwaysApplyBiDi = value; }

    public Font? Font
    {
        get => TextLabel.Font ?? Engine.UI.DefaultFont;
        set
        {
            if (ReferenceEquals(TextLabel.Font, value))
                return;
            TextLabel.Font = value;
            FontChanged?.Invoke();
        }
    }

    public FontStyle FontStyle => TextLabel.FontStyle;

    public object? Context => GameObject;

    public float FontPixelScale => 1f;

    /// <summary>The scale the text was last shrunk to.</summary>
    public float AppliedScale { get; private set; } = 1f;

    public void ApplyScale(float scale)
    {
        AppliedScale = scale;
        TextLabel.FontSize = fontSize * scale;
    }

    public void SetText(string text) => TextLabel.Text = text;

    public void Updated()
    {
    }

    protected override void Awake()
    {
        var text = TextLabel;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.FontSize = fontSize;
    }

    protected override void Start()
    {
        started = true;
        controller.WrapMode = wrapMode;
        controller.MaxWrapLines = maxWrapLines;
        controller.CaseFormat = caseFormat;
        controller.Initialize(this);
        if (!Core.IsInitialized)
            Core.InitializationSucceeded += OnCoreStarted;
        // Text given to the controller before the start wins over the saved key.
        if (controller.UseNonLocalizedTextInput || controller.LocalizedStringKey.Length > 0)
            controller.MarkDirty();
        else
            controller.SetText(localizedStringKey);
    }

    protected override void OnEnable()
    {
        if (started)
            controller.UpdateIfDirty();
    }

    protected override void OnDestroy()
    {
        Core.InitializationSucceeded -= OnCoreStarted;
        controller.Deinitialize();
    }

    // The controller waits for the framework; a label made before it started shows its text once it has.
    private void OnCoreStarted()
    {
        Core.InitializationSucceeded -= OnCoreStarted;
        if (IsAlive)
            controller.MarkDirty();
    }
}
