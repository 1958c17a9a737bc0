/*
 * Answers reflection-style Java calls in memory: each entry point logs the call, matches class,
 * member and argument shapes, then returns a plain value or a numbered handle. Hand stores the
 * real object under a new id and Target turns a handle back into that object, so a later Call
 * dispatches on what the id stands for rather than on the handle's class name. Arguments that
 * match no case end in a JavaException. What the calls set can be read from AdQuality,
 * AudienceNetwork and CrossPromotion; handles stay counted until Release.
 */
using System.Globalization;
using Veltrane.Native;

namespace Vendors.AndroidModules;

/// <summary>What the ad-quality SDK stand-in was told.</summary>
public sealed class AdQualityStandIn
{
    public bool Initialized { get; internal set; }

    public string? AppKey { get; internal set; }

    /// <summary>The user it was started with.</summary>
    public string? StartUserId { get; internal set; }

    /// <summary>
    /// Filled by changeUserId in call order, repeats included; the id given at start is kept in
    /// StartUserId only.
    /// </summary>
    public List<string> UserIdChanges { get; } = [];
}

/// <summary>What the Audience Network settings stand-in was told.</summary>
public sealed class AudienceNetworkStandIn
{
    /// <summary>The data-processing options of the last call, null before one.</summary>
    public string[]? DataProcessingOptions { get; internal set; }

    /// <summary>
    /// Zero before the first call and also when zero was passed; a non-null DataProcessingOptions
    /// tells the two apart.
    /// </summary>
    public int Country { get; internal set; }

    public int State { get; internal set; }
}

