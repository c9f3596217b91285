using System.Collections;
using System.Globalization;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Replay;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Entities;

namespace Arcade.Game.Shooter.Match;

/// <summary>The single authority of a shooter match: score, lives, boss and power-up flags, the match's user interface,
/// the wave director, game over and the advert continue. Found by the tag "GameController".</summary>
public class Done_GameController : Component, IMatchState
{
    public Done_DestroyByContact? contact;
    public Highscores? GetScore;
    public DisplayHighscores? display;
    public Done_PlayerController? stats;
    public HealthBarScript? heath1;
    public HealthBarScript2? heath2;
    public HealthBarScript3? heath3;
    /// <summary>
    /// Set by packOfDeath once the continue is used; Done_DestroyByContact then answers the loss of
    /// the last life with GameOver instead of AskAd.
    /// </summary>
    public bool packAfterDeath;
    /// <summary>
    /// SpawnWaves picks by index, so the order matters: low entries are ordinary hazards, with
    /// higher ones joining as the score grows, entry 7 is dropped in groups, and 10, 11 and 12 are
    /// the bosses. With fewer than 13 entries a boss trigger would index past the end and throw.
    /// </summary>
    public SceneObject[] hazards = Array.Empty<SceneObject>();
    public SceneObject[] powerups = Array.Empty<SceneObject>();
    public Vector3 spawnValues;
    /// <summary>
    /// Wave length, read afresh on each turn of the spawn loop, so writing it resizes the wave in
    /// progress. A boss trigger sets 0; a kill sets 25, 35 or 50 and so lets hazards flow again.
    /// </summary>
    public int hazardCount;
    public float spawnWait;
    public float startWait;
    public float waveWait;
    public SceneObject? Title;
    public Label? message;
    public int waveCounter;
    public bool isDead;
    public bool bossIsDead1;
    public bool bossIsDead2;
    public bool bossIsDead3;
    public bool bonusRound;
    /// <summary>
    /// Signed factor on the controller's own forward or right axis that moves the current boss. A
    /// kill leaves -2 here as the next boss's entry speed, so the director must not overwrite it
    /// after a kill.
    /// </summary>
    public float speed;

    /// <summary>The player's lives: one value for the whole program, kept across scene reloads.</summary>
    public static int health = 1;

    public Label? score2;
    public SceneObject? scoreText;
    public SceneObject? gameOverText;
    public SceneObject? restartButton;
    public SceneObject? mainButton;
    public SceneObject? pauseButton;
    public SceneObject? pauser;
    public SceneObject? resumeButton;
    public SceneObject? health_bar;
    public SceneObject? health_bar2;
    public SceneObject? health_bar3;
    public SceneObject? leaderboard;
    public SceneObject? AdMenu;
    public SceneObject? health1;
    public SceneObject? health2;
    /// <summary>The player name of the leaderboard's 10th entry, written by the leaderboard client; nothing reads it.</summary>
    public string test = "";
    /// <summary>The score of the leaderboard's 10th entry, written by the leaderboard client: game over compares the
    /// score with it (strictly above it earns name entry) and logs it.</summary>
    public int test2;
#pragma warning disable CS0169, CS0414 // a field of the controller that no operation uses
    private bool firstSubmit;
#pragma warning restore CS0169, CS0414
    public SceneObject? timer1;
    /// <summary>
    /// One-shot order to release a boss: a score band sets it, and the same turn of the spawn loop
    /// clears it as the boss is spawned.
    /// </summary>
    public bool boss1;
    public bool boss2;
    public bool boss3;
    /// <summary>
    /// True while the boss has yet to enter in the current cycle. BossAnnouncer takes its change to
    /// false as the entrance, and contacts damage the boss when it is false and bossmode is true.
    /// </summary>
    public bool boss1_1 = true;
    public bool boss2_1 = true;
    public bool boss3_1 = true;
    public bool bossmode;
    private bool gameOver;
    private bool restart;
    public int score;
    private int checkMissles;
    private bool powerup1, powerup2, powerup3, powerup4, powerup5, powerup6, powerup7, powerup8;
    public SceneObject? Player;
    public SceneObject? playerExplosion;

    private static readonly WaitSeconds OpeningBanner = new(3f);
    private static readonly WaitSeconds GroupInterval = new(0.5f);
    private static readonly WaitSeconds BossEntry = new(3.5f);
    private static readonly WaitSeconds BossLeg = new(7f);
    private static readonly WaitSeconds Boss3Entry = new(3.6f);

