using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Combat;

/// <summary>
/// Pools of ready-made particle effects, one pool per effect type, made when the scene starts. Playing an
/// effect takes the next copy of its pool in order (a copy still playing is moved and restarted), so
/// nothing is created during play.
/// </summary>
public sealed class ParticleManager : Behaviour
{
    public enum ParticleType
    {
        blood = 0,
        monsterHit = 1,
        splash = 2,
        dust = 3,
        explosion = 4,
        gemVFX = 5,
        moneyVFX = 6,
    }

    /// <summary>One pool: the template to copy and the copies.</summary>
    public sealed class ParticleClass
    {
        public string name = "";
        public ParticleType particleType;
        public Template? particleTemplate;
        public int poolCount = 1;
        public List<ParticleEffect> particles = [];
        int i;

        public ParticleEffect? Next()
        {
            if (particles.Count == 0) return null;
            var effect = particles[i];
            i = (i + 1) % particles.Count;
            return effect;
        }
    }

    public static ParticleManager? scr;
    public ParticleClass[] particleClasses = [];
    readonly Random random = Runtime.Current.NewRandom();

    protected override void OnCreated() => scr = this;

    protected override void OnStart()
    {
        foreach (var pool in particleClasses)
        {
            pool.name = pool.particleType.ToString();
            if (pool.particleTemplate is null) continue;
            for (var n = 0; n < pool.poolCount; n++)
            {
                var copy = pool.particleTemplate.Instantiate(Transform);
                var effect = copy.GetComponentInChildren<ParticleEffect>(includeInactive: true);
                if (effect is not null) pool.particles.Add(effect);
            }
        }
    }

    public void PlayParticle(ParticleType type, Vector3 worldPosition)
    {
        if (Next(type) is not { } effect) return;
        effect.Transform.Position = worldPosition;
        effect.Play();
    }

    /// <summary>Plays a scaled effect a little off the point: up to one unit to the negative side in x and z, up to one unit higher.</summary>
    public void PlayParticle(ParticleType type, Vector3 worldPosition, Vector3 scale)
    {
        if (Next(type) is not { } effect) return;
        effect.Transform.LocalScale = scale;
        var offset = new Vector3(random.Next(-1, 1), random.NextSingle(), random.Next(-1, 1));
        effect.Transform.Position = worldPosition + offset;
        effect.Play();
    }

    public void PlayParticle(ParticleType type, Vector3 worldPosition, Quaternion worldRotation)
    {
        if (Next(type) is not { } effect) return;
        effect.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        effect.Play();
    }

    ParticleEffect? Next(ParticleType type)
    {
        foreach (var pool in particleClasses)
        {
            if (pool.particleType == type) return pool.Next();
        }
        Log.Warning($"ParticleManager has no pool for {type}.", SceneObject);
        return null;
    }
}
