/*
 * Checks the tutorial's step model on plain data, with no match running. Scenario() builds the
 * steps, and a step's index in that list doubles as its step id, so "s3" is expected at 3. What
 * moves is LastScenarioStepId in the progress record: the resume tests let UpdateTutorialStepId
 * rewrite it in place, while the query tests set it by hand and read the current and next step
 * from it. The last test copies a scenario and compares the copy with its source.
 */
using Configs.Data;
using Game.Match;

namespace Game.Tests.Match.Modes;

/// <summary>The tutorial's step model: where a scenario resumes, step lookups, the step queries and the copy.</summary>
[ParallelSafe]
public sealed class TutorialStepsTests
{
    /// <summary>Five steps (ids "s0" to "s4"); the checkpoints and disabled steps as given.</summary>
    private static GameTutorialScenarioData Scenario(int[]? checkpoints = null, int[]? disabled = null, int count = 5)
    {
        // The copy test relies on these values: the settings it compares must be recognisable in
        // the copy, and isEnabled is false here so that an enabled copy cannot have taken the flag
        // over.
        var scenario = new GameTutorialScenarioData { scenarioId = "first", WhoPlaysBatter = PlayerType.Opponent, HasManualGameStart = true, NextTutorialId = "second", isEnabled = false };
        for (var i = 0; i < count; i++)
            scenario.Steps.Add(new GameTutorialStepData { ID = "s" + i, IsCheckpoint = checkpoints?.Contains(i) == true, IsEnabled = disabled?.Contains(i) != true });
        return scenario;
    }

    [Theory]
    [InlineData(0, new[] { 2 }, 0)]
    [InlineData(-1, new[] { 2 }, 0)]
    [InlineData(5, new[] { 2 }, 0)]
    [InlineData(12, new[] { 2 }, 0)]
    [InlineData(4, new[] { 2 }, 2)]
    [InlineData(2, new[] { 2 }, 2)]
    [InlineData(4, new[] { 1, 3 }, 3)]
    [InlineData(4, new int[0], 0)]
    // Step 0 is never tested: a checkpoint there changes nothing.
    [InlineData(3, new[] { 0 }, 0)]
    public void A_scenario_resumes_at_the_nearest_checkpoint_at_or_before_the_last_step_reached(int last, int[] checkpoints, int resumed)
    {
        // With checkpoints 1 and 3 and last step 4, step 4 is no checkpoint and step 3 is, so the
        // result is 3. A last step of 5 lies outside the five steps and gives 0, even though step
        // 2 is a checkpoint.
        var data = new GameplayTutorialData { scenarioData = Scenario(checkpoints), scenarioProgress = new TutorialScenarioProgressData { LastScenarioStepId = last } };

        InitializeGameplayTutorialDataSystem.UpdateTutorialStepId(data);

        Assert.Equal(resumed, data.scenarioProgress.LastScenarioStepId);
    }

    [Fact]
    public void A_scenario_without_steps_or_without_a_scenario_resumes_at_step_0()
    {
        // Both records start at 3, so the 0 asserted below has to be written by the system.
        var empty = new GameplayTutorialData { scenarioData = Scenario(count: 0), scenarioProgress = new TutorialScenarioProgressData { LastScenarioStepId = 3 } };
        var none = new GameplayTutorialData { scenarioProgress = new TutorialScenarioProgressData { LastScenarioStepId = 3 } };

        InitializeGameplayTutorialDataSystem.UpdateTutorialStepId(empty);
        InitializeGameplayTutorialDataSystem.UpdateTutorialStepId(none);

        Assert.Equal(0, empty.scenarioProgress.LastScenarioStepId);
        Assert.Equal(0, none.scenarioProgress.LastScenarioStepId);
        // A new record starts at -1, before the first step, which is not the same as having
        // resumed at step 0.
        Assert.Equal(-1, new TutorialScenarioProgressData().LastScenarioStepId);
    }

