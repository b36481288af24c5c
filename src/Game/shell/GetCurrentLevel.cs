namespace StandardAssets;

/// <summary>A level caption: the caption word, the level number and, on result panels, the win or lose suffix.</summary>
public class GetCurrentLevel : Behaviour
{
    public enum TextType { level = 0, levelCompleted = 1, levelFailed = 2 }

    public TextType textType;
    public Text text;

    public override void Start()
    {
        text = GetComponent<Text>();
        if (text == null) return;
        var ui = SA.Settings.uiSettings;
        int n = textType == TextType.levelCompleted ? SA.SaveData.level : SA.SaveData.level + 1;
        string s = ui.levelText + " " + n;
        if (textType == TextType.levelCompleted) s += " " + ui.levelCompletedText;
        else if (textType == TextType.levelFailed) s += " " + ui.levelFailedText;
        text.text = s;
    }
}
