using Raylib_cs;
using Runtime.Desktop.UI;
using Runtime.Hosting;
using Runtime.Input;

namespace Runtime.Desktop;

/// <summary>
/// Runs the engine in a resizable window: one <see cref="Engine.Frame"/> per displayed frame with the measured
/// delta, the scene drawn in the frame's drawing step, mouse and keyboard as input. Minimising or closing the
/// window is the application pause (closing then quits), focus changes are their own event, and Escape is a key
/// like any other. With an input script every frame is a fixed step of <see cref="HostOptions.HeadlessDelta"/>, so a
/// replay repeats. With <see cref="HostOptions.ScreenshotPath"/> the last frame is saved, and a frame of one flat
/// colour fails the run. A window that cannot be made ends the run with exit code 1 and one line naming the
/// display, before Raylib would crash on it.
/// </summary>
public sealed class DesktopHost : IHost
{
    private const int DefaultFps = 60;

    private SceneRenderer? scene;

    /// <summary>The size the screen's cameras draw at, read back from GL during a run (checks of the quality level).</summary>
    public (int Width, int Height)? SceneSize => scene?.ReadBackSceneSize();

    /// <summary>The anisotropic filtering GL holds for a texture drawn in this run (1 for none, 0 before its upload).</summary>
    public static float GpuAnisotropy(Rendering.Texture2D texture) => SceneRenderer.GpuAnisotropy(texture);

    public int Run(Engine engine, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotPath is not null && options.Frames is not > 0 && options.CaptureAtScriptLine is null)
        {
            options.Output.WriteLine("--screenshot needs --frames N (N at least 1): the frame to capture.");
            return HostExitCode.Usage;
        }
        if (options.Frames is < 0)
        {
            options.Output.WriteLine($"The frame count must be zero or more, not {options.Frames}.");
            return HostExitCode.Usage;
        }
        if (!HostSetup.TryLoadInputScript(engine, options, out var script))
            return HostExitCode.Usage;

