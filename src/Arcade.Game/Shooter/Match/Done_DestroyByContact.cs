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

        if (explosion is not null) SceneObject.Spawn(explosion, Transform.Position, Transform.Rotation);

        var gc = gameController!;
        if (otherObject.CompareTag("Player"))
        {
            Done_GameController.health--;
            Log.Info(Done_GameController.health);
            if (Done_GameController.health < 0)
            {
                Log.Info(Done_GameController.health);
                SceneObject.Spawn(playerExplosion!, other.Transform.Position, other.Transform.Rotation);
                gc.isDead = true;
                SceneObject.Destroy(otherObject);
                SceneObject.Destroy(SceneObject);
                gc.GameOver();
            }
            else if (Done_GameController.health == 0)
            {
                Log.Info(0);
                SceneObject.Spawn(playerExplosion!, other.Transform.Position, other.Transform.Rotation);
                gc.isDead = true;
                if (gc.packAfterDeath)
                {
                    SceneObject.Destroy(otherObject);
                    SceneObject.Destroy(SceneObject);
                    gc.GameOver();
                }
                else
                {
                    SceneObject.Destroy(SceneObject);
                    gc.Title!.SetActive(false);
                    otherObject.SetActive(false);
                    gc.AskAd();
                }
            }
        }

        if (Find.WithTag("boss") is not null)
        {
            if (!gc.boss1_1 && gc.bossmode) Damage(ref HealthBarScript.health, otherObject);
            if (!gc.boss2_1 && gc.bossmode) Damage(ref HealthBarScript2.health, otherObject);
            if (!gc.boss3_1 && gc.bossmode) Damage(ref HealthBarScript3.health, otherObject);

            if (HealthBarScript.health <= 0f && !gc.bossIsDead1)
            {
                Log.Info("are we here");
                Kill(gc, otherObject, gc.health_bar, 25);
                gc.bossIsDead1 = true;
            }
            if (HealthBarScript2.health <= 0f && !gc.bossIsDead2)
            {
                Kill(gc, otherObject, gc.health_bar2, 35);
                gc.bossIsDead2 = true;
            }
            if (HealthBarScript3.health <= 0f && !gc.bossIsDead3)
            {
                Kill(gc, otherObject, gc.health_bar3, 50);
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

    private static void Damage(ref float bossHealth, SceneObject otherObject)
    {
        bossHealth -= 10f;
        if (!otherObject.CompareTag("Player")) SceneObject.Destroy(otherObject);
        Log.Info(bossHealth);
    }

    private void Kill(Done_GameController gc, SceneObject otherObject, SceneObject? bar, int nextWave)
    {
        gc.AddScore(scoreValue);
        SceneObject.Destroy(otherObject);
        SceneObject.Destroy(SceneObject);
        bar!.SetActive(false);
        gc.hazardCount = nextWave;
        gc.speed = -2f;
        gc.bossmode = false;
    }
}
