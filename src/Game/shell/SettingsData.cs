/*
 * Groups the shell's settings into four nested classes of plain fields, each created with its
 * defaults, so a new SettingsData already holds a value for nearly everything.
 * SettingsDataFile.Parse starts from such an instance and overwrites only the groups its file
 * contains.
 */
namespace StandardAssets;

/// <summary>
/// The shell's settings asset: build type, save and loading behaviour, timings and caption texts. Loaded once at
/// boot from the packaged resource "SettingsData" and read-only afterwards.
/// </summary>
public sealed class SettingsData
{
    public ReleaseSettings releaseSettings = new();
    public LoadSettings loadSettings = new();
    public OtherSettings otherSettings = new();
    public UISettings uiSettings = new();

    public sealed class ReleaseSettings
    {
        public enum BuildType { release = 0, development = 1 }

        public BuildType buildType = BuildType.development;
        public string privacyPolicyTitle = "";
        public string privacyPolicyURL = "";
        public string privacyPolicyDescription = "";
    }

    public sealed class LoadSettings
    {
        public enum LoadingType { directly = 0, async = 1 }

        public enum LoadingStyle { black = 0, loadingScreen = 1 }

        public bool loadSaveData = true;
        public LoadingType loadingType = LoadingType.directly;
        public LoadingStyle loadingStyle = LoadingStyle.black;
        public Color loadingColor = new(0f, 0f, 0f, 1f);
    }

    public sealed class OtherSettings
    {
        public bool haptics = true;
        /// <summary>
        /// Several defaults, this one included, are repeated as literals in SettingsDataFile.Parse,
        /// which apply when the group is present but the field is absent. Change both together.
        /// </summary>
        public float fadeTime = 0.375f;
        public float timeDistance = 0.5f;
        public float imageFadeInTime = 0.25f;
    }

    public sealed class UISettings
    {
        /// <summary>
        /// Stays null unless the settings name a text style asset, so readers must allow for null.
        /// </summary>
        public TextSettingsData textStyles;
        public string levelText = "LEVEL";
        public bool includeCurrentLevel;
        public string levelCompletedText = "COMPLETED!";
        public string levelFailedText = "FAILED!";
    }
}
