/// <summary>
/// The merge screen as the game scene builds it, with what it talks to: the shell's settings and a save record in a
/// data directory of its own, a game manager, the player with its weapon manager, and an overlay canvas. The record
/// can be prepared before the screen starts; <see cref="Start"/> runs the scene's first frame.
/// </summary>
internal sealed class MergeRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string Dir;
    public readonly WeaponCatalog Catalog;
    public GameObject Screen;
    public MergeSave Save;
    public MergeHandler WeaponSlot;
    public GameManager Manager;
    public GameObject Player;
    public int Upgrades;

    public MergeRig(int width = 720, int height = 1280)
    {
        GameStatics.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "ls-merge-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Application.persistentDataPath = Dir;
        Platform.Screen.width = width;
        Platform.Screen.height = height;
        SA.Hide.LoadSettings();
        SA.SaveData = new SaveData();
        CombatContent.Register();
        Catalog = WeaponCatalog.Packaged;
        MergeHandler.OnUpgrade += () => Upgrades++;
    }

    public SaveData Record => SA.SaveData;

    public string SaveFile => Path.Combine(Dir, "save.data");

    /// <summary>Builds the scene from the record as it stands and runs its first frame.</summary>
    public MergeRig Start()
    {
        Engine.BeginConstruction();
        try
        {
            new GameObject("boot").AddComponent<SA>();
            Manager = new GameObject("Managers").AddComponent<GameManager>();
            Manager.faceCam = new GameObject("Face Cam");
            Manager.faceCam.SetActive(false);
            Manager.UIcam = new GameObject("UI Camera");
            Player = EngineObject.Instantiate(PlayerTemplate.Template, Vector3.Zero, Quaternion.Identity);
            Manager.player = Player;
            var canvas = UiKit.Canvas("Canvas", 0);
            new GameObject("EventSystem").AddComponent<EventSystem>();
            Screen = MergeScreenBuilder.Build(canvas.transform, Manager, Player);
            FloatingTexts.Build(canvas.transform, Manager);
        }
        finally { Engine.EndConstruction(); }
        Save = Screen.GetComponent<MergeSave>();
        WeaponSlot = Screen.transform.Find("Board/Slots/Weapon Slot").GetComponent<MergeHandler>();
        Step();
        return this;
    }

    public MergeHandler Slot(int i) => Save.mergeHandlers[i];

    /// <summary>The floating notices rising now.</summary>
    public static string[] Notices() => DamageIndicator.scr.damageTexts.Where(t => t.IsPlaying).Select(t => t.Label.text).ToArray();

    /// <summary>Opens the screen as the weapon stand does.</summary>
    public void Open()
    {
        MergeScreenOpen.Open();
        Step();
    }

    /// <summary>The grid as the slots hold it.</summary>
    public int[] Grid() => Save.mergeHandlers.Select(h => h.weaponIndex).ToArray();

    /// <summary>Puts weapons into slots without saving, as if they had been loaded.</summary>
    public void Fill(params (int slot, int weapon)[] cells)
    {
        foreach (var (slot, weapon) in cells) Slot(slot).SwitchObject(weapon);
    }

    /// <summary>Drops the weapon of <paramref name="dragged"/> on <paramref name="target"/> through the slots' contact and drop rule.</summary>
    public static void Drop(MergeHandler dragged, MergeHandler target)
    {
        dragged.OnTriggerEnter2D(target.GetComponent<BoxCollider2D>());
        dragged.CheckObjects();
        dragged.OnTriggerExit2D(target.GetComponent<BoxCollider2D>());
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>The screen-pixel centre (top-left origin) of a slot.</summary>
    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void Dispose()
    {
        GameStatics.ResetAll();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
