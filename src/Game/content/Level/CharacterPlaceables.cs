using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Level;

/// <summary>The characters a level places: the ninja's start and the guards, with the values a level may tune per guard.</summary>
public static class CharacterPlaceables
{
    /// <summary>Where the ninja starts, its feet on a floor.</summary>
    public static readonly PlaceableTemplate Ninja = new("Ninja", [],
        (root, _) =>
        {
            NinjaTemplate.BuildAtFeet(root);
            NinjaCombat.Arm(root);
        });

    static readonly GuardTuning Defaults = GuardTuning.Default;

    /// <summary>A guard, its feet on a floor; its route is a list of points on that floor, visited in order and round again.</summary>
    public static readonly PlaceableTemplate Guard = new("Guard",
        [
            LevelField.Choice("weapon", WeaponTypes.sword, "sword, pistol or unarmed (fists)"),
            LevelField.VectorList("route", "patrol points on the guard's floor; none for a guard that stands still"),
            LevelField.Number("viewRadius", Defaults.ViewRadius, "radius within which it notices the ninja on its floor").Within(0, 100),
            LevelField.Number("startWaitTime", Defaults.StartWaitTime, "seconds it waits at each patrol point").Within(0, 600),
            LevelField.Bool("dontPatrol", Defaults.DontPatrol, "stands still and only chases"),
            LevelField.Number("speed", Defaults.Speed).Within(0, 50),
            LevelField.Integer("health", Defaults.MaxHealth).Within(1, 10_000),
            LevelField.Number("meleeDamage", Defaults.MeleeDamage).Within(0, 10_000),
            LevelField.Integer("pistolDamage", Defaults.PistolDamage).Within(0, 10_000),
        ],
        (root, v) =>
        {
            var tuning = new GuardTuning
            {
                ViewRadius = v.Number("viewRadius"),
                StartWaitTime = v.Number("startWaitTime"),
                DontPatrol = v.Bool("dontPatrol"),
                Speed = v.Number("speed"),
                MaxHealth = v.Integer("health"),
                MeleeDamage = v.Number("meleeDamage"),
                PistolDamage = v.Integer("pistolDamage"),
            };
            GuardTemplates.Build(root, v.Choice<WeaponTypes>("weapon"), v.VectorList("route"), tuning);
        });

    public static IEnumerable<PlaceableTemplate> All => [Ninja, Guard];
}
