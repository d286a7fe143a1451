using Erasewise.Engine;

/// <summary>Screen-fit scaler of a world object.</summary>
// Minimal stand-in (type only, held by the win picture); the scalers proper replace it.
public class ObjScaler : MonoBehaviour { }
