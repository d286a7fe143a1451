/// <summary>Clip names the game asks the audio manager for.</summary>
public class AudioNames
{
    public static readonly string BG = "BG";
    public static readonly string Button = "Button";
    public static readonly string Chrismas = "Chrismas";
    public static readonly string Win = "Win";
    public static readonly string Win_Chrismas = "Win Chrismas";
}
