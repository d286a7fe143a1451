/// <summary>What keeps the level on screen out of play; several can hold it at once.</summary>
[Flags]
public enum PlayHold
{
    None = 0,
    /// <summary>The settings popup.</summary>
    Settings = 1,
    /// <summary>The chapter settings panel.</summary>
    ChapterPanel = 2,
    /// <summary>The chapter list, the chapter reward popup or the new-chapter notice.</summary>
    Popup = 4,
    /// <summary>A new-chapter notice holds the play (the old pausing flag).</summary>
    Notice = 8,
    /// <summary>The main menu.</summary>
    Menu = 16,
}

/// <summary>
/// The one owner of whether the level is in play: a level that a load started and no verdict decided,
/// with nothing holding it. Play resumes exactly when the last hold goes; only a load undoes a verdict.
/// </summary>
public sealed class PlayGate
{
    PlayHold holds;
    bool live;

    /// <summary>A level is being played and nothing holds it.</summary>
    public bool Playing => live && holds == PlayHold.None;

    /// <summary>A loaded level that no verdict has decided yet (it may be held).</summary>
    public bool Undecided => live;

    public PlayHold Holds => holds;

    public bool IsHeld(PlayHold hold) => (holds & hold) != 0;

    /// <summary>A level load put a new level on screen.</summary>
    public void Begin() => live = true;

    /// <summary>No level is on screen (a load that found nothing).</summary>
    public void Clear() => live = false;

    /// <summary>Takes the verdict: true once for a level in play, false when it is decided or held.</summary>
    public bool Decide()
    {
        if (!Playing) return false;
        live = false;
        return true;
    }

    public void Hold(PlayHold hold) => holds |= hold;

    public void Release(PlayHold hold) => holds &= ~hold;

    public void Set(PlayHold hold, bool held)
    {
        if (held) Hold(hold); else Release(hold);
    }
}
