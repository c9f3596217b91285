/*
 * Checks, frame by frame, the order in which the spitter's behaviour tree calls the enemy's
 * operations. Spitter assembles the object with a recording enemy and a tiny animation controller,
 * and Frames steps the world and returns one string of calls per frame. The tree waits for the
 * animator to reach "Attack", so cutting off or renaming that state in Controller lets a test hold
 * the tree at that point or provoke its error report. Heroes are placed inside or outside the view
 * distance of 8 to decide whether a scan finds them.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Enemies;
using Arcade.Kits.BehaviourTrees;
using Arcade.Kits.Platformer.Characters;
using static Arcade.Game.Tests.Platformer.EnemyRig;

namespace Arcade.Game.Tests.Platformer.Enemies;

public class SpitterBTTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _world.Dispose();

    /// <summary>An enemy that writes down the operations the tree calls, one line per frame.</summary>
    private sealed class RecordingEnemy : EnemyBehaviour
    {
        /// <summary>
        /// Frames empties this before each step, so it holds the calls of the current frame only.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Makes the next check drop the target whether or not it is visible, then resets itself so
        /// that later checks behave normally.
        /// </summary>
        public bool ForgetOnNextCheck;

        /// <summary>
        /// Each override notes the call and then runs the real operation, so the tree reacts to
        /// true enemy state.
        /// </summary>
        public override void ScanForPlayer() { Calls.Add("Scan"); base.ScanForPlayer(); }
        public override void OrientToTarget() { Calls.Add("Orient"); base.OrientToTarget(); }
        public override void RememberTargetPos() { Calls.Add("Remember"); base.RememberTargetPos(); }

        public override void CheckTargetStillVisible()
        {
            Calls.Add("Check");
            if (ForgetOnNextCheck)
            {
                ForgetOnNextCheck = false;
                ForgetTarget();
                return;
            }
            base.CheckTargetStillVisible();
        }
    }

    // Idle goes to Attack on "Shooting" (unless the test says never) and back after a short clip.
    private static AnimationControllerDefinition Controller(bool attackReachable, bool hasAttack = true)
    {
        // Under the name "Strike" the controller stays complete and loadable, but a lookup of
        // "Attack" finds nothing.
        string attack = hasAttack ? "Attack" : "Strike";
        // The doubled dollar sign leaves single braces as plain JSON, and only double braces
        // insert values. With attackReachable false, Idle has no transitions, so the "Shooting"
        // trigger leads nowhere. Otherwise the 0.1 s clip plays to its end and returns to Idle,
        // ready for the next pass.
        return AnimationControllerLoader.Parse($$"""
        {
          "parameters": [
            { "name": "Spotted", "type": "trigger" }, { "name": "Shooting", "type": "trigger" }, { "name": "TargetLost", "type": "trigger" },
            { "name": "MeleeAttack", "type": "trigger" }, { "name": "Hit", "type": "trigger" }, { "name": "Death", "type": "trigger" },
            { "name": "Grounded", "type": "bool" },
          ],
          "clips": [ { "name": "attack", "length": 0.1 } ],
          "layers": [ { "name": "Base", "states": [
            { "name": "Idle", "transitions": [ {{(attackReachable ? "{ \"to\": \"" + attack + "\", \"conditions\": [ \"Shooting\" ] }" : "")}} ] },
            { "name": "{{attack}}", "clip": "attack", "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
          ] } ],
        }
        """, "spitter-test.json");
    }

    private (RecordingEnemy Enemy, SpitterBT Tree, AnimationController Animator) Spitter(bool attackReachable = true, bool hasAttack = true)
    {
        var o = SceneObject.Create("spitter");
        // Switching on happens last because the tree is built then and looks up the animator's
        // states, so the definition must already be set.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 10f, 0f);
        // A kinematic body with zero enemy gravity hangs at y = 10, so no ground is needed.
        o.AddComponent<RigidBody2D>().bodyType = BodyType2D.Kinematic;
        o.AddComponent<CapsuleCollider2D>().size = new Vector2(0.8f, 1.2f);
        o.AddComponent<CharacterMover>().groundedLayerMask = 1 << GroundLayer;
        o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<AnimationController>();
        animator.definition = Controller(attackReachable, hasAttack);
        var enemy = o.AddComponent<RecordingEnemy>();
        enemy.gravity = 0f;
        // A full circle of view makes spotting independent of which way the enemy faces; distance
        // alone decides.
        enemy.viewFov = 360f;
        enemy.viewDistance = 8f;
        // Ten seconds is far longer than the few frames a hero spends out of sight here, so the
        // timer does not drop the target.
        enemy.timeBeforeTargetLost = 10f;
        var tree = o.AddComponent<SpitterBT>();
        o.SetActive(true);
        return (enemy, tree, animator);
    }

    private List<string> Frames(RecordingEnemy enemy, int frames)
    {
        var perFrame = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            enemy.Calls.Clear();
            _world.Step(Dt);
            // A frame without calls gives an empty string and several calls are joined by "+", so
            // comparing with "Scan" also proves that nothing else ran and that it ran once.
            perFrame.Add(string.Join("+", enemy.Calls));
        }
        return perFrame;
    }

    [Fact]
    public void Without_a_target_the_tree_scans_once_every_frame()
    {
        var (enemy, _, _) = Spitter();
        Hero(new Vector3(20f, 10f, 0f));
        Assert.All(Frames(enemy, 6), f => Assert.Equal("Scan", f));
        Assert.Null(enemy.Target);
    }

    [Fact]
    public void A_spotted_hero_is_attacked_from_the_next_frame_in_passes_of_at_least_five_frames()
    {
        var (enemy, _, animator) = Spitter();
        Hero(new Vector3(3f, 10f, 0f));
        var frames = Frames(enemy, 12);
        Assert.Equal("Scan", frames[0]);
        // Frame 0 spots the hero and frames 1 to 4 are the pass. The empty entry is a frame in
        // which the tree calls none of the recorded operations.
        Assert.Equal(new[] { "Check", "Orient", "", "Remember" }, frames.Skip(1).Take(4));
        // Frame 5 of the pass waits for "Attack" (entered after the trigger), and the next pass starts after it.
        int next = frames.IndexOf("Check", 2);
        // The search starts at index 2 to skip the first "Check" at index 1. That pass fills
        // frames 1 to 5 at least, so the next cannot begin before frame 6; a missing second pass
        // gives -1 and fails too.
        Assert.True(next >= 6, $"second pass began at frame {next}: {string.Join(", ", frames)}");
        Assert.Equal(new Vector3(3f, 10f, 0f), enemy.TargetShootPosition);
        Assert.DoesNotContain("Scan", frames.Skip(1));
        _ = animator;
    }

    [Fact]
    public void If_attack_never_comes_the_tree_waits_without_checking_or_scanning()
    {
        var (enemy, tree, _) = Spitter(attackReachable: false);
        Hero(new Vector3(3f, 10f, 0f));
        // One scan and the four frames of the pass bring the tree to its wait for "Attack".
        Frames(enemy, 5);
        Assert.All(Frames(enemy, 50), f => Assert.Equal("", f));
        // The kept target and the unaborted tree show that the silence is waiting, not a tree that
        // has stopped.
        Assert.NotNull(enemy.Target);
        Assert.False(tree.Ai.IsAborted);
    }

    [Fact]
    public void A_target_forgotten_at_the_start_of_a_pass_still_gets_the_rest_of_the_pass_and_a_scan_after_it()
    {
        var (enemy, _, animator) = Spitter();
        var hero = Hero(new Vector3(3f, 10f, 0f));
        Frames(enemy, 1);
        // The position is stored by hand because the target will be gone before the tree's own
        // "Remember" runs. That later call must then leave (3, 10, 0) untouched.
        enemy.RememberTargetPos();
        enemy.ForgetOnNextCheck = true;
        // At 30 units the hero is beyond the view distance, so the scan after the pass cannot find
        // it again and the target stays null.
        hero.Transform.Position = new Vector3(30f, 10f, 0f);
        var frames = Frames(enemy, 8);
        Assert.Equal(new[] { "Check", "Orient", "", "Remember" }, frames.Take(4));
        Assert.Null(enemy.Target);
        Assert.Equal(new Vector3(3f, 10f, 0f), enemy.TargetShootPosition);
        Assert.Contains("Scan", frames.Skip(4));
        _ = animator;
    }

    [Fact]
    public void A_controller_without_the_attack_state_is_reported_when_the_tree_is_built()
    {
        // No frame is stepped: switching the object on is enough to log the message.
        Spitter(hasAttack: false);
        Assert.Contains(_world.LogBook.Memory.Lines, l => l.Text == StateWaitNode.MissingStateMessage + "Attack");
    }

    [Fact]
    public void The_tree_is_built_once_and_keeps_its_place_across_disabling()
    {
        var (enemy, tree, _) = Spitter(attackReachable: false);
        Hero(new Vector3(3f, 10f, 0f));
        Frames(enemy, 5);
        tree.Enabled = false;
        Assert.All(Frames(enemy, 3), f => Assert.Equal("", f));
        tree.Enabled = true;
        // Building again would add to the two children, and starting over would show up as a new
        // "Check" in the frames below.
        Assert.Equal(2, tree.Ai.Children.Count);
        Assert.All(Frames(enemy, 3), f => Assert.Equal("", f));
    }
}
