using System.Numerics;
using Erasewise.Engine;

/// <summary>Minimal stand-in of the level template's root: kind, map number and story choices.</summary>
public class Map : MonoBehaviour
{
    public int no;
    public GamePlay gamePlay;
    public Sprite? choose1;
    public Sprite? choose2;
    public chooseType chooseWin = chooseType.choose1;

    /// <summary>Shows the finished level as the win picture: scale 1 at (0, 0.88), then 0.75 over 0.5 s.</summary>
    public void scaleObjectWin()
    {
        transform.localScale = Vector3.One;
        transform.position = new Vector3(0, 0.88f, 0);
        Tween.Scale(transform, new Vector3(0.75f, 0.75f, 0.75f), 0.5f);
    }
}