    /// <summary>True once the match has ended.</summary>
    public bool IsGameOver => gameOver;

    /// <summary>True once the wave director stopped after game over.</summary>
    public bool IsRestartPending => restart;

    /// <summary>Whether power-up window <paramref name="window"/> (1–8) has dropped its power-up.</summary>
    public bool PowerUpDropped(int window) => window switch
    {
        1 => powerup1, 2 => powerup2, 3 => powerup3, 4 => powerup4,
        5 => powerup5, 6 => powerup6, 7 => powerup7, 8 => powerup8,
        _ => false,
    };

    /// <summary>Number of missiles counted this match (reset at match start).</summary>
    public int CheckMissles => checkMissles;

    /// <summary>The match's own figures for the state checksum of replays.</summary>
    public void AddState(StateHash state)
    {
        state.Figure("score", score);
        state.Figure("lives", health);
        state.Figure("waves", waveCounter);
        state.Add(gameOver);
        state.Add(isDead);
        state.Add(bossmode);
        state.Add(bonusRound);
        state.Add(bossIsDead1);
        state.Add(bossIsDead2);
        state.Add(bossIsDead3);
        state.Add(checkMissles);
        state.Add(speed);
    }

    protected override void OnStart()
    {
        bossmode = false;
        packAfterDeath = false;
        // Being static, the count survives a scene reload, so without this a new match would begin
        // with the lives the last one ended on.
        health = 1;
        waveCounter = 0;
        Title!.SetActive(false);
        timer1!.SetActive(false);
        gameOver = false;
        restart = false;
        gameOverText!.SetActive(false);
        restartButton!.SetActive(false);
        mainButton!.SetActive(false);
        scoreText!.SetActive(false);
        pauseButton!.SetActive(false);
        pauser!.SetActive(true);
        resumeButton!.SetActive(false);
        health_bar!.SetActive(false);
        health_bar2!.SetActive(false);
        health_bar3!.SetActive(false);
        leaderboard!.SetActive(false);
        AdMenu!.SetActive(false);
        health1!.SetActive(false);
        health2!.SetActive(false);
        checkMissles = 0;
        powerup1 = powerup2 = powerup3 = powerup4 = false;
        // Has to follow the hiding of scoreText above, because it switches that object back on.
        UpdateScore();
        StartRoutine(SpawnWaves());
    }

    protected override void OnUpdate()
    {
        // The cap is applied once per update. The two icons stand for spare lives: 3 shows both, 2
        // shows one, 1 and 0 show none; a negative count matches no case and leaves them as they
        // were.
        if (health > 3) health = 3;
        switch (health)
        {
            case 3:
                health1!.SetActive(true);
                health2!.SetActive(true);
                break;
            case 2:
                health1!.SetActive(true);
                health2!.SetActive(false);
                break;
            case 1:
            case 0:
                health1!.SetActive(false);
                health2!.SetActive(false);
                break;
        }
    }

    /// <summary>Adds to the score and refreshes the display; after game over the score stays as it was.</summary>
    public void AddScore(int newScoreValue)
    {
        // Shots still in flight after game over must not change the score that was compared and uploaded.
        if (gameOver) return;
        score += newScoreValue;
        UpdateScore();
    }

    // The digits are written into the label's own buffer: a score change makes no string.
    private void UpdateScore()
    {
        scoreText!.SetActive(true);
        score2!.ShowNumber(" ", score);
    }

    /// <summary>Ends the match: asks for a fresh leaderboard and shows the name entry when the score beats the 10th place.</summary>
    public void GameOver()
    {
        GetScore!.DownloadHighscores();
        Log.Info(test2);
        // A tie does not qualify: with test2 at 4000, a score of 4000 leads to the restart buttons
        // and 4010 to the leaderboard.
        if (test2 < score)
        {
            leaderboard!.SetActive(true);
        }
        else
        {
            restartButton!.SetActive(true);
            mainButton!.SetActive(true);
            gameOverText!.SetActive(true);
        }
        // From here AddScore ignores points, and SpawnWaves ends at its next game-over check.
        gameOver = true;
        Log.Info(true);
        // The wave banner of the wave in which the match ended must not show through the game-over screen.
        Title?.SetActive(false);
    }

