/*
 * Drives the developer panel in a headless game and compares three things: the record in memory,
 * the save on disk and the message shown. The constructor boots the game, opens Settings and then
 * the panel, and writes a first save. Each test then fills a field, presses a button and checks
 * which of the three changed. Every test has its own data folder, and Dispose stops the host
 * before resetting the statics and deleting that folder.
 */
namespace Game.Tests.Devtools;

/// <summary>The developer panel as a tester uses it: through Settings, typing into its fields and pressing its buttons.</summary>
[Collection("Engine")]
public sealed class DevPanelTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-dev-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;
    private readonly DevPanel _panel;

    public DevPanelTests()
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir });
        // The button must have a place on the screen before it can be clicked, so the wait covers
        // both the manager and the button.
        Assert.True(_host.RunUntil(() => PanelManager.manager != null && UIQuery.ScreenCenterOf("Settings Button") != null, 30f));
        _host.RunFor(0.5f);
        _host.Click("Settings Button");
        _host.Click("Developer Button");
        _panel = GameObject.FindObjectsOfType<DevPanel>(false).Single();
        // Puts a known save on disk. The tests of memory-only changes need it: they show that the
        // file still holds the old value.
        SA.Save();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file afresh on every access, so it shows what has really been written, not the
    /// record in memory.
    /// </summary>
    private SaveData OnDisk => SaveFile.Load(Path.Combine(_dir, "save.data")).Data;

    /// <summary>
    /// The click gives the field the focus, and the step lets it take the typed text before a
    /// button is pressed.
    /// </summary>
    private void Type(string field, string text)
    {
        _host.Click(field);
        Input.TypeText(text);
        _host.Step();
    }

    [Fact]
    public void LevelButton_SetsTheLevelInMemoryOnly()
    {
        Type("Level Field", "5");
        _host.Click("Level Button");
        Assert.Equal(5, SA.SaveData.level);
        Assert.Equal(0, OnDisk.level);
        Assert.Equal("Level number set to 5.", _panel.message.text);
    }

    [Fact]
    public void WeaponButton_EquipsTheTypedWeapon_AndSavesIt()
    {
        Type("Weapon Field", "3");
        _host.Click("Weapon Button");
        Assert.Equal(3, SA.SaveData.gun);
        Assert.Equal(3, OnDisk.gun);
        Assert.Same(_panel.weaponManager.weapons[3], _panel.weaponManager.controller.currentWeapon);
    }

    [Theory]
    [InlineData("99", "No weapon 99: the catalogue holds 0 to ")]
    [InlineData("-2", "No weapon -2: the catalogue holds 0 to ")]
    [InlineData("", "The weapon must be a whole number.")]
    [InlineData("-", "The weapon must be a whole number.")]
    [InlineData("99999999999", "The weapon must be a whole number.")]
    public void WeaponOutsideTheCatalogueOrNotANumber_IsRefusedVisibly_AndChangesNothing(string typed, string message)
    {
        var before = _panel.weaponManager.controller.currentWeapon;
        // The text is set directly, not typed, so the case reaches the button's own check whatever
        // the field would accept from the keyboard.
        _panel.gun.text = typed;
        _host.Click("Weapon Button");
        // Only the start is compared, because the message goes on with the catalogue's highest
        // number, which changes as weapons are added.
        Assert.StartsWith(message, _panel.message.text);
        Assert.Equal(0, SA.SaveData.gun);
        Assert.Same(before, _panel.weaponManager.controller.currentWeapon);
        Assert.DoesNotContain(_host.Log, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Signs and surrounding spaces are accepted; fractions, exponents and words are not.
    /// 2147483648 is one more than an int can hold, so it is refused and does not wrap to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData(" 12 ", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData("+4", true, 4)]
    [InlineData("", false, 0)]
    [InlineData("4.5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("seven", false, 0)]
    [InlineData("2147483648", false, 0)]
    public void NumberFields_ReadWholeDecimalNumbersOnly(string typed, bool ok, int expected)
    {
        _panel.ipf.text = typed;
        _panel.Call();
        Assert.Equal(ok, DevPanel.TryRead(_panel.ipf, out int v));
        // For refused text the expected 0 is the level of the new record, which shows that Call
        // left it alone.
        Assert.Equal(expected, SA.SaveData.level);
        if (ok) Assert.Equal(expected, v);
        else Assert.Equal("The level must be a whole number.", _panel.message.text);
    }

    [Fact]
    public void ResetButton_GivesAFreshRecordInMemory_WhileTheFileKeepsTheOldOne()
    {
        SA.SaveData.money = 500;
        SA.SaveData.MergeSlots = new List<int> { 1, 2 };
        // The save comes before the reset, so the file holds 500 while the record in memory starts
        // again from 0.
        SA.Save();
        _host.Click("Reset Button");
        Assert.Equal(0, SA.SaveData.money);
        Assert.Null(SA.SaveData.MergeSlots);
        Assert.Equal(2, SA.SaveData.weaponLimit);
        Assert.Equal(500, OnDisk.money);
    }

    [Fact]
    public void RandomKey_Has16CharactersFromTheGlyphs()
    {
        var keys = Enumerable.Range(0, 200).Select(_ => RandomGenerator.GenerateRandomKey()).ToArray();
        Assert.All(keys, k => Assert.Equal(16, k.Length));
        Assert.All(keys, k => Assert.All(k, c => Assert.Contains(c, RandomGenerator.glyphs)));
        // 3200 draws from 62 glyphs: every glyph shows up (chance of a miss is below one in a billion).
        Assert.Equal(62, keys.SelectMany(k => k).Distinct().Count());
    }
}
