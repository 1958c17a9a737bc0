/*
 * Holds the permission strings a caller puts in the list for a Facebook login; each constant is
 * compiled into the code that uses it, and its value must match the network's own spelling
 * exactly, because it is sent as text.
 */
namespace Veltrane.Facebook;

/// <summary>The social network's login permissions, by the names it knows them.</summary>
public static class FacebookLoginPermissions
{
    public const string Email = "email";
    public const string GamingProfile = "gaming_profile";
    public const string GamingUserPicture = "gaming_user_picture";
    public const string PublicProfile = "public_profile";
    public const string UserAgeRange = "user_age_range";
    public const string UserBirthday = "user_birthday";
    public const string UserFriends = "user_friends";
    public const string UserGender = "user_gender";
    public const string UserHometown = "user_hometown";
    public const string UserLink = "user_link";
    public const string UserLocation = "user_location";
    public const string UserMessengerContact = "user_messenger_contact";
}
