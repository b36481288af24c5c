/// <summary>
/// The autoplay bot at the merge screen: closes the new-weapon notice, merges equal weapons below the weapon
/// limit, buys weapons while the wallet allows, puts the best weapon in the weapon slot and closes the screen,
/// every step a pointer press or drag on the screen's elements.
/// </summary>
public sealed class BotMerge
{
    private readonly BotPointer _pointer;
    private float _wait;

    public BotMerge(BotPointer pointer) => _pointer = pointer;

    /// <summary>Weapons bought at one visit; the money above this reserve may go on weapons.</summary>
    public int Reserve;

    public static bool IsOpen()
    {
        var screen = MergeScreenOpen.Find();
        return screen != null && screen.activeInHierarchy;
    }

    /// <summary>One step at the open screen; call once a frame while it is open.</summary>
    public void Update()
    {
        var save = MergeSave.instance;
        if (save == null || _pointer.Busy) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = 0.25f;

        if (save.weaponPanel != null && save.weaponPanel.activeInHierarchy)
        {
            _pointer.Tap("Panel Button");
            return;
        }
        var grid = save.mergeHandlers;
        int limit = SA.SaveData.weaponLimit;
        // Equal weapons below the limit merge for nothing: always worth it.
        for (int i = 0; i < grid.Count; i++)
        {
            int w = grid[i].weaponIndex;
            if (w < 0 || w >= limit) continue;
            for (int j = i + 1; j < grid.Count; j++)
                if (grid[j].weaponIndex == w && _pointer.Drag(grid[i].gameObject.name, grid[j].gameObject.name)) return;
        }
        bool free = grid.Exists(h => h.weaponIndex < 0);
        if (free && SA.SaveData.money - save.Price >= Reserve && _pointer.Tap("Buy Button")) return;

        var slot = WeaponSlot();
        int best = -1;
        MergeHandler bestHandler = null;
        foreach (var h in grid)
            if (h.weaponIndex > best) (best, bestHandler) = (h.weaponIndex, h);
        if (slot != null && bestHandler != null && best > slot.weaponIndex && _pointer.Drag(bestHandler.gameObject.name, slot.gameObject.name)) return;

        _pointer.Tap("Close Button");
        _wait = 0.6f;
    }

    private static MergeHandler WeaponSlot()
    {
        foreach (var h in GameObject.FindObjectsOfType<MergeHandler>(false))
            if (h.isWeaponSlot) return h;
        return null;
    }
}
