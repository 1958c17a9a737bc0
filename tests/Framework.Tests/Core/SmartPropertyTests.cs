/*
 * Checks SmartProperty, a value holder that raises three events on a real change: which changes
 * count, in what order handlers run, and how the untyped ISmartProperty face and the conversions
 * behave. Spy records the events of a property as text, and the tests compare that list. Only
 * local objects are used, so no engine or shared state is needed.
 */
using Veltrane;

namespace Framework.Tests.Core;

[ParallelSafe]
public sealed class SmartPropertyTests
{
    /// <summary>
    /// Hooks all three events and returns the live list, which goes on filling after the call. Hook
    /// it before the change under test, as earlier events are lost.
    /// </summary>
    private static List<string> Spy<T>(SmartProperty<T> property)
    {
        var calls = new List<string>();
        property.ValueChanged += v => calls.Add($"changed {v}");
        property.ValueChangedFrom += (v, old) => calls.Add($"from {old} to {v}");
        property.SmartPropertyValueChanged += p => calls.Add($"property {p}");
        return calls;
    }

    [Fact]
    public void One_real_change_raises_the_three_events_in_order()
    {
        var property = new SmartProperty<int>(1);
        var calls = Spy(property);

        property.Value = 2;
        property.Value = 2;

        Assert.Equal(["changed 2", "from 1 to 2", "property 2"], calls);
    }

    [Fact]
    public void Equal_values_raise_nothing_by_the_types_own_equality()
    {
        // Equals treats NaN as equal to NaN, while the == operator would report a change every
        // time.
        var nan = new SmartProperty<float>(float.NaN);
        var text = new SmartProperty<string>(new string('a', 3));
        var local = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local);
        var date = new SmartProperty<DateTime>(local);
        var calls = new[] { Spy(nan), Spy(text), Spy(date) };
        var first = text.Value;

        nan.Value = float.NaN;
        // This builds a second string object with the same text; the property must keep the first
        // one.
        text.Value = string.Concat("a", "aa");
        // DateTime equality compares ticks and ignores Kind, so the value counts as unchanged and
        // the stored one stays Local.
        date.Value = DateTime.SpecifyKind(local, DateTimeKind.Utc);

        Assert.All(calls, Assert.Empty);
        Assert.Same(first, text.Value);
        Assert.Equal(DateTimeKind.Local, date.Value.Kind);
    }

    [Fact]
    public void Update_stores_silently_and_SendUpdateEvent_notifies_later()
    {
        var property = new SmartProperty<string>("a");
        var calls = Spy(property);

        Assert.False(property.Update("a"));
        Assert.True(property.Update("b"));
        Assert.Empty(calls);
        // The argument is only passed on as the old value. It is not compared with the current
        // one, so "b" to "b" still raises all three events.
        property.SendUpdateEvent("a");
        property.SendUpdateEvent("b");

        Assert.Equal(["changed b", "from a to b", "property b", "changed b", "from b to b", "property b"], calls);
    }

    [Fact]
    public void A_handler_that_sets_the_value_runs_a_nested_change_first()
    {
        var property = new SmartProperty<int>(0);
        var seen = new List<string>();
        property.ValueChanged += v =>
        {
            seen.Add($"a{v}");
            if (v == 1)
                property.Value = 2;
        };
        property.ValueChangedFrom += (v, old) => seen.Add($"b{v}<{old}");

        // Setting 1 runs the first handler, which sets 2 before the second event of the outer
        // change is raised. The nested change finishes first with "a2" and "b2<1"; the outer one
        // then reports the current value 2 with its own old value 0.
        property.Value = 1;

        Assert.Equal(["a1", "a2", "b2<1", "b2<0"], seen);
    }

    [Fact]
    public void The_untyped_face_accepts_only_values_of_the_type()
    {
        ISmartProperty number = new SmartProperty<int>(3);
        ISmartProperty shade = new SmartProperty<DayOfWeek>(DayOfWeek.Monday);
        ISmartProperty text = new SmartProperty<string>("x");

        Assert.Throws<InvalidCastException>(() => number.Value = null);
        // Text is not parsed into a number; the value must already be of the type.
        Assert.Throws<InvalidCastException>(() => number.Value = "4");
        Assert.Equal(3, number.Value);
        // A boxed int is accepted for an enum, and 5 becomes Friday.
        shade.Value = 5;
        Assert.Equal(DayOfWeek.Friday, shade.Value);
        text.Value = null;
        Assert.Null(text.Value);
        Assert.Throws<InvalidCastException>(() => text.Value = 1);
    }

    [Fact]
    public void Conversions_text_and_content_object()
    {
        SmartProperty<int>? none = null;
        SmartProperty<bool>? noFlag = null;
        // ContentObject is stored apart from Value, so setting it to false leaves the flag true.
        var property = new SmartProperty<bool>(true) { ContentObject = false };

        // Converting a null property gives the default of its type instead of failing.
        Assert.Equal(0, (int)none);
        Assert.False((bool)noFlag);
        Assert.True(property.Value);
        Assert.Equal("True", property.ToString());
        Assert.Equal("null", new SmartProperty<string>().ToString());
        Assert.Equal(7, ((SmartProperty<int>)7).Value);
    }
}
