/// <summary>Fill-to-buy pads: the credit's share, the fill over the fill time, stepping on and off.</summary>
[Collection("Engine")]
public sealed class PadTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so every case gets its
    /// own rig, and Dispose takes that world down again before the next one.
    /// </summary>
    private readonly WorldRig _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The pad's box is 2 units wide, so it covers z from 9 to 11. Away at z = 4 leaves the player
    /// clear of it.
    /// </summary>
    private static readonly Vector3 PadAt = new(0f, 0f, 10f);
    private static readonly Vector3 Away = new(0f, 0f, 4f);

    /// <summary>A sphere at stage 2 whose next stage costs 300, its pad, and a player off the pad.</summary>
    private (SphereController sphere, FillAndDo pad, GameObject player) Setup(int money, int credit, int stage = 2, Action more = null)
    {
        // The slots must be in place before the first step, when the registry restores the stages.
        // With a price of 75, stage 2 costs 75 * 2 * 2 = 300.
        _w.Data.SphereSlots = new List<int> { stage };
        var s = _w.Sphere(Vector3.Zero, statePrice: 75, on: true);
        var pad = WorldRig.Pad(s, PadAt, fillTime: 1f);
        // Extra spheres have to join the registry before the first step too. They have no entry in
        // the one-element slot list, so they start unbought.
        more?.Invoke();
        var player = _w.Player(Away);
        _w.Data.money = money;
        _w.Data.spentMoney = credit;
        WorldRig.Step();
        return (s, pad, player);
    }

    private static void Walk(GameObject player, Vector3 to)
    {
        player.transform.position = to;
        WorldRig.Step(2); // the contact is sampled at the next physics step
    }

    [Fact]
    public void EnoughGold_FillsFromTheCreditsShare_AndBuysOneFrameAfterTheFillIsFull()
    {
        var (s, pad, player) = Setup(money: 250, credit: 100);
        WorldRig.RunFor(1.1f);
        Assert.Equal(1f / 3f, pad.fillImage.fillAmount, 3);

        Walk(player, PadAt);
        Assert.True(pad.IsFilling);
        var fills = new List<float>();
        // The cap of 200 frames ends the loop if the purchase never comes. The fill is read before
        // each step, so the last value belongs to the frame before the stage changed.
        while (s.state == 2 && fills.Count < 200)
        {
            fills.Add(pad.fillImage.fillAmount);
            WorldRig.Step();
        }
        Assert.Equal(3, s.state);
        // Walk has already run two frames on the pad, so the first reading may lie a little above
        // the share of 100 / 300.
        Assert.InRange(fills[0], 1f / 3f, 0.4f);
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(1f, fills[^1], 4);                       // full on the frame before the purchase
        Assert.InRange(fills.Count, 62, 66);                   // one second at 1/64 s, plus the frame after full
        // The price of 300 takes the credit of 100 and 200 of the 250 in the wallet, which leaves
        // 50.
        Assert.Equal((50, 0, 0f), (_w.Data.money, _w.Data.spentMoney, pad.fillImage.fillAmount));
    }

    [Fact]
    public void TooLittleGold_PaysTheWholeWalletIntoTheCredit_AndShowsItsShare_WithoutBuying()
    {
        // Wallet and credit make 250 against a price of 300, so contact pays in all 150 at once
        // and 50 is still owed.
        var (s, pad, player) = Setup(money: 150, credit: 100);
        Walk(player, PadAt);
        Assert.False(pad.IsFilling);
        Assert.Equal((0, 250, 2), (_w.Data.money, _w.Data.spentMoney, s.state));
        WorldRig.RunFor(1.1f);
        Assert.Equal(250f / 300f, pad.fillImage.fillAmount, 3);
        Assert.Equal("50", s.priceTexts[0].text);
    }

    [Fact]
    public void SteppingOffMidFill_FallsBackToTheCreditsShare_AndBuysNothing()
    {
        var (s, pad, player) = Setup(money: 400, credit: 60);
        Walk(player, PadAt);
        WorldRig.RunFor(0.5f);
        // The fill starts at 60 / 300 = 0.2 and has run for 34 of 64 frames, so it stands near 0.2
        // + 0.8 * 0.53 = 0.62.
        Assert.InRange(pad.fillImage.fillAmount, 0.5f, 0.7f);
        Walk(player, Away);
        Assert.False(pad.IsFilling);
        // This is longer than the rest of the fill would take, so a fill that went on after the
        // player left would show up as a purchase.
        WorldRig.RunFor(1.5f);
        Assert.Equal((2, 400, 60), (s.state, _w.Data.money, _w.Data.spentMoney));
        Assert.Equal(0.2f, pad.fillImage.fillAmount, 3);
    }

    [Fact]
    public void StageOnePad_FillsFromZero_WhateverTheCredit()
    {
        var (s, pad, player) = Setup(money: 400, credit: 100, stage: 1);  // 150 to expand
        Walk(player, PadAt);
        // Starting from the credit's share would show 100 / 150, about 0.67, so a value under 0.1
        // after two frames proves the start at zero.
        Assert.InRange(pad.fillImage.fillAmount, 0f, 0.1f);
    }

    [Fact]
    public void PadOfACompleteSphere_DoesNothing_AndShowsNoFill()
    {
        var (s, pad, player) = Setup(money: 1000, credit: 50, stage: 7);
        WorldRig.RunFor(1.1f);
        Walk(player, PadAt);
        // The player stays longer than the fill time, and the money would cover a fill on any
        // lower stage, so only the finished stage holds the purchase back.
        WorldRig.RunFor(1.5f);
        Assert.Equal((7, 1000, 50, 0f), (s.state, _w.Data.money, _w.Data.spentMoney, pad.fillImage.fillAmount));
    }

    [Fact]
    public void PayingInPartOnOnePad_RaisesTheShareShownByEveryExpandPad()
    {
        // Declared ahead of Setup because the callback assigns it while Setup is still running.
        FillAndDo otherPad = null;
        var (s, pad, player) = Setup(money: 90, credit: 0, more: () =>   // 300 here, 600 there
            otherPad = WorldRig.Pad(_w.Sphere(new Vector3(30f, 0f, 0f), statePrice: 600), new Vector3(30f, 0f, 0f)));
        Walk(player, PadAt);
        WorldRig.RunFor(1.1f);
        Assert.Equal(90f / 300f, pad.fillImage.fillAmount, 3);
        // Nobody stepped on this pad. It shows 0.15 because the credit is shared, while each pad
        // divides it by its own price.
        Assert.Equal(90f / 600f, otherPad.fillImage.fillAmount, 3);
    }

    [Fact]
    public void WeaponStandPad_WithoutAMergeScreen_WarnsOnce_AndLeavesThePlayerFree()
    {
        var go = new GameObject("Stand Pad");
        go.transform.position = PadAt;
        go.AddComponent<BoxCollider>().isTrigger = true;
        var pad = go.AddComponent<FillAndDo>();
        pad.isWeaponStand = true;
        pad.fillTime = 0.5f;
        pad.fillImage = new GameObject("Fill", typeof(RectTransform)).AddComponent<Image>();
        var player = _w.Player(Away);
        var move = player.AddComponent<PlayerScript>();
        WorldRig.Step();
        // Each visit outlasts the fill time of 0.5 s, so the pad gets two chances to warn and the
        // single log entry below means something.
        for (int i = 0; i < 2; i++)
        {
            Walk(player, PadAt);
            WorldRig.RunFor(0.7f);
            Walk(player, Away);
        }
        Assert.True(move.canPlayerMove);
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no merge screen"));
    }
}
