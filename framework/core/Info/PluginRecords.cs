namespace Veltrane.Google.Sheets
{
    /// <summary>The authoring editor's spreadsheet import settings kept in configuration nodes.</summary>
    public struct GoogleSheetsCache
    {
        public string? url;
        public string[]? sheetsNames;
        public string[]? sheetsGuids;
        public string? preferredSheet;

        /// <summary>The guid beside the first sheet name equal to <see cref="preferredSheet"/>; empty when there is none.</summary>
        public readonly string PreferredSheetGuid
        {
            get
            {
                if (sheetsNames is null || sheetsGuids is null)
                    return "";
                var index = Array.IndexOf(sheetsNames, preferredSheet);
                return index >= 0 && index < sheetsGuids.Length ? sheetsGuids[index] : "";
            }
        }
    }
}

namespace Veltrane.Plugins.Facebook
{
    public class FacebookAccessToken
    {
        private readonly string? tokenString;
        private readonly string? userId;
        private readonly DateTime expirationTime;
        private readonly List<string> permissions;

        public FacebookAccessToken() => permissions = new List<string>();

        public FacebookAccessToken(string tokenString, string userId, DateTime expirationTime, IEnumerable<string>? permissions)
        {
            this.tokenString = tokenString;
            this.userId = userId;
            this.expirationTime = expirationTime;
            this.permissions = permissions is null ? new List<string>() : new List<string>(permissions);
        }

        public string? TokenString => tokenString;

        public string? UserId => userId;

        public DateTime ExpirationTime => expirationTime;

        public IReadOnlyList<string> Permissions => permissions;

        /// <summary>Never the token itself: it is a credential.</summary>
        public override string ToString() => $"FacebookAccessToken(user {userId}, expires {expirationTime:O})";
    }

    public class FacebookLoginResult
    {
        public FacebookAccessToken? accessToken;
    }
}

namespace Veltrane.Plugins.Notifications
{
    /// <summary>A notification as the push interface passes it.</summary>
    public class Push
    {
        public string? text;
        public string? additionalData;
        public string? when;
        public string? type;
    }
}

namespace Veltrane.Plugins.GameCenter
{
    public delegate void GameCenterVerificationCallback(string publicKeyUrl, string signature, string salt, string timestamp, string errorDescription);
}
