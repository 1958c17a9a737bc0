using Server.Economy;

namespace Server.Features.Currencies;

/// <summary>The wallet: its title data, the pushed balances "C_UD" (start, "UserData" and "CurrencyData") and the
/// currency rewards, credited to it.</summary>
public sealed class CurrenciesModule : IServerModule
{
    public const string RefreshFlag = "CurrencyData";

    public string Name => "Currencies";

    public void Register(ModuleBuilder module) => module
        .TitleData(WalletConfig.TitleDataKey, Wallet.CheckConfig)
        .UserDataMember(Wallet.UserDataMember, context => Wallet.ToUserData(Wallet.Read(context)), RefreshFlag)
        .RewardKind(RewardEntry.Currency, null, (context, reward) =>
        {
            var change = Wallet.Credit(context, reward.Entry.Name!, reward.Entry.Count);
            reward.Counted(change.Before, change.After);
        });
}
