namespace StandardAssets;

public partial class SA
{
    /// <summary>Boot operations, the save path and the shell's log functions.</summary>
    public static class Hide
    {
        private static string _savePath;

        /// <summary>The persistent data directory followed by "/save.data", fixed on first use.</summary>
        public static string savePath => _savePath ??= Application.persistentDataPath + "/save.data";

        internal static void ResetPath() => _savePath = null;

        /// <summary>The boot sequence proper: load, frame pacing, the shell components, and the "Init" operation.</summary>
        public static void Initialize() => ShellHooks.Initialize?.Invoke();

        /// <summary>Settings first, then the save record.</summary>
        public static void Load()
        {
            LoadSettings();
            LoadSaveData();
        }

        public static void SetFrameRate()
        {
            QualitySettings.vSyncCount = 0;
            Application.targetFrameRate = 60;
        }

        public static void LoadSettings()
        {
            LoadSettingsData();
            LoadTextSettings();
        }

        public static void LoadSettingsData() =>
            Settings = Resources.Load<SettingsData>("SettingsData") ?? new SettingsData();

        public static void LoadTextSettings() => TextSettingsData = Settings.uiSettings.textStyles;

        /// <summary>
        /// Reads the record once per process, after removing temporary files a killed save left behind. An
        /// unreadable file is moved aside ("save.data.bad", then "save.data.bad.1" and on) with a warning naming
        /// it, before a fresh record takes its place, so old progress is never overwritten silently.
        /// </summary>
        public static void LoadSaveData()
        {
            if (!Settings.loadSettings.loadSaveData)
            {
                SaveData = new SaveData();
                return;
            }
            SaveFile.RemoveLeftovers(savePath);
            var result = SaveFile.Load(savePath);
            SaveData = result.Data ?? new SaveData();
            if (result.Status == SaveLoadStatus.Corrupt) Debug.LogWarning("SA: " + result.Message);
        }

        // The shell's own log functions discard what they are given.
        public static void Log(object message, EngineObject context) { }
        public static void LogError(object message, EngineObject context) { }
        public static void LogWarning(object message, EngineObject context) { }
        public static void EventLog(object message, EngineObject context) { }
        public static void EventLogError(object message, EngineObject context) { }
        public static void EventLogWarning(object message, EngineObject context) { }
    }
}
