using Erasewise.Engine;

/// <summary>Base of a scene component of which one instance is live at a time.</summary>
public abstract class SingletonBehaviour<T> : MonoBehaviour where T : SingletonBehaviour<T>
{
    static SingletonBehaviour() { GameEngine.RegisterStaticReset(() => instance = null); }

    /// <summary>The live instance, or none (a destroyed instance counts as none).</summary>
    public static T? instance { get; private set; }

    /// <summary>Registers the instance; a duplicate removes its own component and raises an error.</summary>
    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            throw new InvalidOperationException("An instance of this singleton already exists.");
        }
        instance = (T)this;
    }
}
