using System.Collections;
using Podium;

namespace Project.Startup;

/// <summary>
/// The menu's components view: made once, after the menu character, kept across scene loads and placed at the arena's
/// menu-elements spot, and shown on every menu load (the home page, the equipment screens).
/// </summary>
public static class MenuComponentesLoading
{
    /// <summary>The loading step after <see cref="MenuCharacterLoading.Load"/>. Waits at most <paramref name="maxSeconds"/> of real time for the first models.</summary>
    public static IEnumerator Load(LoadedArenaDataHolder? arena, double maxSeconds = 15)
    {
        // The models stand beside the character: content without one (a test's own folder) has neither.
        if (MenuCharacterLoading.Current is null)
            yield break;
        var engine = Runtime.Engine.Current;
        if (MenuComponentesView.Current is not { } current)
        {
            current = MenuComponentesView.MakeCurrent();
            var shown = current.Initialize();
            var deadline = engine.Time.RealtimeSinceStartupAsDouble + maxSeconds;
            while (!shown.IsCompleted && engine.Time.RealtimeSinceStartupAsDouble < deadline)
                yield return null;
            if (shown.IsFaulted)
                engine.Log.Error($"[MenuComponentesLoading] The menu's components could not be shown: {shown.Exception?.InnerException?.Message}");
        }
        else
            current.Refresh();
        if (arena?.ArenaData is { } data)
            current.SetPosition(data.CharacterMenuElementsPosition, data.CharacterMenuElementsRotation);
        // Shown in the whole menu; the customization tab and the match hide it.
        current.EnableView(true);
    }
}
