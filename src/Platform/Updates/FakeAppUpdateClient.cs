/*
 * Plays the store in tests, answering from settable properties. Every method first goes through
 * Call, which records it and may throw; those that return an operation or request then give its
 * completion to Finish, which runs it at once or queues it while Hold is set. A queued completion
 * reads the properties when it runs, so a test can still change the answer between the call and
 * ReleaseAll.
 */
namespace Erasewise.Platform.Updates;

/// <summary>A scriptable store for tests: set the answers, optionally hold operations until released, or make a call throw.</summary>
public sealed class FakeAppUpdateClient : IAppUpdateClient
{
    public AppUpdateErrorCode CheckError { get; set; }
    public UpdateAvailability Availability { get; set; } = UpdateAvailability.UpdateNotAvailable;
    public bool ImmediateAllowed { get; set; }
    public bool FlexibleAllowed { get; set; }
    public AppUpdateStatus UpdateStatus { get; set; } = AppUpdateStatus.Canceled;
    public AppUpdateErrorCode UpdateError { get; set; } = AppUpdateErrorCode.ErrorUserCanceled;
    public AppUpdateErrorCode CompleteError { get; set; }
    /// <summary>Name of the call that throws: "GetAppUpdateInfo", "IsUpdateTypeAllowed", "StartUpdate" or "CompleteUpdate".</summary>
    public string? ThrowOn { get; set; }
    /// <summary>When set, operations stay pending until <see cref="ReleaseAll"/>.</summary>
    public bool Hold { get; set; }

    public List<string> Calls { get; } = new();
    private readonly List<Action> held = new();

    public AppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo()
    {
        Call(nameof(GetAppUpdateInfo));
        var op = new AppUpdateOperation<AppUpdateInfo>();
        Finish(() =>
        {
            if (CheckError != AppUpdateErrorCode.NoError) op.Complete(CheckError);
            else op.Complete(new AppUpdateInfo { UpdateAvailability = Availability, ImmediateAllowed = ImmediateAllowed, FlexibleAllowed = FlexibleAllowed });
        });
        return op;
    }

    public bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateType type)
    {
        Call(nameof(IsUpdateTypeAllowed) + ":" + type);
        // The answer comes from the properties and not from info, so it can differ from what an
        // earlier check returned. Hold does not delay it.
        return type == AppUpdateType.Immediate ? ImmediateAllowed : FlexibleAllowed;
    }

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateType type)
    {
        Call(nameof(StartUpdate) + ":" + type);
        var r = new AppUpdateRequest();
        Finish(() => r.Finish(UpdateStatus, UpdateError));
        return r;
    }

    public AppUpdateOperation CompleteUpdate()
    {
        Call(nameof(CompleteUpdate));
        var op = new AppUpdateOperation();
        Finish(() => op.Complete(CompleteError));
        return op;
    }

    public void ReleaseAll()
    {
        // Copied and cleared before running, because a completion may lead to another held call,
        // and adding to the list while looping over it would throw. Such a call waits for the next
        // ReleaseAll.
        var now = held.ToArray();
        held.Clear();
        foreach (var a in now) a();
    }

    private void Call(string name)
    {
        // Recorded before the throw, so a failing call still shows in Calls. The record keeps the
        // type, as in "StartUpdate:Flexible", while ThrowOn is compared with "StartUpdate" alone.
        Calls.Add(name);
        var method = name.Split(':')[0];
        if (ThrowOn == method) throw new InvalidOperationException($"{method} failed in the store client");
    }

    private void Finish(Action a)
    {
        if (Hold) held.Add(a);
        else a();
    }
}
