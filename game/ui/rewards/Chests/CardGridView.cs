/*
 * Lays reward cards out in a grid sized to parentRect and animates them into view. A caller fills
 * cardList and asks for a layout, either at once through ForceUpdateLayout or through the flag
 * that Update picks up; the layout collects or makes the cards, moves a bonus reward to its own
 * slot and places the rest. FadeIn works on the cards and positions the last layout left, so it
 * has to come after one. AnimateShowMysteryReward runs apart from this and turns the bonus card
 * alone. Disabling the component finishes a running fade-in and makes the group transparent again.
 */
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Audio;
using GameStrings = Utils.DefinedStrings;

namespace Chests.UI.Controls;

/// <summary>
/// The summary grid at the end of a presentation: one small card per reward in rows of three (below five cards) or
/// five, the bonus card in its own slot, the cards falling into place one after the other.
/// </summary>
public sealed class CardGridView : Component
{
    public enum GridAlignment
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    public const string MysteryMusic = "mystery_reward_open";

    public RectTransform? parentRect;
    public CanvasGroup? canvasGroup;
    public GameObject? bonusLabel;
    public GameObject? bonusCardParentObject;
    public RewardCard? bonusRewardCard;
    public Component? bonusCardRays;
    public RewardCard? cardTemplate;
    /// <summary>
    /// Collects layout requests: several changes before the next Update lead to a single layout
    /// pass.
    /// </summary>
    private bool updateFlag;
    /// <summary>
    /// Set from outside but not left untouched: a layout pass removes the bonus reward from this
    /// very list.
    /// </summary>
    public List<RewardData>? cardList;
    public int numberOfCardsInRow = 5;
    public GridAlignment gridAligment = GridAlignment.Left;
    public float HeightToWidthAspectRatio = 1.3877552f;
    public Vector2 spacing;
    public Transform? cardParent;
    private readonly List<RewardCard> rewardCards = new();
    private Sequence? showCardsSequence;
    private Sequence? currentSequence;

    public IReadOnlyList<RewardCard> RewardCards => rewardCards;

    /// <summary>The cards laid out now, in order (the bonus slot apart).</summary>
    public IEnumerable<RewardCard> ShownCards => rewardCards.Where(c => c.IsAlive && c.GameObject.ActiveSelf);

    public bool BonusShown => bonusCardParentObject is { IsAlive: true, ActiveSelf: true };

    public Sequence? FadeInSequence => showCardsSequence;

    public int NumberOfCardsInRow
    {
        get => numberOfCardsInRow;
        set
        {
            if (value == numberOfCardsInRow)
                return;
            numberOfCardsInRow = value;
            updateFlag = true;
        }
    }

    public void UpdateLayout() => updateFlag = true;

    /// <summary>
    /// Applies the same threshold as ForceUpdateLayout, but through the property, so a changed
    /// value requests a layout.
    /// </summary>
    public void SetNumberOfCardsInRow(int cardsCount) => NumberOfCardsInRow = cardsCount < 5 ? 3 : 5;

