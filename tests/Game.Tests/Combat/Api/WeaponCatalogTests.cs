/*
 * Checks the weapon catalogue from both sides: the packaged file must load into weapons, models
 * and projectiles that fit together, and a damaged copy must be refused with a precise error. The
 * good cases go through LoadPackaged or the shared Packaged instance. The bad cases take the
 * packaged text, let Apply make one small change in memory, and parse the result, so each row
 * differs from a working file in a single place.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Combat.Api;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because the
/// tests reset static game state.
/// </summary>
[Collection("Engine")]
public sealed class WeaponCatalogTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test and every theory row starts from
    /// reset statics.
    /// </summary>
    public WeaponCatalogTests() => GameStatics.ResetAll();

    private static string Packaged() => File.ReadAllText(Path.Combine(ContentJson.ContentDirectory, WeaponCatalog.FilePath));

    [Fact]
    public void PackagedCatalogue_HoldsTheWeaponsTheGameNamesByIndex()
    {
        var c = WeaponCatalog.LoadPackaged();

        Assert.True(c.Count >= WeaponCatalog.MinimumCount);
        // The positions are part of the contract: 0 to 2 are blades, 3 and 4 hand guns, and 6 a
        // long gun. Reordering the file breaks these checks even when each entry is valid by
        // itself.
        Assert.All(c.Weapons.Take(3), w => Assert.False(w.isRanged));
        Assert.Equal("katana", c.Models[2]);
        Assert.True(c.Weapons[3].isRanged && c.Weapons[3].isHandGun);
        Assert.Equal("Shotgun", c.Weapons[4].weaponType.typeName);
        Assert.True(c.Weapons[4].isHandGun);
        Assert.Equal("flamethrower", c.Models[5]);
        Assert.True(c.Weapons[6].isRanged && !c.Weapons[6].isHandGun);
        // Types runs parallel to Weapons, entry by entry and in the same order.
        Assert.Equal(c.Types, c.Weapons.Select(w => w.weaponType));
        foreach (var w in c.Weapons)
        {
            Assert.False(string.IsNullOrEmpty(w.weaponType.Level));
            Assert.NotNull(w.weaponType.icon);
            Assert.True(w.damage > 0 && w.fireRate > 0 && w.range > 0);
            if (w.isRanged) Assert.Contains(w.bulletPrefab, c.Projectiles);
            else Assert.Null(w.bulletPrefab);
        }
    }

    [Fact]
    public void EveryModelBuilds_GunsWithTheirMuzzleFirstAndBladesWithAStrikeTrigger()
    {
        var c = WeaponCatalog.LoadPackaged();
        foreach (var w in c.Weapons)
        {
            var model = EngineObject.Instantiate(w.modelPrefab);
            if (w.isRanged)
            {
                // The muzzle has to be child 0 because an equipped gun's bullet spawn is that
                // child, taken by position and not by name.
                var muzzle = model.transform.GetChild(0);
                Assert.Equal(WeaponModels.MuzzleName, muzzle.name);
                Assert.NotNull(muzzle.GetComponentInChildren<ParticleSystem>(true));
                // The muzzle sits out along the barrel.
                Assert.True(muzzle.localPosition.Z > 0.3f, w.weaponName);
                Assert.Empty(model.GetComponentsInChildren<MeleeDamage>(true));
            }
            else
            {
                var blade = Assert.Single(model.GetComponentsInChildren<MeleeDamage>(true));
                Assert.True(blade.GetComponent<BoxCollider>().isTrigger);
            }
            Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>(true));
        }
    }

    [Fact]
    public void PackagedCatalogue_IsOneSharedInstancePerReset()
    {
        CombatContent.Register();
        Assert.Same(WeaponCatalog.Packaged, WeaponCatalog.Packaged);
        // The old instance is kept so that it can be compared with the one made after the reset.
        var before = WeaponCatalog.Packaged;

        GameStatics.ResetAll();
        CombatContent.Register();

        Assert.NotSame(before, WeaponCatalog.Packaged);
    }

    // A change to the packaged file, and the field and problem the reader must name.
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "version=2", "version", "between 1 and 1" },
        { "remove weapons[6]", "weapons", "at least 7" },
        { "weapons[0].damage=0", "weapons[0].damage", "between" },
        { "weapons[3].fireRate=\"fast\"", "weapons[3].fireRate", "must be a number" },
        { "weapons[1].model=\"spoon\"", "weapons[1].model", "must be one of" },
        { "weapons[1].icon=\"spoon\"", "weapons[1].icon", "must be one of" },
        { "weapons[3].projectile=5", "weapons[3].projectile", "between 1 and 4" },
        { "remove weapons[3].projectile", "weapons[3].projectile", "missing" },
        { "weapons[0].projectile=1", "weapons[0].projectile", "only a ranged weapon" },
        { "weapons[2].model=\"axe\"", "weapons[2].model", "katana" },
        { "weapons[4].kind=\"Blunderbuss\"", "weapons[4].kind", "Shotgun" },
        { "weapons[6].handGun=true", "weapons[6].handGun", "long gun" },
        { "weapons[0].colour=\"#FFFFFF\"", "weapons[0].colour", "unknown field" },
        { "remove weapons[5].ranged", "weapons[5].ranged", "missing" },
        { "weapons[0].ranged=true", "weapons[0].model", "has no muzzle" },
        { "weapons[2].name=\" \"", "weapons[2].name", "must not be empty" },
        { "weapons[0].color=\"red\"", "weapons[0].color", "#RRGGBB" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadCatalogue_IsRefusedWithItsFileFieldAndProblem(string change, string field, string problem)
    {
        var json = Apply(Packaged(), change);

        var e = Assert.Throws<ContentException>(() => WeaponCatalog.Parse(ContentJson.Parse(WeaponCatalog.FilePath, json)));

        // File and field must match exactly, while the problem only has to contain the row's
        // fragment, so the wording around it may change.
        Assert.Equal(WeaponCatalog.FilePath, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>"path=value" sets a JSON value, "remove path" deletes a field or an array entry.</summary>
    private static string Apply(string json, string change)
    {
        // Comments are skipped because the parser rejects them by default; they are gone from the
        // returned text.
        var root = JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        bool remove = change.StartsWith("remove ", StringComparison.Ordinal);
        // Seven is the length of "remove " with its space. Otherwise the path ends at the first
        // equals sign.
        string path = remove ? change[7..] : change[..change.IndexOf('=')];
        // The path becomes a flat list of steps: "weapons[0].damage" loses its closing bracket and
        // splits into weapons, 0 and damage.
        var parts = path.Replace("]", "").Split('.', '[');
        JsonNode node = root;
        // The walk stops one step early, at the parent, because setting or deleting is done on the
        // container. Numeric steps index an array and the others name a field.
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k] : node[parts[i]];
        string last = parts[^1];
        if (remove)
        {
            // Later entries move up after a removal. The row that removes weapons[6] is refused
            // for holding too few only if the file has exactly seven weapons.
            if (int.TryParse(last, out int k)) node.AsArray().RemoveAt(k);
            else node.AsObject().Remove(last);
        }
        else
        {
            // The value is itself JSON, so strings in the rows carry their quotes. Setting a field
            // that does not exist adds it, which is how the unknown "colour" gets in.
            var value = JsonNode.Parse(change[(change.IndexOf('=') + 1)..]);
            if (int.TryParse(last, out int k)) node[k] = value;
            else node[last] = value;
        }
        return root.ToJsonString();
    }
}
