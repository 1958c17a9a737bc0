/*
 * Keeps special offers, the recharge ladder and the lucky wheel in memory behind the service
 * interfaces that the screens call. A test writes the public fields, and the query methods answer
 * from them or with fixed values. Callbacks are invoked before the method returns, so a screen has
 * its reply within the same call. Writing a field raises no event by itself; a test calls Raise
 * where there is one, while claims, added gems and spins raise their own.
 */
using Game.Tests.Fakes;
using Tarvik.Backend;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using Veltrane;

namespace Game.Tests.Shop;

// The offers', recharge's and wheel's answers as the screens read them; a test sets them through Core.GetService.

/// <summary>The player's current offers, the matches offers need, and the seen reports.</summary>
public sealed class OffersFake : FakeFeature, ISpecialOffersService
{
    /// <summary>
    /// Queries hand out new lists holding these same offer objects, so a change to WasSeen shows in
    /// lists returned earlier.
    /// </summary>
    public List<SpecialOffersUserOfferData> Offers = new();
    public int ProgressionCount = 4;
    public int SeenCalls;
    /// <summary>
    /// Ids reported as seen, kept apart from WasSeen: a new offer object with an id already in here
    /// counts as unseen but not as new.
    /// </summary>
    public HashSet<string> Shown = new();

    public event Action? OnSpecialOffersUserDataUpdated;

    /// <summary>
    /// Call after changing Offers, so that listeners read the service again.
    /// </summary>
    public void Raise() => OnSpecialOffersUserDataUpdated?.Invoke();

    /// <summary>An open offer ending in two days, with the definition's defaults a test changes.</summary>
    public static SpecialOffersUserOfferData Offer(string id, string slot = "Progression", int priority = 1, int multiplier = 1, float cyclicHours = 0, params RewardData[] rewards) => new()
    {
        OfferId = id,
        StartDateTime = LiveOpsDates.Now(),
        EndDateTime = LiveOpsDates.Now() + TimeSpan.FromDays(2),
        OfferData = new SpecialOfferData
        {
            OfferId = id, Slot = slot, StoreId = "halvessa_gems_80", LocalizedNameKey = "special_offer_arena_0", Priority = priority, ValueMultiplier = multiplier,
            BuyLimit = 1, Price = 320, IconId = "offer_starter", TimeLimit = new SpecialOfferTimeLimitData { CyclicPeriodHours = cyclicHours },
            Rewards = rewards.Length > 0 ? rewards.ToList() : [new RewardData("Currency", "HC", 80)],
        },
    };

    /// <summary>
    /// Both filters are ignored, so the test alone decides what counts as current. The copy lets
    /// Offers change while a caller goes through the result.
    /// </summary>
    public List<SpecialOffersUserOfferData> GetCurrentOffers(bool progression, bool cyclic) => Offers.ToList();

    public List<SpecialOffersUserOfferData> GetUnseenCurrentOffers(bool progression, bool cyclic) => Offers.Where(o => !o.WasSeen).ToList();

    /// <summary>
    /// OfType leaves out offers that have no definition.
    /// </summary>
    public List<SpecialOfferData> GetAllOffers() => Offers.Select(o => o.OfferData).OfType<SpecialOfferData>().ToList();

    public bool IsOfferNew(string offerId) => !Shown.Contains(offerId);

    public int GetMatchCountForProgressionOffersPopup() => ProgressionCount;

    public bool GetProgressionOffersDescending() => true;

    public int GetMatchCountForCyclicOffersPopup() => 100;

    public int GetMatchCountForCyclicOffersAfterWinPopup() => 100;

    public int GetMaxOffersToShow() => 2;

    public List<SpecialOfferPurchaseData> GetPurchaseHistory() => new();

    public List<SpecialOfferStatusData> GetShownOffers() => new();

    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(true, null);

    /// <summary>
    /// Marks each current offer in both ways before the callback, so a caller that asks again from
    /// inside it finds no unseen offers. The update event is not raised here.
    /// </summary>
    public void SetAsSeen(Action<bool, object?>? callback)
    {
        SeenCalls++;
        foreach (var offer in Offers)
        {
            offer.WasSeen = true;
            Shown.Add(offer.OfferId);
        }
        callback?.Invoke(true, null);
    }
}

