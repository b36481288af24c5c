/// <summary>Life spheres: prices, the shared credit, purchases and their side effects, and the restored stages.</summary>
[Collection("Engine")]
public sealed class SpherePurchaseTests : IDisposable
{
    private readonly WorldRig _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A sphere the registry restores at <paramref name="stage"/> from the saved stages.</summary>
    private SphereController AtStage(int stage, bool tutorial = false, int statePrice = 100)
    {
        // Each call appends one slot and registers one sphere, so slot and sphere share an index
        // as long as a test builds its spheres only through this helper. Call it before the first
        // step, when the slots are read.
        _w.Data.SphereSlots ??= new List<int>();
        _w.Data.SphereSlots.Add(stage);
        var s = _w.Sphere(Vector3.Zero, statePrice: statePrice, on: stage > 0);
        s.TutorialSphere = tutorial;
        return s;
    }

    /// <summary>
    /// The price is statePrice * 2^stage * (level + 1): stage 6 at level index 4 gives 100 * 64 * 5
    /// = 32000. The tutorial sphere is free only at stage 1 while the expand step is open. Credit
    /// changes the label, not the price, and may push it below zero: 200 - 260 = -60. Stage 7 still
    /// computes a price, but its label reads MAX.
    /// </summary>
    [Theory]
    // stage, level index, tutorial sphere, expand step done, credit: price and label
    [InlineData(0, 0, false, 0, 0, 100, "100")]
    [InlineData(1, 0, false, 0, 0, 200, "200")]
    [InlineData(3, 0, false, 0, 0, 800, "800")]
    [InlineData(6, 0, false, 0, 0, 6400, "6400")]
    [InlineData(0, 2, false, 0, 0, 300, "300")]
    [InlineData(6, 4, false, 0, 0, 32000, "32000")]
    [InlineData(1, 0, true, 0, 0, 0, "FREE")]
    [InlineData(1, 0, true, 0, 150, 0, "FREE")]
    [InlineData(1, 0, true, 1, 0, 200, "200")]
    [InlineData(2, 0, true, 0, 0, 400, "400")]
    [InlineData(1, 0, false, 0, 150, 200, "50")]
    [InlineData(1, 0, false, 0, 260, 200, "-60")]
    [InlineData(7, 0, false, 0, 0, 12800, "MAX")]
    public void Price_DoublesEachStage_TimesTheLevelNumber_AndTheLabelShowsWhatIsLeft(int stage, int level, bool tutorial, int expandDone, int credit, int price, string label)
    {
        _w.Data.level = level;
        _w.Data.expandTutorial = expandDone;
        _w.Data.spentMoney = credit;
        var s = AtStage(stage, tutorial);
        WorldRig.Step();
        Assert.Equal(price, s.GetPrice());
        Assert.Equal(label, s.priceTexts[0].text);
    }

    [Fact]
    public void PayingInPart_FillsTheSharedCredit_AndThePurchaseOnAnotherPadUsesItUp()
    {
        var a = AtStage(1);                          // 200 to expand
        var b = AtStage(0, statePrice: 150);         // 150 to buy
        _w.Data.money = 120;
        WorldRig.Step();

        // The wallet of 120 is short of 200, so all of it moves into the credit, and both numbers
        // are in the save file straight away.
        a.SpendOnSphere();
        Assert.Equal((0, 120), (_w.Data.money, _w.Data.spentMoney));
        Assert.Equal("80", a.priceTexts[0].text);
        Assert.Equal((0, 120), (_w.Saved.money, _w.Saved.spentMoney));

        _w.Manager.EarnMoney(40);
        b.BuySphere();                               // 120 of credit and 30 from the wallet
        // The credit was paid in on the other sphere, yet it counts here: 150 - 120 = 30 comes out
        // of the 40 just earned, which leaves 10. Sphere a keeps its stage but loses that credit.
        Assert.Equal((1, 10, 0), (b.state, _w.Data.money, _w.Data.spentMoney));
        Assert.Equal(1, a.state);

        // A credit above the price comes back to the wallet.
        _w.Data.spentMoney = 500;
        a.BuySphere();
        // The price of 200 leaves 300 of the credit, which joins the 10 in the wallet.
        Assert.Equal((2, 310, 0), (a.state, _w.Data.money, _w.Data.spentMoney));
    }