    /// <summary>Opens the advert offer; the match goes on behind it.</summary>
    public void AskAd()
    {
        // Done_Timer shows the pauser again when its countdown ends.
        pauser!.SetActive(false);
        AdMenu!.SetActive(true);
    }

    /// <summary>Closes the advert offer and sets normal speed.</summary>
    public void NoThanks()
    {
        AdMenu!.SetActive(false);
        Clock.Scale = 1f;
    }

    /// <summary>Grants the continue: one life, and no second continue this match.</summary>
    public void packOfDeath()
    {
        health = 1;
        packAfterDeath = true;
    }

    /// <summary>Brings back the ship at the origin and freezes time for the advert.</summary>
    public void Time2()
    {
        var ship = SceneObject.Spawn(Player!, Vector3.Zero, Quaternion.Identity);
        // The ship the copy is made from was hidden when it was hit; the new one must be playable.
        ship.SetActive(true);
        // Destroyed after the copy is made, since the old ship is the template for it. Player must
        // then point to the new ship, or Done and a later Time2 would act on the destroyed one.
        SceneObject.Destroy(Player);
        Player = ship;
        ship.GetComponent<SpawnShield>()?.Begin();
        Clock.Scale = 0f;
    }

    /// <summary>Clears the player-is-dead flag, so the wave banner shows again.</summary>
    public void IsDeads() => isDead = false;

    /// <summary>Destroys the player's ship.</summary>
    public void Done() => SceneObject.Destroy(Player);

    /// <summary>Reloads the current scene at normal speed.</summary>
    public void RestartGame()
    {
        Scenes.Load(Scenes.ActiveIndex);
        // The time scale belongs to the program rather than the scene, so a restart from pause
        // would otherwise begin frozen.
        Clock.Scale = 1f;
    }

    /// <summary>Pauses a running match; after game over it only hides the pause panel.</summary>
    public void Pause()
    {
        // Both tests need a scale of exactly 1, so a call while time is frozen or slowed does
        // nothing.
        if (Clock.Scale == 1f && !gameOver)
        {
            pauseButton!.SetActive(true);
            Clock.Scale = 0f;
        }
        else if (Clock.Scale == 1f && gameOver)
        {
            pauseButton!.SetActive(false);
        }
    }

    /// <summary>Resumes a paused match.</summary>
    public void Resume()
    {
        resumeButton!.SetActive(true);
        if (Clock.Scale == 0f) Clock.Scale = 1f;
    }

    // ---------------------------------------------------------------------------------------------
    // The wave director
    // ---------------------------------------------------------------------------------------------

