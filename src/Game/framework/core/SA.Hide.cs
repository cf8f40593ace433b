using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

public sealed partial class SA
{
    /// <summary>Framework internals: the numbered diagnostic log, the save path, loading of settings and progress.</summary>
    public static partial class Hide
    {
        public static int debugIndex;
        static string? _savePath;

        /// <summary>The persistent data folder followed by "/save.data", fixed once computed.</summary>
        public static string savePath => _savePath ??= Path.Combine(DataDirectory.Path, "save.data");

        /// <summary>Forgets the computed save path (a new data folder for a new run, in tests).</summary>
        internal static void ResetSavePath() => _savePath = null;

        // The silent log: these messages are discarded.
        public static void Log(object message, SceneObject? context = null) { }
        public static void LogWarning(object message, SceneObject? context = null) { }
        public static void LogError(object message, SceneObject? context = null) { }

        public static void EventLog(object message, SceneObject? context = null) => Numbered(LogLevel.Information, message, context);
        public static void EventLogWarning(object message, SceneObject? context = null) => Numbered(LogLevel.Warning, message, context);
        public static void EventLogError(object message, SceneObject? context = null) => Numbered(LogLevel.Error, message, context);

        static void Numbered(LogLevel level, object message, SceneObject? context)
        {
            Nightstep.Engine.Log.Write(level, $"SA({debugIndex}): {message}", context);
            debugIndex++;
        }

        /// <summary>Loads the configuration, then the progress record.</summary>
        public static void Load()
        {
            LoadSettings();
            LoadSaveData();
        }

        public static void LoadSettings()
        {
            LoadSettingsData();
            LoadTextSettings();
        }

        /// <summary>
        /// The "SettingsData" resource: a registered one if any, else the shipped settings file. A missing
        /// file means the defaults; each field that cannot be used is reported and keeps its default.
        /// </summary>
        public static void LoadSettingsData()
        {
            var settings = Resources.Load<SettingsData>(SettingsFile.ResourceName);
            if (settings is null)
            {
                var path = Resources.ContentPath(SettingsFile.ResourceName + ".json");
                if (File.Exists(path) || Directory.Exists(path))
                {
                    var warnings = new List<string>();
                    settings = SettingsFile.Read(path, warnings);
                    foreach (var w in warnings) EventLogWarning(w);
                }
            }
            Settings = settings ?? new SettingsData();
        }

        public static void LoadTextSettings() => TextSettingsData = Settings.uiSettings.textStyles;

        /// <summary>The progress record: new when persistence is off or there is no file; a damaged file is kept aside.</summary>
        public static void LoadSaveData()
        {
            if (!Settings.loadSettings.loadSaveData)
            {
                SaveData = new SaveData();
                return;
            }
            SaveData = SaveStore.Load(savePath);
            if (SaveStore.LastLoadNotice is { } notice) Notices.Post(notice);
        }

        /// <summary>Writes a save still waiting for the end of its frame (the program is about to end).</summary>
        public static void FlushSave() => SaveWriter.Flush();
    }
}
