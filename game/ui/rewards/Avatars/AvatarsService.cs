using System.Globalization;
using Configs;
using Runtime.Content;
using Runtime.UI;
using Tarvik.Backend.UserData;
using Veltrane;
using Veltrane.Data;
using Veltrane.Platform;

namespace Project.Services;

/// <summary>
/// The configured portraits, the one the player has chosen (kept in the cloud-saved data) and the pictures of avatar
/// ids: opponents carry plain decimal ids, and bots get a random one of a gender. Only the chosen picture is cached.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
public class AvatarsService : DataRequiredService, IAvatarSprites
{
    public const string ChosenAvatarKey = "Game-ChosenAvatarID";
    public const string OwnedAvatarsKey = "Game-OwnedAvatarsIDs";

    private SmartProperty<int>? chosenAvatarID;
    private SmartProperty<List<int>>? ownedAvatarsIDs;
    private Sprite? chosenAvatarSprite;

    public event Action? OnAvatarChange;

    public AvatarsConfig Config { get; private set; } = new();

    public List<AvatarItem> Avatars => Config.Avatars;

    public override void Initialize()
    {
        Config = Core.Config?.GetDeserializedPropertyTree<AvatarsConfig>(AvatarsConfig.ConfigKey) ?? new AvatarsConfig();
        base.Initialize();
    }

    protected override void InitializeWithData()
    {
        var data = DataService!;
        chosenAvatarID = data.GetProperty(ChosenAvatarKey, 0, data.DefaultCloudContainerKey);
        ownedAvatarsIDs = data.GetProperty(OwnedAvatarsKey, new List<int>(), data.DefaultCloudContainerKey);
        if (userData is null && (userData = Core.GetService<IUserDataService>()) is not null)
            userData.UserDataChanged += TakeServerAvatar;
        TakeServerAvatar();
    }

    private IUserDataService? userData;

    /// <summary>The server's avatar wins over the saved one (another device may have chosen it); it is not sent back.</summary>
    private void TakeServerAvatar()
    {
        if (!int.TryParse(userData?.UserAvatar, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == GetChosenAvatarId() || chosenAvatarID is null)
            return;
        chosenAvatarSprite = null;
        chosenAvatarID.Value = id;
        OnAvatarChange?.Invoke();
    }

    /// <summary>The chosen id; 0 before the player's data is bound.</summary>
    public int GetChosenAvatarId() => chosenAvatarID?.Value ?? 0;

    /// <summary>Stores a new choice, asks for a save, tells the listeners and sends it to the server; the same id again does nothing.</summary>
    public void SetChosenAvatar(int avatarId)
    {
        if (avatarId == GetChosenAvatarId())
            return;
        chosenAvatarSprite = null;
        if (chosenAvatarID is not null)
            chosenAvatarID.Value = avatarId;
        // The server keeps the avatar other players see; a refusal leaves the local choice until the server's next word.
        (userData ?? Core.GetService<IUserDataService>())?.SetAvatar(avatarId.ToString(CultureInfo.InvariantCulture), (ok, error) =>
        {
            if (!ok)
                Log.Warning($"[Avatars] The server did not take avatar {avatarId}: {error}");
        });
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = false });
        OnAvatarChange?.Invoke();
    }

    /// <summary>The chosen avatar's picture; a choice no longer configured falls back to avatar 0, chosen anew.</summary>
    public Sprite? GetChosenAvatarSprite()
    {
        if (chosenAvatarSprite is not null)
            return chosenAvatarSprite;
        var chosen = GetChosenAvatarId();
        if (Avatars.FirstOrDefault(a => a.ID == chosen) is not { } item)
        {
            SetChosenAvatar(0);
            return GetAvatarSprite(0);
        }
        return chosenAvatarSprite = LoadAvatarSprite(item);
    }

    /// <summary>The picture of the available avatar with the id clamped into the list's range; null when none has it.</summary>
    public Sprite? GetAvatarSprite(int avatarId)
    {
        var avatars = Avatars;
        if (avatars.Count == 0)
            return null;
        var id = Math.Clamp(avatarId, 0, avatars.Count - 1);
        return avatars.FirstOrDefault(a => a.ID == id) is { } item ? LoadAvatarSprite(item) : null;
    }

    /// <summary>The picture of a decimal id; null when the text is no number.</summary>
    public Sprite? GetAvatarSprite(string? avatarId) =>
        int.TryParse(avatarId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? GetAvatarSprite(id) : null;

    public Sprite? GetDefaultAvatarSprite() => GetAvatarSprite(0);

    public List<AvatarItem> GetOwnedAvatars()
    {
        var owned = ownedAvatarsIDs?.Value ?? [];
        return Avatars.Where(a => a.IsDefault || owned.Contains(a.ID)).ToList();
    }

    public Sprite?[] GetAllAvatarsSprites() => Avatars.Select(LoadAvatarSprite).ToArray();

    /// <summary>The pictures of <paramref name="count"/> different avatars other than the default one; null (logged) when there are not that many.</summary>
    public Sprite?[]? GetRandomAvatarSprites(int count)
    {
        var candidates = Avatars.Skip(1).ToList();
        if (candidates.Count < count)
        {
            Log.Error("Too big Count number in parameter!");
            return null;
        }
        for (var n = candidates.Count; n > 1; n--)
        {
            var pick = EngineBinding.Engine.Random.Range(0, n);
            (candidates[pick], candidates[n - 1]) = (candidates[n - 1], candidates[pick]);
        }
        return candidates.Take(count).Select(LoadAvatarSprite).ToArray();
    }

    /// <summary>A random available avatar of the gender (the default avatar never counts as male), or "0" when there is none.</summary>
    public string GetRandomAvatarIdByGender(bool isFemale)
    {
        var candidates = Avatars.Where(a => isFemale ? a.IsFemale : !a.IsFemale && a.ID != 0).ToList();
        if (candidates.Count == 0)
            return "0";
        return candidates[EngineBinding.Engine.Random.Range(0, candidates.Count)].ID.ToString(CultureInfo.InvariantCulture);
    }

    public Sprite? GetRandomAvatarSpriteByGender(bool isFemale) => GetAvatarSprite(GetRandomAvatarIdByGender(isFemale));

    public Sprite? LoadAvatarSprite(AvatarItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return string.IsNullOrEmpty(item.FilePath) ? null : Runtime.Engine.Current.Resources.Load<Sprite>(item.FilePath);
    }
}
