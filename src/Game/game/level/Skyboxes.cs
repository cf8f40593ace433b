namespace Nightstep.Game.Level;

/// <summary>The skies a level can have, each with its mountain backdrop; the value indexes the sky lists of a <see cref="SkyboxChanger"/>.</summary>
public enum Skyboxes
{
    day = 0,
    orange = 1,
    pink = 2,
    purple = 3,
}

/// <summary>The ground of a level: summer, or snow (snow materials, snow decorations and falling snow).</summary>
public enum Ground
{
    summer = 0,
    snow = 1,
}