    public void ForceUpdateLayout()
    {
        rewardCards.Clear();
        // Inactive cards are included because each pass hides the cards itself; without them the
        // next pass would make new ones instead of reusing these.
        if (parentRect is { IsAlive: true } area)
            rewardCards.AddRange(area.GameObject.GetComponentsInChildren<RewardCard>(true));
        var count = cardList?.Count ?? 0;
        // Runs before the bonus is taken out, so five rewards with a bonus among them get five
        // cards, of which four are shown.
        while (rewardCards.Count < count && cardTemplate is { IsAlive: true } template)
        {
            var made = Engine.Instantiate(template.GameObject, cardParent ?? parentRect as Transform ?? Transform).GetComponent<RewardCard>()!;
            made.GameObject.SetActive(true);
            made.UseSimpleForm();
            rewardCards.Add(made);
        }
        // Hiding every card first clears leftovers of a longer list, and it happens before the
        // early return, so an empty list gives an empty grid.
        foreach (var card in rewardCards)
            card.GameObject.SetActive(false);
        SetBonusCardDisplay(ref count);
        // Writes the field, not the property, so that the layout doesn't request another one. The
        // bonus is already out of count here: five rewards with a bonus leave four, which makes
        // rows of three.
        numberOfCardsInRow = count < 5 ? 3 : 5;
        if (cardList is null || count == 0)
            return;
        var n = numberOfCardsInRow;
        var width = parentRect is { IsAlive: true } rect ? rect.Rect.Width : 0f;
        var rows = (int)MathF.Ceiling(count / (float)n);
        var empty = n * rows - count;
        // Cards in an incomplete last row, or 0 when it is full. Seven cards in rows of five: 2
        // rows, 3 empty places, (5 - 3) % 5 = 2. Ten cards: 0 empty, 5 % 5 = 0, so no shift is
        // applied below.
        var lastRow = (n - empty) % n;
        // Each column takes width / n including its spacing. A width of 500 with five columns and
        // a spacing of 10 gives cards 90 wide.
        var cardWidth = width / n - spacing.X;
        var cardHeight = HeightToWidthAspectRatio * cardWidth;
        // The second bound matters when no template is alive: then fewer cards than rewards can
        // exist and the surplus rewards are not shown.
        for (var i = 0; i < count && i < rewardCards.Count; i++)
        {
            var card = rewardCards[i];
            var row = i / n;
            var column = i % n;
            card.GameObject.SetActive(true);
            card.SetRewardData(cardList[i]);
            var size = card.CardRect is { IsAlive: true } own ? own.Rect : card.Transform is RectTransform r ? r.Rect : default;
            // A size of zero falls back to 1, which keeps the scale division below finite.
            var ownWidth = size.Width > 0 ? size.Width : 1f;
            var ownHeight = size.Height > 0 ? size.Height : 1f;
            var scale = new Vector3(cardWidth / ownWidth, cardHeight / ownHeight, 0f);
            card.Transform.LocalScale = scale;
            // The centre of the card, with half a spacing on its left. At a card width of 90 and a
            // spacing of 10, column 0 lies at 50 and column 1 at 150.
            var x = column * (ownWidth * scale.X) + column * spacing.X + cardWidth / 2 + spacing.X / 2;
            // Shifts a partly filled last row alone. With two cards of width 90 in a row of five,
            // Right moves them by 270 and Middle by 135.
            if (lastRow >= 1 && row == rows - 1)
                x += gridAligment switch
                {
                    GridAlignment.Right => cardWidth * (n - lastRow),
                    GridAlignment.Middle => cardWidth * (n - lastRow) / 2f,
                    _ => 0f,
                };
            var y = -(row * ownHeight * scale.Y + cardHeight / 2 + row * spacing.Y);
            // Measured from the area's top-left corner, whatever the card's own anchors were.
            if (card.Transform is RectTransform placed)
            {
                placed.AnchorMin = placed.AnchorMax = new Vector2(0f, 1f);
                placed.Pivot = new Vector2(0.5f, 0.5f);
                placed.AnchoredPosition = new Vector2(x, y);
            }
            else
                card.Transform.LocalPosition = new Vector3(x, y, 0f);
        }
    }

    /// <summary>Puts the bonus card (face down, or the prize it became) in its slot and out of the list; one card less to lay out.</summary>
    public void SetBonusCardDisplay(ref int count)
    {
        // The first match is taken; a further bonus reward would stay in the list and be laid out
        // as a normal card.
        var bonus = cardList?.FirstOrDefault(IsBonus);
        if (bonus is null)
        {
            bonusCardParentObject?.SetActive(false);
            bonusLabel?.SetActive(false);
            return;
        }
        bonusRewardCard?.SetRewardData(bonus);
        cardList!.Remove(bonus);
        // The rays go off for a bonus that is still face down, matched by name; a prize matched by
        // its source leaves them as they are.
        if (bonusCardRays is { IsAlive: true } rays && bonus.name is GameStrings.mysteryReward or GameStrings.extraGoldReward)
            rays.GameObject.SetActive(false);
        bonusCardParentObject?.SetActive(true);
        bonusLabel?.SetActive(true);
        count--;
    }

    protected override void Update()
    {
        if (!updateFlag)
            return;
        updateFlag = false;
        ForceUpdateLayout();
    }

    protected override void OnDisable()
    {
        ClearSequence();
        if (canvasGroup is { IsAlive: true } group)
            group.Alpha = 0f;
    }

    public void FadeIn(bool isBonus, Action? onCompleted)
    {
        // Finishing a running fade-in first puts its cards in their final places, which
        // FadeInAnimation is about to read as landing points. It also runs the earlier
        // onCompleted.
        ClearSequence();
        var sequence = Tweens.Sequence();
        if (canvasGroup is { IsAlive: true } group)
            sequence.Append(group.TweenFade(1f, 0.5f));
        else
            sequence.AppendInterval(0.5f);
        // Cards start together with the group fade, each 0.15 s after the one before. The fifth
        // waits 0.6 s and lands at 0.85 s.
        for (var i = 0; i < (cardList?.Count ?? 0) && i < rewardCards.Count; i++)
            sequence.Join(FadeInAnimation(rewardCards[i], i * 0.15f));
        sequence.OnComplete(() =>
        {
            showCardsSequence = null;
            onCompleted?.Invoke();
        });
        showCardsSequence = sequence;
        sequence.Play();
    }

