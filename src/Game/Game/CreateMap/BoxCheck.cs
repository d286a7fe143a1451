/*
 * Holds the two kinds of grid cell. BoxCheck remembers whether the brush's cursor touched it, and
 * IsWrong compares that flag with a status to judge a stroke. BoxCheckCreateMap holds an editable
 * state that clicks cycle, UpdateState paints and ToString turns into a digit.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>One cell of the check grid: touched by the brush's cursor, armed with two statuses per level.</summary>
public class BoxCheck : MonoBehaviour
{
    public Button? btn;
    public MapController? map;
    public bool active;
    public int status;
    public int status2;
    public Image? box;

    protected override void Start() => active = false;

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    public void TriggerEntered(Collider2D other)
    {
        // Leaving the cell does not clear the flag; it holds until ActiveBtn(true) or Start resets
        // it.
        if (other.CompareTag("Player")) active = true;
    }

    /// <summary>Wrong against a status: a 1 left untouched or a 2 touched.</summary>
    public bool IsWrong(int s) => (s == 1 && !active) || (s == 2 && active);

    public void ChangeMode()
    {
        if (box != null) box.color = new Color(0, 0, 0, 0);
        if (btn != null) btn.interactable = false;
    }

    public void checkStatus()
    {
        // A cell without a picture still keeps its status; only the painting is skipped.
        if (box == null) return;
        switch (status)
        {
            case 0: box.color = new Color(0.5f, 0.5f, 0.5f, 0.5f); break;
            case 1: box.color = new Color(0, 1, 0, 0.5f); break;
            case 2: box.color = new Color(1, 0, 0, 0.5f); break;
            case 3: box.color = new Color(0, 0, 0, 0); break;
        }
    }

    public void ToggleStatus()
    {
        // Runs 0, 1, 2, 3 and back to 0.
        status = status < 3 ? status + 1 : 0;
        checkStatus();
    }

    public void deActiveStatus()
    {
        // IsWrong accepts a 3 whether touched or not, and checkStatus paints it fully transparent.
        status = 3;
        checkStatus();
    }

    /// <summary>
    /// The argument is inverted: true clears the touch and false marks the cell as touched.
    /// </summary>
    public void ActiveBtn(bool reset) => active = !reset;
}

public enum BoxCheckState { normal = 0, win = 1, lose = 2 }

/// <summary>A cell of the map-making grid: clicking cycles normal, win, lose.</summary>
public class BoxCheckCreateMap : MonoBehaviour
{
    public int id;
    public BoxCheckState state;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } b) b.onClick.AddListener(ChangedState);
    }

    public void ChangedState()
    {
        state = state switch { BoxCheckState.normal => BoxCheckState.win, BoxCheckState.win => BoxCheckState.lose, _ => BoxCheckState.normal };
        UpdateState();
    }

    public void SetState(int state)
    {
        // The cast does not check the range: a 7 would be painted red like lose, and the next
        // click would turn it to normal.
        this.state = (BoxCheckState)state;
        UpdateState();
    }

    public void UpdateState()
    {
        if (GetComponent<Image>() is not { } img) return;
        img.color = state switch
        {
            BoxCheckState.normal => new Color(0, 0, 0, 0.1f),
            BoxCheckState.win => new Color(0, 1, 0, 1),
            _ => new Color(1, 0, 0, 1),
        };
    }

    public override string ToString() => ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
