/*
 * Pins the numbers, names and namespaces of the game's enumerations and types, then checks how a
 * chapter's first-play flag is kept. The number theory walks a table of member and value pairs,
 * and separate facts count members and compare the interface words as one ordered list. The flag
 * test needs a running headless host, since the property reads and writes that host's preferences.
 * The other tests use reflection alone.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class GameTypesTests
{
    // Stored and compared numbers: a renumbered member would corrupt saved progress.
    public static TheoryData<Enum, int> StoredValues => new()
    {
        { GameMode.Normal, 0 }, { GameMode.Creative, 1 }, { GameMode.None, 2 },
        { GamePlay.KAV, 0 }, { GamePlay.Story, 1 }, { GamePlay.Special, 2 },
        { chooseType.None, 0 }, { chooseType.choose1, 1 }, { chooseType.choose2, 2 },
        { Popup.None, 0 }, { Popup.Language, 1 }, { Popup.Setting, 2 }, { Popup.MainMenu, 3 },
        { Popup.GamePlay, 4 }, { Popup.Chapter, 5 }, { Popup.Reward, 6 }, { Popup.NotiChap, 7 },
        { LanguageName.English, 1 }, { LanguageName.Chinese, 2 }, { LanguageName.Russian, 3 },
        { LanguageName.Portuguese, 4 }, { LanguageName.Arabic, 5 }, { LanguageName.Greek, 6 },
        { LanguageName.Spanish, 7 }, { LanguageName.Korean, 8 }, { LanguageName.Japanese, 9 },
        { LanguageName.French, 10 }, { LanguageName.Vietnamese, 11 },
        { LanguageData.LangUI, 0 }, { LanguageData.LangChap, 1 }, { LanguageData.LangTitle, 2 }, { LanguageData.Lang, 3 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Enumerations_keep_their_stored_numbers(Enum member, int value)
    {
        Assert.Equal(value, Convert.ToInt32(member));
        // Convert.ToInt32 would accept a byte or long enumeration holding the same number, so the
        // storage type is checked separately.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(member.GetType()));
    }

    [Fact]
    public void Enumerations_have_exactly_the_listed_members()
    {
        // The table above misses a newly added member, because it tests the pairs it lists and
        // nothing else. These counts fail as soon as one is added.
        Assert.Equal(3, Enum.GetValues<GameMode>().Length);
        Assert.Equal(8, Enum.GetValues<Popup>().Length);
        Assert.Equal(11, Enum.GetValues<LanguageName>().Length);
        // Numbering starts at 1 here, so a default of 0 is not a language.
        Assert.False(Enum.IsDefined(typeof(LanguageName), 0));
    }

    [Fact]
    public void Interface_words_are_the_table_keys_in_order()
    {
        // Member names double as lookup keys in the interface table, so a renamed word would no
        // longer find its row.
        var expected = new[]
        {
            "Chapter", "reqChapter", "Play", "PlayNow", "Replay", "Level", "Cong", "rec", "Get", "Bonus1", "Bonus2",
            "Noti", "Comming", "Complete", "UpdateReq", "UpdateDes1", "UpdateDes2", "RateUs", "loading", "Music",
            "Sound", "Vibrate", "Support", "pause", "Special", "SpecialNoti", "reqSpecialChapter", "Continue",
            "Revive", "GetMore", "Reward", "Submit", "GotIt", "Unlock", "Chapters",
        };
        Assert.Equal(expected, Enum.GetNames<languageNames>());
        // The 35 names must hold 0 to 34 without gaps. GetNames sorts by value, so together the
        // two checks tie each name to its number.
        Assert.Equal(Enumerable.Range(0, 35), Enum.GetValues<languageNames>().Select(v => (int)v));
    }

    [Fact]
    public void Game_types_live_in_no_namespace()
    {
        foreach (var t in new[] { typeof(GameMode), typeof(LevelChapter), typeof(SingletonBehaviour<>), typeof(NotDestroyOnLoad), typeof(PrefManager), typeof(LanguageUpdate), typeof(MapLanguage), typeof(LanguageContain) })
            Assert.Null(t.Namespace);
    }

    [Fact]
    public void Chapter_first_play_flag_lives_in_its_own_preference()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var chapter = new LevelChapter { name = "Garden" };
        var other = new LevelChapter { name = "Story" };
        Assert.False(chapter.firstPlay);

        chapter.firstPlay = true;
        // The key is "First_play" followed by the chapter name, which is why setting Garden leaves
        // Story unset.
        Assert.True(host.Prefs.TryGetInt("First_playGarden", out var v) && v == 1);
        Assert.True(chapter.firstPlay);
        Assert.False(other.firstPlay);

        chapter.firstPlay = false;
        // Clearing the flag writes 0 and leaves the key in place.
        Assert.True(host.Prefs.TryGetInt("First_playGarden", out v) && v == 0);
        Assert.False(chapter.firstPlay);

        // Only exactly 1 reads as set.
        host.Prefs.SetInt("First_playGarden", 2);
        Assert.False(chapter.firstPlay);
    }
}
