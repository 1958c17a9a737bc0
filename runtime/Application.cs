using Runtime.Scenes;

namespace Runtime;

/// <summary>
/// The application's engine callbacks: pause, focus, quit and resize. Hosts report them from any thread; each
/// reaches listeners once, on the main thread.
/// </summary>
public sealed class ApplicationEvents
{
    private readonly Engine engine;

    internal ApplicationEvents(Engine engine) => this.engine = engine;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Frames per second the host aims for; -1 (or below 1) is the host's default of 60. Headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Raised with true when the application goes to the background, false when it returns.</summary>
    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Raised with the new screen width and height in pixels.</summary>
    public event Action<int, int>? Resized;

    private readonly List<UrlRequest> urlRequests = new();

    /// <summary>Every <see cref="OpenURL"/> call of this run, refused ones included, in order.</summary>
    public IReadOnlyList<UrlRequest> UrlRequests => urlRequests;

    /// <summary>
    /// Hands an accepted address to the system (a browser, a mail program); null opens nothing. The desktop app sets
    /// it only when asked to, so tests and CI never open a browser.
    /// </summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Opens a web or mail link: only "mailto:", "http:" and "https:" addresses are accepted (anything else is
    /// refused and logged with the address). Every call is recorded in <see cref="UrlRequests"/> and logged.
    /// </summary>
    public bool OpenURL(string url)
    {
        var text = url ?? "";
        var accepted = IsOpenable(text);
        urlRequests.Add(new UrlRequest(text, accepted));
        if (!accepted)
        {
            engine.Log.Error($"[Application] OpenURL refuses '{text}': only mailto:, http: and https: addresses open.");
            return false;
        }
        engine.Log.Info(UrlOpener is null ? $"[Application] OpenURL '{text}' (nothing opens it in this run)." : $"[Application] OpenURL '{text}'.");
        try
        {
            UrlOpener?.Invoke(text);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"[Application] The system could not open '{text}': {ex.Message}");
        }
        return true;
    }

    private static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeMailto || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);

    public void SetPaused(bool paused) => OnMain(() =>
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        engine.Lifecycle.NotifyApplication(c => c.OnApplicationPause(paused));
        Raise(() => Paused?.Invoke(paused));
    });

    public void SetFocused(bool focused) => OnMain(() =>
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        engine.Lifecycle.NotifyApplication(c => c.OnApplicationFocus(focused));
        Raise(() => FocusChanged?.Invoke(focused));
    });

    /// <summary>Tells every listener the application is quitting; happens once.</summary>
    public void Quit() => OnMain(() =>
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        engine.Lifecycle.NotifyApplication(static c => c.OnApplicationQuit());
        Raise(() => Quitting?.Invoke());
    });

    public void Resize(int width, int height) => OnMain(() =>
    {
        if (engine.Screen.Width == width && engine.Screen.Height == height)
            return;
        engine.Screen.Set(width, height);
        Raise(() => Resized?.Invoke(width, height));
    });

    private void OnMain(Action action)
    {
        if (engine.MainThread.IsMainThread)
            action();
        else
            engine.MainThread.Post(_ => action(), null);
    }

    private void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, this);
        }
    }
}

/// <summary>One <see cref="ApplicationEvents.OpenURL"/> call: the address and whether it was accepted.</summary>
public sealed record UrlRequest(string Url, bool Accepted);

/// <summary>The screen (on the desktop, the window's client area) in pixels. The safe area is the whole screen.</summary>
public sealed class Screen
{
    internal Screen(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; set; }

    public Rect SafeArea => new(0, 0, Width, Height);

    internal void Set(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
