/*
 * Starts Firebase, runs the remote-config cycle and serves typed config values. Initialize loads
 * the settings and checks dependencies; on a worker thread InitRemoteConfig then hands over the
 * defaults, and the fetch, its evaluation and the activation follow as posts to the main thread. A
 * cycle ends in Activate, which applies the values and opens ad loading, or in FailCycle, after
 * which CheckReloadRemoteConfig may start another. fetchState and fetchInFlight carry the progress
 * between these steps, and the getters use fetched values only once the state is Success.
 */
using System.Globalization;
using Erasewise.Engine;
using Erasewise.Platform.Firebase;
using Orvane.Services.Advertisement;

namespace Orvane.Services.Firebase
{
    /// <summary>Firebase hub: start-up, remote-config defaults, fetch, activation and typed getters.</summary>
    public static partial class FirebaseManager
    {
        const string LevelCmpKey = "LEVEL_CMP";
        /// <summary>
        /// Serves twice: as the default handed to the client and as the fallback when the remote
        /// text is not a number.
        /// </summary>
        const int DefaultTimeWaitingInter = 30;

        /// <summary>
        /// Volatile, like the two fields below, because the start-up worker writes it while other
        /// threads read it.
        /// </summary>
        static volatile bool initComplete;
        /// <summary>
        /// True from the start of InitRemoteConfig until Activate, FailCycle or an unrecognised
        /// fetch status ends the cycle.
        /// </summary>
        static volatile bool fetchInFlight;
        /// <summary>
        /// Goes from Waiting to Failure or Success. Failure can still become Success in a later
        /// cycle, but MarkFailure and FailCycle leave Success alone.
        /// </summary>
        static volatile RemoteConfigFetchState fetchState = RemoteConfigFetchState.Waiting;
        static bool initialized;
        static FirebaseSettings? settings;
        /// <summary>
        /// Rebuilt by each InitRemoteConfig; keys are case-sensitive.
        /// </summary>
        static readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);

        /// <summary>Raised last, after fetched values were activated and applied.</summary>
        public static Action? OnFetchCompleted { get; set; }

        /// <summary>Raised when a fetch failed, is still pending, or its result was unreadable.</summary>
        public static Action? OnFetchFailed { get; set; }

        /// <summary>Firebase's dependencies were found available; written once by the start-up worker.</summary>
        public static bool InitComplete
        {
            get => initComplete;
            set => initComplete = value;
        }

        public static RemoteConfigFetchState FetchState
        {
            get => fetchState;
            set => fetchState = value;
        }

        /// <summary>Where the dependency check's continuation runs; a worker thread.</summary>
        internal static TaskScheduler WorkerScheduler { get; set; } = TaskScheduler.Default;

        /// <summary>What the activation applies to the other subsystems.</summary>
        internal static ActivationTargets Targets { get; set; } = new();

        /// <summary>
        /// Falls back to built-in settings, so the getters also work before LoadSettings has run.
        /// </summary>
        static FirebaseSettings Settings => settings ?? BuiltInSettings;

        static readonly FirebaseSettings BuiltInSettings = new();

        static IRemoteConfig Client => FirebasePlatform.RemoteConfig;

        static FirebaseManager() => GameEngine.RegisterStaticReset(ResetState);

