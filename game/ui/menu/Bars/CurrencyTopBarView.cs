using Project;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Currencies;
using UI.Sprites;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// One currency counter of the top bar. A fall of the balance bounces and counts at once; a rise while idle is
/// left to the fly-in of the screen that pays it out, which counts the counter up when its icons arrive.
/// </summary>
public class CurrencyTopBarView : Component
{
    public const float BounceHeight = 15f;
    public const int BounceLoops = 6;

    public LocalizedTextLabel? currencyValueLabel;
    public RectTransform? animationTransform;
    public Image? plusIcon;
    public float animationTime = 1f;
    public string currencyKey = CurrencyDefinedStrings.SoftCurrency;

    private Sequence? animSequence;
    private System.Numerics.Vector3 basePosition;
    private long currentDisplayCount = -1;
    private bool registered;
    private bool blockSound;
    private bool blockUpdate;
    private bool isClickable = true;
    private ICurrencyService? subscribed;

    /// <summary>True while a count runs.</summary>
    public bool IsAnimating => animSequence is not null;

    /// <summary>The amount the label shows; −1 before anything was shown.</summary>
    public long CurrentDisplayCount => currentDisplayCount;

    public bool IsClickable => isClickable;

    public bool IsRegistered => registered;

    public bool IsUpdateBlocked => blockUpdate;

    public bool IsSoundBlocked => blockSound;

    /// <summary>The text the label shows.</summary>
    public string LabelText => currencyValueLabel is { IsAlive: true } label ? label.TextComponent?.Text ?? "" : "";

    private static ICurrencyService? Currencies => Core.GetService<ICurrencyService>();

    public void Register()
    {
        if (registered)
            return;
        if (animationTransform is { IsAlive: true } rect)
            basePosition = rect.LocalPosition;
        if (Currencies is { } currencies)
        {
            currencies.OnCurrencyChanged += StoreOnCurrencyCountChanged;
            subscribed = currencies;
        }
        registered = true;
    }

    public void Unregister()
    {
        ResetEffect();
        if (subscribed is not null)
            subscribed.OnCurrencyChanged -= StoreOnCurrencyCountChanged;
        subscribed = null;
        registered = false;
    }

    public void UpdateOnWillShow(bool shouldBeClickable)
    {
        if (blockUpdate)
            return;
        isClickable = shouldBeClickable;
        RefreshPlusIcon();
        SetCurrencyValue(Balance());
    }

    /// <summary>The "+" sign is grey while a tap would do nothing.</summary>
    public void RefreshPlusIcon()
    {
        if (plusIcon is not { IsAlive: true } plus)
            return;
        var provider = SpritesProvider.Instance;
        plus.Material = isClickable ? provider?.FastUiMaterial : provider?.GrayscaleMaterial;
    }

    public void SetCurrencyValue(long currencyValue)
    {
        if (currencyValueLabel is { IsAlive: true } label)
            label.SetTextDirectly(NumbersUtility.GetFormattedNumber(currencyValue, false, false) + (SpritesProvider.Instance?.GetInlineIconString(currencyKey) ?? ""));
        currentDisplayCount = currencyValue;
    }

    public void UpdateCounter(bool blockSound, float timeDelay, long targetValue)
    {
        this.blockSound = blockSound;
        blockUpdate = false;
        ResetEffect();
        PlayValueChangeAnimation(timeDelay, targetValue);
    }

    /// <summary>As <see cref="UpdateCounter"/>, but the sequence is handed back unplayed and not kept.</summary>
    public Sequence GetUpdateCounterSequence(bool blockSound, float timeDelay, long targetValue)
    {
        this.blockSound = blockSound;
        blockUpdate = false;
        ResetEffect();
        return GetValueChangeAnimation(timeDelay, targetValue);
    }

    public void PlayValueChangeAnimation(float timeDelay, long targetValue)
    {
        animSequence?.Complete(withCallbacks: true);
        var sequence = GetValueChangeAnimation(timeDelay, targetValue);
        Keep(sequence);
        sequence.Play();
    }

