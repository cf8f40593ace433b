/*
 * Passes the templates of four lists to the catalog, structures first and environment last; a new
 * template must be in its list's All to be registered here.
 */
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>Registers every template a level file may place.</summary>
public static class LevelPlaceables
{
    public static void RegisterAll()
    {
        foreach (var t in StructurePlaceables.All) PlaceableCatalog.Register(t);
        foreach (var t in CharacterPlaceables.All) PlaceableCatalog.Register(t);
        foreach (var t in Hazards.HazardPlaceables.All) PlaceableCatalog.Register(t);
        foreach (var t in EnvironmentPlaceables.All) PlaceableCatalog.Register(t);
    }
}
