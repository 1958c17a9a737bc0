namespace Project.Services;

/// <summary>The rate-us prompt ("RateUsWindow"), which comes with the menu's screens.</summary>
public interface IRateUsWindow
{
    void Show();
}
