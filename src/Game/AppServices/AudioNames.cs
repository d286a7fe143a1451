/// <summary>Clip names the game asks for.</summary>
// Minimal stand-in; the audio service's own table replaces it.
public static class AudioNames
{
    public const string BG = "BG", Button = "Button", Chrismas = "Chrismas", Win = "Win", Win_Chrismas = "Win Chrismas";
}
