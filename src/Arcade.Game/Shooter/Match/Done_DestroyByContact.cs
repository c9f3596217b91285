using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;

namespace Arcade.Game.Shooter.Match;

/// <summary>What a contact with a hazard or boss means: lives lost, boss damage and kills, and points.</summary>
public class Done_DestroyByContact : Component
{
    public SceneObject? explosion;
    public SceneObject? playerExplosion;
    public int scoreValue;
    public Done_GameController? gameController;
#pragma warning disable CS0169 // kept for the scene; no rule uses it
    private Done_PlayerController? player;
#pragma warning restore CS0169

    protected override void OnStart()
    {
        var controllerObject = Find.WithTag("GameController");
        if (controllerObject is not null) gameController = controllerObject.GetComponent<Done_GameController>();
        if (gameController is null) Log.Info("Cannot find 'GameController' script");
    }

    protected override void OnTriggerBegin(Collider3D other)
    {
        var otherObject = other.SceneObject;
        if (otherObject.CompareTag("Boundary") || otherObject.CompareTag("Enemy") || otherObject.CompareTag("Power")
            || otherObject.CompareTag("Speed") || otherObject.CompareTag("Life"))
        {
            return;
        }

        // A ship just brought back by the continue is protected for a moment: hazards pass through it.
        if (otherObject.CompareTag("Player") && otherObject.GetComponent<SpawnShield>() is { IsProtected: true }) return;

        if (explosion is not null) SceneObject.SpawnReusable(explosion, Transform.Position, Transform.Rotation);

        var gc = gameController!;
        // A boss taken down by the ship's last life leaves the field with it; its fight must end too, or the wave
        // director would sway the missing boss for ever.
        bool bossRammed = false;
        if (otherObject.CompareTag("Player"))
        {
            Done_GameController.health--;
            Log.Info(Done_GameController.health);
            // A hit the ship survives still needs to be felt; a lost ship shakes through its explosion.
            if (Done_GameController.health >= 1) ScreenShake.Kick(0.22f, 0.3f);
            if (Done_GameController.health < 0)
            {
                Log.Info(Done_GameController.health);
                SceneObject.SpawnReusable(playerExplosion!, other.Transform.Position, other.Transform.Rotation);
                gc.isDead = true;
                SceneObject.Destroy(otherObject);
                SceneObject.Destroy(SceneObject);
                bossRammed = SceneObject.CompareTag("boss");
                gc.GameOver();
            }
            else if (Done_GameController.health == 0)
            {
                Log.Info(0);
                SceneObject.SpawnReusable(playerExplosion!, other.Transform.Position, other.Transform.Rotation);
                gc.isDead = true;
                if (gc.packAfterDeath)
                {
                    SceneObject.Destroy(otherObject);
                    SceneObject.Destroy(SceneObject);
                    bossRammed = SceneObject.CompareTag("boss");
                    gc.GameOver();
                }
                else
                {
                    SceneObject.Destroy(SceneObject);
                    bossRammed = SceneObject.CompareTag("boss");
                    gc.Title!.SetActive(false);
                    otherObject.SetActive(false);
                    gc.AskAd();
                }
            }
        }

        // A boss whose destruction was requested earlier in this frame still counts until it is gone, so a second
        // contact right after a kill finds the fight over and scores nothing.
        if (Find.WithTagUntilGone("boss") is not null)
        {
            if (!gc.boss1_1 && gc.bossmode) Damage(ref HealthBarScript.health, otherObject);
            if (!gc.boss2_1 && gc.bossmode) Damage(ref HealthBarScript2.health, otherObject);
            if (!gc.boss3_1 && gc.bossmode) Damage(ref HealthBarScript3.health, otherObject);

            if (!gc.bossIsDead1 && (HealthBarScript.health <= 0f || (bossRammed && InFight(gc.boss1_1, gc))))
            {
                Log.Info("are we here");
                Kill(gc, otherObject, gc.health_bar, 25, bossRammed);
                gc.bossIsDead1 = true;
            }
            if (!gc.bossIsDead2 && (HealthBarScript2.health <= 0f || (bossRammed && InFight(gc.boss2_1, gc))))
            {
                Kill(gc, otherObject, gc.health_bar2, 35, bossRammed);
                gc.bossIsDead2 = true;
            }
            if (!gc.bossIsDead3 && (HealthBarScript3.health <= 0f || (bossRammed && InFight(gc.boss3_1, gc))))
            {
                Kill(gc, otherObject, gc.health_bar3, 50, bossRammed);
                gc.bossIsDead3 = true;
            }
        }
        else
        {
            gc.AddScore(scoreValue);
            Log.Info(otherObject.ToString());
            if (!otherObject.CompareTag("Player"))
            {
                SceneObject.Destroy(otherObject);
                SceneObject.Destroy(SceneObject);
            }
            Log.Info(SceneObject.ToString());
        }
    }

    private static bool InFight(bool stillToCome, Done_GameController gc) => !stillToCome && gc.bossmode;

    private static void Damage(ref float bossHealth, SceneObject otherObject)
    {
        bossHealth -= 10f;
        if (!otherObject.CompareTag("Player")) SceneObject.Destroy(otherObject);
        Log.Info(bossHealth);
    }

    private void Kill(Done_GameController gc, SceneObject otherObject, SceneObject? bar, int nextWave, bool rammed)
    {
        // Ramming the boss with the last ship is no victory: the fight ends, but it earns nothing.
        if (!rammed) gc.AddScore(scoreValue);
        // The ship is never removed here: a kill completed by a ship contact leaves the ship flying, as every other
        // ship contact with lives left does.
        if (!otherObject.CompareTag("Player")) SceneObject.Destroy(otherObject);
        SceneObject.Destroy(SceneObject);
        bar!.SetActive(false);
        gc.hazardCount = nextWave;
        gc.speed = -2f;
        gc.bossmode = false;
    }
}
