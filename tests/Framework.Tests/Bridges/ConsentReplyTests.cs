/*
 * Checks how a consent reply in JSON becomes a result: a well-formed one yields a list of
 * consents, anything else yields a failure with a readable reason and no list. ParseReply is
 * called directly with literal text, so no web view or engine is needed.
 */
using Veltrane.Consent;
using Veltrane.Privacy.Usercentrics;

namespace Framework.Tests.Bridges;

[ParallelSafe]
public sealed class ConsentReplyTests
{
    [Fact]
    public void A_reply_gives_one_legal_consent_per_service_in_reply_order()
    {
        var result = UsercentricsConsentView.ParseReply("""
            {"consents": [{"templateId": "a", "status": true}, {"templateId": "b", "status": false}], "shouldCollectConsent": false}
            """);
        Assert.True(result.IsSuccess);
        Assert.Equal([new Consent(ConsentType.Legal, "a", ConsentStatus.Granted), new Consent(ConsentType.Legal, "b", ConsentStatus.Denied)], result.Consents!);
        // An empty array is a valid reply: it gives an empty list, not null, which is kept for
        // failures.
        Assert.Empty(UsercentricsConsentView.ParseReply("""{"consents": []}""").Consents!);
    }

    [Theory]
    [InlineData("", "cannot be read")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("""{"consents": {}}""", "\"consents\" is not an array")]
    [InlineData("""{"consents": [{"status": true}]}""", "no \"templateId\"")]
    [InlineData("""{"consents": [{"templateId": 7}]}""", "no \"templateId\"")]
    public void A_reply_that_is_not_the_format_completes_as_a_failure_saying_why(string reply, string reason)
    {
        var result = UsercentricsConsentView.ParseReply(reply);
        Assert.False(result.IsSuccess);
        Assert.Contains(reason, result.Error);
        Assert.Null(result.Consents);
    }
}
