using System.Globalization;

/// <summary>Names the carried weapon beside the weapon slot, with its level and figures; rewritten only on a change.</summary>
public class HandInfo : Behaviour
{
    public Text nameText;
    public Text levelText;
    public Text statsText;

    private int shown = int.MinValue;
    private int shownLimit = int.MinValue;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        var wm = WeaponManager.instance;
        var d = SA.SaveData;
        if (wm == null || d == null) return;
        int gun = d.gun;
        if (gun == shown && d.weaponLimit == shownLimit) return;
        shown = gun;
        shownLimit = d.weaponLimit;
        if (gun < 0 || gun >= wm.weapons.Count) return;
        var w = wm.weapons[gun];
        if (nameText != null) nameText.text = w.weaponName;
        if (levelText != null) levelText.text = gun == d.weaponLimit ? MergeHandler.MaxLevelText : w.weaponType.Level;
        if (statsText != null) statsText.text = Stats(gun, w);
    }

    // The catalogue is fixed: each weapon's figures are written once, not at every visit to the stand.
    private string[] _stats;

    private string Stats(int gun, Weapon w)
    {
        var count = WeaponManager.instance.weapons.Count;
        if (_stats == null || _stats.Length != count) _stats = new string[count];
        if (_stats[gun] == null)
        {
            var inv = CultureInfo.InvariantCulture;
            _stats[gun] = "DMG " + w.damage.ToString("0", inv) + "   RANGE " + w.range.ToString("0.#", inv) + " m";
        }
        return _stats[gun];
    }
}