    [Fact]
    public void PurchaseTheWalletCannotCover_OrOfACompleteSphere_ChangesNothing()
    {
        var s = AtStage(1);
        var done = AtStage(7);
        // 150 + 40 = 190 is just below the price of 200. Unlike SpendOnSphere, BuySphere makes no
        // part payment, so wallet and credit both stay as they were.
        _w.Data.money = 150;
        _w.Data.spentMoney = 40;
        WorldRig.Step();
        s.BuySphere();
        Assert.Equal((1, 150, 40), (s.state, _w.Data.money, _w.Data.spentMoney));

        // The wallet now covers the computed price of 12800, so only the finished stage can stop
        // this purchase.
        _w.Data.money = 1_000_000;
        done.BuySphere();
        Assert.Equal((7, 1_000_000), (done.state, _w.Data.money));
    }

    [Fact]
    public void FirstPurchase_SavesReportsResetsTheTimer_RaisesTheLimit_AndGrowsTheSphereASecondLater()
    {
        var s = _w.Sphere(new Vector3(5f, 0f, 0f), SphereZone.zone2, statePrice: 100);
        var indicator = FloatingTexts.Build(UiKit.Canvas("Canvas", 0).transform, _w.Manager);
        // 130 in the wallet and 20 of credit against a price of 100 leave 50, which shows that the
        // credit is used first.
        _w.Data.money = 130;
        _w.Data.spentMoney = 20;
        _w.Data.weaponLimit = 2;
        _w.Data.totalSphereBought = 4;
        WorldRig.Step(3);
        // A value other than zero makes the timer's reset visible after the purchase.
        TimeManager.instance.timer = 42f;
        int expands = 0;
        SphereController.OnSphereExpand += () => expands++;
        (int state, int credit, int bought, List<int> saved, int reports)? atBuy = null;
        // The handler takes its snapshot while BuySphere is still running, which is the only way
        // to see what listeners find at that moment. The one report already sent by then is the
        // zone's own.
        SphereController.OnBuy += () => atBuy = (s.state, _w.Data.spentMoney, _w.Data.totalSphereBought, _w.Saved.SphereSlots, WorldRig.Reports().Count);

        s.BuySphere();

        Assert.Equal((50, 0), (_w.Data.money, _w.Data.spentMoney));
        // At OnBuy the stage is set and the credit cleared; the count and its report come after, and the registry
        // has saved the stages by the time OnBuy returns.
        Assert.Equal((1, 0, 4, 1), (atBuy.Value.state, atBuy.Value.credit, atBuy.Value.bought, atBuy.Value.reports));
        Assert.Equal(new[] { 1 }, _w.Saved.SphereSlots);
        // The total in the second name is the raised count, 4 + 1 = 5, so the count has to go up
        // before that report is sent.
        Assert.Equal(new[] { "Buy:Zone_2", "Buy:TotalZone_5", "BougtTime" }, WorldRig.Reports());
        Assert.Equal((5, 0f, 3), (_w.Saved.totalSphereBought, TimeManager.instance.timer, _w.Saved.weaponLimit));
        Assert.False(s.waypoint.enabled);
        Assert.Contains(indicator.damageTexts, t => t.IsPlaying && t.Label.text == "PISTOL UNLOCKED!");

        // The visible change lags a second behind.
        WorldRig.RunFor(0.95f);
        Assert.False(s.sphere.activeSelf);
        Assert.Equal(0, expands);
        WorldRig.RunFor(0.1f);
        Assert.True(s.sphere.activeSelf);
        Assert.Equal(1, expands);
        WorldRig.RunFor(1.1f);
        Assert.Equal(s.endScale, s.sphere.transform.localScale);

        // Stage 1 costs 200, so the wallet is set to the exact price. The longer run covers the
        // one-second delay and the growth after it, and stage 2 adds one expandScale to the first
        // size.
        _w.Data.money = 200;
        s.BuySphere();
        WorldRig.RunFor(2.1f);
        Assert.Equal(s.endScale + s.expandScale, s.sphere.transform.localScale);
    }

    [Fact]
    public void Zone1Purchase_AfterTheLimitWasReset_RaisesItToTwo_ButExpandingAZone3SphereNeverMovesIt()
    {
        // The zone 3 sphere starts at stage 2 and costs 400, the whole wallet. The limit must
        // still be 0 afterwards, so the rise to 2 can come only from the zone 1 purchase.
        var zone3 = AtStage(2);
        zone3.zone = SphereZone.zone3;
        var s = AtStage(1);
        var indicator = FloatingTexts.Build(UiKit.Canvas("Canvas", 0).transform, _w.Manager);
        _w.Data.weaponLimit = 0;
        _w.Data.money = 400;
        WorldRig.Step(2);
        zone3.BuySphere();
        Assert.Equal((3, 0), (zone3.state, _w.Data.weaponLimit));

        _w.Data.money = 200;
        s.BuySphere();
        Assert.Equal(2, _w.Data.weaponLimit);
        Assert.Contains(indicator.damageTexts, t => t.IsPlaying && t.Label.text == "KATANA UNLOCKED!");
    }

