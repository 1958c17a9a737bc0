using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// A demo that opens an overlay once, as soon as the game is ready for it, then lets a few frames pass for its layout
/// before its picture is taken and judged.
/// </summary>
public abstract class OverlayDemo
{
    private bool asked;
    private int shownAt = -1;

    protected OverlayDemo(Engine engine, string name)
    {
        Engine = engine;
        new GameObject(name).AddComponent<Driver>().Demo = this;
    }

    protected Engine Engine { get; }

    /// <summary>True a few frames after the overlay came up (its layout has run).</summary>
    public bool Ready => shownAt >= 0 && Engine.Time.FrameCount >= shownAt + 5;

    /// <summary>Judges the picture: null when the overlay shows as it should, else what is wrong.</summary>
    public abstract string? CheckCapture(FrameCapture capture);

    /// <summary>Whether the game is ready for the overlay; asked every frame until it is.</summary>
    protected abstract bool CanOpen();

    /// <summary>Opens the overlay, once.</summary>
    protected abstract void Open();

    /// <summary>Whether the overlay is up; asked every frame after <see cref="Open"/> until it is (an overlay that
    /// waits on an answer of the backend comes up a few frames later).</summary>
    protected virtual bool IsShown() => true;

    /// <summary>The captured pixel at <paramref name="at"/>, a point in screen pixels.</summary>
    protected (byte R, byte G, byte B, byte A) PixelAt(FrameCapture capture, Vector2 at)
    {
        var screen = Engine.Screen;
        return capture.Pixel(Math.Clamp((int)(at.X * capture.Width / screen.Width), 0, capture.Width - 1),
            GraphicsConventions.ScreenYToImageRow(at.Y * capture.Height / screen.Height, capture.Height));
    }

    private void Tick()
    {
        if (!asked && CanOpen())
        {
            asked = true;
            Open();
        }
        if (asked && shownAt < 0 && IsShown())
            shownAt = Engine.Time.FrameCount;
    }

    private sealed class Driver : Component
    {
        public OverlayDemo? Demo { get; set; }

        protected override void Update() => Demo?.Tick();
    }
}
