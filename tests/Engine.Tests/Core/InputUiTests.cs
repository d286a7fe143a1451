/*
 * Exercises pointer input and canvas UI on a headless engine: button states per frame, layout in
 * scaled reference units, clicks, blocking between canvases, toggles and sliders. The UI tests
 * build canvases and child rectangles through the static helpers, run a frame, then steer the
 * pointer through the host and check recorded clicks, hits or values. Objects are created without
 * naming a host, so they depend on the one the test instance made first. Layout assertions read
 * rectangles directly and need no frame.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;

namespace Erasewise.Engine.Tests.Core;

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that share the ambient
/// engine from overlapping.
/// </summary>
[Collection("engine")]
public class InputUiTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes one entry per Update: D, H and U for down, held and up of button 0, then the
    /// position. "DH@10,20" is a frame in which the button went down and counts as held at (10,
    /// 20).
    /// </summary>
    private sealed class PointerReader : MonoBehaviour
    {
        public readonly List<string> frames = new();
        protected override void Update()
        {
            var p = Input.mousePosition;
            frames.Add($"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")}@{p.X},{p.Y}");
        }
    }

    [Fact]
    public void Scripted_pointer_gives_down_held_and_up_on_the_frames_they_happen()
    {
        var r = new GameObject("r").AddComponent<PointerReader>();
        host.RunFrames(1);
        host.Press(new Vector2(10, 20));
        host.RunFrames(1);
        host.MoveTo(new Vector2(30, 40));
        host.Release();
        host.RunFrames(1);
        // Six entries come from only three RunFrames calls, because Press, MoveTo and Release each
        // run a frame of their own: DH is the press, H@30,40 the move and U the release.
        Assert.Equal(new[] { "@0,0", "DH@10,20", "H@10,20", "H@30,40", "U@30,40", "@30,40" }, r.frames);
        Assert.False(Input.GetMouseButton(1)); // only the first button is the finger

        // A press and release between two frames is still seen: down in one frame, up in the next.
        r.frames.Clear();
        // Feed runs no frame, unlike the host's Press and Release, so both changes are waiting
        // when the first of the three frames starts.
        host.Engine.Input.Feed(new Vector2(5, 5), true);
        host.Engine.Input.Feed(new Vector2(5, 5), false);
        host.RunFrames(3);
        Assert.Equal(new[] { "DH@5,5", "U@5,5", "@5,5" }, r.frames);
    }

    /// <summary>
    /// The default reference of 1080 x 1920 equals the screen size, giving factor 1, so tests that
    /// pass no reference can use the same numbers for canvas units and screen pixels.
    /// </summary>
    private static Canvas MakeCanvas(string name, int order, Vector2? reference = null, float match = 0.5f, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        var c = Canvas.Create(name, order);
        var s = c.GetComponent<CanvasScaler>()!;
        s.referenceResolution = reference ?? new Vector2(1080, 1920);
        s.matchWidthOrHeight = match;
        s.screenMatchMode = mode;
        return c;
    }

    /// <summary>
    /// The object is created with a RectTransform from the start, which the cast below relies on.
    /// Size is relative to the anchors: with both anchors on one point it is the plain size, and
    /// with anchors apart a zero size fills the area between them.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// For a 540 x 1920 reference the width ratio is 1080 / 540 = 2 and the height ratio is 1.
    /// Match 0 takes the width ratio, match 1 the height ratio, and 0.5 their geometric mean, the
    /// square root of 2. Expand takes the smaller ratio and Shrink the larger.
    /// </summary>
    public static TheoryData<float, float, float, ScreenMatchMode, float> ScalerCases => new()
    {
        // reference width, height, match, mode -> scale factor on the 1080 x 1920 screen
        { 1080, 1920, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1f },
        { 720, 1280, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1.5f },
        { 540, 1920, 0f, ScreenMatchMode.MatchWidthOrHeight, 2f },
        { 540, 1920, 1f, ScreenMatchMode.MatchWidthOrHeight, 1f },
        { 540, 1920, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1.41421f },
        { 540, 1920, 0.5f, ScreenMatchMode.Expand, 1f },
        { 540, 1920, 0.5f, ScreenMatchMode.Shrink, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Anchored_rectangles_lay_out_in_reference_units_scaled_onto_the_screen(float refW, float refH, float match, ScreenMatchMode mode, float f)
    {
        var canvas = MakeCanvas("c", 0, new Vector2(refW, refH), match, mode);
        Assert.Equal(f, canvas.scaleFactor, 4);

        // Anchor and pivot are both the top right corner, so the left edge lies 10 + 100 units in
        // from the right and the bottom 20 + 50 units below the top. At factor 2 that gives x 860,
        // y 1780, width 200 and height 100.
        var corner = Child(canvas.transform, "corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        AssertRect(new Rect(1080 - 110 * f, 1920 - 70 * f, 100 * f, 50 * f), corner.GetScreenRect());

        var full = Child(canvas.transform, "full", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AssertRect(new Rect(0, 0, 1080, 1920), full.GetScreenRect());
        // The inset applies to each side, so width and height both lose 60 units, multiplied by
        // the factor.
        full.Stretch(30);
        AssertRect(new Rect(30 * f, 30 * f, 1080 - 60 * f, 1920 - 60 * f), full.GetScreenRect());

        // A child of a stretched panel: bottom half, centred pivot.
        var half = Child(full, "half", Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The expected value is taken from the parent's measured rectangle, so this checks nesting
        // apart from scaling. The lower half keeps the same y, since y grows upwards.
        var fr = full.GetScreenRect();
        AssertRect(new Rect(fr.x, fr.y, fr.width, fr.height / 2), half.GetScreenRect());
    }

    /// <summary>
    /// Allows 0.05 pixel per component, because factors such as 1.41421 are rounded.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        bool near = MathF.Abs(expected.x - actual.x) < 0.05f && MathF.Abs(expected.y - actual.y) < 0.05f
            && MathF.Abs(expected.width - actual.width) < 0.05f && MathF.Abs(expected.height - actual.height) < 0.05f;
        Assert.True(near, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Anchors at the parent's lower left corner with a centred pivot make the centre a plain
    /// offset from that corner. Two listeners are added so that one click must leave two entries in
    /// the order of registration.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var rt = Child(parent, name, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f, 0.5f), centre, size);
        // The image is the raycast target a hit test returns for the button.
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name + ":1"));
        b.onClick.AddListener(() => clicks.Add(name + ":2"));
        return b;
    }

    [Fact]
    public void A_button_clicks_when_pressed_and_released_on_it_and_only_then()
    {
        var clicks = new List<string>();
        var canvas = MakeCanvas("c", 0, new Vector2(540, 960)); // factor 2: a button at (100, 100) sits at (200, 200) on screen
        var b = MakeButton(canvas.transform, "ok", new Vector2(100, 100), new Vector2(80, 40), clicks);
        var label = Child(b.transform, "label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.gameObject.AddComponent<Text>().text = "OK"; // texts do not take the pointer
        host.RunFrames(1);

        host.Tap(new Vector2(200, 200));
        Assert.Equal(new[] { "ok:1", "ok:2" }, clicks);
        // At factor 2 the 80 x 40 button covers x 120 to 280 and y 160 to 240, so (270, 230) is
        // just inside and (290, 200) just outside.
        Assert.Same(b.GetComponent<Image>(), EventSystem.HitTest(new Vector2(270, 230)));
        Assert.Null(EventSystem.HitTest(new Vector2(290, 200)));

        clicks.Clear();
        // Half a click must not count: first the press is on the button and the release away from
        // it, then the other way round.
        host.Press(new Vector2(200, 200));
        host.DragTo(new Vector2(600, 600), 3);
        host.Release();
        host.Press(new Vector2(600, 600));
        host.DragTo(new Vector2(200, 200), 3);
        host.Release();
        Assert.Empty(clicks);

        // Turning interactable off stops the pointer and a direct Click call alike.
        b.interactable = false;
        host.Tap(new Vector2(200, 200));
        b.Click();
        Assert.Empty(clicks);
        b.interactable = true;
        b.gameObject.SetActive(false);
        host.Tap(new Vector2(200, 200));
        Assert.Empty(clicks);
        b.gameObject.SetActive(true);
        b.Click();
        Assert.Equal(new[] { "ok:1", "ok:2" }, clicks);
    }

    [Fact]
    public void A_full_screen_raycast_target_on_a_higher_canvas_blocks_the_button_beneath()
    {
        var clicks = new List<string>();
        var game = MakeCanvas("game", 0);
        MakeButton(game.transform, "under", new Vector2(540, 960), new Vector2(200, 100), clicks);
        var popup = MakeCanvas("popup", 10);
        var blocker = Child(popup.transform, "blocker", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .gameObject.AddComponent<Image>();
        blocker.color = Color.clear; // invisible, still blocks
        // Shares the popup canvas with the blocker and is added after it, so it must still receive
        // its own tap.
        var inPopup = MakeButton(popup.transform, "close", new Vector2(540, 1500), new Vector2(200, 100), clicks);
        host.RunFrames(1);

        host.Tap(new Vector2(540, 960));
        Assert.Empty(clicks);
        // Feeding an unpressed position only moves the pointer, so the next check is about
        // hovering, not pressing.
        host.Engine.Input.Feed(new Vector2(540, 960), false);
        host.RunFrames(1);
        Assert.True(EventSystem.IsPointerOverGameObject());
        host.Tap(new Vector2(540, 1500));
        Assert.Equal(new[] { "close:1", "close:2" }, clicks);

        clicks.Clear();
        blocker.raycastTarget = false;
        host.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "under:1", "under:2" }, clicks);

        clicks.Clear();
        // The blocker takes the pointer again, so only hiding the popup can explain the tap
        // getting through.
        blocker.raycastTarget = true;
        popup.gameObject.SetActive(false);
        host.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "under:1", "under:2" }, clicks);

        // Sort order, not creation order, decides: lowering the popup's order puts it under the game canvas.
        clicks.Clear();
        popup.gameObject.SetActive(true);
        popup.sortingOrder = -1;
        host.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "under:1", "under:2" }, clicks);
    }

    [Fact]
    public void Toggles_flip_and_sliders_follow_the_pointer_across_their_width()
    {
        var canvas = MakeCanvas("c", 0);
        var toggleRt = Child(canvas.transform, "toggle", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(80, 80));
        toggleRt.gameObject.AddComponent<Image>();
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // The pivot on the left edge makes the slider span x 200 to 600. A press at 300 gives (300
        // - 200) / 400 = 0.25, and 900 lies past the right end, so the value stops at 1.
        var sliderRt = Child(canvas.transform, "slider", Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(200, 500), new Vector2(400, 40));
        sliderRt.gameObject.AddComponent<Image>();
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        host.RunFrames(1);

        host.Tap(new Vector2(100, 100));
        host.Tap(new Vector2(100, 100));
        Assert.Equal(new[] { true, false }, seen);

        host.Press(new Vector2(300, 500));
        // Checked before the release: pressing alone sets the value, and the drag then goes on
        // steering it outside the rectangle.
        Assert.Equal(0.25f, slider.value, 3);
        host.DragTo(new Vector2(900, 500), 2);
        Assert.Equal(1f, slider.value, 3);
        host.Release();
    }
}