    [Fact]
    public void LastStage_ShowsMax_ClearsTheCredit_RevealsTheNextSphere_AndColoursTheBody()
    {
        var s = AtStage(6);
        var next = new GameObject("Next Sphere");
        next.SetActive(false);
        s.nextSphere = next;
        s.sphereColor = new Color(0.2f, 1f, 0.4f, 0.5f);
        // Kept from before the purchase to show that the colour goes through a property block on
        // this renderer. Changing the material itself would recolour everything else that shares
        // it.
        var shared = s.meshRenderer.sharedMaterial;
        _w.Data.money = 6400;
        WorldRig.Step();
        s.BuySphere();
        Assert.Equal((7, "MAX", 0, 0), (s.state, s.priceTexts[0].text, _w.Data.spentMoney, _w.Data.money));
        Assert.True(next.activeSelf);
        Assert.Same(shared, s.meshRenderer.sharedMaterial);
        Assert.True(s.meshRenderer.HasPropertyBlock());
    }

    [Fact]
    public void StartingSphere_WithNoStagesSaved_BuysItsFirstStageByItself_EveryLevelStart()
    {
        // No slots are set, so the registry has no stage to restore, and the sphere's on flag
        // alone leads to the first purchase.
        var s = _w.Sphere(Vector3.Zero, on: true);
        _w.Data.totalSphereBought = 3;
        WorldRig.Step();
        Assert.Equal((1, 4), (s.state, _w.Saved.totalSphereBought));
        // The purchase leaves the saved stages null, so the next level start finds the same
        // condition and buys again.
        Assert.Null(_w.Saved.SphereSlots);
    }

    [Fact]
    public void SavedStages_1_3_0_2_AreRestored_AndThePlayerStartsAtTheHighestBoughtSphere()
    {
        // Slot i belongs to the i-th registered sphere. The highest stage sits at index 1 and the
        // last bought sphere at index 3, so the test can tell which of the two decides the start
        // position.
        _w.Data.SphereSlots = new List<int> { 1, 3, 0, 2 };
        var spheres = Enumerable.Range(0, 4).Select(i => _w.Sphere(new Vector3(i * 20f, 0f, 0f))).ToArray();
        var player = _w.Player(new Vector3(0f, 0f, -30f));
        WorldRig.Step();
        Assert.Equal(new[] { 1, 3, 0, 2 }, spheres.Select(s => s.state));
        // The start goes by place in the list, not by stage: index 3 at stage 2 wins over index 1
        // at stage 3.
        Assert.Equal(spheres[3].spawnPos.transform.position, player.transform.position);
        Assert.False(spheres[2].sphere.activeSelf);
        Assert.Equal(800, spheres[1].GetPrice());
        // The registry works on the save data's own list, not on a copy, so a stage written
        // through either one is seen by both.
        Assert.Same(_w.Data.SphereSlots, _w.Registry.sphereInt);
        WorldRig.RunFor(1.1f);
        // The rig built this body hidden and at zero scale, so its size comes wholly from the
        // restored stage.
        Assert.Equal(new Vector3(11f, 10f, 11f), spheres[1].sphere.transform.localScale);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0, 0 }, 0)] // all unbought: nobody moves
    [InlineData(new[] { 2 }, new[] { 2, 0, 0 }, 1)]        // shorter: the rest count as unbought
    [InlineData(new[] { 9, -1, 7 }, new[] { 7, 0, 7 }, 2)] // outside 0..7: clamped
    public void SavedStagesThatDoNotFit_AreReadSafely_WithAWarning(int[] saved, int[] restored, int warnings)
    {
        // There are three spheres in each case. The short list gives one warning for both missing
        // entries, while 9 and -1 give one each and the 7 fits.
        _w.Data.SphereSlots = saved.ToList();
        var spheres = Enumerable.Range(0, 3).Select(i => _w.Sphere(new Vector3(i * 20f, 0f, 0f))).ToArray();
        var player = _w.Player(new Vector3(0f, 0f, -30f));
        WorldRig.Step();
        Assert.Equal(restored, spheres.Select(s => s.state));
        Assert.Equal(warnings, Debug.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("SphereManager:")));
        // Only the all-unbought case checks the position, since a bought sphere moves the player
        // to its spawn marker.
        if (restored.All(r => r == 0)) Assert.Equal(new Vector3(0f, 0f, -30f), player.transform.position);
    }
}
