/*
 * Checks what the eraser's contact does to the map, at two depths. The first test hands a collider
 * straight to the brush's erase target, with no stroke or physics step, and reads the map's flag
 * and marker. The second goes through a real stroke that removes a trigger zone and then follows
 * the crate which that zone had held.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Game.Tests.Levels;

namespace Erasewise.Game.Tests.PhysicsMaps;

/// <summary>The extra eraser on physics maps: what counts as erasing, and cuts that free a held object.</summary>
public class EraserTests
{
    /// <summary>
    /// The tag is taken from the object with the DestructibleSprite, although the collider sits on
    /// its child. The second row proves it: the child is tagged ObjectDel, yet nothing counts.
    /// </summary>
    [Theory]
    [InlineData("ObjectDel", "Untagged", true)] // a part of a tagged sprite counts as the sprite
    [InlineData("Untagged", "ObjectDel", false)] // the sprite's own tag decides, not the part's
    [InlineData("ObjectTarget", "Untagged", true)]
    public void A_collider_under_a_destructible_sprite_counts_by_the_sprite(string spriteTag, string partTag, bool counts)
    {
        using var w = CutMaps.World(7, CutMaps.Template(7));
        var sprite = new GameObject("board") { tag = spriteTag };
        sprite.AddComponent<SpriteRenderer>().sprite = ShapeSprites.Get("rect", new Vector2(1, 1), null);
        sprite.AddComponent<DestructibleSprite>();
        var part = new GameObject("edge") { tag = partTag };
        part.transform.SetParent(sprite.transform, false);
        var col = part.AddComponent<BoxCollider2D>();
        w.Brush.targetErase!.TriggerEntered(col);
        Assert.Equal(counts, w.Map.erasedSth);
        Assert.Equal(counts, w.Map.curMap!.objCheckErased!.activeSelf);
    }

    [Fact]
    public void Erasing_the_holding_zone_away_releases_the_movable_on_a_multi_draw_map()
    {
        var objs = """
            , { "id": "zone", "tag": "ObjectDel", "layer": 11, "pos": [-2.5, 3], "sprite": { "shape": "rect", "size": [0.3, 0.5] },
                "destructible": { "pixelsPerUnit": 32 }, "collider": { "type": "kit", "trigger": true } }
            , { "id": "crate", "pos": [-2.5, 3], "collider": { "type": "box", "size": [0.2, 0.2] }, "body": { "type": "Kinematic" }, "objectMove": {} }
            """;
        using var w = CutMaps.World(8, CutMaps.Template(8, multi: true, move: "[\"crate\"]", objects: objs));
        var crate = CutMaps.Obj(w, "crate");
        var move = crate.GetComponent<ObjectMove>()!;
        var zone = CutMaps.Obj(w, "zone");
        // Time for physics to notice that the crate overlaps the zone; the crate must still be
        // held before the stroke means anything.
        w.Host.RunSeconds(0.2f);
        Assert.False(move.active);
        // After the 0.9 scale the zone is centred at (-2.25, 2.7) and 0.27 wide, so this line runs
        // down its middle and past both ends, leaving no pixel.
        w.Stroke(new Vector2(-2.25f, 3.3f), new Vector2(-2.25f, 2.1f));
        Assert.Equal(0, zone.GetComponent<DestructibleSprite>()!.SolidPixelCount); // cut away, its shape gone
        Assert.True(move.active);
        // ForceActive stays false because the release came from the lost zone, not from the cap
        // cells.
        Assert.False(move.ForceActive);
        Assert.Equal(RigidbodyType2D.Dynamic, crate.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.True(w.Map.drawnOne); // the countdown runs
        float y = crate.transform.position.Y;
        w.Host.RunSeconds(0.4f);
        Assert.True(crate.transform.position.Y < y - 0.3f);
    }
}
