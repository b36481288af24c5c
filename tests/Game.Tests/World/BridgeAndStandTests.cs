/// <summary>The bridge, the weapon stand, the finish and the ground that turns green under a sphere.</summary>
[Collection("Engine")]
public sealed class BridgeAndStandTests : IDisposable
{
    private readonly WorldRig _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Wires an unbought bridge by hand, with the built model hidden and the unbuilt one showing.
    /// The price is still the base price here; the first Step applies the level factor.
    /// </summary>
    private static BridgeHandler Bridge(int basePrice)
    {
        var go = new GameObject("Bridge");
        var b = go.AddComponent<BridgeHandler>();
        b.price = basePrice;
        b.enabledObj = new GameObject("Built");
        b.enabledObj.SetActive(false);
        b.disabledObj = new GameObject("Unbuilt");
        b.priceText = WorldRig.Label();
        b.waypoint = go.AddComponent<WaypointMarker>();
        return b;
    }

    [Fact]
    public void Bridge_CostsItsPriceTimesTheLevelNumber_AndACreditAboveItComesBack()
    {
        _w.Data.level = 2;
        _w.Data.spentMoney = 1600;
        var b = Bridge(500);
        WorldRig.Step();
        // Level 2 counts as the third, so 500 × 3 = 1500, and the label shows price minus credit:
        // 1500 - 1600 = -100.
        Assert.Equal((1500, "-100"), (b.price, b.priceText.text)); // a credit above the price reads negative

        _w.Data.spentMoney = 0;
        _w.Data.money = 1499;
        // One coin short, so the purchase must be refused; SpendOnBridge then moves all 1499 into
        // the credit and leaves 1 to pay.
        b.BuyBridge();
        Assert.False(b.bridgeOn);
        b.SpendOnBridge();
        Assert.Equal((0, 1499, "1"), (_w.Data.money, _w.Data.spentMoney, b.priceText.text));

        // The credit alone covers the price with no money in hand: 1700 - 1500 = 200 returns as
        // money and the credit is cleared. The last value is read from the save, so the purchase
        // must have been stored too.
        _w.Data.spentMoney = 1700;
        b.BuyBridge();
        Assert.Equal((200, 0, 1), (_w.Data.money, _w.Data.spentMoney, _w.Saved.bridge));
        Assert.True(b.bridgeOn && b.enabledObj.activeSelf && !b.disabledObj.activeSelf && !b.waypoint.enabled);
    }

    [Fact]
    public void BoughtBridge_StandsAtOnceAfterAReload_WithItsLabelLeftAlone()
    {
        // Set before the first Step, so the bridge finds itself already bought when it starts, as
        // after loading a save.
        _w.Data.bridge = 1;
        var b = Bridge(500);
        // A marker text: if start-up wrote a price to the label, this would be gone.
        b.priceText.text = "old";
        WorldRig.Step();
        Assert.True(b.bridgeOn && b.enabledObj.activeSelf && !b.disabledObj.activeSelf);
        Assert.Equal("old", b.priceText.text);
    }

    [Fact]
    public void BoughtBridge_JoinsTheLevelsLand_SoThePlayerCanCrossToTheFinishIsland()
    {
        GameContent.Register();
        var t = GameContent.Levels.Templates[0];
        var level = EngineObject.Instantiate(LevelBuilder.ToPrefab(t));
        WorldRig.Step();
        // The middle of the span, off the land until the deck is added, so the same point serves
        // for before and after.
        var far = t.Bridge.From + (t.Bridge.To - t.Bridge.From) * 0.5f;
        Assert.False(LevelShore.current.OnLand(far));
        var bridge = level.GetComponentInChildren<BridgeHandler>();
        // Read after the Step, so it is the price the bridge really charges, and the money is
        // exactly enough.
        _w.Data.money = bridge.price;
        bridge.BuyBridge();
        Assert.True(LevelShore.current.OnLand(far));
        // Checked apart from the shore, because the outlines and the navigation mesh must both
        // take in the deck for the player to walk across.
        Assert.True(NavMesh.Active.IsOnMesh(far));
        // The land with the bridge is the one baked ahead at registration, so the opening does not bake.
        var ahead = LevelBuilder.LandOutlines(t);
        // The comparison goes item by item, so the deck must be added last, after the land
        // outlines, to match.
        ahead.Add(BridgeBuilder.Deck(t.Bridge));
        Assert.Equal(ahead, LevelShore.current.outlines);
    }

    [Fact]
    public void EveryLevelsShore_IsTheLandBakedAheadAtRegistration()
    {
        GameContent.Register();
        foreach (var t in GameContent.Levels.Templates)
        {
            var level = EngineObject.Instantiate(LevelBuilder.ToPrefab(t));
            Assert.Equal(LevelBuilder.LandOutlines(t), level.GetComponent<LevelShore>().outlines);
            // No Step runs in this loop, so the level is removed immediately instead of piling up
            // beside the next one.
            EngineObject.DestroyImmediate(level);
        }
    }

