/// <summary>
/// A combat scene as the game scene sets it up: the shell's settings and a fresh save record in a data directory
/// of its own, the combat layers and catalogue, and the projectile and particle pools. Players come from the
/// player template, targets from the training target template.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string Dir;
    public readonly WeaponCatalog Catalog;
    public readonly GameObject Managers;

    public CombatRig(bool withManagers = true)
    {
        GameStatics.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "ls-combat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Application.persistentDataPath = Dir;
        SA.Hide.LoadSettings();
        SA.SaveData = new SaveData();
        new GameObject("boot").AddComponent<SA>();
        CombatContent.Register();
        Catalog = WeaponCatalog.Packaged;
        if (withManagers) Managers = CombatContent.AddManagers(Catalog);
    }

    public BulletManager Bullets => BulletManager.instance;

    /// <summary>The template's player at <paramref name="at"/>, carrying the weapon at <paramref name="weapon"/>.</summary>
    public GameObject Player(int weapon, Vector3 at = default)
    {
        SA.SaveData.gun = weapon;
        return EngineObject.Instantiate(PlayerTemplate.Template, at, Quaternion.Identity);
    }

    public static DamageHandler Target(Vector3 ground) => TrainingTarget.Spawn(ground).GetComponent<DamageHandler>();

    public static void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> of game time pass first.</summary>
    public static bool StepUntil(Func<bool> condition, float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.Step(dt);
        }
        return condition();
    }

    public static int ActiveCount(List<GameObject> pool) => pool.Count(g => g.activeInHierarchy);

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
