/*
 * Checks the conversion between SaveData and JSON text, in both directions. ToJson must write the
 * public fields in order, and TryFromJson must restore them from that text. Keys that are absent
 * take the values of a new SaveData, while unknown, repeated or mistyped ones make the read fail
 * with a message and no record.
 */
using System.Reflection;
using System.Text.Json;
using StandardAssets;

namespace Game.Tests.Save.Api;

public class SaveJsonTests
{
    public static TheoryData<string> Cases => SaveCases.Names;

    [Theory]
    [MemberData(nameof(Cases))]
    public void TryFromJson_ReadsBackEveryField_WrittenByToJson(string name)
    {
        SaveData data = SaveCases.Make(name);

        string json = SaveJson.ToJson(data);

        Assert.True(SaveJson.TryFromJson(json, out SaveData read, out string error), error);
        Assert.Null(error);
        SaveAssert.FieldsEqual(data, read);
    }

    [Fact]
    public void ToJson_WritesOneObject_WithTheFieldNamesInOrder()
    {
        using JsonDocument doc = JsonDocument.Parse(SaveJson.ToJson(SaveCases.Make("only sphere slots")));

        // The expected names come from reflection, so a field added to SaveData but not to the
        // JSON writer fails here.
        Assert.Equal(typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name),
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // A list that is null is written as an explicit null; its key is not dropped.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("MergeSlots").ValueKind);
        Assert.Equal([2, 1, 0], doc.RootElement.GetProperty("SphereSlots").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(2, doc.RootElement.GetProperty("weaponLimit").GetInt32());
    }

    /// <summary>
    /// JSON numbers cannot express NaN or infinity, so those become strings, and a NaN with other
    /// bits than float.NaN adds them in hex. Negative zero keeps its sign, and 1E-45 is the
    /// shortest text that parses back to float.Epsilon.
    /// </summary>
    public static TheoryData<float, string> Times => new()
    {
        { 187.36f, "187.36" },
        { -0f, "-0" },
        { float.Epsilon, "1E-45" },
        { float.NaN, "\"NaN\"" },
        { BitConverter.Int32BitsToSingle(0x7FC01234), "\"NaN:0x7FC01234\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void ToJson_WritesTime_AsTheShortestExactNumberOrANamedString(float time, string expected)
    {
        string json = SaveJson.ToJson(new SaveData { time = time });

        // This works because time is the last field, so its value is followed only by the closing
        // brace on its own line.
        Assert.EndsWith($"\"time\": {expected}\n}}", json);
    }

    [Fact]
    public void TryFromJson_TakesFreshValues_ForMissingKeys()
    {
        Assert.True(SaveJson.TryFromJson("{\"money\": 5, \"MergeSlots\": [1, -1]}", out SaveData read, out string error), error);

        // The expected record is built by the SaveData constructor, so the absent weaponLimit must
        // come out as its default 2, not 0.
        SaveAssert.FieldsEqual(new SaveData { money = 5, MergeSlots = [1, -1] }, read);
    }

    /// <summary>
    /// The less obvious rows: 2147483648 is one more than an Int32 can hold, 0x3F800000 is the bit
    /// pattern of 1.0 and so not a NaN, and 1e39 is above the largest float, about 3.4e38. A
    /// repeated key is refused; the last value does not win.
    /// </summary>
    public static TheoryData<string, string> BadJson => new()
    {
        { "{\"level\": 3", "invalid JSON" },
        { "", "invalid JSON" },
        { "[1, 2]", "expected a JSON object" },
        { "{\"level\": \"3\"}", "level: expected an integer" },
        { "{\"level\": 1.5}", "level: 1.5 is not a 32-bit integer" },
        { "{\"money\": 2147483648}", "money: 2147483648 is not a 32-bit integer" },
        { "{\"privacyPolicyAccepted\": 1}", "privacyPolicyAccepted: expected true or false" },
        { "{\"MergeSlots\": {}}", "MergeSlots: expected an array of integers or null" },
        { "{\"SphereSlots\": [1, \"x\"]}", "SphereSlots[1]: expected an integer" },
        { "{\"time\": \"soon\"}", "time: \"soon\" is not a number" },
        { "{\"time\": \"NaN:0x3F800000\"}", "time: \"NaN:0x3F800000\" is not a number" },
        { "{\"time\": 1e39}", "time: 1e39 is out of range" },
        { "{\"time\": null}", "time: expected a number" },
        { "{\"levle\": 1}", "levle: unknown key" },
        { "{\"level\": 1, \"level\": 2}", "level: key appears more than once" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void TryFromJson_FailsWithAMessageNamingTheKey_ForBadInput(string json, string expected)
    {
        Assert.False(SaveJson.TryFromJson(json, out SaveData data, out string error));

        // No half-filled record comes out, even when earlier keys were read without trouble, as in
        // the row that repeats level.
        Assert.Null(data);
        Assert.Contains(expected, error);
    }
}
