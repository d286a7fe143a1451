namespace Erasewise.Platform.Firebase;

/// <summary>Scriptable dependency check for tests: answer now, or hold until <see cref="Complete"/>.</summary>
public sealed class FakeFirebaseDependencies : IFirebaseDependencies
{
    TaskCompletionSource<DependencyStatus>? held;
    FirebaseApp? app;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>When set, the check stays pending until the test completes it.</summary>
    public bool Hold { get; set; }

    public int CheckCount { get; private set; }

    public bool AppCreated => app != null;

    public Task<DependencyStatus> CheckAndFixAsync()
    {
        CheckCount++;
        if (!Hold) return Task.FromResult(Status);
        held = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        return held.Task;
    }

    public void Complete() => (held ?? throw new InvalidOperationException("No check is pending")).SetResult(Status);

    public FirebaseApp DefaultInstance => app ??= new FirebaseApp("[DEFAULT]");
}
