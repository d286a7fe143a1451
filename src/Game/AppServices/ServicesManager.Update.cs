/*
 * Runs the update check as a chain of coroutines: StartCheckUpdate stores the callback,
 * CheckForUpdate fetches the update info, and one of two start routines carries on, the flexible
 * one ending in CompleteFlexibleUpdate. The steps share _appUpdateInfo, which must be set before a
 * start routine runs, and updateCompleteCallback, which CallUpdateComplete uses up. Client calls
 * go through TryClient, which has already run the callback when it returns false, so its callers
 * just stop.
 */
using System.Collections;
using Erasewise.Engine;
using Erasewise.Platform.Updates;

namespace Orvane.Services
{
    // The in-app update flow: the callback runs on every road that leaves the app running without an installed update.
    public partial class ServicesManager
    {
        /// <summary>Checks the store for an update; a callback still pending from an earlier call is replaced.</summary>
        public void StartCheckUpdate(Action callback)
        {
            // Stored before the activity check, because CallUpdateComplete takes the callback from
            // this field.
            updateCompleteCallback = callback;
            // An inactive host can't run coroutines, so the caller is released at once.
            if (!isActiveAndEnabled)
            {
                Log.Error("Update System: the services host is inactive; skipping the update check");
                CallUpdateComplete();
                return;
            }
            StartCoroutine(CheckForUpdate());
        }

        /// <summary>
        /// Creates the client on first use if the field is still empty. It is read inside the
        /// lambdas given to TryClient, so a failing creation is caught there too.
        /// </summary>
        private IAppUpdateClient Client => _appUpdateManager ??= AppUpdatePlatform.CreateClient();

        private void CallUpdateComplete()
        {
            // The field is emptied before the call, so a second completion does nothing and a
            // callback that starts a new check keeps the one it has just stored.
            var callback = updateCompleteCallback;
            updateCompleteCallback = null;
            callback?.Invoke();
        }

        // A client that throws must not strand the caller: log, then let it go on.
        private bool TryClient<T>(Func<T> call, out T result)
        {
            try
            {
                result = call();
                return true;
            }
            catch (Exception e)
            {
                Log.Error("Update System: " + e.GetType().Name + ": " + e.Message);
                // The result may be null here, so callers must not touch it after a false return.
                result = default!;
                CallUpdateComplete();
                return false;
            }
        }

        private IEnumerator CheckForUpdate()
        {
            if (!TryClient(() => Client.GetAppUpdateInfo(), out var op)) yield break;
            while (!op.IsDone) yield return null;
            // A finished request without a result counts as a failure.
            if (!op.IsSuccessful || op.Result == null)
            {
                CallUpdateComplete();
                Log.Info("Update System: " + op.Error);
                yield break;
            }
            Log.Info("Update System: Check Update Successfull!");
            var info = op.Result;
            // Kept in the field because the start routines take no argument and read it from
            // there.
            _appUpdateInfo = info;
            Log.Info("Update System:" + info);

            if (info.UpdateAvailability is UpdateAvailability.UpdateAvailable or UpdateAvailability.DeveloperTriggeredUpdateInProgress)
            {
                Log.Info("Update System: Has update available");
                // Immediate is asked first, so it wins when both types are allowed.
                if (!TryClient(() => Client.IsUpdateTypeAllowed(info, AppUpdateType.Immediate), out var immediate)) yield break;
                if (immediate)
                {
                    yield return StartCoroutine(StartImmediateUpdate());
                    yield break;
                }
                if (!TryClient(() => Client.IsUpdateTypeAllowed(info, AppUpdateType.Flexible), out var flexible)) yield break;
                if (flexible)
                {
                    yield return StartCoroutine(StartFlexibleUpdate());
                    yield break;
                }
                // An update exists but neither type is allowed, so the caller goes on without it.
                CallUpdateComplete();
                yield break;
            }
            Log.Info("Update System: No update available");
            CallUpdateComplete();
        }

        private IEnumerator StartImmediateUpdate()
        {
            Log.Info("Update System: Starting ImmediateUpdate");
            var info = _appUpdateInfo!;
            if (!TryClient(() => Client.StartUpdate(info, AppUpdateType.Immediate), out var request)) yield break;
            while (!request.IsDone) yield return null;
            // Only an error runs the callback here; NoError ends the routine without it.
            if (request.Error != AppUpdateErrorCode.NoError)
            {
                Log.Error("Update System: Immediate update failed: " + request.Error);
                CallUpdateComplete();
                yield break;
            }
            Log.Error("Update System: Immediate update complete!");
        }

        private IEnumerator StartFlexibleUpdate()
        {
            Log.Info("Update System: Starting FlexibleUpdate");
            var info = _appUpdateInfo!;
            if (!TryClient(() => Client.StartUpdate(info, AppUpdateType.Flexible), out var request)) yield break;
            while (!request.IsDone) yield return null;
            // The download must have finished before the install can be requested; any other final
            // status is treated as a failure and releases the caller.
            if (request.Status == AppUpdateStatus.Downloaded)
            {
                yield return StartCoroutine(CompleteFlexibleUpdate());
                yield break;
            }
            Log.Error("Flexible Update Failed: " + request.Error);
            CallUpdateComplete();
        }

        private IEnumerator CompleteFlexibleUpdate()
        {
            if (!TryClient(() => Client.CompleteUpdate(), out var op)) yield break;
            while (!op.IsDone) yield return null;
            // A successful install restarts the app; a failed one leaves it running, so the caller must go on.
            if (!op.IsSuccessful)
            {
                Log.Error("Update System: Complete update failed: " + op.Error);
                CallUpdateComplete();
            }
        }
    }
}
