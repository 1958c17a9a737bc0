using Server.Features.UserData;
using Tarvik.Backend.UserData;

namespace Backend.Tests.Contract;

/// <summary>The client checks a rename by the server's rule, so what it sends is what the server stores.</summary>
[ParallelSafe]
public sealed class UserNameRuleContractTests
{
    [Theory]
    [InlineData("😀😀😀😀😀")]
    [InlineData("Golf")]
    [InlineData("Golfr")]
    [InlineData("Golf😀")]
    [InlineData("Golfer😀")]
    [InlineData("\u202EGolfer\u2066")]
    [InlineData("\u200FGol\u0007fer\0")]
    [InlineData("  Golfer5  ")]
    [InlineData("Sixteen_letters!")]
    [InlineData("Seventeen_letters")]
    public void The_client_and_the_server_clean_and_bound_a_name_alike(string name)
    {
        var client = UserNameRule.Clean(name);
        Assert.Equal(UserDataModule.CleanName(name), UserNameRule.Fits(client) ? client : null);
    }
}