        /// <summary>Starts Firebase once per run, after the first scene has loaded.</summary>
        public static void Initialize()
        {
            if (initialized) return;
            // Set before any work, so a failed start is not repeated by a second call.
            initialized = true;
            // Must come before the dependency check, whose continuation reads the config keys from
            // these settings on another thread.
            LoadSettings();
            Task<DependencyStatus> check;
            try
            {
                check = FirebasePlatform.Dependencies.CheckAndFixAsync();
            }
            catch (Exception e)
            {
                // A check that throws directly becomes a faulted task, so OnDependenciesChecked
                // handles both kinds of failure.
                check = Task.FromException<DependencyStatus>(e);
            }
            check.ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.None, WorkerScheduler);
        }

        /// <summary>
        /// A missing asset, unreadable JSON and an empty result all end in default settings.
        /// Unreadable JSON logs two errors: the read failure and then the general one.
        /// </summary>
        public static void LoadSettings()
        {
            FirebaseSettings? loaded = null;
            var asset = Resources.Load<TextAsset>(FirebaseSettings.SettingsFile);
            if (asset != null)
            {
                try
                {
                    loaded = JsonRecords.Read<FirebaseSettings>(asset.text);
                }
                catch (Exception e)
                {
                    Log.Error("Orvane SDK: Firebase settings could not be read: " + e.Message);
                }
            }
            if (loaded == null)
            {
                Log.Error("Orvane SDK: Firebase settings not found. Please select taskbar Orvane/Firebase Settings to create one");
                settings = new FirebaseSettings();
                return;
            }
            settings = loaded.Repaired();
        }

        // Runs on a worker thread. Anything thrown here would vanish, so it is logged.
        static void OnDependenciesChecked(Task<DependencyStatus> task)
        {
            try
            {
                if (!task.IsCompletedSuccessfully)
                {
                    // Cancellation is tested first because a cancelled task has no Exception to
                    // read.
                    var why = task.IsCanceled ? "Canceled" : task.Exception!.GetBaseException().Message;
                    Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", why));
                    return;
                }
                var status = task.Result;
                if (status != DependencyStatus.Available)
                {
                    Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                    return;
                }
                // From here on TrackEvent and SendRevFirebase send. The flag stays true even if a
                // later step of this method throws.
                InitComplete = true;
                _ = FirebasePlatform.Dependencies.DefaultInstance;
                InitRemoteConfig();
                var messaging = FirebasePlatform.Messaging;
                // Reached even when remote config could not start, since InitRemoteConfig catches
                // its own errors. The subscriptions sit here and not in InitRemoteConfig because
                // that method runs again on a retry and would add the handlers twice.
                messaging.TokenReceived += OnTokenReceive;
                messaging.MessageReceived += OnMessageReceived;
            }
            catch (Exception e)
            {
                Log.Error("Orvane SDK: Firebase start-up failed: " + e);
            }
        }

        public static void InitRemoteConfig()
        {
            // Raised before any other work so that CheckReloadRemoteConfig cannot start a second
            // cycle beside this one.
            fetchInFlight = true;
            try
            {
                var s = Settings;
                // Without this a retry would find the keys of the previous cycle and report each
                // one as a duplicate.
                defaults.Clear();
                // The first value for a key wins, so these four entries take precedence over the
                // request list: a listed LEVEL_CMP would be skipped and "-1" kept.
                AddDefault(s.configTimeWaitingInter.key, DefaultTimeWaitingInter);
                AddDefault(LevelCmpKey, "-1");
                AddDefault(s.configCheckInternet.key, s.configCheckInternet.value);
                AddDefault(s.configCheckUpdate.key, s.configCheckUpdate.value);
                if (s.listRequest is { Count: > 0 })
                {
                    foreach (var request in s.listRequest) AddDefault(request.key, request.value);
                }
                Task handover;
                try
                {
                    handover = Client.SetDefaultsAsync(defaults);
                }
                catch (Exception e)
                {
                    // Lets a direct throw follow the same continuation as a faulted task.
                    handover = Task.FromException(e);
                }
                handover.ContinueWith(t =>
                {
                    // Defaults that were not taken are only logged; the fetch goes ahead
                    // regardless.
                    if (t.IsFaulted) Log.Error("Orvane SDK: Remote-config defaults not taken: " + t.Exception!.GetBaseException().Message);
                    MainThread.Post(() => FetchDataAsync());
                }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            catch (Exception e)
            {
                // The cycle cannot go on; end it as a failed fetch so a reconnection can retry.
                Log.Error("Orvane SDK: Remote-config start failed: " + e);
                // Posted because this method may be on the worker thread, while FailCycle raises
                // OnFetchFailed to subscribers on the main thread.
                MainThread.Post(() => FailCycle());
            }
        }

        // Unique-key insertion: a repeated key is a mistake in the asset, not a reason to stop.
        static void AddDefault(string? key, object? value)
        {
            if (string.IsNullOrEmpty(key))
            {
                Log.Error("Orvane SDK: Firebase default without a key skipped");
                return;
            }
            // A null value is stored as empty text, so the entry still exists for the client.
            if (!defaults.TryAdd(key, value ?? ""))
            {
                Log.Error("Orvane SDK: Duplicate Firebase default key \"" + key + "\" skipped; the first value is kept");
            }
        }

        /// <summary>
        /// The zero interval asks for fresh values instead of cached ones. The returned task ends
        /// when FetchComplete has been posted, not when it has run.
        /// </summary>
        public static Task FetchDataAsync()
        {
            Task fetch;
            try
            {
                fetch = Client.FetchAsync(TimeSpan.Zero);
            }
            catch (Exception e)
            {
                fetch = Task.FromException(e);
            }
            return fetch.ContinueWith(t => MainThread.Post(() => FetchComplete(t)),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        /// <summary>
        /// The task's own outcome only marks the state and writes a log line; the client's
        /// LastFetchStatus decides what happens next. A faulted task with a status of Success
        /// therefore sets Failure first and still goes on to activation, which turns the state to
        /// Success.
        /// </summary>
        public static void FetchComplete(Task fetchTask)
        {
            if (fetchTask.IsCanceled)
            {
                MarkFailure();
                Log.Info("Fetch canceled.");
            }
            else if (fetchTask.IsFaulted)
            {
                MarkFailure();
                Log.Info("Fetch encountered an error.");
            }
            else if (fetchTask.IsCompleted)
            {
                Log.Info("Fetch completed successfully!");
            }

            ConfigInfo info;
            try
            {
                info = Client.Info;
            }
            catch
            {
                // Without a readable status no branch can be chosen, so the cycle ends as failed.
                FailCycle();
                return;
            }

            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    Task<bool> activation;
                    try
                    {
                        activation = Client.ActivateAsync();
                    }
                    catch (Exception e)
                    {
                        activation = Task.FromException<bool>(e);
                    }
                    // The activation's result is ignored: Activate runs whether it returned true,
                    // returned false or faulted.
                    activation.ContinueWith(_ => MainThread.Post(Activate),
                        CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                    break;
                case LastFetchStatus.Failure:
                    // Subscribers of OnFetchFailed are called before the reason is logged.
                    FailCycle();
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                            break;
                        case FetchFailureReason.Error:
                            Log.Info("Fetch failed for unknown reason");
                            break;
                    }
                    break;
                case LastFetchStatus.Pending:
                    MarkFailure();
                    Log.Info("Latest Fetch call still pending.");
                    FailCycle();
                    break;
                default:
                    // Ends the cycle without an event and leaves the state as it was, so a
                    // reconnection can retry only if the state is already Failure.
                    fetchInFlight = false;
                    break;
            }
        }

        // A failure that arrives after a success is only logged: it must not undo the applied values.
        static void MarkFailure()
        {
            if (FetchState != RemoteConfigFetchState.Success) FetchState = RemoteConfigFetchState.Failure;
        }

        static void FailCycle()
        {
            // Flag and state are both settled before the event, so a handler may call
            // CheckReloadRemoteConfig and start a new cycle straight away.
            fetchInFlight = false;
            // After an earlier success the failure event is held back too.
            if (FetchState == RemoteConfigFetchState.Success) return;
            FetchState = RemoteConfigFetchState.Failure;
            Raise(OnFetchFailed, nameof(OnFetchFailed));
        }

        static void Activate()
        {
            // Set before the steps below, so code they call already gets fetched values from the
            // getters.
            FetchState = RemoteConfigFetchState.Success;
            fetchInFlight = false;
            var s = Settings;
            var targets = Targets;
            Apply(s.configTimeWaitingInter.key, () => targets.SetTimeWaitingInter(ReadTimeWaitingInter(s.configTimeWaitingInter.key)));
            Apply(LevelCmpKey, () => targets.SetSettingShowCMP(ReadLevelList(LevelCmpKey)));
            Apply(s.configCheckInternet.key, () => targets.SetCheckInternet(ReadFlag(s.configCheckInternet)));
            // Starts as true so that the update check still runs if reading its flag throws.
            var checkUpdate = true;
            Apply(s.configCheckUpdate.key, () => checkUpdate = ReadFlag(s.configCheckUpdate));
            // Ad loading starts on both routes: as the callback of the update check, or directly
            // when the check is off.
            if (checkUpdate) Apply("update check", () => targets.StartCheckUpdate(targets.InitLoadAds));
            else Apply("ads loading", targets.InitLoadAds);
            // Raised once the update check has been started; its callback, and with it ad loading,
            // may come later.
            Raise(OnFetchCompleted, nameof(OnFetchCompleted));
        }

        // One step of the activation failing must not keep the later ones (gate, completion event) from running.
        static void Apply(string what, Action step)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Error("Orvane SDK: Applying " + what + " failed: " + e);
            }
        }

        /// <summary>
        /// Turns the remote text into a waiting time of zero or more: "45" gives 45, "abc" gives 30
        /// and "-5" gives 0.
        /// </summary>
        static int ReadTimeWaitingInter(string key)
        {
            var value = Client.GetValue(key);
            long seconds;
            try
            {
                seconds = value.LongValue;
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("Orvane SDK: Remote value of " + key + " '" + value.StringValue + "' is not a whole number; using " + DefaultTimeWaitingInter);
                return DefaultTimeWaitingInter;
            }
            // Keeps the low 32 bits. 4294967297 becomes 1, while 2147483648 becomes negative and
            // so ends as 0.
            var cut = unchecked((int)seconds);
            if (cut < 0)
            {
                Log.Error("Orvane SDK: Remote value of " + key + " '" + value.StringValue + "' is negative; using 0");
                return 0;
            }
            return cut;
        }

        /// <summary>
        /// Bad pieces are dropped one by one: "3,x,7" gives 3 and 7 with one log line, and the
        /// default "-1" gives a list holding -1. Empty text is one bad piece and gives an empty
        /// list. Spaces around a number are accepted.
        /// </summary>
        static List<int> ReadLevelList(string key)
        {
            var text = Client.GetValue(key).StringValue;
            var levels = new List<int>();
            foreach (var piece in text.Split(','))
            {
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) levels.Add(level);
                else Log.Error("Orvane SDK: Remote value of " + key + " has a bad piece '" + piece + "'; skipped");
            }
            return levels;
        }

        /// <summary>
        /// Tries the remote value, then the entry's own configured value, then true. Only format
        /// errors are handled here; anything else reaches Apply, which logs it.
        /// </summary>
        static bool ReadFlag(RemoteConfigRequest entry)
        {
            var value = Client.GetValue(entry.key);
            try
            {
                return value.BooleanValue;
            }
            catch (FormatException)
            {
                bool fallback;
                try
                {
                    fallback = entry.BooleanValue;
                }
                catch (FormatException)
                {
                    fallback = true;
                }
                Log.Error("Orvane SDK: Remote value of " + entry.key + " '" + value.StringValue + "' is not a boolean; using " + fallback);
                return fallback;
            }
        }

        // Each handler runs on its own, so one that throws does not silence the ones behind it.
        static void Raise(Action? callbacks, string name)
        {
            if (callbacks == null) return;
            // The list is walked by hand because invoking the combined delegate would stop at the
            // first handler that throws.
            foreach (var handler in callbacks.GetInvocationList())
            {
                try
                {
                    ((Action)handler).Invoke();
                }
                catch (Exception e)
                {
                    Log.Error("Orvane SDK: " + name + " handler " + handler.Method.DeclaringType?.Name + "." + handler.Method.Name + " failed: " + e);
                }
            }
        }

        /// <summary>After a failed fetch, a reconnection starts the cycle again; never while one is running.</summary>
        public static void CheckReloadRemoteConfig()
        {
            // The state stays Failure while a retry is running, so the flag is what blocks a
            // second one. In the Waiting state nothing is started.
            if (FetchState == RemoteConfigFetchState.Failure && !fetchInFlight) InitRemoteConfig();
        }

        /// <summary>
        /// An unknown key gives 0 here, whereas the other getters throw. Remote values beyond the
        /// int range keep their low 32 bits.
        /// </summary>
        public static int GetRemoteConfigIntValue(string key)
        {
            if (FromClient(key, out var value)) return unchecked((int)value.LongValue);
            return FindRequest(key)?.IntValue ?? 0;
        }

        /// <summary>
        /// Before a successful fetch the value comes from the request list in the settings; a key
        /// in neither place throws a FormatException.
        /// </summary>
        public static bool GetRemoteConfigBooleanValue(string key)
        {
            if (FromClient(key, out var value)) return value.BooleanValue;
            Log.Info(string.Format("GetRemoteConfigBooleanValue: {0} - FetchState: {1}", key, FetchState));
            return (FindRequest(key) ?? throw Missing(key)).BooleanValue;
        }

        public static string GetRemoteConfigStringValue(string key)
        {
            if (FromClient(key, out var value)) return value.StringValue;
            return (FindRequest(key) ?? throw Missing(key)).value;
        }

        public static double GetRemoteConfigDoubleValue(string key)
        {
            if (FromClient(key, out var value)) return value.DoubleValue;
            return (FindRequest(key) ?? throw Missing(key)).DoubleValue;
        }

        /// <summary>
        /// Stricter than ReadLevelList: "1,2,5" gives three numbers, but a single bad piece throws
        /// for the whole array.
        /// </summary>
        public static int[] GetRemoteConfigIntArrayValue(string key) =>
            Array.ConvertAll(GetRemoteConfigStringArrayValue(key), p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));

        /// <summary>
        /// Empty or null text gives an array with one empty string, not an empty array.
        /// </summary>
        public static string[] GetRemoteConfigStringArrayValue(string key)
        {
            if (FromClient(key, out var value)) return value.StringValue.Split(',');
            return ((FindRequest(key) ?? throw Missing(key)).value ?? "").Split(',');
        }

        /// <summary>
        /// Reads the shipped setting and ignores any fetched value.
        /// </summary>
        public static bool GetDefaultCheckInternet() => Settings.configCheckInternet.BooleanValue;

        /// <summary>
        /// Both conditions are needed: a key the client does not list sends the caller to the
        /// settings even after a successful fetch.
        /// </summary>
        static bool FromClient(string key, out ConfigValue value)
        {
            if (FetchState == RemoteConfigFetchState.Success && Client.Keys.Contains(key, StringComparer.Ordinal))
            {
                value = Client.GetValue(key);
                return true;
            }
            value = default;
            return false;
        }

        /// <summary>
        /// Searches the request list alone, so the keys InitRemoteConfig adds by itself are not
        /// found unless they are listed as well. The first match wins, as in AddDefault.
        /// </summary>
        static RemoteConfigRequest? FindRequest(string key) =>
            Settings.listRequest?.Find(r => string.Equals(r.key, key, StringComparison.Ordinal));

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can use it in a throw
        /// expression after the null test.
        /// </summary>
        static FormatException Missing(string key) => new("Key " + key + " not exist");

        /// <summary>Back to the state of a fresh run; for tests.</summary>
        internal static void ResetState()
        {
            initComplete = false;
            fetchInFlight = false;
            fetchState = RemoteConfigFetchState.Waiting;
            initialized = false;
            settings = null;
            defaults.Clear();
            OnFetchCompleted = null;
            OnFetchFailed = null;
            WorkerScheduler = TaskScheduler.Default;
            Targets = new ActivationTargets();
        }

        /// <summary>The calls the activation makes into other subsystems, in one place so tests can record them.</summary>
        internal sealed class ActivationTargets
        {
            /// <summary>
            /// These defaults call the real subsystems; being init-only, they can be replaced only
            /// while the object is created.
            /// </summary>
            public Action<int> SetTimeWaitingInter { get; init; } = v => InterstitialAdManager.TimeWaitingInter = v;
            public Action<List<int>> SetSettingShowCMP { get; init; } = v => AdsUtilities.SettingShowCMP = v;
            public Action<bool> SetCheckInternet { get; init; } = NetworkManager.SetCheckInternet;
            public Action<Action> StartCheckUpdate { get; init; } = StartCheckUpdateOnHost;
            public Action InitLoadAds { get; init; } = AdsUtilities.InitLoadAds;

            // Without a services host there is no update check; the gate is tried at once instead.
            static void StartCheckUpdateOnHost(Action onDone)
            {
                var host = ServicesManager.instance;
                if (host == null)
                {
                    Log.Error("Orvane SDK: No services host for the update check; trying the ads gate at once");
                    // The callback must run on this route too, because Activate relies on it to
                    // start ad loading.
                    onDone();
                    return;
                }
                host.StartCheckUpdate(onDone);
            }
        }
    }
}
