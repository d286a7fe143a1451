/// <summary>The game's remote-config keys.</summary>
public class RemoteKeys
{
    /// <summary>
    /// Ends each key below. Changing it renames the whole set at once, so the remote side must then
    /// carry the new names or lookups by these keys find nothing there.
    /// </summary>
    const string Suffix = "_7259";

    /// <summary>
    /// The key is built from the field's own identifier: this one is "INTER_RESULT_DEFAULT_7259".
    /// Renaming a field therefore changes the key that is asked for, even though the code still
    /// compiles.
    /// </summary>
    public static readonly string INTER_RESULT_DEFAULT = nameof(INTER_RESULT_DEFAULT) + Suffix;
    public static readonly string RELOAD_BANNER_COLLAP_RESULT = nameof(RELOAD_BANNER_COLLAP_RESULT) + Suffix;
    public static readonly string START_COLLAP_RESULT = nameof(START_COLLAP_RESULT) + Suffix;
    public static readonly string RELOAD_BANNER_PLAY = nameof(RELOAD_BANNER_PLAY) + Suffix;
    public static readonly string START_COLLAP_PLAY = nameof(START_COLLAP_PLAY) + Suffix;
    public static readonly string RELOAD_NATIVE_PLAY = nameof(RELOAD_NATIVE_PLAY) + Suffix;
    public static readonly string START_NATIVE_PLAY = nameof(START_NATIVE_PLAY) + Suffix;
    public static readonly string RELOAD_NATIVE_COLLAP_RESULT = nameof(RELOAD_NATIVE_COLLAP_RESULT) + Suffix;
    public static readonly string START_NATIVE_RESULT = nameof(START_NATIVE_RESULT) + Suffix;
    public static readonly string RELOAD_INTER_PLAY = nameof(RELOAD_INTER_PLAY) + Suffix;
    public static readonly string START_INTER = nameof(START_INTER) + Suffix;
    public static readonly string START_INTER_SS_2 = nameof(START_INTER_SS_2) + Suffix;
    public static readonly string PLAY_ADS = nameof(PLAY_ADS) + Suffix;
    public static readonly string RESULT_ADS = nameof(RESULT_ADS) + Suffix;
    /// <summary>
    /// The identifier's casing goes into the key unchanged, giving "Level_QM_7259".
    /// </summary>
    public static readonly string Level_QM = nameof(Level_QM) + Suffix;
    public static readonly string Level_Chapter_QM = nameof(Level_Chapter_QM) + Suffix;
}
