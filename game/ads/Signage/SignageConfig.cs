using System.Numerics;
using Runtime.Content;
using Veltrane;

namespace Ads.Signage;

public enum InGameAdvertisingTypes
{
    VIDEO = 0,
    STATIC = 1,
}

/// <summary>The node "SignageConfig": the billboards of every arena, when they show, and how their impressions are reported.</summary>
[Serializable]
[RegisteredType]
public class SignageConfig : ConfigNode
{
    public const string ConfigKey = "SignageConfig";

    public string ResourcesPath = "Signage/";
    public bool signageEnabled = true;
    public bool signageVideoEnabled = true;
    public bool partialRefreshEnabled = true;
    public bool showAdsToPayers;
    public int matchesRequiredForAds;
    public List<string> menuTags = [];
    public List<string> gameplayTags = [];
    public List<string> refreshTransitions = [];
    public List<SignageArenaData> ArenaDatas = [];
    public bool impressionsBatchingEnabled = true;
    public bool sendAdImpressionEvent = true;
    public bool sendCustomImpressionEvent = true;
    public bool sendCustomImpressionEventForBackfill = true;

    public override string Key => ConfigKey;
}

/// <summary>The billboard layout of one arena.</summary>
[Serializable]
[RegisteredType]
public class SignageArenaData
{
    public string ArenaId = "";
    public List<SignagePlacementData> Placements = [];
}

/// <summary>One billboard: its template, where it stands under the arena's root and its tags.</summary>
[Serializable]
[RegisteredType]
public class SignagePlacementData
{
    public string TemplateName = "";
    public InGameAdvertisingTypes type = InGameAdvertisingTypes.STATIC;
    public Vector3 Position;
    public Vector3 Scale = Vector3.One;
    public Vector3 Rotation;
    public List<string> Tags = [];
}

/// <summary>The tags, groups and transitions the billboards use.</summary>
public static class SignageDefines
{
    public const string GameplayTag = "Gameplay";
    public const string MenuTag = "Menu";
    public const string StandsTag = "Stands";
    public const string TeeTag = "Tee";
    public const string OthersGroup = "Others";

    public const string InitialTransition = "Initial";
    public const string GameplayTransition = "Gameplay";
    public const string MenuTransition = "Menu";
    public const string WorldMapTransition = "WorldMap";

    /// <summary>The physics layer of the billboards' colliders, hit by the tap ray.</summary>
    public const string LayerName = "Signage";
}

/// <summary>The node "InGameAdvertisingConfig": switches between billboard networks that nothing reads yet.</summary>
[Serializable]
[RegisteredType]
public class InGameAdvertisingConfig : ConfigNode
{
    public const string ConfigKey = "InGameAdvertisingConfig";

    public bool enableSignage;
    public bool enableSignageVideo;
    public bool enableSignageStatic;
    public bool signageUsesSecondaryBackfill;
    public bool enableSecondary;
    public bool enableSecondaryVideo;
    public bool enableSecondaryStatic;
    public bool secondaryUsesSignageBackfill;

    public override string Key => ConfigKey;
}

/// <summary>Keeps the node "InGameAdvertisingConfig".</summary>
[RegisteredType]
public class InGameAdvertisingService : ICoreService
{
    public bool IsInitialized { get; private set; }

    public InGameAdvertisingConfig? Config { get; private set; }

    public void Initialize()
    {
        Config = Core.Config?.GetDeserializedPropertyTree<InGameAdvertisingConfig>(InGameAdvertisingConfig.ConfigKey) ?? new InGameAdvertisingConfig();
        IsInitialized = true;
    }

    public void Deinitialize() => IsInitialized = false;
}
