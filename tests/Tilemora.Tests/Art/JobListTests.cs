/*
 * Checks JobList with small jobs that leave traces in local variables, then checks that
 * GameArt.Create gives the same art whatever the thread count. Run returns only after the work is
 * over, so the asserts can read those variables directly.
 */
using Tilemora.Art;

namespace Tilemora.Tests.Art;

/// <summary>The few threads the art is made on: jobs taken in order, waiting for what they need, failures reported.</summary>
public class JobListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_job_runs_after_the_jobs_it_needs_whichever_thread_takes_it(int threads)
    {
        var jobs = new JobList();
        // The start values tell failures apart: seen stays -1 if the dependent job never ran and
        // becomes 0 if it ran before the slow one finished.
        int made = 0, seen = -1, alone = 0;
        JobList.Job slow = jobs.Add(() =>
        {
            Thread.Sleep(50); // the next job is long taken by another thread by now
            made = 42;
        });
        jobs.Add(() => seen = Volatile.Read(ref made), slow);
        jobs.Add(() => alone++);

        jobs.Run(threads);

        Assert.Equal(42, seen);
        Assert.Equal(1, alone);
    }

    [Fact]
    public void A_failure_is_rethrown_after_the_rest_ran_and_what_needed_it_did_not_run()
    {
        var jobs = new JobList();
        bool dependentRan = false, otherRan = false;
        JobList.Job failing = jobs.Add(() => throw new InvalidOperationException("The recipe broke."));
        jobs.Add(() => dependentRan = true, failing);
        jobs.Add(() => otherRan = true);

        // Assert.Throws wants this exact type, so a failure wrapped in an AggregateException would
        // not pass.
        var error = Assert.Throws<InvalidOperationException>(() => jobs.Run(2));

        Assert.Equal("The recipe broke.", error.Message);
        Assert.False(dependentRan);
        Assert.True(otherRan);
        Assert.Throws<ArgumentOutOfRangeException>(() => new JobList().Run(0));
    }

    [Fact]
    public void The_art_is_the_same_made_on_one_thread_or_several()
    {
        string several = DeterminismTests.Fingerprint(GameArt.Create(4));

        // One thread takes the jobs without any overlap, so a difference here points to a recipe
        // that depends on timing or on a missing prerequisite.
        Assert.Equal(DeterminismTests.Fingerprint(GameArt.Create(1)), several);
        Assert.Equal(DeterminismTests.Fingerprint(SharedArt.Art), several);
    }
}
