using System.Numerics;
using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Desktop.Tests;

/// <summary>What a quality level changes in the window: the scene's render size and the textures' filtering, read back from GL.</summary>
[Collection("Window")]
public sealed class QualityDrawingTests
{
    [DisplayFact]
    public void A_level_change_resizes_the_scene_target_and_refilters_textures_and_a_cheap_change_keeps_the_size()
    {
        var persistent = Directory.CreateTempSubdirectory("halvessa-quality-").FullName;
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240, PersistentDataRoot = persistent });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 1);
        var asksSixteen = Card("Grass", 16, new Vector3(-0.6f, 0, 4));
        var asksTwo = Card("Wood", 2, new Vector3(0.6f, 0, 4));
        // Without a mip chain anisotropy would change nothing, and the software rasterizer crawls on it edge-on.
        var flat = Card("Flat", 16, new Vector3(0, -0.9f, 4), mips: 1);
        // A sprite over the cards: drawn alpha-blended from its texture and colour.
        var sign = new GameObject("Sign").AddComponent<SpriteRenderer>();
        sign.Sprite = Sprite.Create(Filled(new Texture2D(8, 8, "White"), 255), pixelsPerUnit: 8);
        sign.Color = new Color(1, 0, 0, 1);
        sign.Transform.Position = new Vector3(0, 0.9f, 3);

        var host = new DesktopHost();
        var steps = new Steps(engine, host, asksSixteen, asksTwo, flat);
        new GameObject("Steps").AddComponent<StepDriver>().Steps = steps;
        string? top = null;
        var output = new StringWriter();
        var shot = Path.Combine(Path.GetTempPath(), $"halvessa-quality-{Environment.ProcessId}.png");
        var exit = host.Run(engine, new HostOptions
        {
            Frames = Steps.Frames,
            ScreenshotPath = shot,
            Output = output,
            Title = "Quality",
            CaptureCheck = capture =>
            {
                // Rows count from the top.
                var pixel = capture.Pixel(capture.Width / 2, capture.Height / 2 - capture.Height * 9 / 40);
                top = pixel.ToString();
                return pixel.R > 180 && pixel.G < 80 && pixel.B < 80 ? null : $"the red sign is not above the cards ({pixel})";
            },
        });
        File.Delete(shot);
        // The game's own screenshot, asked for in a frame, is that frame as the window shows it.
        var own = Path.Combine(persistent, "Screenshots", "quality.png");
        var picture = File.Exists(own) ? Texture2D.Decode(File.ReadAllBytes(own), "own") : null;
        Directory.Delete(persistent, recursive: true);

        Assert.True(exit == HostExitCode.Ok, output.ToString());
        Assert.Equal((320, 240), (picture?.Width, picture?.Height));
        Assert.Equal([own], steps.Saved);
        // The centre shows the blue background between the two cards.
        Assert.Equal(new Pixel(0, 0, 255, 255), picture!.GetPixel(160, 120));
        Assert.NotNull(top);
        Assert.Equal(
        [
            "Medium: scene (240, 180), anisotropy 4 and 1, without mips 1",
            "Low: scene (160, 120), anisotropy 1 and 1, without mips 1",
            // Low's uploads had no mip chains and a cheap change keeps them, so anisotropy waits for the next upload.
            "High without its expensive changes: scene (160, 120), anisotropy 1 and 1, without mips 1",
            "High: scene (320, 240), anisotropy 16 and 1, without mips 1",
        ], steps.Seen);
    }

    private static Texture2D Card(string name, int anisoLevel, Vector3 position, int mips = -1)
    {
        var texture = Filled(new Texture2D(16, 16, 4, mips, false, name), 255);
        texture.AnisoLevel = anisoLevel;
        var card = PrimitiveObjects.Create(PrimitiveType.Quad, name, new Material(Material.UnlitPrefix) { MainTexture = texture });
        card.Transform.Position = position;
        return texture;
    }

    private static Texture2D Filled(Texture2D texture, byte value)
    {
        Array.Fill(texture.Pixels, value);
        texture.Apply();
        return texture;
    }

    /// <summary>Changes the level every few frames and notes what the window drew with the previous one.</summary>
    private sealed class Steps(Engine engine, DesktopHost host, Texture2D sixteen, Texture2D two, Texture2D flat)
    {
        public const int Frames = 16;

        private readonly QualitySettings quality = engine.Quality;

        public List<string> Seen { get; } = new();

        public List<string> Saved { get; } = new();

        public void At(int frame)
        {
            switch (frame)
            {
                case 3:
                    Note("Medium");
                    quality.SetQualityLevel(0);
                    break;
                case 6:
                    Note("Low");
                    quality.SetQualityLevel(2, applyExpensiveChanges: false);
                    break;
                case 9:
                    Note("High without its expensive changes");
                    quality.SetQualityLevel(2);
                    break;
                case 12:
                    Note("High");
                    engine.Screenshots.Saved += Saved.Add;
                    engine.Screenshots.Capture("quality");
                    break;
            }
        }

        private void Note(string what) =>
            Seen.Add($"{what}: scene {host.SceneSize}, anisotropy {DesktopHost.GpuAnisotropy(sixteen)} and {DesktopHost.GpuAnisotropy(two)}, without mips {DesktopHost.GpuAnisotropy(flat)}");
    }

    private sealed class StepDriver : Component
    {
        public Steps? Steps { get; set; }

        protected override void Update() => Steps?.At(Engine.Time.FrameCount);
    }
}
