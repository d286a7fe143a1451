using Erasewise.Engine;

namespace Erasewise.Engine.Tests.Data;

public class JsonRecordsTests
{
    public enum Mode { Draw, Physics }

    public sealed class Level
    {
        public string name = "unnamed";
        public int stars = 3;
        public float time { get; set; } = 30f;
        public Mode mode = Mode.Draw;
        public List<Cell> cells = new();
        public int[] hints = { 1 };
        public Cell? bonus;
    }

    public sealed class Cell { public int x, y; }

    [Fact]
    public void Fields_and_properties_are_read_by_exact_name_and_unknown_names_are_ignored()
    {
        var l = JsonRecords.Read<Level>("""
            {
              "name": "Level 7", "Stars": 9, "time": 12.5, "mode": "Physics",
              "cells": [ { "x": 1, "y": 2 }, { "x": 3, "Y": 4 } ],
              "extra": { "deep": [1, 2, 3] }, "bonus": null,
            }
            """)!;
        Assert.Equal("Level 7", l.name);
        Assert.Equal(3, l.stars); // "Stars" is another name
        Assert.Equal(12.5f, l.time);
        Assert.Equal(Mode.Physics, l.mode);
        Assert.Equal(new[] { (1, 2), (3, 0) }, l.cells.Select(c => (c.x, c.y)));
        Assert.Null(l.bonus);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_a_write_reads_back_the_same()
    {
        var l = JsonRecords.Read<Level>("{ \"stars\": 1, \"mode\": 1 }")!;
        Assert.Equal(("unnamed", 1, 30f, Mode.Physics), (l.name, l.stars, l.time, l.mode));
        Assert.Equal(new[] { 1 }, l.hints);
        Assert.Empty(l.cells);

        l.cells.Add(new Cell { x = 5, y = 6 });
        l.bonus = new Cell { x = 9 };
        var back = JsonRecords.Read<Level>(JsonRecords.Write(l))!;
        Assert.Equal((l.name, l.stars, l.time, l.mode), (back.name, back.stars, back.time, back.mode));
        Assert.Equal(9, back.bonus!.x);
        Assert.Equal((5, 6), (back.cells[0].x, back.cells[0].y));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"stars\": \"many\"}")]
    [InlineData("{\"mode\": \"Flying\"}")]
    [InlineData("null")]
    public void Bad_json_is_reported_not_thrown_by_try_read(string json)
    {
        Assert.False(JsonRecords.TryRead<Level>(json, out var value, out _));
        Assert.Null(value);
    }
}
