/*
 * Checks two small core pieces: the Exceptions switch, which either throws an error or logs it and
 * tells listeners, and the counting Semaphore. The switch is static and set by
 * Exceptions.Initialize from a property tree, so the tests run in the "Engine" collection and
 * CoreTestEnvironment resets it before and after each one.
 */
using Veltrane;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class ExceptionsAndSemaphoreTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// No tree at all means throwing. With a leaf, only "true" in either case turns it on, so "yes"
    /// counts as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    public void The_switch_follows_the_diagnostics_leaf(string? leaf, bool throws)
    {
        var tree = leaf is null ? null : JsonParser.ParseJsonToPropertyTree($"{{\"throwExceptions\":\"{leaf}\"}}", 0, out _);

        Exceptions.Initialize(tree);

        Assert.Equal(throws, Exceptions.ThrowsExceptions);
    }

    [Fact]
    public void With_the_switch_off_an_error_is_logged_and_reported_to_listeners()
    {
        var tree = JsonParser.ParseJsonToPropertyTree("{\"throwExceptions\":\"false\"}", 0, out _);
        Exceptions.Initialize(tree);
        var heard = new List<Exception>();
        Exceptions.WouldThrow += heard.Add;
        try
        {
            Exceptions.Throw(new InvalidOperationException("bad key"));

            Assert.Single(heard);
            Assert.Contains("Exception has not been thrown! bad key", env.Errors);
            // The switch reads the leaf when it is needed, so changing the tree takes effect
            // without another Initialize.
            tree.GetProperty("throwExceptions")!.Value = "true";
            Assert.Throws<InvalidOperationException>(() => Exceptions.Throw(new InvalidOperationException("now")));
        }
        finally
        {
            // WouldThrow is static and would keep feeding this list in later tests. The second
            // heard.Add is a new delegate but equals the first by target and method, so it is
            // removed.
            Exceptions.WouldThrow -= heard.Add;
        }
    }

    [Fact]
    public void Semaphore_counts_holders_and_refuses_a_release_too_many()
    {
        var semaphore = new Veltrane.Semaphore();
        var events = new List<string>();
        semaphore.Locked += () => events.Add("locked");
        semaphore.Unlocked += () => events.Add("unlocked");

        // The count goes 1, 2, 1, 0. Events come only on leaving and reaching 0, so two raises
        // give one "locked", and the refused third release leaves the count at 0.
        semaphore.Raise();
        semaphore.Raise();
        semaphore.Release();
        Assert.True(semaphore.IsLocked);
        semaphore.Release();
        var error = Assert.Throws<InvalidOperationException>(semaphore.Release);

        Assert.Equal(["locked", "unlocked"], events);
        Assert.Equal("Semaphore exception: Value is 0 when trying to release", error.Message);
        Assert.Equal(0, semaphore.Value);
        Assert.True(semaphore.IsUnlocked);
    }
}
