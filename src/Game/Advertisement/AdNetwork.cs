namespace Orvane.Services.Advertisement
{
    /// <summary>The network that serves a request or a unit.</summary>
    public enum AdNetwork
    {
        /// <summary>Disabled: the request loader drops the request.</summary>
        None = 0,
        Admob = 1,
    }
}

/// <summary>When an app-open placement is shown.</summary>
public enum AppOpenPosition
{
    AppOpen = 0,
    OnResume = 1,
}

/// <summary>Screen anchor of a banner or a native overlay.</summary>
public enum BannerPosition
{
    Bottom = 0,
    Top = 1,
    Center = 2,
}
