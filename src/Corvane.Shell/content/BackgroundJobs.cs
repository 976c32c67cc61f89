using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The app's worker threads for long file work (unpacking packages): at most <see cref="MaxJobs"/> jobs
/// run at once; <see cref="Run"/> blocks its caller, sleeping a millisecond at a time, while all are busy.
/// </summary>
public sealed class BackgroundJobs
{
    public const int MaxJobs = 8;
    public const string FailedLog = "BackgroundJobs: a job failed: ";

    private readonly CorvaneEngine _engine;
    private int _running;

    private BackgroundJobs(CorvaneEngine engine) => _engine = engine;

    public static BackgroundJobs Of(CorvaneEngine engine) => engine.GetOrAddService(static e => new BackgroundJobs(e));

    /// <summary>Jobs running now.</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>Runs <paramref name="work"/> on a worker; what it throws is logged, and the job still ends.</summary>
    public BackgroundJob Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        while (true)
        {
            var running = Volatile.Read(ref _running);
            if (running < MaxJobs && Interlocked.CompareExchange(ref _running, running + 1, running) == running)
            {
                break;
            }
            Thread.Sleep(1);
        }
        var job = new BackgroundJob();
        _ = Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _engine.Log.Error(FailedLog + e);
            }
            finally
            {
                Interlocked.Decrement(ref _running);
                job.MarkDone();
            }
        });
        return job;
    }
}
