/// <summary>
/// Chooses the level template for the saved level index and places one copy of it. The first pass plays every
/// template in order; after it the rotation loops over the non-tutorial templates.
/// </summary>
public class LevelSpawnManager : Behaviour
{
    public static LevelSpawnManager scr;
    public static GameObject currentLevel;

    public int levelCount = 1;
    public int[] tutorialLevels = Array.Empty<int>();
    public bool openThis;
    public Prefab openThisLevel;
    public bool spawn = true;
    private readonly List<int> lvlList = new();
    private bool looped;
    public int levelNumber;
    public int levelName;
    public int loops;
    private Prefab obj;

    public override void Awake() => scr = this;

    public override void Start()
    {
        SetValues();
        SpawnLevel();
    }

    public override void OnDestroy()
    {
        currentLevel = null;
        if (ReferenceEquals(scr, this)) scr = null;
    }

    /// <summary>The rotation of template numbers, as chosen at start.</summary>
    public IReadOnlyList<int> Rotation => lvlList;

    private void SetValues()
    {
        levelNumber = SA.GetLevel() + 1;
        for (int i = 1; i <= levelCount; i++) lvlList.Add(i);
        if (SA.SaveData.level < lvlList.Count) return;
        foreach (int t in tutorialLevels) lvlList.Remove(t);
        looped = true;
        // Content validation keeps at least one level in the rotation; guard anyway rather than divide by zero.
        loops = lvlList.Count == 0 ? 0 : (SA.SaveData.level - tutorialLevels.Length) / lvlList.Count;
    }

    private void SpawnLevel()
    {
        if (!spawn) return;
        if (openThis && openThisLevel != null)
        {
            obj = openThisLevel;
        }
        else
        {
            if (lvlList.Count == 0)
            {
                Debug.LogError("LevelSpawnManager: the level rotation is empty; no level placed.");
                return;
            }
            int i = SA.SaveData.level - (looped ? tutorialLevels.Length : 0);
            int n = lvlList.Count;
            levelName = lvlList[((i % n) + n) % n];
            obj = Resources.Load<Prefab>("Levels/Level " + levelName);
            if (obj == null)
            {
                Debug.LogError("LevelSpawnManager: no level template \"Levels/Level " + levelName + "\".");
                return;
            }
        }
        currentLevel = Instantiate(obj);
    }

    internal static void ClearStatics()
    {
        scr = null;
        currentLevel = null;
    }
}
