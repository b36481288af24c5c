/// <summary>Screen factors relative to the 720 × 1280 reference screen and example values for a settings screen.</summary>
public class SettingsScript : Behaviour
{
    public static SettingsScript instance;
    public static float sens = 0.01f;
    public static float mulX, mulY;
    public static bool once;

    public int exampleInt = 1;
    public float exampleFloat = 2.3f;
    public string exampleString = "testString";
    public Dictionary<string, object> values = new();

    public override void Awake()
    {
        instance = this;
        // Later instances take over `instance` but keep the first factors, even if the screen size
        // has changed since.
        if (once) return;
        // A screen 1440 wide gives 0.5.
        mulX = 720f / Screen.width;
        mulY = 1280f / Screen.height;
        once = true;
    }

    public void AddValues()
    {
        // Add throws on a key already present, so a second call needs the emptied dictionary.
        values.Clear();
        values.Add("exampleInt", exampleInt);
        values.Add("exampleFloat", exampleFloat);
        values.Add("exampleString", exampleString);
    }

    internal static void ClearStatics()
    {
        instance = null;
        sens = 0.01f;
        mulX = mulY = 0f;
        // Lets the next Awake recompute the factors, which would otherwise stay zero.
        once = false;
    }
}
