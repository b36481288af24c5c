/*
 * Buys weapons through Save.Buy on a rig whose record was given a level, money and a purchase
 * count before Start. The price follows boughtWeapon * weaponPiecePrice * (level + 1), and a count
 * of zero reads "FREE". The weapon placed is the count before the purchase divided by twenty,
 * rounded down and held to the last catalogue index. Tests then read the grid for the weapon, the
 * record for money and count, and the button for the next offer.
 */
namespace Game.Tests.Merge.Behavior;

/// <summary>The buy button: the free first weapon, the price by count and level, the tier every
/// <c>weaponUpgrade</c> purchases, the money check and a full grid.</summary>
[Collection("Engine")]
public sealed class PurchaseTests
{
    private static string PriceText(MergeRig rig) => rig.Save.buyPrice.text;

    [Fact]
    public void FirstWeapon_IsFree_ThenThePriceIsCountTimesPieceTimesLevel()
    {
        using var rig = new MergeRig();
        // Level 2 gives a factor of 3, so a price that left the level out or used it without the
        // added one would not match.
        rig.Record.level = 2;
        rig.Start();
        int piece = rig.Save.weaponPiecePrice;
        Assert.Equal("FREE", PriceText(rig));
        Assert.Same(rig.Catalog.Types[0].icon, rig.Save.buyImage.sprite);
        Assert.Equal(0f, rig.Save.buyFill.fillAmount);

        rig.Save.Buy();
        Assert.Equal(0, rig.Slot(0).weaponIndex);
        // Upgrades counts MergeHandler.OnUpgrade, which this purchase of the lowest weapon raises
        // once.
        Assert.Equal(1, rig.Upgrades);
        Assert.Equal(0, rig.Record.money);
        Assert.Equal(1, rig.Record.boughtWeapon);
        Assert.Equal((piece * 3).ToString(), PriceText(rig));
        Assert.Same(rig.Catalog.Types[0].icon, rig.Save.buyImage.sprite);
        // The fill is the progress towards the next tier: one purchase of twenty is 0.05, compared
        // to five decimals because it is a float.
        Assert.Equal(0.05f, rig.Save.buyFill.fillAmount, 5);
        var saved = StandardAssets.SaveFile.Load(rig.SaveFile).Data;
        Assert.Equal(1, saved.boughtWeapon);
        Assert.Equal(0, saved.MergeSlots[0]);

        // Money equal to the price is enough; one unit less buys nothing.
        rig.Record.money = piece * 3 - 1;
        rig.Save.Buy();
        Assert.Equal(-1, rig.Slot(1).weaponIndex);
        Assert.Equal(piece * 3 - 1, rig.Record.money);
        rig.Record.money = piece * 3;
        rig.Save.Buy();
        Assert.Equal(0, rig.Slot(1).weaponIndex);
        Assert.Equal(0, rig.Record.money);
        Assert.Equal((2 * piece * 3).ToString(), PriceText(rig));
    }

    [Fact]
    public void TierRises_EveryTwentyPurchases_AndATierAboveZeroIsPlacedWithoutAnUpgrade()
    {
        using var rig = new MergeRig();
        rig.Record.boughtWeapon = 19;
        rig.Record.money = 1_000_000;
        rig.Start();
        // The tier is taken from the count before the purchase: 19 / 20 is 0, so weapon 0 is
        // placed. The count then becomes 20, and the button already offers weapon 1 with an empty
        // fill.
        rig.Save.Buy();
        Assert.Equal(0, rig.Slot(0).weaponIndex);
        Assert.Equal(1, rig.Upgrades);
        Assert.Same(rig.Catalog.Types[1].icon, rig.Save.buyImage.sprite);
        Assert.Equal(0f, rig.Save.buyFill.fillAmount);

        rig.Save.Buy();
        Assert.Equal(1, rig.Slot(1).weaponIndex);
        // Still 1 from the purchase before: placing weapon 1 raises no upgrade, opens no panel and
        // leaves reachedWeapon at 0, unlike making the same weapon by a merge.
        Assert.Equal(1, rig.Upgrades);
        Assert.False(rig.Save.weaponPanel.activeSelf);
        Assert.Equal(0, rig.Record.reachedWeapon);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(45, 2)]
    [InlineData(400, 6)]   // the tier is capped at the last weapon
    public void Tier_IsClampedToTheCatalogue(int bought, int tier)
    {
        using var rig = new MergeRig();
        rig.Record.boughtWeapon = bought;
        rig.Record.money = int.MaxValue / 2;
        rig.Start();
        rig.Save.Buy();
        // 45 / 20 gives tier 2; 400 / 20 would give 20 and is held to 6.
        Assert.Equal(tier, rig.Slot(0).weaponIndex);
    }

    [Fact]
    public void FullGrid_SpendsNothing()
    {
        using var rig = new MergeRig();
        // A count above zero gives the purchase a price, so unchanged money means something; with
        // a count of zero it would be free anyway.
        rig.Record.boughtWeapon = 3;
        rig.Record.money = 10_000;
        rig.Record.MergeSlots = Enumerable.Repeat(1, 12).ToList();
        rig.Start();
        rig.Save.Buy();
        Assert.Equal(10_000, rig.Record.money);
        Assert.Equal(3, rig.Record.boughtWeapon);
        Assert.All(rig.Grid(), w => Assert.Equal(1, w));
    }

    [Fact]
    public void AfterAFinishedLevel_TheGridIsEmpty_AndTheFirstPurchaseCostsOnePiece()
    {
        using var rig = new MergeRig();
        SA.ResetData();
        rig.Record.level = 1;
        rig.Record.money = 1000;
        rig.Start();
        Assert.All(rig.Grid(), w => Assert.Equal(-1, w));
        rig.Save.Buy();
        // Level 1 doubles the piece price. One piece is charged, so the reset leaves the count at
        // one; a count of zero would have made this purchase free.
        Assert.Equal(1000 - rig.Save.weaponPiecePrice * 2, rig.Record.money);
    }

    [Fact]
    public void OpeningTheScreen_RecomputesThePriceAgainstTheCurrentLevel()
    {
        using var rig = new MergeRig();
        rig.Record.boughtWeapon = 2;
        rig.Start();
        int piece = rig.Save.weaponPiecePrice;
        Assert.Equal((2 * piece).ToString(), PriceText(rig));
        rig.Record.level = 4;
        // The level changed after the button was priced, and opening brings the text up to date:
        // the factor goes from 1 to 5 while the count stays 2.
        rig.Open();
        Assert.Equal((2 * piece * 5).ToString(), PriceText(rig));
        Assert.False(RenderSettings.fog);
    }
}
