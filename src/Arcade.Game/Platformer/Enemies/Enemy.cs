using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Pools;
using Arcade.Kits.Platformer.StateBehaviours;

namespace Arcade.Game.Platformer.Enemies;

/// <summary>The record of one pooled enemy of an <see cref="EnemySpawner"/>: ties the pool to the enemy's health
/// component and <see cref="EnemyBehaviour"/>. A death sends the enemy back to its spawner after the removal delay.</summary>
public sealed class Enemy : PooledObject<EnemySpawner, Enemy, Vector2>
{
    /// <summary>The enemy's health component.</summary>
    public HealthComponent damageable = null!;

    /// <summary>The enemy's own component.</summary>
    public EnemyBehaviour enemyBehaviour = null!;

    private WaitSeconds m_RemoveWait = null!;
    private Action<DamageDealer, HealthComponent>? m_ReturnListener;
    private ReturnSteps? m_ReturnSteps;
    private Routine? m_Returning;

    /// <inheritdoc/>
    protected override void SetReferences()
    {
        damageable = Instance.GetComponent<HealthComponent>()!;
        enemyBehaviour = Instance.GetComponent<EnemyBehaviour>()!;
        m_ReturnListener = ReturnToPoolEvent;
        damageable.OnDie.AddListener(m_ReturnListener);
        m_RemoveWait = new WaitSeconds(Pool.removalDelay);
        m_ReturnSteps = new ReturnSteps(this);
    }

    /// <summary>Hands the enemy out at <paramref name="info"/>: standing still, alive, at full health, vulnerable, with
    /// contact damage on and its melee area hidden.</summary>
    public override void WakeUp(Vector2 info)
    {
        enemyBehaviour.SetMoveVector(Vector2.Zero);
        Instance.Transform.Position = new Vector3(info.X, info.Y, 0f);
        Instance.SetActive(true);
        damageable.SetHealth(damageable.startingHealth);
        damageable.DisableInvulnerability();
        enemyBehaviour.contactDamager?.EnableDamage();
        enemyBehaviour.GetComponent<AnimationController>()?.LinkBehaviours<IEnemyStateOperations>(enemyBehaviour);
        enemyBehaviour.EndAttack();
    }

    /// <summary>Hides the enemy and makes it invulnerable (a sleeping enemy cannot be damaged).</summary>
    public override void Sleep()
    {
        Instance.SetActive(false);
        damageable.EnableInvulnerability();
    }

    /// <summary>Listener on the death event: the spawner brings the enemy back after the removal delay.</summary>
    private void ReturnToPoolEvent(DamageDealer dmgr, HealthComponent dmgbl)
    {
        // A return still waiting (the enemy woken and killed again meanwhile) keeps its own steps.
        if (m_Returning is { IsRunning: true })
        {
            Pool.StartRoutine(new ReturnSteps(this));
            return;
        }
        var steps = m_ReturnSteps ??= new ReturnSteps(this);
        steps.Reset();
        m_Returning = Pool.StartRoutine(steps, m_Returning);
    }

    /// <summary>The wait for the removal delay and the return, written out so each death reuses it.</summary>
    private sealed class ReturnSteps(Enemy enemy) : IEnumerator
    {
        private bool _waited;

        public object Current => enemy.m_RemoveWait;

        public void Reset() => _waited = false;

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            enemy.ReturnToPool();
            return false;
        }
    }
}
