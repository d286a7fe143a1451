/// <summary>The placement names the game asks for; each value is its own field name.</summary>
public class AdKeys
{
    /// <summary>
    /// Because nameof follows the identifier, renaming a field also changes its value, and any
    /// configuration that stores the old name as text must change with it. The fields are static
    /// variables, not constants, so they are read at run time and cannot serve as case labels or
    /// attribute arguments.
    /// </summary>
    public static string AOA_SPLASH = nameof(AOA_SPLASH);
    public static string ONRESUME = nameof(ONRESUME);
    public static string BANNER_PLAY = nameof(BANNER_PLAY);
    public static string BANNER_COLLAP_PLAY = nameof(BANNER_COLLAP_PLAY);
    public static string BANNER_RESULT = nameof(BANNER_RESULT);
    public static string BANNER_COLLAP_RESULT = nameof(BANNER_COLLAP_RESULT);
    public static string INTER_NEXT = nameof(INTER_NEXT);
    public static string REWARD_CHAPTER = nameof(REWARD_CHAPTER);
    public static string REWARD_HINT = nameof(REWARD_HINT);
    public static string REWARD_REVIVE = nameof(REWARD_REVIVE);
    public static string REWARD_X2HINT = nameof(REWARD_X2HINT);
    public static string NATIVE_SETTING = nameof(NATIVE_SETTING);
    public static string NATIVE_PLAY = nameof(NATIVE_PLAY);
    public static string NATIVE_RESULT = nameof(NATIVE_RESULT);
    public static string NATIVE_FULL_RESULT = nameof(NATIVE_FULL_RESULT);
}
