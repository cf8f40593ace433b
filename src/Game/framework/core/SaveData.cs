namespace StandardAssets;

/// <summary>
/// The player's progress. Held in memory as <see cref="SA.SaveData"/> and mirrored in the save file by
/// <see cref="SaveFile"/>; a new record has every field false or 0. The tutorial fields mean "done"
/// only when they equal 1.
/// </summary>
[Serializable]
public sealed class SaveData
{
    public bool privacyPolicyAccepted;
    public int levelStarts;
    public int level;
    public int coins;
    public int gems;
    public int shurikenTutorial;
    public int fireTutorial;
    public int stealthTutorial;
    public int whirlwindTutorial;
    public int dragTutorial;
    public int tutorialEnd;

    public SaveData Clone() => (SaveData)MemberwiseClone();
}
