using Veltrane.Platform;

namespace Veltrane.WebConfigurator;

/// <summary>Tester mode of the diff client: read once per run from the preference "remoteConfigTesterMode", written at every change.</summary>
public class TesterModeController
{
    public const string PreferenceKey = "remoteConfigTesterMode";

    // One value per engine run: a new engine is a new process as far as the game is concerned.
    private static (Runtime.Engine Engine, bool Value)? testerMode;

    public static bool IsTesterModeEnabled
    {
        get
        {
            var engine = EngineBinding.Engine;
            if (testerMode is { } known && known.Engine == engine)
                return known.Value;
            var value = engine.Preferences.GetInt(PreferenceKey, 0) == 1;
            testerMode = (engine, value);
            return value;
        }
        set
        {
            var engine = EngineBinding.Engine;
            testerMode = (engine, value);
            engine.Preferences.SetInt(PreferenceKey, value ? 1 : 0);
            if (!engine.Preferences.Save().Ok)
                Log.ErrorFormat("[WebConfigurator] The tester mode could not be saved in the preference '{0}'.", PreferenceKey);
        }
    }
}
