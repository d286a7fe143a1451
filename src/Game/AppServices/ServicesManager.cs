namespace Orvane.Services
{
    /// <summary>The services host of the splash scene.</summary>
    public partial class ServicesManager : SingletonBehaviour<ServicesManager>
    {
        /// <summary>Completion callback of the running update flow.</summary>
        internal Action? updateCompleteCallback;

        /// <summary>Starts the in-app update check; the callback runs when the app goes on without updating.</summary>
        public void StartCheckUpdate(Action callback)
        {
            updateCompleteCallback = callback;
        }
    }
}
