using System.Runtime;
using Tilemora.Desktop.Window;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Window;

/// <summary>
/// No collection runs while the window is made, where one can crash the process: the program's
/// own collection waits, and the others are held off. They run on their own, as a collection
/// asked for by a test beside them would end the hold early.
/// </summary>
[Collection(WindowMakingCollection.Name)]
public sealed class WindowMakingTests
{
    [Fact]
    public void Collections_are_held_off_while_the_window_is_made_and_run_again_after_it_each_time()
    {
        var log = new MemoryLog();
        for (int time = 0; time < 2; time++)
        {
            (GCLatencyMode mode, int collections) = WindowMaking.Make(log, () =>
            {
                int before = GC.CollectionCount(0);
                // Young objects in the numbers the start-up's threads make, which would bring collections about.
                for (int i = 0; i < 4000; i++) GC.KeepAlive(new byte[1000]);
                return (GCSettings.LatencyMode, GC.CollectionCount(0) - before);
            });
            Assert.Equal((GCLatencyMode.NoGCRegion, 0), (mode, collections));
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_programs_own_collection_waits_until_the_window_is_made()
    {
        bool collectedDuring = true, collectedAfter = false;
        using var asked = new ManualResetEventSlim();
        Task? collecting = null;
        WindowMaking.Make(new MemoryLog(), () =>
        {
            collecting = Task.Run(() =>
            {
                asked.Set();
                WindowMaking.Collect(() => collectedAfter = true);
            });
            Assert.True(asked.Wait(TimeSpan.FromSeconds(10)), "The collection was never asked for.");
            Thread.Sleep(200);
            collectedDuring = collectedAfter;
            return 0;
        });
        Assert.True(collecting!.Wait(TimeSpan.FromSeconds(10)), "The collection never ran.");
        Assert.False(collectedDuring);
        Assert.True(collectedAfter);
    }

    [Fact]
    public void A_window_whose_making_outgrows_the_hold_is_made_all_the_same()
    {
        var log = new MemoryLog();
        int made = WindowMaking.Make(log, () =>
        {
            // More than the hold allows: the runtime collects and ends it on its own.
            for (int i = 0; i < 64; i++) GC.KeepAlive(new byte[1024 * 1024]);
            return 1;
        });
        Assert.Equal(1, made);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(1, WindowMaking.Make(log, () => 1));
        Assert.Empty(log.Lines);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowMakingCollection
{
    public const string Name = "Collections held off";
}
