using Nightstep.Engine;
using StandardAssets;

public partial class DamageHandler
{
    void Die()
    {
        IsAlive = false;
        currentHealth = 0;
        canvas?.SetActive(false);
        if (isPlayer)
        {
            SA.EndGame(false, 2, false, true);
            GameManager.instance?.PlayerDied();
        }
        else
        {
            GameManager.instance?.EarnMoney(KillReward);
            ParticleManager.scr?.PlayParticle(ParticleManager.ParticleType.splash, Transform.Position + System.Numerics.Vector3.UnitY);
            enemyDied?.Invoke();
            GameManager.instance?.EnemyDied(SceneObject);
        }
        Invoke(DestroySelf, BodyLingerSeconds);
    }

    /// <summary>Switches the dead body off.</summary>
    public void DestroySelf() => SceneObject.SetActive(false);
}