/// <summary>The recharge ladder of the shipped configuration's shape, its state a test sets; claims answer from it.</summary>
public sealed class RechargeFake : FakeFeature, IUpsellingService
{
    public int MatchesForPopup = 5;
    /// <summary>
    /// RechargeLevel is an index into Ladder and equals Ladder.Count once the last reward is
    /// claimed. A claim puts a new object here, so a reference taken earlier keeps the old state.
    /// </summary>
    public UpsellingUserData Data = new();
    /// <summary>
    /// The first rung costs nothing and can be claimed as soon as the offer is active; the second
    /// needs 300 gems.
    /// </summary>
    public List<UpsellingRewards> Ladder =
    [
        new() { offerName = "upsellingOffer1", gemsToRecharge = 0, offerValue = 300, rewards = [new RewardData("Currency", "HC", 100), new RewardData("Currency", "SC", 2000)] },
        new() { offerName = "upsellingOffer2", gemsToRecharge = 300, offerValue = 600, rewards = [new RewardData("Currency", "HC", 200), new RewardData("Chest", "Gold", 1)] },
    ];

    public UpsellingUserData? UpsellingUserData => Data;

    public SmartProperty<bool>? upsellingOfferWindowSeen { get; } = new(false);

    public SmartProperty<int>? seenLevel { get; } = new(-1);

    /// <summary>
    /// The empty accessors drop the handlers, because nothing here activates an offer:
    /// ActivateOffer refuses, and a test sets Data instead.
    /// </summary>
    public event Action? OfferActivated { add { } remove { } }

    public event Action? GemsToRechargeChanged;

    public event Action? UpsellingFinished;

    public int Claims;

