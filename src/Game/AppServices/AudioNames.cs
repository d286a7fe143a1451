/// <summary>Minimal stand-in: the clip names the game asks for.</summary>
public class AudioNames
{
    public static string BG = "BG";
    public static string Button = "Button";
    public static string Chrismas = "Chrismas";
    public static string Win = "Win";
    public static string Win_Chrismas = "Win Chrismas";
}