    [Fact]
    public void A_step_id_is_the_index_of_the_first_step_with_that_exact_id_and_an_unknown_one_is_minus_1()
    {
        var scenario = Scenario();
        // This second "s2" lands at index 5; the lookup must still answer 2.
        scenario.Steps.Add(new GameTutorialStepData { ID = "s2" });

        Assert.Equal(2, scenario.GetStepId("s2"));
        Assert.Equal(0, scenario.GetStepId("s0"));
        // Ids are compared with case, so "S2" does not find "s2".
        Assert.Equal(-1, scenario.GetStepId("S2"));
        Assert.Equal(-1, scenario.GetStepId("missing"));
        Assert.Equal(-1, Scenario(count: 0).GetStepId("s0"));
    }

    [Fact]
    public void Step_queries_answer_only_in_the_tutorial_and_only_inside_the_steps()
    {
        // Last step 3 makes "s3" the current step and index 4, "s4", the next one.
        var data = new GameplayTutorialData { IsTutorial = true, scenarioData = Scenario(), scenarioProgress = new TutorialScenarioProgressData { LastScenarioStepId = 3 } };

        Assert.Equal("s3", data.currentStep?.ID);
        Assert.Equal("s4", data.nextStep?.ID);
        Assert.True(data.IsCurrentStep("s3"));
        Assert.True(data.IsNextStep("s4"));
        Assert.False(data.IsCurrentStep("s4"));
        Assert.True(data.IsCurrentScenario("first"));

        // On the last step the next index is 5, outside the list, so there is no next step and no
        // id matches it.
        data.scenarioProgress.LastScenarioStepId = 4;
        Assert.Equal("s4", data.currentStep?.ID);
        Assert.Null(data.nextStep);
        Assert.False(data.IsNextStep("s4"));
        // At -1 no step is current yet, but the next index is 0, so the first step is already the
        // next one.
        data.scenarioProgress.LastScenarioStepId = -1;
        Assert.Null(data.currentStep);
        Assert.Equal("s0", data.nextStep?.ID);

        // Only the flag changes here: the record still points at "s0" as the next step, so the
        // false answers come from IsTutorial alone.
        data.IsTutorial = false;
        Assert.False(data.IsNextStep("s0"));
        Assert.False(data.IsCurrentScenario("first"));
    }

    [Fact]
    public void The_match_s_own_record_has_no_scenario_so_every_query_answers_none()
    {
        // IsTutorial is on, so it is the missing scenario that makes the queries answer none, and
        // they must do so without throwing.
        var data = new GameplayTutorialData { IsTutorial = true };

        Assert.Null(data.currentStep);
        Assert.Null(data.nextStep);
        Assert.False(data.IsCurrentStep(""));
        Assert.False(data.IsNextStep(""));
        Assert.False(data.IsCurrentScenario(""));
    }

    [Theory]
    [InlineData(true, new[] { "s0", "s2", "s4" })]
    [InlineData(false, new[] { "s0", "s1", "s2", "s3", "s4" })]
    public void A_copy_keeps_the_scenario_s_settings_and_step_objects_and_is_enabled(bool excludeDisabled, string[] ids)
    {
        // Leaving out steps 1 and 3 closes the gaps: "s2" moves from index 2 to 1 in the copy, so
        // a step index taken from one scenario does not fit the other.
        var original = Scenario(disabled: [1, 3]);

        var copy = new GameTutorialScenarioData(original, excludeDisabled);

        Assert.Equal(ids, copy.Steps.Select(s => s.ID));
        Assert.All(copy.Steps, s => Assert.Contains(s, original.Steps));
        Assert.Equal(("first", PlayerType.Opponent, true, "second"), (copy.ScenarioId, copy.WhoPlaysBatter, copy.HasManualGameStart, copy.NextTutorialId));
        Assert.True(copy.IsEnabled);
        Assert.True(copy.IsGameScenario);
        // The copy has a step list of its own: dropping two steps there leaves all five in the
        // source.
        Assert.Equal(5, original.Steps.Count);
    }
}
