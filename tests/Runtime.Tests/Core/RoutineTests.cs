/*
 * Pins when routines start, wait, resume and end. Each test starts enumerators on a component,
 * runs frames of a fixed length by hand, and compares the shared list of steps or the frame number
 * noted on resuming. A routine's first step runs inside StartRoutine, so a step is already
 * recorded before the first frame, and the expected counts include it. The owner matters as well:
 * deactivating its object ends its routines, nested ones included, while disabling the component
 * does not.
 */
using System.Collections;
using Runtime.Routines;
using Runtime.Scenes;

namespace Runtime.Tests.Core;

[Collection("Engine")]
public sealed class RoutineTests : EngineTest
{
    private readonly List<string> steps = new();

    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_with_a_zero_delta()
    {
        // Starts as null so that the zero checked below can only have been written by the body.
        float? delta = null;
        IEnumerator Body()
        {
            delta = Engine.Time.DeltaTime;
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }

        var routine = NewHost().StartRoutine(Body());

        Assert.Equal(new[] { "first" }, steps);
        Assert.Equal(0f, delta);
        Engine.Frame(0.1f);
        Assert.Equal(new[] { "first", "second" }, steps);
        Assert.True(routine!.IsDone);
    }

    [Theory]
    [InlineData(1f, false, 4)]  // 0.25 s a frame of game time
    [InlineData(0.5f, false, 8)] // half speed: 0.125 s a frame of game time
    [InlineData(0.5f, true, 4)]  // real time ignores the scale
    public void A_one_second_wait_at_quarter_second_frames_resumes_on_the_expected_frame(float timeScale, bool realTime, int expectedFrame)
    {
        Engine.Time.TimeScale = timeScale;
        var resumedAt = 0;
        IEnumerator Body()
        {
            yield return realTime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            resumedAt = Engine.Time.FrameCount;
        }
        NewHost().StartRoutine(Body());

        // Ten frames leave room for the slowest case, which needs 1 / 0.125 = 8. If the wait never
        // ended, resumedAt would stay 0 and match no case.
        Engine.RunFrames(10, 0.25f);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_in_the_frame_the_other_ends()
    {
        var host = NewHost();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            steps.Add($"inner done {Engine.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            yield return host.StartRoutine(Inner());
            steps.Add($"outer resumed {Engine.Time.FrameCount}");
            // Empty ends in its first step, inside StartRoutine, so the handle is already done
            // when it is yielded and costs no extra frame.
            var finished = host.StartRoutine(Empty());
            yield return finished;
            steps.Add($"after a finished routine {Engine.Time.FrameCount}");
        }
        static IEnumerator Empty()
        {
            yield break;
        }
        host.StartRoutine(Outer());

        Engine.RunFrames(4, 0.25f);

        // Half a second at 0.25 s a frame ends in frame 2, and everything after it follows in that
        // same frame.
        Assert.Equal(new[] { "inner done 2", "outer resumed 2", "after a finished routine 2" }, steps);
    }

    [Fact]
    public void A_nested_enumerator_runs_on_the_same_owner_and_stops_with_it()
    {
        var host = NewHost();
        IEnumerator Child()
        {
            steps.Add("child 1");
            yield return null;
            steps.Add("child 2");
            yield return null;
            steps.Add("child 3");
        }
        IEnumerator Parent()
        {
            yield return Child();
            steps.Add("parent");
        }

        host.StartRoutine(Parent());
        Engine.Frame(0.01f);
        // The first child step ran inside StartRoutine and the second in the frame above.
        // Switching the object off now must end the child and the parent waiting on it, so three
        // more frames add nothing.
        host.GameObject.SetActive(false);
        Engine.RunFrames(3, 0.01f);

        Assert.Equal(new[] { "child 1", "child 2" }, steps);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_but_not_when_the_component_is_disabled()
    {
        var host = NewHost();
        IEnumerator Counter(string name)
        {
            while (true)
            {
                steps.Add(name);
                yield return null;
            }
        }
        var routine = host.StartRoutine(Counter("tick"))!;

        host.Enabled = false;
        Engine.Frame(0.01f);
        // One tick came from StartRoutine and one from the frame that ran with the component
        // disabled.
        Assert.Equal(2, steps.Count);
        Assert.False(routine.IsDone);

        host.GameObject.SetActive(false);
        Engine.Frame(0.01f);
        Assert.True(routine.IsDone);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void A_routine_waiting_on_one_that_ends_while_its_object_is_switched_off_ends_without_another_step()
    {
        var other = NewHost("other");
        IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
        var awaited = other.StartRoutine(Forever())!;
        // The first component's disable ends the awaited routine before the second component's routines are stopped.
        var switched = new GameObject("switched");
        switched.AddComponent<StopOnDisable>().Target = awaited;
        IEnumerator Waiter()
        {
            yield return awaited;
            steps.Add("resumed");
        }
        var waiter = switched.AddComponent<Host>().StartRoutine(Waiter())!;

        // The awaited routine is already done when the waiter's turn comes, which would normally
        // let it resume. Its object is going inactive, so it has to end without running the line
        // after its yield.
        switched.SetActive(false);
        Engine.Frame(0.01f);

        Assert.True(awaited.IsDone);
        Assert.True(waiter.IsDone);
        Assert.Empty(steps);
    }

    private sealed class StopOnDisable : Component
    {
        public Routine? Target;

        protected internal override void OnDisable() => Target?.Stop();
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_no_handle_and_logs()
    {
        var host = NewHost();
        host.GameObject.SetActive(false);
        var warnings = new List<string>();
        Engine.Log.Logged += e => warnings.Add(e.Message);
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        Assert.Null(host.StartRoutine(Body()));
        // The body is not entered at all, although a first step normally runs inside StartRoutine.
        Assert.False(ran);
        Assert.Contains(warnings, w => w.Contains("inactive") && w.Contains("host"));

        GameObject.Destroy(host.GameObject);
        // A destroyed owner gives the same null result as an inactive one, without throwing.
        Assert.Null(host.StartRoutine(Body()));
    }

    // An enumerator of its own whose current value throws on its second step.
    private sealed class BrokenCurrent : IEnumerator
    {
        /// <summary>
        /// MoveNext raises this to 1 inside StartRoutine, where Current is null and means waiting a
        /// frame. The first frame raises it to 2 and Current throws. MoveNext itself would go on
        /// until 10, beyond the frames run, so only the exception can end the routine in time.
        /// </summary>
        private int step;

        public object? Current => step > 1 ? throw new InvalidOperationException("broken routine") : null;

        public bool MoveNext() => ++step < 10;

        public void Reset() => step = 0;
    }

    [Theory]
    [InlineData("its step")]
    [InlineData("its current value")]
    public void A_throwing_routine_ends_alone_and_is_logged(string throws)
    {
        var host = NewHost();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        IEnumerator Good()
        {
            for (var i = 0; i < 3; i++)
            {
                steps.Add("good");
                yield return null;
            }
        }
        var errors = new List<string>();
        Engine.Log.Logged += e => errors.Add(e.Message);

        // Started before the good routine, so it fails first in the frame and would take the other
        // down if the exception escaped.
        var bad = host.StartRoutine(throws == "its step" ? Bad() : new BrokenCurrent())!;
        host.StartRoutine(Good());
        Engine.RunFrames(3, 0.01f);

        Assert.True(bad.IsDone);
        // One step comes from StartRoutine and two from the first two frames; the third frame only
        // lets the loop finish.
        Assert.Equal(3, steps.Count);
        Assert.Contains(errors, e => e.Contains("broken routine"));
    }

    [Fact]
    public void Fixed_step_waits_resume_after_the_physics_step_of_each_fixed_step()
    {
        Engine.Hooks.AddPhysicsStep(_ => steps.Add("physics"));
        var host = new GameObject("host").AddComponent<Spy>();
        host.OnFixed = _ => steps.Add("fixed update");
        IEnumerator Body()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                steps.Add("after fixed");
            }
        }
        host.StartRoutine(Body());

        // A 0.04 s frame holds two fixed steps, so the sequence appears twice. The wait resumes
        // after physics in each of them and is not put off until the end of the frame.
        Engine.Frame(0.04f);

        Assert.Equal(new[] { "fixed update", "physics", "after fixed", "fixed update", "physics", "after fixed" }, steps);
    }

    [Fact]
    public void End_of_frame_waits_and_custom_waits_resume_in_their_phase()
    {
        var flag = false;
        var host = NewHost();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            steps.Add($"until {Engine.Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            steps.Add($"end of frame {Engine.Time.FrameCount}");
        }
        Engine.Hooks.AddDraw(() => steps.Add($"draw {Engine.Time.FrameCount}"));
        host.StartRoutine(Body());

        Engine.Frame(0.01f);
        flag = true;
        Engine.Frame(0.01f);

        // In frame 1 the flag is still false, so only the draw is recorded. In frame 2 the
        // condition is tested before drawing, and the end-of-frame wait begun there resumes after
        // the draw of the same frame.
        Assert.Equal(new[] { "draw 1", "until 2", "draw 2", "end of frame 2" }, steps);
    }
}
