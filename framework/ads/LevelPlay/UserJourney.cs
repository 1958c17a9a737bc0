using Veltrane.Attribution;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Native;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>The ad-quality SDK's user: started with the mediation, kept in step with the analytics user.</summary>
[ServiceTypeKey("userJourneyServiceType", "Veltrane.Advertisements.LevelPlay.AndroidLevelPlayUserJourneyService")]
public interface IUserJourneyService : ICoreService
{
    string UserId { get; }

    void ChangeUserId(string userId);
}

/// <summary>The user journey's state: the user id, the attribution's device id unless one was given, and whether the mediation started.</summary>
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class LevelPlayUserJourneyService : CoreService, IUserJourneyService
{
    protected bool levelPlayStarted;

    public string UserId { get; set; } = "";

    public bool LevelPlayStarted => levelPlayStarted;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public virtual void StartUserJourney(string appKey)
    {
        if (string.IsNullOrEmpty(UserId))
            UserId = Core.GetService<IAttributionService>()?.UniqueDeviceId ?? "";
        levelPlayStarted = true;
    }

    public virtual void ChangeUserId(string userId) => UserId = userId;
}

/// <summary>The ad-quality SDK through the platform's Java bridge; each Java object is released after use.</summary>
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public class AndroidLevelPlayUserJourneyService : LevelPlayUserJourneyService
{
    public const string AdQualityClass = "com.ironsource.adqualitysdk.sdk.IronSourceAdQuality";
    public const string AdQualityConfigBuilderClass = "com.ironsource.adqualitysdk.sdk.ISAdQualityConfig$Builder";

    public override void StartUserJourney(string appKey)
    {
        base.StartUserJourney(appKey);
        var bridge = JavaBridge.Current;
        using var instance = (JavaObject)bridge.CallStatic(AdQualityClass, "getInstance")!;
        using var activity = JavaBridge.CurrentActivity();
        using var builder = bridge.New(AdQualityConfigBuilderClass);
        // setUserId answers the builder itself: a second handle of the same object.
        using (bridge.Call(builder, "setUserId", UserId) as JavaObject)
        {
        }
        using var configuration = (JavaObject)bridge.Call(builder, "build")!;
        bridge.Call(instance, "initialize", activity, appKey, configuration);
    }

    public override void ChangeUserId(string userId)
    {
        base.ChangeUserId(userId);
        if (!levelPlayStarted)
            return;
        try
        {
            using var instance = (JavaObject)JavaBridge.Current.CallStatic(AdQualityClass, "getInstance")!;
            instance.Call("changeUserId", userId);
        }
        catch (JavaException e)
        {
            // The analytics user is set whether or not the ad-quality SDK is there to hear it.
            Log.ErrorFormat("[LevelPlay:UserJourney] The user id did not reach the ad-quality SDK: {0}", e.Message);
        }
    }
}
