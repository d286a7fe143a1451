using Erasewise.Engine;

#pragma warning disable CS8981 // the brush keeps its own lower-case name
/// <summary>Minimal stand-in of the erase brush: the flag that a stroke is moving.</summary>
public class scratch : MonoBehaviour
{
    static scratch() => GameEngine.RegisterStaticReset(() => moving = false);

    public static bool moving;
}
