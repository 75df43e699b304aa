/*
 * Checks TestDeadline through a real process whose wait outlasts its deadline, then by asking Cap
 * directly outside, inside and after nested deadlines.
 */
namespace Tilemora.Tests.Window;

public sealed class TestDeadlineTests
{
    [Fact]
    public void A_wait_ends_at_the_tests_deadline_saying_what_the_test_was_doing()
    {
        using var temp = new TempFolder();
        using ProbeProcess run = ProbeProcess.StartWithoutDisplay("--headless", "--frames", "100000000", "--data-dir", temp.File("data"));
        // Started after the process, so that launching it uses up none of the one second.
        using var deadline = TestDeadline.Start(TimeSpan.FromSeconds(1), "a wait for nothing (seed 9)");

        var error = Assert.Throws<TimeoutException>(() => run.WaitForLine("A line no program logs."));

        Assert.Equal("a wait for nothing (seed 9): not done within the test's limit of 1 s.", error.Message);
    }

    [Fact]
    public void Without_a_deadline_a_wait_keeps_its_own_limit_and_an_inner_one_gives_way_to_the_outer()
    {
        Assert.Equal(TimeSpan.FromSeconds(90), TestDeadline.Cap(TimeSpan.FromSeconds(90)));
        using (TestDeadline.Start(TimeSpan.FromMinutes(10), "outer"))
        {
            // Here Cap returns what is left of the 5 seconds, slightly under 5.
            using (TestDeadline.Start(TimeSpan.FromSeconds(5), "inner"))
                Assert.InRange(TestDeadline.Cap(TimeSpan.FromSeconds(90)), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
            // The outer deadline is back, and its nearly 10 minutes leave the 90 seconds uncut.
            Assert.Equal(TimeSpan.FromSeconds(90), TestDeadline.Cap(TimeSpan.FromSeconds(90)));
        }
        Assert.Equal(TimeSpan.FromSeconds(90), TestDeadline.Cap(TimeSpan.FromSeconds(90)));
    }
}
