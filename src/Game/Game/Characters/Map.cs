using System.Numerics;
using Erasewise.Engine;

/// <summary>Root of a level template: the kind of level and the objects the level logic works on.</summary>
public class Map : MonoBehaviour
{
    public int no;
    public GamePlay gamePlay;
    public bool PhysicalMap;
    public bool CanDrawMultiply;
    public bool ObjEraseCanMove;
    public GameObject? jointObj;
    public ObjectCheck?[] ObjWin = Array.Empty<ObjectCheck?>();
    public ObjectCheck?[] ObjLose = Array.Empty<ObjectCheck?>();
    public GameObject?[] ObjCanMove = Array.Empty<GameObject?>();
    public GameObject?[] ObjCanErase = Array.Empty<GameObject?>();
    public CheckObjectConnect?[] needRecheckJoints = Array.Empty<CheckObjectConnect?>();
    public GameObject? objContain;
    public GameObject? objCheckErased;
    public GameObject? LoseEmoji;
    public GameObject? TutorialObj;
    public GameObject?[] animWin = Array.Empty<GameObject?>();
    public GameObject?[] animLose = Array.Empty<GameObject?>();
    public GameObject?[] partHint = Array.Empty<GameObject?>();
    public GameObject?[] partHideWin = Array.Empty<GameObject?>();
    public GameObject?[] partHideAfterWin = Array.Empty<GameObject?>();
    public GameObject?[] partShowWin = Array.Empty<GameObject?>();
    public GameObject?[] partHideLose = Array.Empty<GameObject?>();
    public GameObject?[] partShowLose = Array.Empty<GameObject?>();
    public bool waitAfterWin;
    public float waitingTime;
    public GameObject? partHideAfterWin2;
    public int layer;
    public MeshRenderer? animShowAfterWin;
    public SpriteRenderer? changeLayerAfterWin;
    public string dataMapWin = "";
    public string dataMapLose = "";
    public string dataCap = "";
    public string levelRequestENG = "";
    public Animator? AnimMain;
    public Animator?[]? Anim;
    public Sprite? choose1;
    public Sprite? choose2;
    public chooseType chooseWin;

    public GameObject Pop => gameObject;

    /// <summary>Places the finished level for the win picture: scale 1 at (0, 0.88), then shrinks to 0.75.</summary>
    public void scaleObjectWin()
    {
        transform.localScale = Vector3.One;
        transform.position = new Vector3(0, 0.88f, 0);
        Tween.Scale(transform, new Vector3(0.75f), 0.5f);
    }
}
