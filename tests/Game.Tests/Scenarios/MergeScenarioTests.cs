/// <summary>The merge screen played through the real boot with pointer events, and restored after a reload.</summary>
[Collection("Engine")]
public sealed class MergeScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-merge-flow-" + Guid.NewGuid().ToString("N"));
    private GameHost _host;

    /// <summary>
    /// The host is null if a test failed before starting it, hence the conditional call. It is shut
    /// down before its data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static bool InGameScene() => SceneManager.GetActiveScene().buildIndex == 1 && MergeSave.instance != null && PanelManager.manager != null;

    /// <summary>
    /// Throws with the element's name when it is not on screen, so a drag or drop on a hidden slot
    /// fails at once with a clear message.
    /// </summary>
    private static Vector2 Centre(string name) => UIQuery.ScreenCenterOf(name) ?? throw new InvalidOperationException(name + " is not shown");

    /// <summary>
    /// Plays a drag as a player's pointer would make it. Both centres are read before the press, so
    /// nothing that moves during the drag shifts the target. The pointer then covers the way in 20
    /// moves, one per frame: i = 10 is halfway and i = 20 lands exactly on the target. The extra
    /// frames on either side of the release let the screen handle the hover and the drop before the
    /// caller looks at the grid.
    /// </summary>
    private void Drag(string from, string to)
    {
        var a = Centre(from);
        var b = Centre(to);
        _host.PointerDown(a.X, a.Y);
        _host.Step();
        for (int i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(a, b, i / 20f);
            _host.PointerMove(p.X, p.Y);
            _host.Step();
        }
        _host.Step(2);
        _host.PointerUp(b.X, b.Y);
        _host.Step(2);
    }

    /// <summary>
    /// Weapon index of each grid slot in handler order, with -1 for an empty slot. The separate
    /// weapon slot is not checked through this array.
    /// </summary>
    private static int[] Grid() => MergeSave.instance.mergeHandlers.Select(h => h.weaponIndex).ToArray();

    /// <summary>A save whose tutorial is done, so the weapon stand stands in the level, with some gold.</summary>
    private void SaveWithStand(int money)
    {
        Directory.CreateDirectory(_dir);
        var record = new SaveData { dragTutorial = 1, mergeTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, money = money };
        Assert.True(StandardAssets.SaveFile.Write(record, Path.Combine(_dir, "save.data"), out string error), error);
    }

    /// <summary>Puts the player on the weapon stand's pad and waits for the pad to open the screen.</summary>
    private bool OpenAtTheStand()
    {
        // Single fails the test if the level holds no weapon stand pad or more than one.
        var pad = GameObject.FindObjectsOfType<FillAndDo>().Single(p => p.isWeaponStand);
        var player = GameObject.FindWithTag("Player");
        var at = pad.transform.position;
        player.transform.position = new Vector3(at.X, 0f, at.Z);
        return _host.RunUntil(() => MergeScreenOpen.Find().activeInHierarchy, 10f);
    }

    [Fact]
    public void BuyTwo_MergeThem_CarryTheMergedWeapon_AndFindItAllAgainAfterAReload()
    {
        // The save has to be on disk before the host starts, because boot reads it from there.
        SaveWithStand(100);
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        Assert.True(_host.RunUntil(InGameScene, 3f));
        _host.RunFor(0.5f);
        _host.Click("Start Button");

        Assert.True(OpenAtTheStand());
        // While the merge screen is open the player is held still, the face camera is on and the
        // joystick is hidden; the checks after Close Button expect all three undone.
        Assert.False(PlayerScript.Instance.canPlayerMove);
        Assert.True(GameManager.instance.faceCam.activeSelf);
        Assert.False(GameObject.Find("Joystick Area") != null);
        Assert.Equal("FREE", MergeSave.instance.buyPrice.text);
        _host.Click("Buy Button");
        _host.Click("Buy Button");
        Assert.Equal(new[] { 0, 0, -1 }, Grid()[..3]);
        // Only one price is paid for two purchases, since the first was free.
        Assert.Equal(100 - MergeSave.instance.weaponPiecePrice, SA.SaveData.money);

        Drag("Slot 1", "Slot 2");
        // Two weapons of index 0 become one of index 1 in the slot dropped on, and the slot
        // dragged from is emptied: 0, 0, -1 turns into -1, 1, -1.
        Assert.Equal(new[] { -1, 1, -1 }, Grid()[..3]);
        Assert.True(MergeSave.instance.weaponPanel.activeSelf);
        // The merge pops up the weapon panel, which is dismissed before the next drag.
        _host.Click("Panel Button");
        Assert.False(MergeSave.instance.weaponPanel.activeSelf);

        Drag("Slot 2", "Weapon Slot");
        // Slot 2 ends at 0 and not at -1: the drop swaps, so the grid receives an index 0 weapon
        // in return for the index 1 weapon now carried.
        Assert.Equal(new[] { -1, 0, -1 }, Grid()[..3]);
        var player = GameObject.FindWithTag("Player");
        Assert.Same(WeaponManager.instance.weapons[1], player.GetComponent<WeaponController>().currentWeapon);

        _host.Click("Close Button");
        Assert.False(MergeScreenOpen.Find().activeSelf);
        Assert.True(PlayerScript.Instance.canPlayerMove);
        Assert.False(GameManager.instance.faceCam.activeSelf);
        Assert.NotNull(GameObject.Find("Joystick Area"));
        Assert.NotNull(GameObject.Find("Oxygen UI"));

        // Read while the host is still running, so the grid and the carried weapon must already be
        // saved without a quit.
        var saved = StandardAssets.SaveFile.Load(Path.Combine(_dir, "save.data")).Data;
        Assert.Equal(1, saved.gun);
        Assert.Equal(Grid(), saved.MergeSlots);

        SA.ReloadScene(1);
        Assert.True(_host.RunUntil(() => InGameScene() && Grid()[1] == 0, 5f));
        _host.Step(2);
        Assert.Equal(new[] { -1, 0, -1 }, Grid()[..3]);
        // The reload replaces the scene's objects, so the player found earlier can no longer be
        // used.
        player = GameObject.FindWithTag("Player");
        Assert.Same(WeaponManager.instance.weapons[1], player.GetComponent<WeaponController>().currentWeapon);
        // Inactive objects are included because the merge screen, and the weapon slot in it, is
        // closed after a reload.
        Assert.Equal(1, GameObject.FindObjectsOfType<MergeHandler>(true).Single(h => h.isWeaponSlot).weaponIndex);
        // The price grows with each purchase and survives the reload: free, then one
        // weaponPiecePrice, then two for the third.
        Assert.Equal((2 * MergeSave.instance.weaponPiecePrice).ToString(), MergeSave.instance.buyPrice.text);
    }

    [Fact]
    public void OpenScreen_AddsNoAllocationToAFrame()
    {
        // Over the menu, whose frames allocate nothing, so whatever is counted is the screen's.
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        Assert.True(_host.RunUntil(InGameScene, 3f));
        _host.RunFor(0.5f);
        MergeScreenOpen.Open();
        // Long enough for one-off first uses elsewhere in the scene (a hidden health bar makes one once).
        _host.RunFor(6f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A single allocation in any of the 300 frames on this thread fails the test.
        _host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
