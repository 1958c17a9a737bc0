namespace Veltrane.Privacy.Usercentrics;

/// <summary>The player's country and region as the SDK's location service reports them, or the lookup's error.</summary>
public sealed record UsercentricsLocalizationResult
{
    public UsercentricsLocalizationResult(string countryCode, string regionCode)
    {
        this.countryCode = countryCode;
        this.regionCode = regionCode;
    }

    public UsercentricsLocalizationResult(string errorMessage) => error = errorMessage;

    public string? countryCode { get; }

    public string? regionCode { get; }

    public string? error { get; }

    public bool IsSuccess => string.IsNullOrEmpty(error);
}
