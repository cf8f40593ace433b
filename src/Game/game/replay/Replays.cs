using System.Globalization;
using System.Security.Cryptography;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Replay;

/// <summary>What the program needs to record a run and to check that a replay fits the game it runs on.</summary>
public static class Replays
{
    /// <summary>Every recorded or replayed frame lasts this long, in the window as headless.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The level file saved level <paramref name="savedLevel"/> plays in this game.</summary>
    public static int TemplateFor(int savedLevel) =>
        LevelSpawnManager.TemplateFor(savedLevel, LevelScene.LevelCount, LevelScene.TutorialLevels);

    /// <summary>
    /// A digest of every level file the game plays, as shipped: a run may go on past the level it started on,
    /// so a replay is only sound while none of them has changed. A missing file counts as one.
    /// </summary>
    public static string LevelsDigest()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (var template = 1; template <= LevelScene.LevelCount; template++)
        {
            var name = LevelResources.PathPrefix + template.ToString(CultureInfo.InvariantCulture) + ".json";
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            byte[] contents;
            try
            {
                contents = File.ReadAllBytes(Resources.ContentPath(name));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                contents = "missing"u8.ToArray();
            }
            hash.AppendData(BitConverter.GetBytes(contents.LongLength));
            hash.AppendData(contents);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    /// <summary>The replay of a run that started from <paramref name="start"/> and had the input on <paramref name="tape"/>.</summary>
    public static ReplayFile Recorded(InputTape tape, SaveData start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var template = TemplateFor(start.level);
        return new ReplayFile
        {
            GameVersion = ReplayFile.CurrentGameVersion,
            SavedLevel = start.level,
            Template = template,
            LevelDigest = LevelsDigest(),
            StartSave = start.Clone(),
            FrameTime = FrameTime,
            Tape = tape,
        };
    }

    /// <summary>
    /// Why <paramref name="replay"/> cannot be played here (another version of the game, another level than
    /// <paramref name="askedLevel"/>, a level file changed since), or null when it can.
    /// </summary>
    public static string? Refusal(ReplayFile replay, int? askedLevel)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.GameVersion != ReplayFile.CurrentGameVersion)
            return $"the replay was recorded by version {replay.GameVersion} of the game; this is version {ReplayFile.CurrentGameVersion}";
        if (askedLevel is { } asked && asked != replay.SavedLevel)
            return $"the replay plays LEVEL {replay.SavedLevel + 1}, not LEVEL {asked + 1}";
        if (replay.FrameTime != FrameTime)
            return $"the replay steps {replay.FrameTime} s frames; this game steps {FrameTime} s";
        var template = TemplateFor(replay.SavedLevel);
        if (template != replay.Template)
            return $"saved level {replay.SavedLevel} was file Level {replay.Template} when recorded and is Level {template} now";
        if (LevelsDigest() != replay.LevelDigest)
            return "the game's level files have changed since the replay was recorded";
        return null;
    }
}