    private IEnumerator SpawnWaves()
    {
        if (waveCounter == 0)
        {
            waveCounter = 1;
            Title!.SetActive(true);
            message!.text = waveCounter.ToString(CultureInfo.InvariantCulture);
            yield return OpeningBanner;
            Title.SetActive(false);
        }
        yield return new WaitSeconds(startWait);

        var spawnPause = new WaitSeconds(spawnWait);
        var wavePause = new WaitSeconds(waveWait);
        while (true)
        {
            for (int i = 0; i < hazardCount; i++)
            {
                SceneObject hazard = hazards[GameRandom.Range(0, 3)];
                bool bossTriggered = false;
                if (InBand(500, 1250)) hazard = hazards[GameRandom.Range(0, 4)];
                if (InBand(1250, 2000)) { hazardCount = 20; hazard = hazards[GameRandom.Range(0, 5)]; }
                if (InBand(2000, 3000) && !boss1 && boss1_1) { hazardCount = 0; hazard = hazards[10]; boss1 = true; bossmode = true; bossTriggered = true; }
                if (InBand(3000, 4250) && !bossTriggered)
                {
                    hazardCount = 25; hazard = hazards[GameRandom.Range(0, 6)];
                    if (IsGroup(hazard)) yield return GroupSteps.Begin(hazard);
                }
                if (InBand(4250, 6000))
                {
                    hazardCount = 30; hazard = hazards[GameRandom.Range(0, 7)];
                    if (IsGroup(hazard)) yield return GroupSteps.Begin(hazard);
                }
                bossTriggered = false;
                if (InBand(6000, 7000) && !boss2 && boss2_1) { hazardCount = 0; hazard = hazards[11]; boss2 = true; bossmode = true; bossTriggered = true; }
                if (InBand(7000, 9000) && !bossTriggered)
                {
                    hazardCount = 35; hazard = hazards[GameRandom.Range(0, 8)];
                    if (IsGroup(hazard)) yield return GroupSteps.Begin(hazard);
                }
                if (InBand(9000, 11000))
                {
                    hazardCount = 40; hazard = hazards[GameRandom.Range(0, 9)];
                    if (IsGroup(hazard)) yield return GroupSteps.Begin(hazard);
                }
                bossTriggered = false;
                if (InBand(11000, 12000) && !boss3 && boss3_1) { hazardCount = 0; hazard = hazards[12]; boss3 = true; bossmode = true; bossTriggered = true; }
                if (InBand(12000, 22000) && !bossTriggered)
                {
                    hazardCount = 50; hazard = hazards[GameRandom.Range(0, 9)];
                    if (IsGroup(hazard)) yield return GroupSteps.Begin(hazard);
                }
                if (score >= 22000 && !bonusRound) StartBonusRound();
                if (bonusRound && InBand(22000, 23000) && !boss1 && boss1_1) { hazardCount = 0; hazard = hazards[10]; boss1 = true; bossmode = true; }
                if (bonusRound && InBand(28000, 29000) && !boss2 && boss2_1) { hazardCount = 0; hazard = hazards[11]; boss2 = true; bossmode = true; }
                if (bonusRound && InBand(35000, 36000) && !boss3 && boss3_1) { hazardCount = 0; hazard = hazards[12]; boss3 = true; bossmode = true; }

                if (boss1)
                {
                    foreach (var w in SwayingBoss(hazard, 1)) yield return w;
                }
                else if (boss2)
                {
                    foreach (var w in SwayingBoss(hazard, 2)) yield return w;
                }
                else if (boss3)
                {
                    boss3 = false;
                    boss3_1 = false;
                    Title!.SetActive(false);
                    SceneObject.Spawn(hazard, new Vector3(0f, spawnValues.Y, spawnValues.Z), Quaternion.Identity);
                    SetBossVelocity("RED", Transform.Forward * speed);
                    yield return Boss3Entry;
                    if (!bossIsDead3)
                    {
                        speed = 0f;
                        health_bar3!.SetActive(true);
                        SetBossVelocity("RED", Transform.Forward * speed);
                    }
                }
                else
                {
                    var position = new Vector3(GameRandom.Range(-spawnValues.X, spawnValues.X), spawnValues.Y, spawnValues.Z);
                    SceneObject.SpawnReusable(hazard, position, Quaternion.Identity);
                }
                spawnPause.Seconds = spawnWait;
                yield return spawnPause;
            }

            // Wave end
            var powerup = powerups[GameRandom.Range(0, 2)];
            if (InBand(750, 1750) && !powerup1) { DropPowerUp(powerup); powerup1 = true; }
            else if (InBand(3000, 4000) && !powerup2) { DropPowerUp(powerup); powerup2 = true; }
            else if (InBand(7000, 8000) && !powerup3) { DropPowerUp(powerup); powerup3 = true; }
            else if (InBand(10000, 11000) && !powerup4) { DropPowerUp(powerup); powerup4 = true; }
            else if (InBand(13500, 14500) && !powerup5) { DropPowerUp(powerup); powerup5 = true; }
            else if (InBand(18500, 19500) && !powerup6) { DropPowerUp(powerup); powerup6 = true; }
            else if (InBand(22000, 23000) && !powerup7) { DropPowerUp(powerup); powerup7 = true; }
            else if (InBand(26000, 27000) && !powerup8) { DropPowerUp(powerup); powerup8 = true; }

            if (bossmode || isDead)
            {
                Title!.SetActive(false);
            }
            else
            {
                waveCounter++;
                Title!.SetActive(true);
                message!.text = waveCounter.ToString(CultureInfo.InvariantCulture);
            }
            wavePause.Seconds = waveWait;
            yield return wavePause;
            Title.SetActive(false);
            if (gameOver)
            {
                restart = true;
                yield break;
            }
        }
    }

    private bool InBand(int low, int high) => score >= low && score <= high;

    /// <summary>
    /// Compares references, so it expects the array's own entry, not a spawned copy. The length
    /// test keeps a short array from throwing.
    /// </summary>
    private bool IsGroup(SceneObject hazard) => hazards.Length > 7 && ReferenceEquals(hazard, hazards[7]);

    private GroupSpawn? _groupSpawn;
    private GroupSpawn GroupSteps => _groupSpawn ??= new GroupSpawn(this);

