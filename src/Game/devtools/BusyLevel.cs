/// <summary>
/// The benchmark's busy level (--busy): the real game with its level started and the player standing out on the
/// ground with a health that never runs out, carrying a quick weapon, so the spawner keeps its most creatures
/// chasing him, projectiles fly, gold bursts from the fallen and coins, particles and floating numbers fill the
/// frame for as long as the run lasts. It drives the game's own operations, as a test fixture does; it is not
/// a way to play.
/// </summary>
public class BusyLevel : Behaviour
{
    /// <summary>The weapon carried: a shooter, so projectiles are always in flight.</summary>
    public int weapon = 3;

    /// <summary>The weapon limit the run pretends to: high enough that every creature kind comes.</summary>
    public int weaponLimit = 5;

    /// <summary>Seconds of walking on once out of the starting sphere, before standing still.</summary>
    public float walkOut = 1f;

    private float _walked = -1f;

    public static BusyLevel Install()
    {
        var go = new GameObject("Busy Level");
        DontDestroyOnLoad(go);
        return go.AddComponent<BusyLevel>();
    }

    /// <summary>True once the player stands out on the ground and the level runs by itself.</summary>
    public bool Ready => _walked >= walkOut;

    public override void Update()
    {
        var pm = PanelManager.manager;
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate) return;
        if (!SA.IsGame)
        {
            // A level that ended (it should not) starts again, so a long measurement keeps measuring.
            if (BotPanels.IsActive(pm, PanelType.menu) && SA.SaveData != null)
            {
                SA.SaveData.weaponLimit = weaponLimit;
                pm.StartGame();
            }
            else if (BotPanels.IsActive(pm, PanelType.win) || BotPanels.IsActive(pm, PanelType.lose)) pm.ReloadScene(true);
            _walked = -1f;
            return;
        }
        var player = PlayerScript.Instance;
        if (player == null) return;
        var health = player.GetComponent<DamageHandler>();
        if (_walked < 0f)
        {
            _walked = 0f;
            if (WeaponManager.instance != null && weapon < WeaponManager.instance.weapons.Count) WeaponManager.instance.EquipWeapon(weapon);
            health?.SetMaxHealth(1_000_000);
        }
        if (health != null && health.currentHealth < health.maxHealth / 2) health.RestoreHealth();
        if (_walked < walkOut)
        {
            if (!OxygenHandler.PlayerInSphere) _walked += Time.deltaTime;
            var end = GameObject.FindWithTag("End");
            var p = player.transform.position;
            if (end != null) BotSteering.Steer(new Vector2(end.transform.position.X - p.X, end.transform.position.Z - p.Z));
            if (_walked >= walkOut) BotSteering.Stop();
        }
    }
}
