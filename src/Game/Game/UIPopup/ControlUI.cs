using Erasewise.Engine;

/// <summary>Base of every screen and popup: showing is activating its own object.</summary>
public class ControlUI : MonoBehaviour
{
    public virtual void Show(bool value)
    {
        gameObject.SetActive(value);
    }
}
