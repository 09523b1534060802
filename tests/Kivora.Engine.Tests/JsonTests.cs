/*
 * Checks the JSON helper by writing small records to text and reading them back. The records are
 * plain classes with public fields, and further cases feed in incomplete or wrong text to separate
 * what is tolerated from what throws.
 */
using Kivora.Engine;

namespace Kivora.Engine.Tests;

public class JsonTests
{
    /// <summary>
    /// Several defaults differ from zero and null, so a test can tell a default that was kept from
    /// a field that was cleared.
    /// </summary>
    public class Record
    {
        public int SongCnt;
        public int[] SongNum = [];
        public int ScoreSum = 7;
        public string Title = "既定";
        public float Average = 10;
    }

    public class Derived : Record
    {
        public int Extra;
    }

    [Fact]
    public void Writes_fields_in_declaration_order_and_reads_them_back()
    {
        // The quotes in the title exercise escaping, and 1.25 is exact in binary, so it can be
        // compared without tolerance.
        var r = new Record { SongCnt = 3, SongNum = [5, 1, 4], ScoreSum = 2, Title = "曲名\"x\"", Average = 1.25f };
        string json = Json.ToJson(r);
        Assert.Equal("{\"SongCnt\":3,\"SongNum\":[5,1,4],\"ScoreSum\":2,\"Title\":\"曲名\\\"x\\\"\",\"Average\":1.25}", json);
        var back = Json.FromJson<Record>(json);
        Assert.Equal(r.SongNum, back.SongNum);
        Assert.Equal(r.Title, back.Title);
        Assert.Equal(1.25f, back.Average);
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_ones_are_ignored()
    {
        var r = Json.FromJson<Record>("{\"SongCnt\": 4, \"Other\": true}");
        Assert.Equal(4, r.SongCnt);
        Assert.Equal(7, r.ScoreSum);
        Assert.Equal("既定", r.Title);
        Assert.Equal(10f, r.Average);
        Assert.Empty(r.SongNum);
    }

    [Fact]
    public void Derived_record_keeps_all_fields()
    {
        // Sets one field of its own and one inherited, so losing either level shows.
        var json = Json.ToJson(new Derived { Extra = 9, SongCnt = 1 });
        var back = Json.FromJson<Derived>(json);
        Assert.Equal(9, back.Extra);
        Assert.Equal(1, back.SongCnt);
    }

    /// <summary>
    /// Blank text, cut-off text, a wrong value type, a literal null and an array in place of an
    /// object must all end in the same exception type, so callers never receive null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"SongCnt\": ")]
    [InlineData("{\"SongCnt\": \"three\"}")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void Bad_text_throws_json_data_exception_naming_the_type(string text)
    {
        var ex = Assert.Throws<JsonDataException>(() => Json.FromJson<Record>(text));
        Assert.Contains(nameof(Record), ex.Message);
    }
}