    [Fact]
    public void Stand_HidesUntilTheMergeStep_ShowsItsSignNearby_AndTheFinishEndsTheRun()
    {
        var stand = new GameObject("Stand") { tag = "WeaponStand" };
        stand.transform.position = new Vector3(10f, 0f, 0f);
        stand.AddComponent<SphereCollider>().isTrigger = true;
        var ws = stand.AddComponent<WeaponStand>();
        ws.weaponStandObject = new GameObject("Sign");
        var end = new GameObject("End") { tag = "End" };
        end.transform.position = new Vector3(-10f, 0f, 0f);
        end.AddComponent<BoxCollider>().isTrigger = true;
        var player = _w.Player(Vector3.Zero);
        player.AddComponent<CollisionHandler>();
        _w.Data.mergeTutorial = 0;
        WorldRig.Step();
        // With the merge step at 0 the stand switches its whole object off, not just its sign.
        Assert.False(stand.activeSelf);

        _w.Data.mergeTutorial = 1;
        // The test switches the stand back on by hand; changing the saved step does not do it
        // here.
        stand.SetActive(true);
        player.transform.position = new Vector3(10f, 0f, 0.3f);
        WorldRig.Step(2);
        Assert.True(ws.weaponStandObject.activeSelf);
        // The origin is 10 m from both the stand and the finish, so the player leaves one trigger
        // without entering the other.
        player.transform.position = Vector3.Zero;
        WorldRig.Step(2);
        Assert.False(ws.weaponStandObject.activeSelf);

        // Values the finish has to clear, so the later checks can tell a reset from fields that
        // were empty all along.
        _w.Data.SphereSlots = new List<int> { 3 };
        _w.Data.bridge = 1;
        _w.Data.money = 77;
        // The run must be on first, or IsGame being false afterwards would prove nothing.
        SA.StartGame(false);
        player.transform.position = new Vector3(-10f, 0f, 0f);
        WorldRig.Step(2);
        Assert.False(SA.IsGame);
        var saved = _w.Saved;
        // The level goes up by one while money and bridge return to 0, all read from the save
        // rather than from live data.
        Assert.Equal((1, 0, 0), (saved.level, saved.money, saved.bridge));
        Assert.Null(saved.SphereSlots);
    }

    [Fact]
    public void GroundUnderAGrowingSphere_TurnsGreen_AndPiecesHideWhereAForeignSphereReaches()
    {
        var sphere = _w.Sphere(Vector3.Zero, on: true);
        var foreign = _w.Sphere(new Vector3(20f, 0f, 0f), on: true);
        WorldRig.Step();

        var tile = new GameObject("Tile") { layer = GameLayers.WorldProbe };
        tile.transform.position = new Vector3(6f, 0f, 0f);
        tile.AddComponent<SphereCollider>().radius = 0.2f;
        tile.GetComponent<SphereCollider>().isTrigger = true;
        var env = tile.AddComponent<ChangeEnvironment>();
        env.greenZone = new GameObject("Green");
        env.greenZone.SetActive(false);
        env.mudZone = new GameObject("Mud");

        var own = Piece(new Vector3(4f, 0f, 0f), sphere.sphere);
        // 13.5 m from its own sphere and 6.5 m from the foreign one at x = 20. It belongs to the
        // first, so being reached by the second is what should hide it.
        var between = Piece(new Vector3(13.5f, 0f, 0f), sphere.sphere);
        WorldRig.Step(3);
        // The sizes are diameters: a radius of 5 m stops short of the tile, whose near edge is at
        // 6 - 0.2 = 5.8 m.
        Assert.True(env.mudZone.activeSelf && !env.greenZone.activeSelf);
        Assert.True(own.activeSelf && between.activeSelf);

        // Growing from 10 m to 13 m reaches the tile at 6 m and, for the foreign sphere, the piece at 13.5 m.
        sphere.expandScale = new Vector3(3f, 0f, 3f);
        // Adds 3 m of diameter, giving a radius of 6.5 m: past 5.8 m for the tile, and past the
        // piece's near edge at 6.5 - 0.3 = 6.2 m from the foreign centre.
        foreign.expandScale = new Vector3(3f, 0f, 3f);
        _w.Data.money = 10_000;
        sphere.BuySphere();
        foreign.BuySphere();
        WorldRig.RunFor(2.2f);
        Assert.True(env.greenZone.activeSelf && !env.mudZone.activeSelf);
        // This piece lies inside its own sphere, 4 m from the centre, and must stay: being covered
        // hides a piece when the sphere is not its own.
        Assert.True(own.activeSelf);
        Assert.False(between.activeSelf);

        // The next expansion tries the hidden piece again; still inside the foreign sphere, it hides before drawing.
        sphere.BuySphere();
        WorldRig.RunFor(1.05f);
        Assert.False(between.activeSelf);
    }

    /// <summary>
    /// sphereBody is the sphere the piece belongs to; the probe layer and the trigger collider
    /// match the tile's, so growing spheres can find both.
    /// </summary>
    private static GameObject Piece(Vector3 at, GameObject sphereBody)
    {
        var go = new GameObject("Piece") { layer = GameLayers.WorldProbe };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        go.GetComponent<SphereCollider>().radius = 0.3f;
        go.AddMesh(Meshes.Box, new Material(ShaderKind.Lit, Color.white));
        go.AddComponent<SpherePiece>().sphereObject = sphereBody;
        return go;
    }
}
