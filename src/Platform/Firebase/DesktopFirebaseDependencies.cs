/*
 * Returns the status fixed at construction as an already completed task, whatever was asked
 * before.
 */
namespace Erasewise.Platform.Firebase;

/// <summary>Answers the status that services.json names (Available by default).</summary>
public sealed class DesktopFirebaseDependencies : IFirebaseDependencies
{
    readonly DependencyStatus status;
    FirebaseApp? app;

    public DesktopFirebaseDependencies(DependencyStatus status) => this.status = status;

    public Task<DependencyStatus> CheckAndFixAsync() => Task.FromResult(status);

    /// <summary>
    /// Created on first read and then kept, so AppCreated turns true only once this has been read.
    /// </summary>
    public FirebaseApp DefaultInstance => app ??= new FirebaseApp("[DEFAULT]");

    public bool AppCreated => app != null;
}