/// <summary>
/// The desktop's Java bridge: the classes the framework calls are recording stand-ins (the ad-quality SDK and its
/// configuration builder, the Audience Network settings with the reflective array, the engine's player activity);
/// any other class or member raises <see cref="JavaException"/>, as a missing one does on the platform. Every call is
/// recorded in order, and the handles still held are counted.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    /// <summary>
    /// These names are compared exactly, so they must equal the text callers pass, including the $
    /// Java puts before a nested class. They stay const because the switch patterns below need
    /// compile-time constants.
    /// </summary>
    public const string AdQualityClass = "com.ironsource.adqualitysdk.sdk.IronSourceAdQuality";
    public const string AdQualityConfigBuilderClass = "com.ironsource.adqualitysdk.sdk.ISAdQualityConfig$Builder";
    public const string AdQualityConfigClass = "com.ironsource.adqualitysdk.sdk.ISAdQualityConfig";
    public const string AdSettingsClass = "com.facebook.ads.AdSettings";
    public const string ArrayClass = "java.lang.reflect.Array";
    public const string StringClass = "java.lang.String";

    /// <summary>
    /// Guards the handle table, the call log and the id counter.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<long, object> handles = new();
    private readonly List<string> calls = [];
    /// <summary>
    /// A bare object with no type of its own: it is recognised by reference, so the same instance
    /// must last as long as the bridge.
    /// </summary>
    private readonly object activity = new();
    private readonly object packageManager = new();
    private long nextId;

    public AdQualityStandIn AdQuality { get; } = new();

    public AudienceNetworkStandIn AudienceNetwork { get; } = new();

    /// <summary>
    /// Static, so the one subscription below reaches whichever bridge was constructed last.
    /// </summary>
    private static DesktopJavaBridge? latest;

    /// <summary>
    /// Runs once, before the first bridge is made. Subscribing here rather than in the instance
    /// constructor keeps one opened address from being recorded once per bridge.
    /// </summary>
    static DesktopJavaBridge() => Veltrane.CrossPromo.AdUrlPolicy.Opened += url => latest?.CrossPromotion.RecordOpenedUrl(url);

    public DesktopJavaBridge()
    {
        // The house ads' accepted addresses show as the store stand-in's toast of the bridge made last.
        latest = this;
        // The first delegate resolves a proxy handle to its handler, giving null for another kind
        // of object and throwing for a released handle. The second looks up the engine's two
        // folders at each call, so an engine started later is seen; without one the list is empty.
        CrossPromotion = new CrossPromotionModuleStandIn(handle => Target(handle) as Func<string, object?[], object?>, () =>
            Runtime.Engine.CurrentOrNull is { } engine ? [engine.Storage.PersistentDataPath, engine.Storage.TemporaryCachePath] : []);
    }

    /// <summary>The maker's cross-promotion module: the house ads' web views and the store.</summary>
    public CrossPromotionModuleStandIn CrossPromotion { get; }

    /// <summary>The packages the package manager reports installed ("CrossPromoNativeStandIn" / installedPackages).</summary>
    public Func<IReadOnlyCollection<string>> InstalledPackages { get; set; } = () => Veltrane.CrossPromo.Android.CrossPromoNativeStandInConfig.Current;

    public IReadOnlyList<string> Calls
    {
        get
        {
            // Copies under the lock, so a caller can enumerate the result while further calls are
            // logged.
            lock (gate)
                return calls.ToArray();
        }
    }

    /// <summary>Handles given out and not released yet.</summary>
    public int OpenHandles
    {
        get
        {
            lock (gate)
                return handles.Count;
        }
    }

    public JavaObject FindClass(string className)
    {
        // Logged before the lookup, as in the other entry points, so a call that throws still
        // appears in Calls.
        Record($"Class.forName({className})");
        return className == StringClass ? Hand(StringClass, new ClassRef(StringClass)) : throw ClassNotFound(className);
    }

    public object? CallStatic(string className, string methodName, params object?[] args)
    {
        Record($"{Short(className)}.{methodName}({Describe(args)})");
        // Checked before the switch, whose default would report these classes as not found.
        if (CrossPromotionModuleStandIn.Handles(className))
        {
            if (methodName.StartsWith("Show", StringComparison.Ordinal) && Runtime.Engine.CurrentOrNull is not null)
                CrossPromotionOverlay.Ensure(CrossPromotion);
            return CrossPromotion.CallStatic(className, methodName, args);
        }
        // Guarded cases come first. Array.newInstance with a plain string instead of a class
        // handle fails its guard, reaches the known-classes case and reports a missing method; an
        // unknown class reports itself missing.
        switch (className, methodName)
        {
            case (AdQualityClass, "getInstance"):
                return Hand(AdQualityClass, AdQuality);
            case (ArrayClass, "newInstance") when args is [JavaObject { ClassName: StringClass }, int length]:
                return Hand(StringClass + "[]", new string[length]);
            case (AdSettingsClass, "setDataProcessingOptions") when args is [JavaObject options, int country, int state]:
                // Resolved first: a released handle throws here and leaves all three values of the
                // previous call in place.
                AudienceNetwork.DataProcessingOptions = (string[])Target(options);
                AudienceNetwork.Country = country;
                AudienceNetwork.State = state;
                return null;
            case (AdQualityClass or ArrayClass or AdSettingsClass, _):
                throw NoSuchMethod(className, methodName);
            default:
                throw ClassNotFound(className);
        }
    }

    public object? GetStatic(string className, string fieldName)
    {
        Record($"{Short(className)}.{fieldName}");
        if (className == JavaBridge.PlayerActivityClass && fieldName == JavaBridge.CurrentActivityField)
            return Hand("android.app.Activity", activity);
        // A wrong field on the player activity class reports the field; any other class reports
        // the class.
        throw className == JavaBridge.PlayerActivityClass ? new JavaException($"java.lang.NoSuchFieldException: {fieldName}") : ClassNotFound(className);
    }

    public JavaObject New(string className, params object?[] args)
    {
        Record($"new {Short(className)}({Describe(args)})");
        return className == AdQualityConfigBuilderClass && args.Length == 0 ? Hand(className, new ConfigBuilder()) : throw ClassNotFound(className);
    }

    public object? Call(JavaObject target, string methodName, params object?[] args)
    {
        // Uses the handle's own name and id, so it works even for a released handle, which only
        // the next line rejects. An entry reads like ISAdQualityConfig$Builder#3.setUserId(u1).
        Record($"{Short(target.ClassName)}#{target.Id}.{methodName}({Describe(args)})");
        var self = Target(target);
        switch (self, methodName)
        {
            case (ConfigBuilder builder, "setUserId") when args is [string or null]:
                builder.UserId = (string?)args[0];
                // A new handle to the same builder, so each chained call adds one more handle to
                // release.
                return Hand(target.ClassName, builder);
            case (ConfigBuilder builder, "build"):
                // Copies the user id into a new object, so later setUserId calls on the builder
                // leave this configuration unchanged.
                return Hand(AdQualityConfigClass, new ConfigBuilder { UserId = builder.UserId });
            // The guard resolves both handles, so a released one throws from here. An owner other
            // than the activity, or a null app key, falls through to the missing-method exception.
            case (AdQualityStandIn quality, "initialize") when args is [JavaObject owner, string appKey, JavaObject configuration]
                && ReferenceEquals(Target(owner), activity) && Target(configuration) is ConfigBuilder built:
                quality.Initialized = true;
                quality.AppKey = appKey;
                quality.StartUserId = built.UserId;
                return null;
            case (AdQualityStandIn quality, "changeUserId") when args is [string id]:
                quality.UserIdChanges.Add(id);
                return null;
            case (var owner, "getPackageManager") when ReferenceEquals(owner, activity):
                return Hand("android.content.pm.PackageManager", packageManager);
            case (var manager, "getLaunchIntentForPackage") when ReferenceEquals(manager, packageManager) && args is [string package]:
                // An installed app has a launch intent; any other package answers null, as Android does.
                return InstalledPackages().Contains(package) ? Hand("android.content.Intent", new ClassRef(package)) : null;
            default:
                throw NoSuchMethod(target.ClassName, methodName);
        }
    }

    public JavaObject Proxy(string interfaceName, Func<string, object?[], object?> handler)
    {
        Record($"Proxy({interfaceName})");
        // The delegate itself is the stored target, which is how CrossPromotion gets it back; it
        // can be looked up until the handle is released.
        return Hand(interfaceName, handler);
    }

    /// <summary>
    /// Adds no entry to Calls. A second release of the same handle changes nothing, because ids are
    /// not reused.
    /// </summary>
    public void Release(JavaObject handle)
    {
        lock (gate)
            handles.Remove(handle.Id);
    }

    private JavaObject Hand(string className, object target)
    {
        lock (gate)
        {
            // The first id is 1. The same object handed out twice gets two ids, each released
            // separately.
            var id = ++nextId;
            handles[id] = target;
            return new JavaObject(this, className, id);
        }
    }

    private object Target(JavaObject handle)
    {
        lock (gate)
            return handles.TryGetValue(handle.Id, out var target) ? target : throw new JavaException($"java.lang.IllegalStateException: {handle} was released");
    }

    private void Record(string call)
    {
        lock (gate)
            calls.Add(call);
    }

    /// <summary>
    /// Without a dot LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name;
    /// java.lang.String becomes String.
    /// </summary>
    private static string Short(string className) => className[(className.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Formats numbers culture-independently so the log reads the same on every machine: 1.5 stays
    /// 1.5 where the locale writes a comma.
    /// </summary>
    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        null => "null",
        JavaObject o => Short(o.ClassName),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString(),
    }));

    private static JavaException ClassNotFound(string className) => new($"java.lang.ClassNotFoundException: {className}");

    private static JavaException NoSuchMethod(string className, string method) => new($"java.lang.NoSuchMethodException: {className}.{method}");

    /// <summary>
    /// Placeholder target for handles that need only a name: the String class, or the package of a
    /// launch intent.
    /// </summary>
    private sealed record ClassRef(string Name);

    /// <summary>
    /// Serves as both the builder and the built configuration; the class name on the handle tells
    /// them apart.
    /// </summary>
    private sealed class ConfigBuilder
    {
        public string? UserId { get; set; }
    }
}
