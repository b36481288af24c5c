/// <summary>
/// The gold drop: a <see cref="GoldObject"/> with five coins, stored inactive so that filling the pool shows nothing.
/// Each coin is a small physical body on the gold layer (it bursts out, falls and rolls to a stop on the ground)
/// with a wider trigger that the player picks it up by, a spinning gold face and a glint.
/// </summary>
internal static class GoldDropTemplate
{
    public const int Layer = 12;
    public const int Coins = 5;

    /// <summary>Flight speed to the player: faster than he walks, so a coin always catches him.</summary>
    public const float CoinSpeed = 14f;

    /// <summary>A template whose drops share one pair of materials.</summary>
    public static Prefab Create()
    {
        var gold = CreatureTemplate.Lit("Gold", new Color(1f, 0.8f, 0.2f), 0.35f);
        var rim = CreatureTemplate.Lit("GoldRim", new Color(0.9f, 0.6f, 0.1f), 0.2f);
        return new Prefab("Gold Drop", () => Build(gold, rim));
    }

    public static GameObject Build(Material gold, Material rim)
    {
        var root = new GameObject("Gold Drop");
        var drop = root.AddComponent<GoldObject>();
        for (int i = 0; i < Coins; i++)
        {
            var coin = root.AddChild("Coin " + i);
            coin.layer = Layer;
            var body = coin.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            body.drag = 1.6f;
            body.angularDrag = 2f;
            coin.AddComponent<SphereCollider>().radius = 0.16f;
            var pickup = coin.AddComponent<SphereCollider>();
            pickup.isTrigger = true;
            pickup.radius = 0.55f;
            var follow = coin.AddComponent<GoldFollow>();
            follow.goldObject = drop;
            follow.speed = CoinSpeed;

            var face = coin.AddChild("Face", new Vector3(0f, 0.12f, 0f));
            face.AddComponent<CoinSpin>().speed = 260f + 40f * i;
            CreatureTemplate.Part(face.transform, "Disc", Meshes.LowPolyCylinder(14), gold, Vector3.Zero, new Vector3(0.4f, 0.07f, 0.4f), new Vector3(90f, 0f, 0f), shadow: true);
            CreatureTemplate.Part(face.transform, "Rim", Meshes.LowPolyCylinder(14), rim, Vector3.Zero, new Vector3(0.44f, 0.05f, 0.44f), new Vector3(90f, 0f, 0f));
            CreatureEffects.Glint(coin);
            coin.SetActive(false);
            drop.coins.Add(coin);
        }
        root.SetActive(false);
        return root;
    }
}
