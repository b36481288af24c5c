/// <summary>
/// Checks how the settings come to be: SA.Hide.LoadSettings fills SA.Settings from whatever is
/// registered under the "SettingsData" resource name, and falls back to built-in defaults when
/// nothing usable is there. The last two tests skip that route and call the parsers directly,
/// ContentJson for the JSON syntax and then SettingsDataFile for the fields, expecting a
/// ContentException that says where the problem is.
/// </summary>
[Collection("Engine")]
public sealed class SettingsTests
{
    /// <summary>
    /// Runs before each test case, since xUnit builds a new instance for each, so a resource
    /// registered by one test does not reach the next.
    /// </summary>
    public SettingsTests() => GameStatics.ResetAll();

    [Fact]
    public void WithoutPackagedAsset_DefaultsApply()
    {
        SA.Hide.LoadSettings();
        var s = SA.Settings;
        Assert.True(s.loadSettings.loadSaveData);
        Assert.Null(SA.TextSettingsData);
        Assert.Equal((SettingsData.LoadSettings.LoadingType.directly, SettingsData.LoadSettings.LoadingStyle.black), (s.loadSettings.loadingType, s.loadSettings.loadingStyle));
        Assert.Equal(0.375f, s.otherSettings.fadeTime);
        Assert.Equal(("LEVEL", "COMPLETED!", "FAILED!"), (s.uiSettings.levelText, s.uiSettings.levelCompletedText, s.uiSettings.levelFailedText));
        Assert.Equal(SettingsData.ReleaseSettings.BuildType.development, s.releaseSettings.buildType);
        Assert.Equal(new Color(0, 0, 0, 1), s.loadSettings.loadingColor);
    }

    [Fact]
    public void MistypedAsset_IsIgnored()
    {
        Resources.Register("SettingsData", "not a settings asset");
        SA.Hide.LoadSettings();
        Assert.Equal(0.375f, SA.Settings.otherSettings.fadeTime);
    }

    [Fact]
    public void PackagedFile_LoadsThroughTheResourceName()
    {
        GameContent.Register();
        SA.Hide.LoadSettings();
        // The default style is black, so loadingScreen can only have come from the registered
        // content.
        Assert.Equal(SettingsData.LoadSettings.LoadingStyle.loadingScreen, SA.Settings.loadSettings.loadingStyle);
    }

    /// <summary>
    /// Each row is well-formed JSON with one bad field, so the refusal comes from the field checks;
    /// nested fields are reported by dotted path.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"otherSettings\":{\"fadeTime\":\"slow\"}}", "otherSettings.fadeTime", "must be a number")]
    [InlineData("{\"version\":1,\"loadSettings\":{\"loadingType\":\"sideways\"}}", "loadSettings.loadingType", "must be one of")]
    [InlineData("{\"version\":1,\"uiSettings\":{\"levelTxt\":\"L\"}}", "uiSettings.levelTxt", "unknown field")]
    [InlineData("{\"version\":2}", "version", "between")]
    [InlineData("{\"otherSettings\":{}}", "version", "missing")]
    [InlineData("{\"version\":1,\"loadSettings\":{\"loadingColor\":[1,0]}}", "loadSettings.loadingColor", "3 to 4 numbers")]
    public void BadFile_IsRefusedWithFieldAndProblem(string json, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => SettingsDataFile.Parse(ContentJson.Parse("SettingsData.json", json)));
        Assert.Equal("SettingsData.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void BrokenJson_NamesTheFile()
    {
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse("SettingsData.json", "{ \"version\": 1,"));
        Assert.Contains("SettingsData.json", e.Message);
    }
}
