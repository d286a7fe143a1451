using Erasewise.Engine;
using Orvane.Services.Firebase;

/// <summary>The chapter list: one row per chapter, made at the first opening and refreshed at each.</summary>
public class ChapterPopup : ControlUI
{
    public ChapterItem? chapItem;
    public UIController? uicon;
    public MapController? map;
    public List<ChapterItem> listChapter = new();
    public Transform? containIcon;
    bool startOpen;

    /// <summary>Makes a row; the scene sets it, and copies the template when it does not.</summary>
    public Func<ChapterItem>? CreateChapterRow;

    static PrefManager Pref => PrefManager.instance!;

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        CheckState(!startOpen);
    }

    void CheckState(bool start)
    {
        var pref = Pref;
        if (start)
        {
            listChapter = new List<ChapterItem>();
            startOpen = true;
            int counter = 0;
            var specials = pref.SpecialsNum;
            for (int i = 0; i < pref.maxChapter; i++)
            {
                // A name without a record has no picture or step count to show.
                if (pref.NumToName(i) == null) continue;
                var row = NewRow();
                if (row == null) break;
                row.noChapter = i;
                if (!specials.Contains(i)) row.firstLoad(++counter);
                else row.firstLoad(0);
                listChapter.Add(row);
            }
        }
        foreach (var row in listChapter) row.LoadChapter();
    }

    ChapterItem? NewRow()
    {
        if (CreateChapterRow != null) return CreateChapterRow();
        if (chapItem == null) return null;
        var row = Instantiate(chapItem.gameObject, containIcon);
        row.SetActive(true);
        return row.GetComponent<ChapterItem>();
    }

    public void ChoosedChapter()
    {
        if (uicon == null) return;
        uicon.pausing = false;
        Pref.PlayBtn();
        uicon.SwitchPopup(Popup.None);
    }

    public void CloseChapter()
    {
        var pref = Pref;
        FirebaseManager.TrackEvent("CLOSE_CHAPTER_TO_LEVEL_" + pref.CurrentLevel);
        pref.PlayBtn();
        map?.LoadMap(false, 0, false, false, false);
        if (uicon == null) return;
        uicon.pausing = false;
        uicon.SwitchPopup(Popup.None);
    }
}
