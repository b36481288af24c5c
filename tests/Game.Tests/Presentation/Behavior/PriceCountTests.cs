/*
 * Checks the number a price tag shows, frame by frame, while a player stands on or leaves a
 * sphere's pad. Setup builds the sphere, pad, tag and player and runs one frame; a test then moves
 * the player, Watch records one reading per frame, and AssertCounts judges the series. Two texts
 * are involved: the sphere writes the real price to its own label, and the tag's shown text
 * follows it.
 */
namespace Game.Tests.Presentation.Behavior;

/// <summary>A pad's price on show counts to the value the sphere sets instead of jumping to it.</summary>
[Collection("Engine")]
public sealed class PriceCountTests : IDisposable
{
    private readonly WorldRig _w = new();

    public void Dispose() => _w.Dispose();

    private static readonly Vector3 PadAt = new(0f, 0f, 10f);
    private static readonly Vector3 Away = new(0f, 0f, 4f);

    /// <summary>A sphere at stage 2 whose next stage costs 300 (then 600), its pad with a counting price, a player off it.</summary>
    private (SphereController sphere, PriceTag tag, GameObject player) Setup(int money, int credit)
    {
        _w.Data.SphereSlots = new List<int> { 2 };
        var s = _w.Sphere(Vector3.Zero, statePrice: 75, on: true);
        var pad = WorldRig.Pad(s, PadAt, fillTime: 1f);
        var tag = pad.gameObject.AddComponent<PriceTag>();
        tag.label = s.priceTexts[0];
        tag.shown = WorldRig.Label();
        tag.pad = pad;
        // The player starts 6 units short of the pad, so no payment begins until a test moves it
        // to PadAt.
        var player = _w.Player(Away);
        _w.Data.money = money;
        _w.Data.spentMoney = credit;
        WorldRig.Step();
        return (s, tag, player);
    }

    /// <summary>
    /// Steps the engine and reads the shown number after each frame. The frame count is cut to a
    /// whole number, and a text that is not a plain integer makes the parse throw, which fails the
    /// test.
    /// </summary>
    private static List<int> Watch(PriceTag tag, float seconds)
    {
        var seen = new List<int>();
        for (int i = 0; i < (int)(seconds / WorldRig.Frame); i++)
        {
            WorldRig.Step();
            seen.Add(int.Parse(tag.shown.Chars, provider: System.Globalization.CultureInfo.InvariantCulture));
        }
        return seen;
    }

    private static void AssertCounts(List<int> seen, int from, int to)
    {
        Assert.All(seen, v => Assert.InRange(v, Math.Min(from, to), Math.Max(from, to)));
        // A series equal to its own sorted copy runs one way; repeated values are allowed. The
        // check for more than ten distinct values below is what rules out a jump.
        Assert.Equal(from < to ? seen.OrderBy(v => v) : seen.OrderByDescending(v => v), seen);
        Assert.Equal(to, seen[^1]);
        Assert.True(seen.Distinct().Count() > 10, "jumped: " + string.Join(", ", seen.Distinct()));
    }

    [Fact]
    public void PartPayment_CountsDownFromTheOldRestToTheNewOne()
    {
        // 300 less the credit of 100 leaves 200; the 150 in hand then brings the rest to 50.
        // Watching for 1.2 s covers the pad's 1 s fill.
        var (s, tag, player) = Setup(money: 150, credit: 100);
        Assert.Equal("200", tag.shown.text); // the first price stands at once
        player.transform.position = PadAt;
        var seen = Watch(tag, 1.2f);
        Assert.Equal("50", s.priceTexts[0].text);
        AssertCounts(seen, 200, 50);
    }

    [Fact]
    public void Filling_CountsDownToNothing_ThenUpToTheNextStagesPrice()
    {
        var (s, tag, player) = Setup(money: 1000, credit: 0);
        player.transform.position = PadAt;
        var filling = new List<int>();
        while (s.state == 2 && filling.Count < 200) filling.AddRange(Watch(tag, WorldRig.Frame));
        // The last reading is dropped because it was taken in the frame that changed the stage;
        // the one before it must already be 0. The cap of 200 readings ends the loop above if the
        // stage does not change.
        AssertCounts(filling.Take(filling.Count - 1).ToList(), 300, 0);
        Assert.Equal("600", s.priceTexts[0].text);
        AssertCounts(Watch(tag, 1.2f), 0, 600);
    }

    [Fact]
    public void SteppingOffMidFill_CountsBackUpToThePrice()
    {
        var (_, tag, player) = Setup(money: 1000, credit: 0);
        player.transform.position = PadAt;
        var down = Watch(tag, 0.5f);
        // Half of the 1 s fill should leave about 150 of 300; the wide range allows for frame
        // timing.
        Assert.InRange(down[^1], 100, 200);
        player.transform.position = Away;
        var up = Watch(tag, 1.2f);
        // The first two readings after the move are left out, and the climb is judged from the
        // third one's own value.
        AssertCounts(up.Skip(2).ToList(), up[2], 300);
    }
}
