using StandardAssets;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>Data folders with a save file in them, for runs that start as a player who has already played.</summary>
public static class SavedProgress
{
    /// <summary>
    /// A data folder inside <paramref name="folder"/> whose save has every tutorial step done: no teaching hint,
    /// hand or hidden control stands in the way of what a test looks at.
    /// </summary>
    public static string PastTheTutorial(DirectoryInfo folder) => With(folder, new SaveData
    {
        dragTutorial = 1,
        stealthTutorial = 1,
        whirlwindTutorial = 1,
        fireTutorial = 1,
        shurikenTutorial = 1,
        tutorialEnd = 1,
    });

    /// <summary>A data folder inside <paramref name="folder"/> holding <paramref name="save"/>.</summary>
    public static string With(DirectoryInfo folder, SaveData save)
    {
        var data = Directory.CreateDirectory(Path.Combine(folder.FullName, "data"));
        using var file = File.Create(Path.Combine(data.FullName, "save.data"));
        SaveFile.Write(file, save);
        return data.FullName;
    }
}
