using Nightstep.Engine.Physics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

/// <summary>
/// The physics layers of the fighters. The ninja is on <see cref="Player"/>, and on <see cref="Concealed"/>
/// while it hides or spins; guards notice it only on layers in their player mask, which leaves the concealed
/// layer out. Ragdoll bones lie on the floors but never trip the ninja or block the guards still walking.
/// </summary>
public static class CombatLayers
{
    public const int Default = 0;
    public const int Player = PlayerScript.VisibleLayer;
    public const int Concealed = PlayerScript.ConcealedLayer;
    public const int Enemy = 8;
    public const int Ragdoll = 9;
    public const int Projectile = 10;

    /// <summary>The ninja's thrown shuriken: it bounces off the level and strikes guards, never the ninja or other missiles.</summary>
    public const int Shuriken = 11;

    /// <summary>
    /// The hit volumes of guards' weapons and fists. They hurt only the ninja, so they meet nothing else: in a
    /// crowd every guard's swinging volume was passing through its neighbours' bodies and volumes every step.
    /// </summary>
    public const int GuardWeapon = 12;

    /// <summary>Layers a guard notices the ninja on (the concealed layer is left out).</summary>
    public static LayerMask GuardPlayerMask => LayerMask.Of(Player);

    /// <summary>Layers a guard's reach ray hits: the ninja, visible only.</summary>
    public static LayerMask GuardReachMask => LayerMask.Of(Player);

    /// <summary>Layers the ninja's reach ray hits: guards and statues.</summary>
    public static LayerMask NinjaReachMask => LayerMask.Of(Enemy);

    /// <summary>Which layers pass through each other; safe to call again for every new world.</summary>
    public static void Configure()
    {
        Physics.IgnoreLayerCollision(Ragdoll, Player);
        Physics.IgnoreLayerCollision(Ragdoll, Concealed);
        Physics.IgnoreLayerCollision(Ragdoll, Enemy);
        Physics.IgnoreLayerCollision(Ragdoll, Projectile);
        Physics.IgnoreLayerCollision(Shuriken, Player);
        Physics.IgnoreLayerCollision(Shuriken, Concealed);
        Physics.IgnoreLayerCollision(Shuriken, Ragdoll);
        Physics.IgnoreLayerCollision(Shuriken, Projectile);
        Physics.IgnoreLayerCollision(Shuriken, Shuriken);
        for (var layer = 0; layer < 32; layer++)
        {
            if (layer is not (Player or Concealed)) Physics.IgnoreLayerCollision(GuardWeapon, layer);
        }
    }
}
