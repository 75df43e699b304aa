using System.Runtime.ExceptionServices;

namespace Tilemora.Art;

/// <summary>
/// The pieces of work that make the art, run on a fixed few threads and taken strictly in the
/// order they were added. A job may name earlier jobs whose results it needs: by the time a
/// thread takes it those are already taken, so waiting for them always ends. Each job writes
/// only its own results, so what comes out never depends on which thread ran what.
/// </summary>
internal sealed class JobList
{
    private readonly List<Job> _jobs = [];

    public Job Add(Action work, params Job[] after)
    {
        var job = new Job(work, after);
        _jobs.Add(job);
        return job;
    }

    /// <summary>
    /// Runs every job on at most <paramref name="threads"/> threads, the calling one among them,
    /// and returns when all are done; the first job that failed has its exception rethrown.
    /// </summary>
    public void Run(int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < _jobs.Count; i = Interlocked.Increment(ref next))
                _jobs[i].Run();
        }

        var helpers = new Task[Math.Max(0, Math.Min(threads, _jobs.Count) - 1)];
        for (int i = 0; i < helpers.Length; i++) helpers[i] = Task.Run(Work);
        Work();
        Task.WaitAll(helpers);
        foreach (Job job in _jobs)
        {
            if (job.Failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        }
    }

    internal sealed class Job(Action work, Job[] after)
    {
        private readonly ManualResetEventSlim _done = new();

        public Exception? Failure { get; private set; }

        public void Run()
        {
            try
            {
                foreach (Job before in after)
                {
                    before._done.Wait();
                    // What it needed is missing: the earlier failure is the one to report.
                    if (before.Failure is not null) throw new OperationCanceledException("An earlier job failed.");
                }
                work();
            }
            catch (Exception e)
            {
                Failure = e;
            }
            finally
            {
                _done.Set();
            }
        }
    }
}
