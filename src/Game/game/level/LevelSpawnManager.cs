using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>
/// Chooses the level template for the saved progress and builds it. The first pass plays templates 1 to
/// <see cref="levelCount"/> in order; after it the tutorial templates are dropped and the rest repeat.
/// Publishes the numbers the analytics report: <see cref="levelNumber"/>, <see cref="levelName"/>, <see cref="loops"/>.
/// </summary>
public sealed class LevelSpawnManager : Behaviour
{
    public static LevelSpawnManager? scr;
    public static SceneObject? currentLevel;

    public int levelCount = 1;
    public int[] tutorialLevels = [];
    public bool openThis;
    public Template? openThisLevel;
    public bool spawn = true;
    public List<int> lvlList = [];
    bool looped;
    public int levelNumber;
    public int levelName;
    public int loops;
    Template? obj;

    /// <summary>The template that was instantiated for this attempt.</summary>
    public Template? SpawnedTemplate => obj;

    protected override void OnCreated() => scr = this;

    protected override void OnStart()
    {
        SetValues();
        SpawnLevel();
    }

    protected override void OnDestroyed()
    {
        currentLevel = null;
        Notices.LevelProblem = null;
    }

    /// <summary>
    /// The level file that saved level <paramref name="saved"/> plays with these settings (0 when there is
    /// none): the same choice <see cref="SetValues"/> and <see cref="SpawnLevel"/> make.
    /// </summary>
    public static int TemplateFor(int saved, int levelCount, IReadOnlyList<int> tutorialLevels)
    {
        ArgumentNullException.ThrowIfNull(tutorialLevels);
        var list = new List<int>();
        for (var i = 1; i <= levelCount; i++) list.Add(i);
        var looped = saved >= list.Count;
        if (looped)
        {
            foreach (var tutorial in tutorialLevels) list.Remove(tutorial);
        }
        return list.Count == 0 ? 0 : list[ListIndex(saved, looped, tutorialLevels.Count, list.Count)];
    }

    static int ListIndex(int saved, bool looped, int tutorialCount, int listCount)
    {
        var index = saved;
        if (looped) index -= tutorialCount;
        // A negative position (a saved level below 0, or more tutorial entries than levels behind the
        // player) wraps into the list instead of indexing before its start.
        index %= listCount;
        if (index < 0) index += listCount;
        return index;
    }

    public void SetValues()
    {
        var saved = SA.SaveData.level;
        levelNumber = saved + 1;
        for (var i = 1; i <= levelCount; i++) lvlList.Add(i);
        if (saved < lvlList.Count) return;

        foreach (var tutorial in tutorialLevels) lvlList.Remove(tutorial);
        looped = true;
        loops = lvlList.Count == 0 ? 0 : (saved - tutorialLevels.Length) / lvlList.Count;
    }

    public void SpawnLevel()
    {
        if (!spawn) return;
        Template? template;
        if (openThis && openThisLevel is not null)
        {
            template = openThisLevel;
        }
        else
        {
            if (lvlList.Count == 0) return;
            levelName = lvlList[ListIndex(SA.SaveData.level, looped, tutorialLevels.Length, lvlList.Count)];
            var path = LevelResources.PathPrefix + levelName.ToString(System.Globalization.CultureInfo.InvariantCulture);
            template = Resources.Load<Template>(path);
            if (template is null)
            {
                CannotPlay(LevelResources.ProblemWith(path) ?? "is missing");
                return;
            }
        }
        obj = template;
        try
        {
            currentLevel = template.Instantiate();
        }
        catch (LevelFileException ex)
        {
            Log.Error(ex.Message);
            currentLevel = null;
            CannotPlay(ex.Problem);
        }
    }

    // The level is not started and not counted as played: the menu stays, with the reason on screen.
    void CannotPlay(string problem)
    {
        var file = $"Level {levelName.ToString(System.Globalization.CultureInfo.InvariantCulture)}.json";
        Log.Error($"Level {levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)} ('{file}') cannot be played: {problem}. The game stays on the menu.");
        Notices.LevelProblem = $"LEVEL {levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)} CANNOT BE PLAYED\n{file} {TextEscape.Printable(problem, 90)}";
    }
}
