namespace UI.Windows;

/// <summary>The black window's cover and spinner; the spinner may come in later than the cover.</summary>
[Serializable]
public class BlackWindowView : CoverSpinnerView
{
    /// <summary>Seconds the spinner waits after the cover began to fade in.</summary>
    public float spinnerAdditionalShowDelay;
}
