/// <summary>
/// The four projectile templates of the projectile pool: a glowing round with a trigger sphere and a kinematic body
/// (so it meets the floor and the colliders of both sides), its homing speed and a trail. The trigger is wider than
/// the glow: with a creature's body it covers most of the sideways aim offset, so few rounds hover beside a target.
/// </summary>
internal static class ProjectileTemplates
{
    private readonly record struct Look(string Name, float Speed, float Radius, float Core, Color Glow, Color Halo, float TrailSize, float TrailLife, float TrailRate);

    private static readonly Look[] Looks =
    {
        new("Pistol Round", 20f, 0.25f, 0.2f, new Color(1f, 0.95f, 0.55f), new Color(1f, 0.8f, 0.25f, 0.45f), 0.16f, 0.14f, 70f),
        new("Shotgun Slug", 16f, 0.3f, 0.26f, new Color(1f, 0.72f, 0.35f), new Color(1f, 0.45f, 0.15f, 0.45f), 0.22f, 0.16f, 60f),
        new("Fireball", 11f, 0.34f, 0.34f, new Color(1f, 0.82f, 0.4f), new Color(1f, 0.35f, 0.08f, 0.5f), 0.42f, 0.3f, 55f),
        new("Minigun Tracer", 26f, 0.22f, 0.16f, new Color(1f, 1f, 0.8f), new Color(1f, 0.9f, 0.4f, 0.4f), 0.12f, 0.1f, 90f),
    };

    /// <summary>Number of projectile templates (the pool keeps one list per template).</summary>
    public const int Count = 4;

    /// <summary>The templates, fresh instances each call: the first to fourth of the pool.</summary>
    public static Prefab[] Create()
    {
        var result = new Prefab[Count];
        for (int i = 0; i < Count; i++)
        {
            var look = Looks[i];
            result[i] = new Prefab(look.Name, () => Build(look));
        }
        return result;
    }

    private static GameObject Build(Look look)
    {
        var go = new GameObject(look.Name);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = look.Radius;
        trigger.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var bullet = go.AddComponent<Bullet>();
        bullet.rb = rb;
        bullet.bulletSpeed = look.Speed;

        var core = new Material(ShaderKind.Unlit, look.Glow) { name = look.Name + " Core" };
        var halo = new Material(ShaderKind.UnlitTransparent, look.Halo) { name = look.Name + " Halo" };
        ScenePieces.Prop("Core", Meshes.Sphere, core, Vector3.Zero, new Vector3(look.Core), parent: go.transform);
        ScenePieces.Prop("Halo", Meshes.Sphere, halo, Vector3.Zero, new Vector3(look.Core * 1.9f), parent: go.transform);
        CombatEffects.Trail(go, look.Halo with { a = 0.9f }, look.TrailSize, look.TrailLife, look.TrailRate);
        return go;
    }
}
