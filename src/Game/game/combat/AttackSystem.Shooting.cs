using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Combat;

public sealed partial class AttackSystem
{
    /// <summary>Bullets made up front for each pistol; a pistol never has more than this many in the air.</summary>
    public const int BulletPoolSize = 6;

    SceneObject[] bulletPool = [];
    int nextBullet;

    /// <summary>Fires one bullet at the current target, when there is one (called by the shooting clip's fire event).</summary>
    public void SpawnBullet()
    {
        if (isPlayer) SA.PlayHaptic(SA.HapticTypes.LightImpact);
        if (closestEnemy is null) return;
        var slot = (int)weaponType - 1;
        if (slot < 0 || slot >= bulletSpawnPoint.Count || bulletPool.Length == 0) return;
        var muzzle = bulletSpawnPoint[slot].Transform.Position;

        var obj = bulletPool[nextBullet];
        nextBullet = (nextBullet + 1) % bulletPool.Length;
        if (obj.ActiveSelf) obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(muzzle, System.Numerics.Quaternion.Identity);
        obj.GetComponent<Bullet>()!.SetBullet(pistolDamage, closestEnemy.Transform);
        obj.Transform.Position = muzzle;
        obj.SetActive(true);

        foreach (var flash in muzzleFlash) flash.Play();
        Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.PistolShot, muzzle);
    }

    /// <summary>Builds this pistol's bullets once, switched off, at the scene's root (a shot outlives its shooter's body).</summary>
    void FillBulletPool()
    {
        var slot = (int)weaponType - 1;
        if (slot < 0 || slot >= bulletTemplate.Count)
        {
            Log.Warning("AttackSystem: a pistol without a bullet template cannot fire.", SceneObject);
            return;
        }
        var template = bulletTemplate[slot];
        bulletPool = new SceneObject[BulletPoolSize];
        for (var i = 0; i < bulletPool.Length; i++)
        {
            var bullet = template.Instantiate();
            if (bullet.GetComponent<Bullet>() is null)
                throw new InvalidOperationException($"The bullet template '{template.Name}' has no Bullet component.");
            bullet.SetActive(false);
            bulletPool[i] = bullet;
        }
    }
}
