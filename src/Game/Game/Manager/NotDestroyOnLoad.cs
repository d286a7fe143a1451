using Erasewise.Engine;

/// <summary>Keeps the first object that carries it alive across scene loads; later ones destroy themselves.</summary>
public class NotDestroyOnLoad : MonoBehaviour
{
    static NotDestroyOnLoad() { GameEngine.RegisterStaticReset(() => d = null); }

    public static NotDestroyOnLoad? d;

    protected sealed override void Awake()
    {
        if (d == null)
        {
            d = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(this, d))
        {
            Destroy(gameObject);
        }
    }
}