    /// <summary>A pair of the group hazard at one random place half a second apart, run inside the wave routine. One
    /// object serves every group of the match, so a group costs no garbage.</summary>
    private sealed class GroupSpawn(Done_GameController owner) : IEnumerator
    {
        private SceneObject? _hazard;
        private Vector3 _position;
        private int _step;

        public object? Current => _step is 1 or 2 ? GroupInterval : null;

        public GroupSpawn Begin(SceneObject hazard)
        {
            _hazard = hazard;
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0) _position = new Vector3(GameRandom.Range(-4.3f, 4.3f), owner.spawnValues.Y, owner.spawnValues.Z);
            if (_step >= 2)
            {
                _step = 3;
                return false;
            }
            SceneObject.SpawnReusable(_hazard!, _position, Quaternion.Identity);
            _step++;
            return true;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>
    /// Runs the fight of boss 1 or 2 from entry to death; the caller must pass the matching
    /// template. Flags are cleared before the first wait so that contacts count during the entry.
    /// Each wait is followed by a death check, because a kill in the meantime has already set the
    /// speed for the next boss.
    /// </summary>
    private IEnumerable<object> SwayingBoss(SceneObject hazard, int k)
    {
        string name = k == 1 ? "UAT" : "BLUE";
        if (k == 1) { boss1 = false; boss1_1 = false; }
        else { boss2 = false; boss2_1 = false; }
        Title!.SetActive(false);
        SceneObject.Spawn(hazard, new Vector3(0f, spawnValues.Y, spawnValues.Z), Quaternion.Identity);
        SetBossVelocity(name, Transform.Forward * speed);
        yield return BossEntry;
        // A boss killed while it was still entering has had its bar hidden and the next boss's speed set: leave both.
        if (BossDead(k)) yield break;
        speed = -0.5f;
        if (k == 1) Log.Info(boss1);
        (k == 1 ? health_bar : health_bar2)!.SetActive(true);
        // The first leg lasts 3.5 seconds at 0.5, or 1.75 units to one side. The later legs last 7
        // seconds, or 3.5 units, so the boss swings evenly about its entry line.
        SetBossVelocity(name, Transform.Right * speed);
        yield return BossEntry;
        // Also catches a kill during the first leg. A kill early in a 7-second leg is noticed when
        // that leg's wait ends, and the waves resume then.
        while (!StillToCome(k) && !BossDead(k))
        {
            Log.Info(k == 1 ? boss1 : boss2);
            speed = 0.5f;
            SetBossVelocity(name, Transform.Right * speed);
            yield return BossLeg;
            if (BossDead(k)) break;
            speed = -0.5f;
            SetBossVelocity(name, Transform.Right * speed);
            yield return BossLeg;
            if (BossDead(k)) break;
        }
    }

    private bool StillToCome(int k) => k == 1 ? boss1_1 : boss2_1;

    private bool BossDead(int k) => k == 1 ? bossIsDead1 : bossIsDead2;

    private static void SetBossVelocity(string name, Vector3 velocity)
    {
        // A boss killed during its entry is gone before its next leg; the waves must go on without it.
        var body = Find.ByName(name)?.GetComponent<RigidBody3D>();
        if (body is not null) body.velocity = velocity;
    }

    private void StartBonusRound()
    {
        boss1 = boss2 = boss3 = false;
        boss1_1 = boss2_1 = boss3_1 = true;
        // Done_DestroyByContact ignores a boss already marked dead, so these must be cleared for
        // the bonus bosses to be killable.
        bossIsDead1 = bossIsDead2 = bossIsDead3 = false;
        bonusRound = true;
        // A counted contact takes 10, so the bonus bosses last 100, 150 and 200 contacts.
        // BossHealthFill reads the same maximums when a boss enters.
        heath1!.maxHealth = 1000f;
        heath2!.maxHealth = 1500f;
        heath3!.maxHealth = 2000f;
        // The bars filled their shared health when they first started; refill it, or the bonus bosses would die at
        // their first counted contact.
        HealthBarScript.health = heath1.maxHealth;
        HealthBarScript2.health = heath2.maxHealth;
        HealthBarScript3.health = heath3.maxHealth;
    }

    private void DropPowerUp(SceneObject powerup)
    {
        var position = new Vector3(GameRandom.Range(-4.3f, 4.3f), spawnValues.Y, spawnValues.Z);
        SceneObject.SpawnReusable(powerup, position, Quaternion.Identity);
    }
}
