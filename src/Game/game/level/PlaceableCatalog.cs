/*
 * Keeps templates in one process-wide table that Register fills, Find and All read, and Clear
 * empties.
 */
namespace Nightstep.Game.Level;

/// <summary>Every template that level files may place, by name.</summary>
public static class PlaceableCatalog
{
    static readonly Dictionary<string, PlaceableTemplate> templates = new(StringComparer.Ordinal);

    public static IEnumerable<PlaceableTemplate> All => templates.Values;

    /// <summary>
    /// The indexer overwrites, so a second template with the same name silently replaces the first.
    /// </summary>
    public static void Register(PlaceableTemplate template) => templates[template.Name] = template;

    /// <summary>
    /// Case matters: an unregistered spelling gives null.
    /// </summary>
    public static PlaceableTemplate? Find(string name) => templates.GetValueOrDefault(name);

    public static void Clear() => templates.Clear();
}