        var display = DisplayProbe.Open(out var noDisplay);
        if (display is null)
        {
            options.Output.WriteLine($"Cannot open a window: {noDisplay}. On a machine without a display, run under xvfb-run -a; or use --headless.");
            return HostExitCode.Failed;
        }
        var raylibLog = new RaylibLog(engine.Log, reason =>
        {
            // Raylib would go on into a null window or GL call: this is the last moment to end with a message.
            options.Output.WriteLine($"Cannot open a window on the display '{display.Name}': {reason}. Check that an X server runs there and accepts this user, or use --headless.");
            options.Output.Flush();
            Environment.Exit(HostExitCode.Failed);
        });
        try
        {
            return RunInWindow(engine, options, script, display, raylibLog);
        }
        finally
        {
            display.Dispose();
            raylibLog.Dispose();
        }
    }

    private int RunInWindow(Engine engine, HostOptions options, InputScript? script, DisplayProbe display, RaylibLog raylibLog)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: Raylib would otherwise block inside its event poll while minimised, so the pause never
        // reaches the game and closing a minimised window hangs; this loop does the waiting itself.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        raylibLog.CreatingWindow = true;
        Raylib.InitWindow(engine.Screen.Width, engine.Screen.Height, options.Title);
        raylibLog.CreatingWindow = false;
        // The window holds its own connection now; the probe's may go.
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            options.Output.WriteLine($"Cannot open a window on the display '{display.Name}': Raylib made no window or GL context. Check the display and the GL drivers (libgl1-mesa-dri), or use --headless.");
            return HostExitCode.Failed;
        }
        try
        {
            // Escape is the device's back button, never the window's exit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            using var sound = SoundDevice.Open(engine);
            using var speakers = AudioStreamOutput.Attach(engine, sound);
            using var renderer = scene = new SceneRenderer(engine);
            // Typed text from the window would leak into a replay.
            using var ui = new UIDrawer(engine, readTypedText: script is null);
            // A replayed script is the only input, so a run replays the same way wherever the real pointer rests.
            IInputSource input = script is not null ? script : new RaylibInput(engine);
            engine.Input.AddSource(input);
            // The scene's cameras first, then the canvases over them.
            engine.Hooks.AddDraw(renderer.Draw);
            using var physicsDebug = PhysicsDebugDrawer.Attach(engine, options.PhysicsDebug);
            engine.Hooks.AddDraw(ui.Draw);
            try
            {
                return Loop(engine, options, script, raylibLog);
            }
            finally
            {
                engine.Hooks.Remove(ui.Draw);
                engine.Hooks.Remove(renderer.Draw);
                engine.Input.RemoveSource(input);
            }
        }
        catch (InvalidOperationException ex)
        {
            options.Output.WriteLine($"Failed: {ex.Message}");
            return HostExitCode.Failed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Engine engine, HostOptions options, InputScript? script, RaylibLog raylibLog)
    {
        using var stop = new StopSignal();
        var app = engine.Application;
        app.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The monitor's scale, so sizes in physical units (and the UI's scaler) match the screen.
        var scale = Raylib.GetWindowScaleDPI().X;
        if (scale > 0)
            engine.Screen.Dpi = 96f * scale;
        var minimised = false;
        var focused = app.IsFocused;
        var frames = 0;
        var counted = 0;
        var frameRate = ApplyFrameRate(engine, 0);
        var last = engine.Clock.GetTimestamp();
        while (!HostSetup.IsOver(engine, options, counted) && !HostSetup.Stopped(engine, stop))
        {
            if (Raylib.WindowShouldClose())
            {
                // Closing is the last pause, as when a phone sends the game away, then the quit.
                break;
            }
            if (Raylib.IsWindowResized())
                app.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (Raylib.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                app.SetPaused(minimised);
            }
            if (Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                app.SetFocused(focused);
            }
            if (minimised)
            {
                // Paused: no frames, as on a phone in the background; the real clock keeps running.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                // Time away is not a long frame: sound and game resume where they paused.
                last = engine.Clock.GetTimestamp();
                continue;
            }
            frameRate = ApplyFrameRate(engine, frameRate);
            var now = engine.Clock.GetTimestamp();
            // A replay steps the game as the headless host does, so it plays the same in the window.
            var dt = script is not null ? options.HeadlessDelta : (float)engine.Clock.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            Raylib.BeginDrawing();
            try
            {
                engine.Frame(dt);
            }
            catch (Exception ex)
            {
                Raylib.EndDrawing();
                options.Output.WriteLine($"Failed in frame {frames + 1}: {ex}");
                return HostExitCode.Failed;
            }
            frames++;
            if (HostSetup.Counts(script))
                counted++;
            ScreenshotWriter.WritePending(engine);
            if (HostSetup.ScriptFailed(script, options))
            {
                Raylib.EndDrawing();
                return HostExitCode.Failed;
            }
            foreach (var action in script?.TakeActions() ?? [])
            {
                if (action.Kind == "mark")
                    HostSetup.Mark(options, action);
                if (action.Kind == "screenshot" && Capture(options with { ScreenshotPath = action.Argument }) is var shot and not HostExitCode.Ok)
                {
                    Raylib.EndDrawing();
                    return shot;
                }
            }
            var early = options.ScreenshotPath is not null && counted != options.Frames
                && (options.CaptureWhen?.Invoke() == true || HostSetup.IsScriptCaptureFrame(script, options));
            var captureResult = options.ScreenshotPath is not null && (counted == options.Frames || early) ? Capture(options) : (int?)null;
            Raylib.EndDrawing();
            if (captureResult is { } failed and not HostExitCode.Ok)
                return failed;
            if (early || script is { QuitRequested: true })
                break;
        }
        raylibLog.Summarize();
        HostSetup.End(engine);
        return RunMonitor.Finish(engine, options, frames);
    }

    /// <summary>Applies the application's target frame rate when it changed; returns the rate in force.</summary>
    private static int ApplyFrameRate(Engine engine, int current)
    {
        var wanted = engine.Application.TargetFrameRate;
        var rate = wanted < 1 ? DefaultFps : wanted;
        if (rate != current)
            Raylib.SetTargetFPS(rate);
        return rate;
    }

    /// <summary>Reads back the frame just drawn, before it is shown, saves it, and checks it.</summary>
    private static unsafe int Capture(HostOptions options)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var capture = new FrameCapture(image.Width, image.Height, pixels);
            var path = Path.GetFullPath(options.ScreenshotPath!);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
            {
                options.Output.WriteLine($"Could not write the screenshot to {path}: check that the folder is writable and the name ends in .png.");
                return HostExitCode.Failed;
            }
            options.Output.WriteLine($"Saved a {image.Width} x {image.Height} screenshot to {path}.");
            var tooSmall = options.CaptureCheckMinimum is { } minimum ? capture.TooSmallToJudge(minimum) : null;
            var problem = capture.Problem() ?? (options.CaptureCheck is { } check ? tooSmall ?? check(capture) : null);
            if (problem is not null)
            {
                options.Output.WriteLine($"Failed: {problem}.");
                return HostExitCode.Failed;
            }
            return HostExitCode.Ok;
        }
        catch (IOException ex)
        {
            options.Output.WriteLine($"Could not write the screenshot: {ex.Message}");
            return HostExitCode.Failed;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