    public void ActivateOffer(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    /// <summary>
    /// Counts the attempt even when it is refused. A claim at level 0 moves to level 1 with 0 gems;
    /// one at level 1 with 300 gems moves to level 2, the end of the ladder.
    /// </summary>
    public void ClaimNextRewards(Action<bool, object?>? callback)
    {
        Claims++;
        if (!IsRewardReady())
        {
            callback?.Invoke(false, null);
            return;
        }
        // Read before Data is replaced, since afterwards the current rung is the next one, or null
        // at the end. IsRewardReady has already ruled out a finished ladder, so there is a rung
        // here.
        var rewards = GetCurrentRewards()!.rewards;
        Data = new UpsellingUserData { UpsellingOfferActive = true, RechargeLevel = Data.RechargeLevel + 1, CurrentGems = 0 };
        // Listeners hear of the end before the claimer gets its reply, and both already see the
        // new Data.
        if (AllRewardsClaimed())
            UpsellingFinished?.Invoke();
        callback?.Invoke(true, new UpsellingClaimRewardResponse { Rewards = rewards, UserData = Data });
    }

    public void AddGemsToRecharge(int gemsCount, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    /// <summary>
    /// Gems count only while the offer is active and a rung is left. The sum is not capped at the
    /// rung's target.
    /// </summary>
    public void AddGemsToRechargeLocal(int gemsCount)
    {
        if (!Data.UpsellingOfferActive || AllRewardsClaimed())
            return;
        Data.CurrentGems += gemsCount;
        GemsToRechargeChanged?.Invoke();
    }

    /// <summary>
    /// Null once the ladder is finished; the methods built on it then answer 0 or an empty name.
    /// </summary>
    public UpsellingRewards? GetCurrentRewards() => Data.RechargeLevel < Ladder.Count ? Ladder[Data.RechargeLevel] : null;

    public List<UpsellingRewards> GetAllRewards() => Ladder;

    public bool IsOfferActive() => Data.UpsellingOfferActive;

    public int GetGemsToRechargeForCurrentLevel() => GetCurrentRewards()?.gemsToRecharge ?? 0;

    /// <summary>
    /// Drops below zero when more gems were added than the rung needs: 300 needed with 380
    /// collected gives -80.
    /// </summary>
    public int GetGemsLeftToRecharge() => GetGemsToRechargeForCurrentLevel() - Data.CurrentGems;

    public string GetCurrentOfferName(bool initial) => GetCurrentRewards()?.offerName ?? "";

    public int GetMatchesCountForPopup() => MatchesForPopup;

    public string GetOfferKeyStore() => "halvessa_gems_80";

    public bool AllRewardsClaimed() => Data.RechargeLevel >= Ladder.Count;

    /// <summary>
    /// Level 0 needs only an active offer. At level 1 of the default ladder, 299 gems are not
    /// enough and 300 are.
    /// </summary>
    public bool IsRewardReady() => Data.UpsellingOfferActive && !AllRewardsClaimed() && (Data.RechargeLevel == 0 || Data.CurrentGems >= GetGemsToRechargeForCurrentLevel());

    public int GetCurrentOfferValue() => GetCurrentRewards()?.offerValue ?? 0;
}

/// <summary>Two wheels of eight sectors; the spin's reply names the sector a test sets.</summary>
public sealed class SpinWheelFake : FakeFeature, ILuckyWheelService
{
    public int Tokens;
    public int PremiumTokens;
    public int PerInterval = 3;
    public int Consumed;
    /// <summary>
    /// Index of the sector the next spin wins, in the normal or the premium list; it must lie
    /// within that list, 0 to 7 by default.
    /// </summary>
    public int NextIndex;
    public bool Fails;
    /// <summary>
    /// Holds each request in order, refused ones included.
    /// </summary>
    public List<(bool Tokens, bool Premium)> Spins = new();

    /// <summary>
    /// Even sectors pay SC and odd ones HC, 10 more per sector, so sector 3 pays 40 HC. Sector 6
    /// holds a chest instead, and sector 7 is the special one. Eight chances of 0.125 add up to 1.
    /// </summary>
    public LuckyWheelConfig? LuckyWheelConfig { get; } = new()
    {
        Rewards = Enumerable.Range(0, 8).Select(i => new LuckyWheelRewardData
        {
            Probability = 0.125f, IsSpecial = i == 7,
            Reward = i == 6 ? new RewardData("Chest", "Gold", 1) : new RewardData("Currency", i % 2 == 0 ? "SC" : "HC", 10 * (i + 1)),
        }).ToList(),
        PremiumRewards = Enumerable.Range(0, 8).Select(i => new LuckyWheelRewardData { Probability = 0.125f, Reward = new RewardData("Currency", "HC", 20 + i) }).ToList(),
    };

    public event Action? OnLuckyWheelUserDataUpdated;

    public event Action<bool>? OnLuckyWheelSeen;

    public void Raise() => OnLuckyWheelUserDataUpdated?.Invoke();

    private bool seen;

    /// <summary>
    /// Raises the event on each assignment, even when the value stays the same.
    /// </summary>
    public bool SeenLuckyWheel
    {
        get => seen;
        set
        {
            seen = value;
            OnLuckyWheelSeen?.Invoke(value);
        }
    }

    public int GetConsumedFreeClaims() => Consumed;

    public int GetFreeClaimsPerInterval() => PerInterval;

    public int GetIntervalInSeconds() => 86400;

    public TimeSpan GetIntervalTimeSpan() => TimeSpan.FromDays(1);

    public DateTime GetIntervalStartTime() => LiveOpsDates.Now();

    /// <summary>
    /// Worked out afresh on each call, so the time left stays at five hours and does not run down
    /// during a test.
    /// </summary>
    public DateTime GetIntervalResetTime() => LiveOpsDates.Now() + TimeSpan.FromHours(5);

    public TimeSpan GetIntervalResetTimeSpan() => TimeSpan.FromHours(5);

    public int GetTokens(bool premium) => premium ? PremiumTokens : Tokens;

    public List<LuckyWheelRewardData> GetRewards(bool premium) => premium ? LuckyWheelConfig!.PremiumRewards : LuckyWheelConfig!.Rewards;

    /// <summary>
    /// A refusal comes before any counter changes. Otherwise a spin uses up one free claim, premium
    /// token or token. Nothing checks that one is left, so a test sets Fails to get a refusal.
    /// </summary>
    public void CollectReward(bool useTokens, bool premium, Action<bool, object?>? callback)
    {
        Spins.Add((useTokens, premium));
        if (Fails)
        {
            callback?.Invoke(false, "luckyWheelNoFreeSpin");
            return;
        }
        if (!useTokens)
            Consumed++;
        else if (premium)
            PremiumTokens--;
        else
            Tokens--;
        var reward = GetRewards(premium)[NextIndex].Reward!;
        // The reply carries a new RewardData, so changes to it do not reach the wheel's
        // configuration. The update event follows the callback, when the counters are already
        // lowered or raised.
        callback?.Invoke(true, new LuckyWheelClaimRewardResponse { RewardIndex = NextIndex, Rewards = [new RewardData(reward.rewardType, reward.name, reward.count)] });
        Raise();
    }

    public void ResetUserData(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void UpdateTokens(int amount, bool premium, Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void ForceResetSoon(Action<bool, object?>? callback) => callback?.Invoke(false, null);

    public void BuyIap(string iapName, Action<bool, object?>? callback) => callback?.Invoke(false, null);
}
