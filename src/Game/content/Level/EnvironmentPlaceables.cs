using Nightstep.Engine;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>
/// The level's sky and ground: one <c>Environment</c> entry per level file (a level without one gets the day
/// sky over summer ground). It holds the <see cref="SkyboxChanger"/> with every sky's mountain backdrop and
/// both grounds' backdrops, of which it shows the chosen ones when the level starts.
/// </summary>
public static class EnvironmentPlaceables
{
    public static readonly PlaceableTemplate Environment = new("Environment",
        [
            LevelField.Choice("sky", Skyboxes.day, "day, orange, pink or purple: the sky and its mountains"),
            LevelField.Choice("ground", Ground.summer, "summer or snow"),
        ],
        Build)
    { OnePerLevel = true };

    static void Build(SceneObject root, LevelFieldValues v)
    {
        var mountains = new List<SceneObject?>();
        foreach (var sky in Enum.GetValues<Skyboxes>()) mountains.Add(SkyLooks.BuildMountains(root.Transform, sky));
        var summer = Landscapes.BuildSummer(root.Transform);
        var snow = Landscapes.BuildSnow(root.Transform);
        root.AddComponent<SkyboxChanger>(c =>
        {
            c.skybox = v.Choice<Skyboxes>("sky");
            c.ground = v.Choice<Ground>("ground");
            c.materials = [.. SkyLooks.Materials];
            c.bgMountains = mountains;
            c.snowBG = snow;
            c.summerBG = summer;
        });
    }

    public static IEnumerable<PlaceableTemplate> All => [Environment];
}
