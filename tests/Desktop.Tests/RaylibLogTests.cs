/*
 * Feeds trace messages by hand to a RaylibLog and checks which of them end the run and what
 * reaches the engine's log. Each test builds its own EngineLog and a RaylibLog with install:
 * false, then calls Handle in the order Raylib would write. The outcome shows in two places: the
 * callback given to the constructor, which receives the reason for ending the run, and the Logged
 * event, whose entries carry the "[Raylib] " prefix.
 */
using Raylib_cs;
using Runtime.Desktop;
using Runtime.Logging;

namespace Desktop.Tests;

public sealed class RaylibLogTests
{
    /// <summary>Messages in the order Raylib writes them while its window is being made; the reason the run ends with, or null.</summary>
    public static TheoryData<string[], string?> WindowCreation => new()
    {
        { ["GLFW: Error: 65550 Description: X11: Failed to open display :99", "GLFW: Failed to initialize GLFW"], "X11: Failed to open display :99" },
        { ["GLFW: Error: 65542 Description: GLX: GLX extension not found"], "GLX: GLX extension not found" },
        { ["GLFW: Failed to initialize Window"], "GLFW: Failed to initialize Window" },
        // A platform error alone can be a detail Raylib goes past (a monitor query): it is logged, the run goes on.
        { ["GLFW: Error: 65544 Description: X11: Failed to query monitor", "DISPLAY: Trying to enable VSYNC"], null },
        { ["TEXTURE: Failed to load texture"], null },
    };

    [Theory]
    [MemberData(nameof(WindowCreation))]
    public void A_window_library_failure_while_the_window_is_made_ends_the_run_with_its_description(string[] messages, string? expected)
    {
        var engineLog = new EngineLog();
        string? reason = null;
        // CreatingWindow is what lets a message end the run here; the next test sends the same
        // 65550 error without it and gets no callback. The ??= keeps the first reason reported, so
        // a later one cannot replace the description that the first row expects.
        using var raylibLog = new RaylibLog(engineLog, r => reason ??= r, install: false) { CreatingWindow = true };

        foreach (var message in messages)
            raylibLog.Handle(TraceLogLevel.Warning, message);

        Assert.Equal(expected, reason);
    }

    [Fact]
    public void Outside_window_creation_the_same_errors_are_only_logged_and_Raylib_errors_count_as_errors()
    {
        var engineLog = new EngineLog();
        var entries = new List<LogEntry>();
        engineLog.Logged += entries.Add;
        var failed = false;
        using var raylibLog = new RaylibLog(engineLog, _ => failed = true, install: false);

        raylibLog.Handle(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :99");
        raylibLog.Handle(TraceLogLevel.Error, "SHADER: Failed to compile");

        Assert.False(failed);
        Assert.Equal([(LogType.Warning, "[Raylib] GLFW: Error: 65550 Description: X11: Failed to open display :99"), (LogType.Error, "[Raylib] SHADER: Failed to compile")],
            entries.Select(e => (e.Type, e.Message)));
        // The level Raylib gives decides, not the wording: the GLFW message says "Error" but came
        // as a Warning, so only the shader message is counted.
        Assert.Equal(1, engineLog.ErrorCount);
    }

    [Fact]
    public void A_glyph_taller_than_its_font_size_is_logged_once_and_the_others_are_counted_in_one_line()
    {
        var engineLog = new EngineLog();
        var entries = new List<LogEntry>();
        engineLog.Logged += entries.Add;
        using var raylibLog = new RaylibLog(engineLog, _ => { }, install: false);

        foreach (var glyph in new[] { 0xC0, 0xC1, 0xDC })
            raylibLog.Handle(TraceLogLevel.Warning, $"FONT: Character [0x{glyph:x8}] size is bigger than expected font size");
        raylibLog.Handle(TraceLogLevel.Warning, "TEXTURE: Failed to load texture");
        // The count is written only by this call, so its line comes after the texture warning. Of
        // three oversized glyphs the first was logged in full, which leaves 3 - 1 = 2 for the
        // summary.
        raylibLog.Summarize();

        Assert.Equal([
            (LogType.Warning, "[Raylib] FONT: Character [0x000000c0] size is bigger than expected font size"),
            (LogType.Warning, "[Raylib] TEXTURE: Failed to load texture"),
            (LogType.Log, "[Raylib] FONT: 2 more characters were bigger than their font size (packed at their own size; not logged one by one)."),
        ], entries.Select(e => (e.Type, e.Message)));
    }
}
