using System.Runtime.ExceptionServices;

namespace Kestrune.Desktop;

/// <summary>
/// Work started at launch on a thread of its own, with a result to wait for. A plain thread
/// rather than a task: the thread pool would first have to start up on the caller's thread,
/// which is the one the window waits for.
/// </summary>
internal sealed class Background<T>
{
    private readonly Thread thread;
    private T? result;
    private ExceptionDispatchInfo? failure;

    public Background(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>The work's result, waiting for it if need be; what it threw is thrown here.</summary>
    public T Result
    {
        get
        {
            thread.Join();
            failure?.Throw();
            return result!;
        }
    }

    /// <summary>Waits at most <paramref name="timeout"/>; whether the work has ended.</summary>
    public bool Wait(TimeSpan timeout) => thread.Join(timeout);
}
