using Project.Services;
using Runtime;
using Runtime.Audio;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Audio;

namespace Halvessa;

/// <summary>
/// --sound-check: once the framework runs, fades "menu_music_loop" in over 0.5 s through the background-music
/// service, and plays the predefined button click on each press and every 60 frames.
/// </summary>
public sealed class SoundCheck : Component
{
    private const int ClickEvery = 60;
    private bool musicStarted;
    private int frames;

    public static void Start(Engine engine)
    {
        var go = new GameObject("SoundCheck");
        go.AddComponent<SoundCheck>();
        go.KeepAcrossLoads();
        // 3D sounds need ears; the check's own sounds are 2D.
        if (engine.Audio.Listener is null)
            go.AddComponent<AudioListener>();
    }

    protected override void Update()
    {
        if (!Core.IsInitialized || Core.Audio is not { IsInitialized: true } audio)
            return;
        if (!musicStarted && Core.GetService<BackgroundMusicService>() is { IsInitialized: true } music)
        {
            musicStarted = true;
            music.FadeIn("menu_music_loop", 0.5f);
        }
        frames++;
        if (frames % ClickEvery == 0 || Engine.Input.GetMouseButtonDown(0) || Engine.Input.GetKeyDown(Runtime.Input.KeyCode.Space))
            audio.PredefinedSounds?.ButtonClick.Play();
    }
}
