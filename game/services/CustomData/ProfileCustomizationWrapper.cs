using Tarvik.Backend.ProfileCustomization;

namespace Project.Services;

/// <summary>The profile screens' door to the profile-customisation feature.</summary>
public class ProfileCustomizationWrapper
{
    public const string EYE_KEY = "eye";

    public IProfileCustomizationService? customizationService;

    /// <summary>Eyes are not customisable in this game; the call does nothing.</summary>
    public void SetEyes(string eyeID)
    {
    }
}
