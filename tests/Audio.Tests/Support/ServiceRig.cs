using Tests.Support;
using Runtime;
using Runtime.Audio;
using Veltrane;
using Veltrane.Audio;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Audio.Tests;

using Core = Veltrane.Core;

/// <summary>
/// A headless engine over a content folder of its own (short WAV files under Resources/Sounds and
/// StreamingAssets/Sounds), the facade started with the callback host, the audio service and optionally the data
/// service, and an "audio" node given by the test. <see cref="Restart"/> ends the process's run and starts a new
/// one on the same folders, as a player quitting and coming back.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly bool withData;

    // As packed: warnings and errors reach the engine log.
    private const string Logger = """
        "logger": { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    private readonly Type[] extraServices;

    public ServiceRig(string audioNode, bool withData = false, Action<string>? content = null, params Type[] extraServices)
    {
        this.extraServices = extraServices;
        this.withData = withData;
        Folder = Directory.CreateTempSubdirectory("halvessa-audio-service-").FullName;
        foreach (var (name, seconds) in new[] { ("one", 0.1), ("two", 0.15), ("three", 0.2), ("long", 2.0), ("click", 0.05) })
        {
            WavFile.Write(Path.Combine(Folder, "content", "Resources", "Sounds", name + ".wav"), seconds);
            WavFile.Write(Path.Combine(Folder, "content", "StreamingAssets", "Sounds", name + ".wav"), seconds);
        }
        var json = "{ \"audio\": " + audioNode + (withData ? ", \"data\": {}" : "") + ", " + Logger + " }";
        Directory.CreateDirectory(Path.Combine(Folder, "content", "Resources", "Core"));
        File.WriteAllText(Path.Combine(Folder, "content", "Resources", "Core", "config.json"), json);
        Directory.CreateDirectory(Path.Combine(Folder, "content", "Resources", "Core", "BuildDefines"));
        File.Copy(Path.Combine(Repository.Content, "Resources", "Core", "BuildDefines", "platformInfo.txt"),
            Path.Combine(Folder, "content", "Resources", "Core", "BuildDefines", "platformInfo.txt"));
        content?.Invoke(Path.Combine(Folder, "content"));
        AudioService.ResetProcessState();
        Start();
    }

    public string Folder { get; }

    public Engine Engine { get; private set; } = null!;

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public AudioService Service => (AudioService)Core.Audio!;

    public ICoreAudioSource? Play(string key, Action? ended = null) => Service.Play(key, ended);

    public void Frames(int count = 1) => Engine.RunFrames(count);

    /// <summary>Runs frames until the condition holds (at most 10 s of real time: streamed clips decode on a worker).</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within 10 s.");
            Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The application quits (saving), the framework stops, a new engine and framework start on the same folders.</summary>
    public void Restart()
    {
        Stop();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Core.CoreInitializer.ServiceTypes = previousTypes;
        AudioService.ResetProcessState();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Start()
    {
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = Path.Combine(Folder, "content"),
            PersistentDataRoot = Path.Combine(Folder, "persistent"),
            TemporaryCacheRoot = Path.Combine(Folder, "cache"),
            DataRoot = Path.Combine(Folder, "data"),
        });
        Engine.Log.Logged += e =>
        {
            if (e.Type is global::Runtime.Logging.LogType.Error or global::Runtime.Logging.LogType.Exception)
                Errors.Add(e.Message);
            else if (e.Type == global::Runtime.Logging.LogType.Warning)
                Warnings.Add(e.Message);
        };
        EngineBinding.UseEngine(Engine);
        // The facade keeps the last configuration it loaded; this run reads its own.
        Core.Config = null;
        Veltrane.Engine.Application.CacheRuntimeValues();
        global::Game.GameTypes.Register(Engine);
        Type[] services = withData
            ? [typeof(ICallbackHostService), typeof(IDataService), typeof(IAudioService), .. extraServices]
            : [typeof(ICallbackHostService), typeof(IAudioService), .. extraServices];
        Core.CoreInitializer.ServiceTypes = () => services;
        bool? started = null;
        Core.Initialize(success => started = success);
        Until(() => started is not null && (!withData || Core.Data!.IsContainerInitialized(Core.Data.DefaultLocalContainerKey!)), "the framework's start");
        Assert.True(started, "The framework did not start: " + string.Join("\n", Errors));
    }

    private void Stop()
    {
        if (Engine is null || Engine.IsDisposed)
            return;
        Engine.Application.Quit();
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Engine.FramesUntil(() => stopped);
        Core.Audio = null;
        Core.Host = null;
        Core.Data = null;
        Engine.Dispose();
    }
}
