using System.Runtime.ExceptionServices;

namespace Erasewise.App;

/// <summary>Work of the start-up run on a thread of its own while the main thread opens the window.</summary>
sealed class Building<T>
{
    // As deep as the main thread's: scenes and templates are built recursively.
    const int StackBytes = 8 * 1024 * 1024;

    readonly Thread thread;
    T? result;
    ExceptionDispatchInfo? failure;

    Building(Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes) { Name = "Erasewise start-up" };
    }

    public static Building<T> Start(Func<T> work)
    {
        var b = new Building<T>(work);
        b.thread.Start();
        return b;
    }

    /// <summary>True once the work has ended.</summary>
    public bool Done => !thread.IsAlive;

    /// <summary>Waits for the work; what it threw is thrown here, as if it had run on this thread.</summary>
    public T Join()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }
}
