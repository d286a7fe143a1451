using System.Numerics;

namespace Erasewise.Engine;

/// <summary>Pointer and keyboard state fed by the window or a test before each frame.</summary>
public sealed class InputState
{
    private readonly Queue<(Vector2 pos, bool pressed)> events = new();
    private Vector2 feedPos;
    private bool feedPressed;

    public Vector2 position { get; private set; }
    public bool held { get; private set; }
    public bool down { get; private set; }
    public bool up { get; private set; }
    public float scroll { get; private set; }
    public string typed { get; private set; } = "";
    private float pendingScroll;
    private string pendingTyped = "";
    private readonly HashSet<Key> keysPending = new(), keysDown = new();

    /// <summary>Feeds the pointer: position in logical screen pixels (origin bottom-left) and button state.</summary>
    public void Feed(Vector2 pos, bool pressed)
    {
        if (pressed != feedPressed) events.Enqueue((pos, pressed));
        feedPos = pos;
        feedPressed = pressed;
    }

    public void FeedScroll(float delta) => pendingScroll += delta;
    public void FeedText(string text) => pendingTyped += text;
    public void FeedKey(Key k) => keysPending.Add(k);

    internal void BeginFrame()
    {
        down = up = false;
        keysDown.Clear();
        foreach (var k in keysPending) keysDown.Add(k);
        keysPending.Clear();
        scroll = pendingScroll; pendingScroll = 0;
        typed = pendingTyped; pendingTyped = "";
        // One press or release edge per frame, so a quick tap is still seen as down, then up.
        if (events.Count > 0)
        {
            var (p, pressed) = events.Dequeue();
            position = p;
            if (pressed && !held) { down = true; held = true; }
            else if (!pressed && held) { up = true; held = false; }
            return;
        }
        position = feedPos;
    }

    public bool KeyDown(Key k) => keysDown.Contains(k);
}

public enum Key { Backspace, Delete, Enter, Left, Right, Home, End, Paste, Escape, F12, F9 }

/// <summary>Game code's view of the pointer (mouse button 0 is the finger).</summary>
public static class Input
{
    private static InputState S => GameEngine.Require().Input;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.down;
    public static bool GetMouseButton(int button) => button == 0 && S.held;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.up;
    public static Vector3 mousePosition => new(S.position, 0);
    public static float mouseScrollDelta => S.scroll;
    public static string inputString => S.typed;
    public static bool GetKeyDown(Key k) => S.KeyDown(k);
}
