/*
 * Plays the host's part towards Engine.Application and checks what a component and the Resized
 * event get to hear. Listener appends each callback to a list, and the single test compares that
 * list after pausing from a worker thread and then pausing, focusing, resizing and quitting from
 * the test thread. Several calls are doubled, so an entry that appears twice means an unchanged
 * state was reported again.
 */
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class ApplicationTests : EngineTest
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public int Thread;

        protected internal override void OnApplicationPause(bool paused)
        {
            Heard.Add($"pause {paused}");
            Thread = Environment.CurrentManagedThreadId;
        }

        protected internal override void OnApplicationFocus(bool focused) => Heard.Add($"focus {focused}");

        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Each_engine_callback_reaches_listeners_once_and_on_the_main_thread()
    {
        var listener = new GameObject("listener").AddComponent<Listener>();
        var resized = new List<string>();
        Engine.Application.Resized += (w, h) => resized.Add($"{w}x{h}");

        // A host may report the same change twice and from its own thread.
        var worker = new Thread(() =>
        {
            Engine.Application.SetPaused(true);
            Engine.Application.SetPaused(true);
        });
        worker.Start();
        worker.Join();
        // The worker's call only leaves the change waiting, and the next frame delivers it on the
        // thread that runs the frame.
        Assert.Empty(listener.Heard);
        Engine.Frame(0.01f);
        // No frame follows these calls, so on the main thread the callbacks have to arrive inside
        // the calls themselves.
        Engine.Application.SetPaused(false);
        Engine.Application.SetFocused(false);
        Engine.Application.SetFocused(false);
        Engine.Application.Resize(800, 600);
        Engine.Application.Resize(800, 600);
        Engine.Application.Quit();
        Engine.Application.Quit();

        Assert.Equal(new[] { "pause True", "pause False", "focus False", "quit" }, listener.Heard);
        Assert.Equal(Environment.CurrentManagedThreadId, listener.Thread);
        Assert.Equal(new[] { "800x600" }, resized);
        Assert.Equal(new Rect(0, 0, 800, 600), Engine.Screen.SafeArea);
    }
}
