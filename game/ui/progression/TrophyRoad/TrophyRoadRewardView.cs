using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using UI.Widgets;
using Veltrane.Localization;

namespace UI.Progression;

/// <summary>
/// One entry of the trophy road as its kind draws it (a currency, a component, a character, a chest, an arena, a
/// season tier): the shared name, count and pictures, the collect button the row lends its image to, the anchor of
/// the row's marks and the entry and exit scale tweens.
/// </summary>
public abstract class TrophyRoadRewardView : Component
{
    public LocalizedTextLabel? nameLabel;
    public Label? rewardCountLabel;
    public Image? rewardImage;
    public Image? rarityFrameImage;
    public Image? background;
    public CustomButton? collectButton;
    public Transform? collectButtonParent;
    public Transform? collectedMarkParent;
    public bool collectedMarkEnabled = true;
    public float animationLength = 2.5f;
    public Ease animationEase = Ease.OutBounce;
    public float minSizeDuringAnimation = 0.3f;

    [NonSerialized] public TrophyRoadRewardData? trophyRewardData;
    [NonSerialized] private Sequence? animationSequence;

    /// <summary>Draws the entry; <paramref name="locked"/> is the row's locked state.</summary>
    public abstract void SetData(TrophyRoadRewardData entry, bool locked);

    /// <summary>Fills the shared elements; each is shown only with something to show.</summary>
    public void SetData(string? name, Sprite? rewardSprite, string? rewardCount, Sprite? backgroundSprite, Sprite? rarityFrameSprite)
    {
        if (nameLabel is { IsAlive: true } label && name is not null)
            label.Text.SetLocalizedStringKey(name);
        if (rewardImage is { IsAlive: true } image)
        {
            image.Sprite = rewardSprite;
            image.GameObject.SetActive(rewardSprite is not null);
        }
        if (rewardCountLabel is { IsAlive: true } count)
        {
            count.Text = rewardCount ?? "";
            count.GameObject.SetActive(!string.IsNullOrEmpty(rewardCount));
        }
        if (background is { IsAlive: true } back && backgroundSprite is not null)
            back.Sprite = backgroundSprite;
        if (rarityFrameImage is { IsAlive: true } frame)
        {
            frame.Sprite = rarityFrameSprite;
            frame.GameObject.SetActive(rarityFrameSprite is not null);
        }
    }

    public void RefreshData(bool locked)
    {
        if (trophyRewardData is { } entry)
            SetData(entry, locked);
    }

    /// <summary>Shows or hides the collect button; shown, it takes the row's button image under its holder.</summary>
    public void EnableCollectButtonOfView(bool enabled, Transform? collectButtonImage)
    {
        collectButtonParent?.GameObject.SetActive(enabled);
        if (collectButton is { IsAlive: true } button)
            button.Interactable = enabled;
        if (background is { IsAlive: true } back)
            back.RaycastTarget = enabled;
        if (enabled && collectButtonImage is { IsAlive: true } lent && collectButtonParent is { IsAlive: true } holder)
        {
            lent.SetParent(holder, false);
            if (lent is RectTransform rect)
                rect.AnchoredPosition = Vector2.Zero;
            lent.LocalScale = Vector3.One;
        }
    }

    public Vector3 GetCollectedCheckMarkPosition() => collectedMarkParent?.Position ?? Transform.Position;

    public void PlayAnimation()
    {
        animationSequence?.Kill();
        Transform.LocalScale = new Vector3(minSizeDuringAnimation);
        animationSequence = Tweens.Sequence().Append(Transform.TweenScale(Vector3.One, animationLength).SetEase(animationEase));
        animationSequence.Play();
    }

    public void PlayExitAnimation()
    {
        animationSequence?.Kill();
        Transform.LocalScale = Vector3.One;
        animationSequence = Tweens.Sequence().Append(Transform.TweenScale(Vector3.Zero, animationLength).SetEase(animationEase));
        animationSequence.Play();
    }

    public virtual void PlayUnlockAnimation(Action? callback) => callback?.Invoke();

    public void HideContent() => Transform.LocalScale = Vector3.Zero;

    public virtual bool IsCollectedMarkEnabled() => collectedMarkEnabled;
}
