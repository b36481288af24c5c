namespace Game.Tests.Merge.Behavior;

/// <summary>
/// The buy button's price as the player reads it: it stands still while the price stays (an open screen, a reopened
/// one), counts to the next price after a purchase without its digits moving, and opens on the price at once.
/// </summary>
[Collection("Engine")]
public sealed class BuyPriceTests
{
    private static Text Shown(MergeRig rig) => rig.Save.buyPrice.transform.parent.Find("Shown Buy Price").GetComponent<Text>();

    private static List<(string text, float x)> Watch(Text shown, int frames)
    {
        var seen = new List<(string, float)>();
        for (int i = 0; i < frames; i++)
        {
            MergeRig.Step();
            shown.EnsureLayout();
            seen.Add((shown.Chars.ToString(), shown.GetLine(0).x));
        }
        return seen;
    }

    [Fact]
    public void Price_StandsWhileItStays_CountsToTheNextAfterAPurchase_AndNeverMoves()
    {
        using var rig = new MergeRig();
        rig.Record.level = 4;
        rig.Record.boughtWeapon = 3;
        rig.Record.money = 100_000;
        rig.Start();
        rig.Open();
        int step = rig.Save.weaponPiecePrice * 5;
        var shown = Shown(rig);
        var still = Watch(shown, 90);
        Assert.All(still, s => Assert.Equal(((3 * step).ToString(), still[0].x), s)); // the opening price at once, unmoved

        rig.Save.Buy();
        Assert.Equal((4 * step).ToString(), rig.Save.buyPrice.text);
        var counting = Watch(shown, (int)(MergeScreenBuilder.PriceCountTime * 60) + 10);
        var values = counting.Select(s => int.Parse(s.text)).ToList();
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.InRange(values[0], 3 * step, 4 * step - 1); // counts rather than jumps
        Assert.True(values.Distinct().Count() > 5, "jumped: " + string.Join(", ", values.Distinct()));
        Assert.Equal(4 * step, values[^1]);
        Assert.All(counting, s => Assert.Equal(still[0].x, s.x)); // the first digit stays where it was

        MergeScreenOpen.CloseIfOpen();
        MergeRig.Step(30);
        rig.Open();
        Assert.All(Watch(shown, 30), s => Assert.Equal(((4 * step).ToString(), still[0].x), s));
    }
}
