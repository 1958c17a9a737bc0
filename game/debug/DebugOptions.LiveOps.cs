/*
 * Gives testers commands that push daily rewards, the lucky wheel, the battle pass and the
 * skillshot into states that normally take days of play. A command fetches its service from Core
 * at the press and reads its amount from the property beside it, so the value has to be entered
 * first. The daily-reward and wheel commands log the request and, in the callback, its success
 * flag. Battle-pass commands go through the shared BattlePass helper, which refreshes the open
 * window. ResetSkillshotSoon calls the server by function name through Call instead of using a
 * service.
 */
using System.ComponentModel;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.Skillshot;
using Vendors.DebugPanel;
using Veltrane;

namespace Game.Debug;

/// <summary>"Daily Rewards", "Lucky Wheel", "BattlePass" and "Skillshot": the live-ops features' debug operations.</summary>
public sealed partial class DebugOptions
{
    /// <summary>
    /// Passed unchanged to ExecuteFunction, so it has to match the server function's name exactly.
    /// </summary>
    public const string SkillshotResetSoonFunction = "DebugSkillshotResetSoon";

    [Category("Daily Rewards")]
    [DisplayName("ResetUserData")]
    [Sort(1)]
    public void ResetDailyRewardsUserData()
    {
        Info("[DPCDailyRewardsCheats] ResetUserData");
        // LogResult supplies the callback, which adds "True" or "False" to the text. Without the
        // service nothing is called, so only the line above reaches the log.
        Core.GetService<IDailyRewardsService>()?.ResetUserData(LogResult("[DPCDailyRewardsCheats] ResetUserData success: "));
    }

    [Category("Daily Rewards")]
    [DisplayName("DayStreak")]
    [Sort(2)]
    public int DayStreak { get; set; }

    [Category("Daily Rewards")]
    [DisplayName("SetDayStreak")]
    [Sort(3)]
    public void SetDayStreak()
    {
        var hide = Waiting();
        Info("[DPCDailyRewardsCheats] SetDayStreak: " + Invariant(DayStreak));
        // The callback comes before the day count here, the reverse of ForceLastLoginDaysAgo. It
        // hides the waiting window on failure as well as on success.
        Core.GetService<IDailyRewardsService>()?.SetDayStreak((success, _) =>
        {
            hide();
            Info("[DPCDailyRewardsCheats] SetDayStreak success: " + Flag(success));
        }, DayStreak);
    }

    [Category("Daily Rewards")]
    [DisplayName("DaysAgo")]
    [Sort(10)]
    public int DailyRewardsDaysAgo { get; set; }

    [Category("Daily Rewards")]
    [DisplayName("ForceLastLoginDaysAgo")]
    [Sort(11)]
    public void ForceLastLoginDaysAgo()
    {
        Info("[DPCDailyRewardsCheats] ForceLastLoginDaysAgo: " + Invariant(DailyRewardsDaysAgo));
        Core.GetService<IDailyRewardsService>()?.ForceLastLoginDaysAgo(DailyRewardsDaysAgo, LogResult("[DPCDailyRewardsCheats] ForceLastLoginDaysAgo success: "));
    }

    /// <summary>
    /// Keeps the plain name ResetUserData; one class can't hold two methods with the same name and
    /// parameters, so the other categories' resets have longer names and show this label through
    /// DisplayName.
    /// </summary>
    [Category("Lucky Wheel")]
    public void ResetUserData()
    {
        Info("[DPCLuckyWheelCheats] ResetUserData");
        Core.GetService<ILuckyWheelService>()?.ResetUserData(LogResult("[DPCLuckyWheelCheats] ResetUserData success: "));
    }

    /// <summary>
    /// Amount for both token commands; AddWheelTokens passes it on as entered.
    /// </summary>
    [Category("Lucky Wheel")]
    public int Tokens { get; set; }

    [Category("Lucky Wheel")]
    public void AddTokens() => AddWheelTokens(false);

    [Category("Lucky Wheel")]
    public void AddPremiumTokens() => AddWheelTokens(true);

    private void AddWheelTokens(bool premium)
    {
        Info("[DPCLuckyWheelCheats] AddTokens amount: " + Invariant(Tokens));
        Core.GetService<ILuckyWheelService>()?.UpdateTokens(Tokens, premium, LogResult("[DPCLuckyWheelCheats] AddTokens success: "));
    }

    [Category("Lucky Wheel")]
    public void ForceResetSoon()
    {
        Info("[DPCLuckyWheelCheats] ForceResetSoon");
        Core.GetService<ILuckyWheelService>()?.ForceResetSoon(LogResult("[DPCLuckyWheelCheats] ForceResetSoon success: "));
    }

    [Category("BattlePass")]
    public int LevelToSet { get; set; }

    /// <summary>
    /// SetLevelDebug needs a level besides the callback, so a lambda wraps it into the
    /// callback-only shape that BattlePass expects. IncreaseLevelDebug already has that shape and
    /// is passed directly.
    /// </summary>
    [Category("BattlePass")]
    public void OnSetLevelDebug() => BattlePass(service => callback => service.SetLevelDebug(LevelToSet, callback));

    [Category("BattlePass")]
    public void OnIncreaseLevelDebug() => BattlePass(service => service.IncreaseLevelDebug);

    [Category("Skillshot")]
    public void ForceRefreshSkillshot()
    {
        var hide = Waiting();
        // The waiting window is already up at this point, so it must be hidden before leaving when
        // no skillshot service exists.
        if (Core.GetService<ISkillshotService>() is not { } skillshot)
        {
            hide();
            return;
        }
        skillshot.SkillshotRefresh((success, reply) =>
        {
            Info($"[RefreshSkillshot]: {Flag(success)}");
            // The reply is an untyped object; if a successful call brings some other type, just
            // the flag is logged.
            if (success && reply is SkillshotUserData data)
            {
                Info("[RefreshSkillshot] currentSkillshotAd: " + data.currentSkillshotAd);
                Info($"[RefreshSkillshot] adChargesLeft: {Invariant(data.adChargesLeft)}");
                Info($"[RefreshSkillshot] premiumChargesLeft: {Invariant(data.premiumChargesLeft)}");
            }
            hide();
        });
    }

    [Category("Skillshot")]
    public void RestartSkillshot()
    {
        var hide = Waiting();
        Core.GetService<ISkillshotService>()?.DebugSkillshotReset((success, _) =>
        {
            Info($"[RestartSkillshot]: {Flag(success)}");
            // Hidden before the refresh because ForceRefreshSkillshot shows the waiting window
            // again; hiding afterwards could close it while that request still runs.
            hide();
            if (success)
                ForceRefreshSkillshot();
        });
    }

    /// <summary>The skillshot's cycle ends <see cref="SkillshotMinutesToReset"/> minutes from now.</summary>
    [Category("Skillshot")]
    public void ResetSkillshotSoon()
    {
        var hide = Waiting();
        // Call hands back the error text in place of the reply on failure, which is why reply goes
        // to Error. With no backend it calls back at once with "no backend", so the window is
        // still hidden.
        Call(SkillshotResetSoonFunction, new MinutesArgs { minutesToReset = SkillshotMinutesToReset }, (success, reply) =>
        {
            if (success)
                Info($"{Tag} The skillshot resets in {Invariant(SkillshotMinutesToReset)} minutes.");
            else
                Error(reply);
            hide();
        });
    }

    public sealed class MinutesArgs
    {
        public int minutesToReset { get; set; }
    }
}