    public void ClearSequence()
    {
        // The field is emptied before Complete, so a completion callback that gets back here finds
        // no sequence to complete a second time.
        var sequence = showCardsSequence;
        showCardsSequence = null;
        if (sequence is { IsActive: true })
            sequence.Complete();
    }

    public static Sequence FadeInAnimation(RewardCard card, float delay)
    {
        var sequence = Tweens.Sequence();
        if (card.FadeGroup is { IsAlive: true } fade)
            fade.Alpha = 0f;
        if (delay > 0f)
            sequence.AppendInterval(delay);
        if (card.Transform is RectTransform rect)
        {
            // The current position is the landing point. The card is lifted by 100 at once, not
            // when its delay ends, and stays invisible until then if it has a fade group.
            var place = rect.AnchoredPosition;
            rect.AnchoredPosition = place + new Vector2(0f, 100f);
            sequence.Append(rect.TweenAnchoredPosition(place, 0.25f).SetEase(Ease.OutCubic));
        }
        else
        {
            var y = card.Transform.LocalPosition.Y;
            card.Transform.LocalPosition = card.Transform.LocalPosition with { Y = y + 100f };
            sequence.Append(card.Transform.TweenLocalMoveY(y, 0.25f).SetEase(Ease.OutCubic));
        }
        if (card.FadeGroup is { IsAlive: true } group)
            sequence.Join(group.TweenFade(1f, 0.25f).SetEase(Ease.OutCubic));
        return sequence;
    }

    /// <summary>The bonus card turns over into the prize a video won.</summary>
    public void AnimateShowMysteryReward(RewardData rewardData, Action? callback)
    {
        var music = Core.GetService<BackgroundMusicService>();
        music?.FadeIn(MysteryMusic, 0.1f);
        if (bonusRewardCard is not { IsAlive: true } card)
        {
            // A failed pattern leaves the variable unassigned, and the callbacks below need it to
            // be null in that case.
            card = null;
        }
        var sequence = Tweens.Sequence();
        if (card is not null)
        {
            var t = card.Transform;
            var position = t.LocalPosition;
            sequence.Insert(0f, t.TweenScale(1.1f, 0.5f).SetEase(Ease.OutCubic));
            sequence.Insert(0f, t.TweenLocalPosition(position, 0.5f).SetEase(Ease.OutCubic));
            // 2160 degrees are six full turns, done at 2.75 s, the moment the new reward is set
            // and the second turn begins.
            sequence.Insert(0f, t.TweenLocalRotateAdditive(Vector3.UnitY, 2160f, 2.75f).SetEase(Ease.InSine));
            sequence.Insert(2.5f, t.TweenScale(0.1f, 0.25f).SetEase(Ease.InCubic));
            // Lasts 0.25 + 2 + 0.15 = 2.4 s, as the joined scale runs inside the rotation.
            // Inserted at 2.75 s, it ends the whole sequence, and so triggers callback, at 5.15 s.
            var turn = Tweens.Sequence()
                .Append(t.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.25f).SetEase(Ease.InCubic))
                .Append(t.TweenLocalRotateAdditive(Vector3.UnitY, 360f, 2f).SetEase(Ease.OutCubic))
                .Join(t.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.25f).SetEase(Ease.OutBack))
                .Append(t.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.15f).SetEase(Ease.InCubic));
            sequence.Insert(2.75f, turn);
        }
        else
            sequence.AppendInterval(2.75f);
        sequence.InsertCallback(2.6f, () => music?.FadeOut(MysteryMusic, 0.25f));
        // The face changes while the card is shrunk to 0.1, which hides the swap. Without a card
        // the sound and the final callback still come.
        sequence.InsertCallback(2.75f, () =>
        {
            Core.GetService<IAudioService>()?.Play(OpenChestWindowSoundController.ChestEpic);
            card?.SetRewardData(rewardData);
        });
        sequence.OnComplete(() => callback?.Invoke());
        currentSequence = sequence;
        sequence.Play();
    }

    /// <summary>
    /// The name matches a card still face down, the source a prize that a bonus card turned into.
    /// </summary>
    private static bool IsBonus(RewardData reward) =>
        reward.name is GameStrings.mysteryReward or GameStrings.extraGoldReward || reward.source is GameStrings.mysteryReward or GameStrings.extraGoldReward;
}
