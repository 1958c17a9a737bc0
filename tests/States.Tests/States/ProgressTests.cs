/*
 * Checks the arithmetic of nested progress. CumulativeProgress adds a child's progress times its
 * magnitude to the parent's own value, and OperationsProgressTracker does the same for operations
 * registered inside one another. The tests set the values by hand and compare both the totals and
 * the reports raised on the way.
 */
using Veltrane.States;

namespace States.Tests.States;

[ParallelSafe]
public sealed class ProgressTests
{
    [Fact]
    public void A_finished_child_adds_its_whole_magnitude_clamped_and_completes_once()
    {
        var progress = new CumulativeProgress();
        var totals = new List<float>();
        var completed = 0;
        progress.ChangedTo += totals.Add;
        progress.Completed += () => completed++;
        progress.Progress = 0.95f;
        var child = progress.StartSubprogress(0.3f);
        child.Progress = 0.1f;
        // Writing to the parent while a child is open leaves the total alone: it stays at 0.95 +
        // 0.3 * 0.1 = 0.98.
        progress.Progress = 0.2f;
        Assert.Equal(0.95f + 0.03f, progress.Progress, 5);

        // The child's whole 0.3 counts although it only reached 0.1, and 0.95 + 0.3 = 1.25 is
        // clamped to 1.
        progress.FinishSubprogress();

        Assert.Equal(1f, progress.Progress);
        Assert.Equal(1, completed);
        Assert.Equal([0.95f, 0.98f, 1f], totals.Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void The_same_total_twice_is_reported_once()
    {
        var progress = new CumulativeProgress();
        var changes = 0;
        progress.Changed += () => changes++;
        progress.Progress = 0.5f;
        progress.Progress = 0.5f;
        // This is a different float from 0.5f, yet close enough to count as the same total.
        progress.Progress = 0.5000001f;
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Nested_operations_take_the_magnitude_set_before_them_which_is_read_once()
    {
        var reported = new List<float>();
        var completed = 0;
        var tracker = new OperationsProgressTracker(reported.Add, () => completed++);
        tracker.NextSuboperationMagnitude = 0.4f;
        Assert.Equal(0.4f, tracker.NextSuboperationMagnitude);
        Assert.Equal(0f, tracker.NextSuboperationMagnitude);

        var root = tracker.RegisterOperation();
        root.Progress = 0.3f;
        tracker.NextSuboperationMagnitude = 0.4f;
        var child = tracker.RegisterOperation();
        child.Progress = 0.5f;
        // The total is 0.3 + 0.4 * 0.5; unregistering the child makes it 0.3 + 0.4 = 0.7, and the
        // repeated call adds nothing.
        Assert.Equal(0.5f, tracker.Progress, 5);
        tracker.UnregisterOperation(child);
        tracker.UnregisterOperation(child);
        Assert.Equal(0.7f, tracker.Progress, 5);
        root.Progress = 1f;
        tracker.UnregisterOperation(root);

        // Ending the root puts the total back to 0, and that 0 is not reported.
        Assert.Equal(0f, tracker.Progress);
        Assert.False(tracker.IsRunning);
        Assert.Equal(1, completed);
        Assert.Equal([0.3f, 0.5f, 0.7f, 1f], reported.Select(r => MathF.Round(r, 4)));
    }
}
