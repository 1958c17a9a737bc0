using System.Collections;
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo;

/// <summary>
/// One tappable icon that rotates to the next app on every tap. Displays that load at start wait in one shared
/// queue, lowest priority first, so the first display gets the first app of the queue.
/// </summary>
public sealed class InteractiveIconsUiSingleDisplay : Component, IPointerClickHandler
{
    private static readonly PriorityQueue<InteractiveIconsUiSingleDisplay, (int Priority, long Order)> InitQueue = new();
    private static long arrivals;
    private static bool alreadyStartedInit;

    public bool loadAdAtStart = true;
    public int priority = 1;
    public RawImage? image;
    public CanvasGroup? canvasGroup;

    private InteractiveIcon? ad;
    private IInteractiveIconSource? service;
    private bool forceHide;

    public event Action<InteractiveIconsUiSingleDisplay>? Shown;

    public event Action<InteractiveIconsUiSingleDisplay>? Hidden;

    public bool IsVisible { get; private set; }

    /// <summary>The icon shown, if any.</summary>
    public InteractiveIcon? Ad => ad;

    protected override void Awake()
    {
        service = InteractiveIconSource.Current;
        alreadyStartedInit = false;
        image ??= GetComponent<RawImage>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        ChangeVisibility(false);
        if (!loadAdAtStart)
            return;
        InitQueue.Enqueue(this, (priority, arrivals++));
        if (!alreadyStartedInit)
            StartRoutine(InitDequeue());
    }

    protected override void Update()
    {
        if (ad is { IsReady: true } && image is not null)
            image.Texture = ad.Tex;
    }

    protected override void OnDestroy() => Unload();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsVisible)
            return;
        ad?.Click();
        StartRoutine(GetNextAd());
    }

    private IEnumerator InitDequeue()
    {
        alreadyStartedInit = true;
        // A frame first, so every display started in this frame is queued before the first one takes an icon.
        do
            yield return null;
        while ((service = InteractiveIconSource.Current) is null || !service.IsAdAvailable(AdUnit.InteractiveIcon));
        while (InitQueue.TryDequeue(out var display, out _))
            if (display.IsAlive)
                display.StartRoutine(display.InitLoadSelf());
        // Displays that start later (a window opened again) get a dequeue of their own.
        alreadyStartedInit = false;
    }

    private IEnumerator InitLoadSelf()
    {
        while ((service = InteractiveIconSource.Current) is null)
            yield return null;
        ad = service.Take();
        if (ad is null)
            yield break;
        ad.Show();
        while (!ad.IsReady)
            yield return null;
        if (image is not null)
            image.Texture = ad.Tex;
        ChangeVisibility(true);
    }

    private IEnumerator GetNextAd()
    {
        var previous = ad;
        service ??= InteractiveIconSource.Current;
        // The new icon is taken while the old one is live, so it is of another app whenever one is ready.
        ad = service.Take();
        previous?.Destroy();
        ChangeVisibility(false);
        if (ad is null)
            yield break;
        var shown = ad;
        shown.Show();
        while (!shown.IsReady)
            yield return null;
        if (image is not null)
            image.Texture = shown.Tex;
        ChangeVisibility(true);
    }

    public void Show()
    {
        forceHide = false;
        if (ad is not { IsVisible: true })
        {
            StartRoutine(GetNextAd());
            return;
        }
        if (image is not null)
            image.Texture = ad.Tex;
        ChangeVisibility(true);
    }

    public void Hide()
    {
        forceHide = true;
        ChangeVisibility(false);
    }

    public void NextAd() => StartRoutine(GetNextAd());

    public void ChangeVisibility(bool visible)
    {
        IsVisible = visible && !forceHide;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = IsVisible ? 1f : 0f;
            canvasGroup.Interactable = IsVisible;
            canvasGroup.BlocksRaycasts = IsVisible;
        }
        if (IsVisible)
            Shown?.Invoke(this);
        else
            Hidden?.Invoke(this);
    }

    public void Unload()
    {
        StopAllRoutines();
        ad?.Destroy();
        ad = null;
    }
}
