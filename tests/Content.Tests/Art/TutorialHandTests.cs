using System.Numerics;
using System.Text.Json;
using Erasewise.Content.Tests.Levels;
using Erasewise.Engine;

namespace Erasewise.Content.Tests.Art;

/// <summary>A tutorial hand shows the stroke that wins its level: played in the game scene, it moves along it.</summary>
public class TutorialHandTests
{
    static IEnumerable<string> WithTutorial()
    {
        foreach (var row in ShippedTemplateTests.Templates())
        {
            var t = row;
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLevelWorld.ContentDir, "Resources", t + ".json")));
            if (doc.RootElement.TryGetProperty("TutorialObj", out var tut) && tut.ValueKind == JsonValueKind.String) yield return t;
        }
    }

    public static TheoryData<string> TutorialTemplates() => new(WithTutorial());

    [Fact]
    public void The_first_levels_have_a_tutorial_hand() => Assert.Contains("Level 0001", WithTutorial());

    [Theory]
    [MemberData(nameof(TutorialTemplates))]
    public void The_hand_traces_the_winning_stroke(string template)
    {
        var win = LevelSolutions.Read(LevelSolutions.SolutionFile(ContentLevelWorld.ContentDir, template)).First(c => c.Expect == "win" && c.Strokes.Count > 0);
        var stroke = win.Strokes.SelectMany(s => s).ToArray();
        using var w = ContentLevelWorld.Create();
        w.Load(template);
        var hand = w.Map.curMap!.TutorialObj!;
        hand.SetActive(true);

        // One loop and a bit, a frame at a time: where the hand is and how big (it presses at the stroke's start).
        var path = new List<(Vector2 at, float size)>();
        for (int i = 0; i < 300; i++)
        {
            w.Host.RunFrames(1);
            path.Add((new Vector2(hand.transform.position.X, hand.transform.position.Y), hand.transform.localScale.X));
        }
        float widest = path.Max(p => p.size);
        int press = path.FindIndex(p => p.size >= widest - 1e-4f);
        Assert.True(widest > path.Min(p => p.size) + 0.05f, "the hand does not press");
        var tip = stroke[0] - path[press].at; // the fingertip's place on the picture
        var moved = path.Skip(press).Select(p => p.at + tip).ToList();
        Assert.True(moved.Max(p => Vector2.Distance(p, moved[0])) > 0.3f, "the hand stands still");
        int from = 0;
        foreach (var q in stroke)
        {
            int hit = moved.FindIndex(from, p => Vector2.Distance(p, q) < 0.08f);
            Assert.True(hit >= 0, $"{template}: the hand never reaches the stroke point {q} after frame {from}");
            from = hit;
        }
    }
}
