/// <summary>The map numbers that the level logic's special rules key on: one list per rule, named for what it does.</summary>
public static class MapRules
{
    /// <summary>Drawing maps whose hint shows its parts (a physics map's hint always does).</summary>
    public static readonly int[] HintShownOnDrawingMap = { 35, 46, 49, 55, 60, 64, 133, 161 };

    /// <summary>Hint parts fade to a quarter and back each second instead of blinking grey (not on event levels).</summary>
    public static readonly int[] HintFades = { 10, 31, 45, 50, 161 };

    /// <summary>Drawing maps whose hint parts hide again at the verdict.</summary>
    public static readonly int[] HintHiddenAtVerdict = { 35, 46, 49, 55, 60, 64 };

    /// <summary>Drawing maps where a press while the hint shows answers it (a physics map always does).</summary>
    public static readonly int[] HintAnsweredByPress = { 31, 35, 46, 49, 55, 60, 64, 133, 161 };

    /// <summary>Maps where that press puts the hint parts' colour back instead of hiding them.</summary>
    public static readonly int[] HintColourBackOnPress = { 10, 31, 45, 50 };

    /// <summary>Maps whose own objects, checks or hint parts follow a rule written beside the code that applies it
    /// (a single map number there): 3, 10, 16, 20, 26, 50, 55, 93, 103 and 151.</summary>
    public static readonly int[] ObjectRules = { 3, 10, 16, 20, 26, 50, 55, 93, 103, 151 };

    /// <summary>Every map number with a rule of its own, in order; chapter steps keep clear of them.</summary>
    public static readonly int[] All = HintShownOnDrawingMap.Concat(HintFades).Concat(HintHiddenAtVerdict)
        .Concat(HintAnsweredByPress).Concat(HintColourBackOnPress).Concat(ObjectRules).Distinct().Order().ToArray();

    public static bool In(int[] rule, int map) => Array.IndexOf(rule, map) >= 0;
}
