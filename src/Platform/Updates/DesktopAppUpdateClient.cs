/*
 * Answers the app's update calls from fixed configuration instead of a real store. Checking,
 * starting and completing an update each turn one configured name into an error code through
 * ParseError, then finish their operation or request before returning it, so no result is left
 * pending. The client holds nothing but the config: starting an update does not change what the
 * next check reports.
 */
using Erasewise.Engine;

namespace Erasewise.Platform.Updates;

/// <summary>A store that answers from services.json; a desktop install has nothing to install, so it only reports outcomes.</summary>
public sealed class DesktopAppUpdateClient : IAppUpdateClient
{
    private readonly UpdateServiceConfig config;

    public DesktopAppUpdateClient(UpdateServiceConfig config) { this.config = config; }

    public AppUpdateOperation<AppUpdateInfo> GetAppUpdateInfo()
    {
        var op = new AppUpdateOperation<AppUpdateInfo>();
        var error = ParseError(config.CheckError, AppUpdateErrorCode.NoError);
        if (error != AppUpdateErrorCode.NoError) { op.Complete(error); return op; }
        op.Complete(new AppUpdateInfo
        {
            UpdateAvailability = config.Available ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable,
            AvailableVersionCode = config.Available ? config.AvailableVersionCode : 0,
            ImmediateAllowed = config.Available && config.ImmediateAllowed,
            FlexibleAllowed = config.Available && config.FlexibleAllowed,
        });
        return op;
    }

    public bool IsUpdateTypeAllowed(AppUpdateInfo info, AppUpdateType type)
        => type == AppUpdateType.Immediate ? info.ImmediateAllowed : info.FlexibleAllowed;

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateType type)
    {
        var r = new AppUpdateRequest();
        var error = ParseError(config.UpdateResult, AppUpdateErrorCode.ErrorUserCanceled);
        // Any error gives the status Canceled, whatever its code, so a caller has to read the
        // error to tell the cases apart. An unknown name lands here too, because its fallback is
        // ErrorUserCanceled.
        if (error != AppUpdateErrorCode.NoError) r.Finish(AppUpdateStatus.Canceled, error);
        else r.Finish(type == AppUpdateType.Flexible ? AppUpdateStatus.Downloaded : AppUpdateStatus.Installed, AppUpdateErrorCode.NoError);
        return r;
    }

    public AppUpdateOperation CompleteUpdate()
    {
        var op = new AppUpdateOperation();
        var error = ParseError(config.CompleteError, AppUpdateErrorCode.NoError);
        if (error == AppUpdateErrorCode.NoError) Log.Info("Desktop store: the downloaded update would be installed now (nothing to install on a desktop)");
        op.Complete(error);
        return op;
    }

    /// <summary>
    /// A blank name means success and skips the fallback, which serves unknown names only. So "
    /// noerror " parses to NoError after the trim, while an unknown name cancels a started update
    /// but lets a check or a completion succeed.
    /// </summary>
    private static AppUpdateErrorCode ParseError(string? name, AppUpdateErrorCode fallback)
    {
        if (string.IsNullOrWhiteSpace(name)) return AppUpdateErrorCode.NoError;
        if (Enum.TryParse<AppUpdateErrorCode>(name.Trim(), ignoreCase: true, out var e)) return e;
        Log.Warning($"services.json: unknown update error \"{name}\"; using {fallback}");
        return fallback;
    }
}
