namespace Erasewise.Platform.Updates;

/// <summary>Whether the store has an update for this install.</summary>
public enum UpdateAvailability
{
    Unknown = 0,
    UpdateNotAvailable = 1,
    UpdateAvailable = 2,
    DeveloperTriggeredUpdateInProgress = 3,
}

/// <summary>How an update is offered: a full-screen flow, or a background download installed later.</summary>
public enum AppUpdateType { Immediate, Flexible }

/// <summary>Where an update request stands.</summary>
public enum AppUpdateStatus
{
    Unknown = 0,
    Pending = 1,
    Downloading = 2,
    Downloaded = 3,
    Installing = 4,
    Installed = 5,
    Failed = 6,
    Canceled = 7,
}

/// <summary>Why an update operation failed; the names show in the log.</summary>
public enum AppUpdateErrorCode
{
    NoError = 0,
    ErrorUnknown,
    ErrorApiNotAvailable,
    ErrorUpdateUnavailable,
    ErrorUpdateNotAllowed,
    ErrorUserCanceled,
    ErrorUpdateFailed,
    ErrorDownloadNotPresent,
    ErrorInstallNotAllowed,
    ErrorAppNotOwned,
}

/// <summary>What the store said about updates for this install.</summary>
public sealed class AppUpdateInfo
{
    public UpdateAvailability UpdateAvailability { get; init; }
    public int AvailableVersionCode { get; init; }
    public AppUpdateStatus InstallStatus { get; init; }
    public int UpdatePriority { get; init; }
    public bool ImmediateAllowed { get; init; }
    public bool FlexibleAllowed { get; init; }

    public override string ToString() =>
        $"AppUpdateInfo(availability={UpdateAvailability}, versionCode={AvailableVersionCode}, status={InstallStatus}, " +
        $"priority={UpdatePriority}, immediate={ImmediateAllowed}, flexible={FlexibleAllowed})";
}

/// <summary>An asynchronous request of the update client, polled once per frame until done.</summary>
public class AppUpdateOperation
{
    public bool IsDone { get; private set; }
    public AppUpdateErrorCode Error { get; private set; }
    public bool IsSuccessful => IsDone && Error == AppUpdateErrorCode.NoError;

    public void Complete(AppUpdateErrorCode error = AppUpdateErrorCode.NoError)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A request that brings back a result when it succeeds.</summary>
public sealed class AppUpdateOperation<T> : AppUpdateOperation where T : class
{
    public T? Result { get; private set; }

    public void Complete(T result)
    {
        Result = result;
        Complete(AppUpdateErrorCode.NoError);
    }
}

/// <summary>A started update: it ends with a status and an error code.</summary>
public sealed class AppUpdateRequest
{
    public bool IsDone { get; private set; }
    public AppUpdateStatus Status { get; private set; } = AppUpdateStatus.Pending;
    public AppUpdateErrorCode Error { get; private set; }

    public void Finish(AppUpdateStatus status, AppUpdateErrorCode error)
    {
        Status = status;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The store's in-app updates client.</summary>
public interface IAppUpdateClient
{
    AppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo();
    bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateType type);
    AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateType type);
    /// <summary>Installs a downloaded flexible update (the app restarts on success).</summary>
    AppUpdateOperation CompleteUpdate();
}