    /// <summary>
    /// A pause, the sound, then six bounce steps of <see cref="animationTime"/> ÷ 6 each with the count running
    /// beside them over <see cref="animationTime"/>; a negative target is the balance at build time.
    /// </summary>
    public Sequence GetValueChangeAnimation(float timeDelay, long targetValue)
    {
        var target = targetValue < 0 ? Balance() : targetValue;
        var from = currentDisplayCount < 0 ? target : currentDisplayCount;
        var sequence = Tweens.Sequence();
        sequence.Pause();
        sequence.AppendInterval(timeDelay);
        sequence.AppendCallback(() =>
        {
            PlaySound();
            if (animationTransform is { IsAlive: true } rect)
                rect.LocalPosition = basePosition;
        });
        if (animationTransform is { IsAlive: true } bouncing)
        {
            var top = bouncing.LocalPosition.Y + BounceHeight;
            sequence.Append(bouncing.TweenLocalMoveY(top, animationTime / BounceLoops).SetEase(Ease.OutCubic).SetLoops(BounceLoops, LoopType.Yoyo));
        }
        else
        {
            sequence.AppendInterval(animationTime);
        }
        var value = from;
        sequence.Join(Tweens.To(() => value, v => { value = v; SetCurrencyValue(v); }, target, animationTime));
        return sequence;
    }

    /// <summary>A sequence the caller built and played becomes this counter's one running animation.</summary>
    public void SetOngoingSequence(Sequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        animSequence?.Complete(withCallbacks: true);
        Keep(sequence);
    }

    public void ResetEffect()
    {
        if (animSequence is { } running)
        {
            animSequence = null;
            running.Complete(withCallbacks: true);
        }
        if (animationTransform is { IsAlive: true } rect && registered)
            rect.LocalPosition = basePosition;
    }

    public void BlockUpdate() => blockUpdate = true;

    /// <summary>The next count plays its sound and no balance change is swallowed.</summary>
    public void ClearBlocks()
    {
        blockSound = false;
        blockUpdate = false;
    }

    public void SetBlockSoundValue(bool value) => blockSound = value;

    /// <summary>A block silences exactly one count.</summary>
    public void PlaySound()
    {
        if (blockSound)
        {
            blockSound = false;
            return;
        }
        Core.Audio?.Play(currencyKey == CurrencyDefinedStrings.SoftCurrency ? "coinsSound" : "gemsSound");
    }

    public void ButtonClick()
    {
        if (!isClickable)
            return;
        // A match about to start is not left for the shop.
        if (Core.UI?.GetWindow<GameDrawOpponentsWindow>() is { IsVisible: true } or { IsShowing: true })
            return;
        if (Core.GetService<MenuPagesService>() is not { } pages)
            return;
        pages.HideAllWindows();
        pages.OpenShop(currencyKey switch
        {
            CurrencyDefinedStrings.SoftCurrency => ShopWindowSection.SoftCurrency,
            CurrencyDefinedStrings.HardCurrency => ShopWindowSection.HardCurrency,
            _ => ShopWindowSection.PremiumPass,
        });
    }

    public RectTransform? GetTransform() => animationTransform;

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    private void StoreOnCurrencyCountChanged(string currencyId, long count)
    {
        if (currencyId != currencyKey)
            return;
        // A rise while idle waits for the paying screen's fly-in.
        if (count >= currentDisplayCount && currentDisplayCount >= 0 && !IsAnimating)
            return;
        if (blockUpdate)
        {
            blockSound = false;
            blockUpdate = false;
            return;
        }
        ResetEffect();
        PlayValueChangeAnimation(0f, -1);
    }

    private void Keep(Sequence sequence)
    {
        animSequence = sequence;
        sequence.OnComplete(() =>
        {
            if (ReferenceEquals(animSequence, sequence))
                animSequence = null;
        });
    }

    private long Balance() => Currencies?.GetCurrencyCount(currencyKey) ?? 0;
}
