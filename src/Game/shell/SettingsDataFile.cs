/*
 * Builds a SettingsData from the packaged JSON. LoadPackaged loads the file and calls Parse, which
 * checks the field names, reads each group that is present over a fresh default object and returns
 * it only when all of it was accepted.
 */
namespace StandardAssets;

/// <summary>Reads the packaged settings asset (content/SettingsData.json). Absent fields keep their defaults.</summary>
public static class SettingsDataFile
{
    public const string FileName = "SettingsData.json";

    public static SettingsData Parse(ContentJson root)
    {
        // Each object's field names are checked against a list before its values are read, so a
        // new setting must be added to that list as well as to the reads below it.
        root.OnlyFields("version", "releaseSettings", "loadSettings", "otherSettings", "uiSettings");
        // The field is required and both bounds are 1. The call is made for that check alone, and
        // the number is then discarded.
        int version = root.Int("version", 1, 1, 1, required: true);
        _ = version;
        var s = new SettingsData();
        if (root.Has("releaseSettings"))
        {
            var r = root.Object("releaseSettings");
            r.OnlyFields("buildType", "privacyPolicyTitle", "privacyPolicyURL", "privacyPolicyDescription");
            // The enum and colour reads fall back to the value already in s, while the other reads
            // repeat the default as a literal that must match SettingsData.
            s.releaseSettings.buildType = r.Enum("buildType", s.releaseSettings.buildType);
            s.releaseSettings.privacyPolicyTitle = r.String("privacyPolicyTitle", "");
            s.releaseSettings.privacyPolicyURL = r.String("privacyPolicyURL", "");
            s.releaseSettings.privacyPolicyDescription = r.String("privacyPolicyDescription", "");
        }
        if (root.Has("loadSettings"))
        {
            var l = root.Object("loadSettings");
            l.OnlyFields("loadSaveData", "loadingType", "loadingStyle", "loadingColor");
            s.loadSettings.loadSaveData = l.Bool("loadSaveData", true);
            s.loadSettings.loadingType = l.Enum("loadingType", s.loadSettings.loadingType);
            s.loadSettings.loadingStyle = l.Enum("loadingStyle", s.loadSettings.loadingStyle);
            s.loadSettings.loadingColor = l.Color("loadingColor", s.loadSettings.loadingColor);
        }
        if (root.Has("otherSettings"))
        {
            var o = root.Object("otherSettings");
            o.OnlyFields("haptics", "fadeTime", "timeDistance", "imageFadeInTime");
            s.otherSettings.haptics = o.Bool("haptics", true);
            // The lower bound is 0.001 here, so a fade time of zero is not accepted, while the two
            // times below may be zero.
            s.otherSettings.fadeTime = o.Float("fadeTime", 0.375f, 0.001f, 60f);
            s.otherSettings.timeDistance = o.Float("timeDistance", 0.5f, 0f, 60f);
            s.otherSettings.imageFadeInTime = o.Float("imageFadeInTime", 0.25f, 0f, 60f);
        }
        if (root.Has("uiSettings"))
        {
            var u = root.Object("uiSettings");
            u.OnlyFields("levelText", "includeCurrentLevel", "levelCompletedText", "levelFailedText", "textStyles");
            s.uiSettings.levelText = u.String("levelText", "LEVEL");
            s.uiSettings.includeCurrentLevel = u.Bool("includeCurrentLevel", false);
            s.uiSettings.levelCompletedText = u.String("levelCompletedText", "COMPLETED!");
            s.uiSettings.levelFailedText = u.String("levelFailedText", "FAILED!");
            // No default is given, so an absent name comes back as null and leaves textStyles
            // unset. A name that is given must lead to an asset, or the whole parse fails.
            string styles = u.String("textStyles");
            if (styles != null)
            {
                s.uiSettings.textStyles = Resources.Load<TextSettingsData>(styles)
                    ?? throw u.Error("textStyles", "no text style asset named \"" + styles + "\"");
            }
        }
        return s;
    }

    /// <summary>Loads the packaged file; a bad file is reported with its field and refused whole (the game then runs
    /// on the defaults, as for a missing asset).</summary>
    public static SettingsData LoadPackaged()
    {
        // Only ContentException is turned into a logged null; other exceptions pass on to the
        // caller. The caller must handle null, since no default object is created here.
        try
        {
            return Parse(ContentJson.Load(FileName));
        }
        catch (ContentException e)
        {
            Debug.LogError("SA: settings asset refused: " + e.Message);
            return null;
        }
    }
}
