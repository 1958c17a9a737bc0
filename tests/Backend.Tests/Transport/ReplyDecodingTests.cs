/*
 * Drives backend function calls through a stubbed transport and checks what happens to a reply
 * before a callback sees it. A facade test builds its own FacadeFixture, starts a call with
 * ExecuteFunction, takes the held request from AwaitHeld, answers it by hand and pumps until a
 * callback has set a local variable. Assertions on the outcome stand after that pump, since its
 * condition is what shows the callback has run. Shape, Circle, Holder and NotAShape are the
 * payload types for the type tag tests, and the closing theory calls the tag renaming directly,
 * without a fixture.
 */
using Tarvik.Backend;
using Tarvik.Backend.PlayFab;

namespace Backend.Tests.Transport;

public abstract class Shape
{
    public string? name;
}

public sealed class Circle : Shape
{
    public float radius;
}

/// <summary>Admitted to the registry, but no <see cref="Shape"/>.</summary>
public sealed class NotAShape
{
    public string? name;
}

public sealed class Holder
{
    /// <summary>
    /// Declared as the abstract base, so the decoder cannot build a value from the field's type
    /// alone and needs the tag to name a concrete one.
    /// </summary>
    public Shape? shape;
    public string? label;
}

/// <summary>What the transport does with a reply before the caller sees it: decode failures fail the call, a throwing
/// success callback does not block its tag, and type tags become the framework's.</summary>
[Collection("Engine")]
public sealed class ReplyDecodingTests
{
    [Fact]
    public void A_reply_that_cannot_be_read_fails_the_call_and_leaves_its_tag_free()
    {
        using var fixture = new FacadeFixture();
        string? failure = null;
        fixture.Backend.ExecuteFunction<SerializedDictionary<string, int>>("Duplicates", null, _ => Assert.Fail("read a repeated key"), e => failure = e, "equip");
        // Valid JSON, but the key list holds "a" twice for the values 1 and 2, so the failure
        // comes from building the dictionary and not from parsing.
        fixture.AwaitHeld(1)[0].Succeed("""{"k":["a","a"],"v":[1,2]}""");
        fixture.Pump(() => failure != null);
        Assert.StartsWith("The reply of Duplicates could not be read:", failure);

        fixture.Backend.ExecuteFunction("Next", null, null, null, "equip");
        // Shares the tag "equip" with the failed call, so its arrival among the held requests is
        // the proof that the tag was released.
        fixture.Pump(() => fixture.Stub.Held.Any(r => r.FunctionName == "Next"), what: "the next equip call sent");
    }

    [Fact]
    public void A_success_callback_that_throws_is_logged_with_the_function_and_its_tag_is_freed()
    {
        using var fixture = new FacadeFixture();
        var finished = false;
        fixture.Backend.ExecuteFunction("Explodes", null, _ =>
        {
            // Set before the throw, because the pump below waits for it and nothing after the
            // throw would run.
            finished = true;
            throw new InvalidOperationException("boom");
        }, null, "equip");
        fixture.AwaitHeld(1)[0].Succeed("{}");
        fixture.Pump(() => finished);
        Assert.Contains(fixture.Log.Errors, e => e.Contains("success callback of Explodes threw") && e.Contains("boom"));

        fixture.Backend.ExecuteFunction("Next", null, null, null, "equip");
        fixture.Pump(() => fixture.Stub.Held.Any(r => r.FunctionName == "Next"), what: "the next equip call sent");
    }

    [Fact]
    public void A_reply_without_a_function_result_fails_naming_the_function()
    {
        using var fixture = new FacadeFixture();
        string? failure = null;
        var finished = new List<string>();
        fixture.Backend.ExecuteFunctionFinished += (name, success, message) => finished.Add($"{name} {success} {message}");
        fixture.Backend.ExecuteFunction("TooLarge", null, _ => Assert.Fail("no result"), e => failure = e);
        fixture.AwaitHeld(1)[0].Answer(StubReply.FunctionResult("TooLarge", null));
        fixture.Pump(() => failure != null);
        Assert.Equal("FunctionResult missing from the reply of TooLarge", failure);
        // Comparing the whole list also proves that the finished event was raised once for the
        // call.
        Assert.Equal(new[] { "TooLarge False FunctionResult missing from the reply of TooLarge" }, finished);
    }

    [Fact]
    public void A_type_tag_names_the_record_while_the_same_text_inside_a_player_name_is_kept()
    {
        using var fixture = new FacadeFixture();
        fixture.Engine.Types.Register(new[] { typeof(Shape), typeof(Circle), typeof(Holder), typeof(NotAShape) });
        Holder? holder = null;
        fixture.Backend.ExecuteFunction<Holder>("Shape", null, h => holder = h, e => Assert.Fail(e));
        fixture.AwaitHeld(1)[0].Succeed("""{"label":"a$typeb","shape":{"\u0024type":"Backend.Tests.Transport.Circle","name":"$type","radius":2}}""");
        fixture.Pump(() => holder != null);
        var circle = Assert.IsType<Circle>(holder!.shape);
        Assert.Equal(2f, circle.radius);
        Assert.Equal("$type", circle.name);
        Assert.Equal("a$typeb", holder.label);
    }

    [Fact]
    public void A_type_tag_naming_a_type_that_is_not_the_expected_one_is_refused()
    {
        using var fixture = new FacadeFixture();
        // NotAShape is registered too, so the refusal below comes from its not being a Shape and
        // not from an unknown name.
        fixture.Engine.Types.Register(new[] { typeof(Shape), typeof(Circle), typeof(Holder), typeof(NotAShape) });
        Holder? holder = null;
        // The error callback fails the test: a refused tag leaves the field null and logs an
        // error, while the call itself still succeeds.
        fixture.Backend.ExecuteFunction<Holder>("Shape", null, h => holder = h, e => Assert.Fail(e));
        fixture.AwaitHeld(1)[0].Succeed("""{"shape":{"$type":"Backend.Tests.Transport.NotAShape","name":"x"}}""");
        fixture.Pump(() => holder != null);
        Assert.Null(holder!.shape);
        Assert.Contains(fixture.Log.Errors, e => e.Contains("NotAShape") && e.Contains("Backend.Tests.Transport.Shape"));
    }

    /// <summary>
    /// The cases fix what counts as the tag: a member name that equals $type once its escapes are
    /// decoded, at any depth shown. The space before a colon survives, string values and longer
    /// names such as $typed stay, and an escaped quote does not end a name. Text that is not JSON,
    /// or that stops inside a string, comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"A"}""", """{"core_InstanceType":"A"}""")]
    [InlineData("""{"a":{"$type" :"A","b":[{"$type":"B"}]}}""", """{"a":{"core_InstanceType" :"A","b":[{"core_InstanceType":"B"}]}}""")]
    [InlineData("""{"\u0024type":"A","$\u0074ype":"B"}""", """{"core_InstanceType":"A","core_InstanceType":"B"}""")]
    [InlineData("""{"name":"a$typeb","other":"$type","list":["$type"]}""", """{"name":"a$typeb","other":"$type","list":["$type"]}""")]
    [InlineData("""{"a\"$type":1,"$typed":2}""", """{"a\"$type":1,"$typed":2}""")]
    [InlineData("plain $type text", "plain $type text")]
    [InlineData("""{"cut":"$type""", """{"cut":"$type""")]
    public void Only_member_names_spelled_as_the_type_tag_are_renamed(string json, string expected)
        => Assert.Equal(expected, TypeTags.RenameMembers(json));
}
