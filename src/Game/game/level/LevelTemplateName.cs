using Nightstep.Engine;

namespace StandardAssets;

/// <summary>Sits on a level template and carries its number; the last one created is in <see cref="level"/>.</summary>
public sealed class LevelTemplateName : Behaviour
{
    public static LevelTemplateName? level;
    public int templateName;

    protected override void OnCreated() => level = this;
}
