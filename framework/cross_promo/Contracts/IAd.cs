namespace Veltrane.CrossPromo;

/// <summary>A house ad handed out by a unit controller.</summary>
public interface IAd
{
    event Action Shown;

    event Action Hidden;

    event Action ShowFailed;

    event Action Clicked;

    DisplayedAdInfo DisplayedAdInfo { get; }

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();

    void AddTrackingParam(string key, string value);
}
