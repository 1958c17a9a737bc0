using Veltrane;

namespace Tarvik.Backend.ProfileCustomization;

/// <summary>The player's profile customisation (body size, eyes and the like); its operations come with the profile screens.</summary>
public interface IProfileCustomizationService : ICoreService
{
}
