/*
 * Tests how behaviour tree nodes pass control from tick to tick, and how the animator nodes work
 * with a real animation controller. Scripted nodes and call nodes write their names into one
 * shared list, so a test can check which children ran, in what order and in which tick. The flow
 * tests tick a root or branch by hand without stepping the world. The state wait test steps the
 * world between ticks, because the controller changes state only then.
 */
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Kits.BehaviourTrees;
using static Arcade.Kits.BehaviourTrees.BehaviourTree;

namespace Arcade.Kits.Tests.BehaviourTrees;

public class BehaviourTreeTests : IDisposable
{
    /// <summary>
    /// SceneObject.Create is given no world, yet stepping this one drives the animator, so it has
    /// to exist before a test creates objects.
    /// </summary>
    private readonly World _world = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A node that answers from a script and records its ticks.</summary>
    private sealed class Scripted(string name, List<string> calls, params NodeResult[] answers) : BehaviourNode
    {
        private int _next;

        public override NodeResult Tick()
        {
            calls.Add(name);
            // The last answer repeats once the script runs out: Continue, Success gives Continue
            // on the first tick and Success on all later ones. At least one answer is needed, or
            // the index becomes -1 and throws.
            var r = answers[Math.Min(_next, answers.Length - 1)];
            _next++;
            return r;
        }
    }

    private BehaviourNode Node(string name, params NodeResult[] answers) => new Scripted(name, _calls, answers);

    /// <summary>
    /// The class name is required here, since this method hides the statically imported Call of the
    /// same name.
    /// </summary>
    private CallNode Call(string name) => BehaviourTree.Call(() => _calls.Add(name));

    [Fact]
    public void The_root_runs_children_in_one_tick_until_one_continues_then_resumes_there_and_wraps_with_success()
    {
        var root = Root();
        root.Add(Node("a", NodeResult.Failure), Node("b", NodeResult.Continue, NodeResult.Success), Node("c", NodeResult.Success));

        // The failure of a does not stop the root, which moves on to b in the same tick; the
        // Continue of b ends the tick there.
        Assert.Equal(NodeResult.Continue, root.Tick());
        Assert.Equal(new[] { "a", "b" }, _calls);

        _calls.Clear();
        Assert.Equal(NodeResult.Success, root.Tick());
        Assert.Equal(new[] { "b", "c" }, _calls); // resumed at b, went back to the start after c

        _calls.Clear();
        root.Tick();
        Assert.Equal(new[] { "a", "b", "c" }, _calls);
    }

    [Fact]
    public void An_abort_ends_the_tree_for_good()
    {
        var root = Root();
        root.Add(Node("a", NodeResult.Abort), Node("b", NodeResult.Success));
        Assert.Equal(NodeResult.Abort, root.Tick());
        // The second Abort comes from the root's own memory, as a is recorded only once.
        Assert.Equal(NodeResult.Abort, root.Tick());
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void A_conditional_branch_runs_one_child_per_tick_and_checks_its_condition_only_at_the_start_of_a_pass()
    {
        int checks = 0;
        bool condition = true;
        // Counts its evaluations, so the test can tell a remembered condition from one that is
        // asked again.
        var branch = If(() => { checks++; return condition; });
        // Over five ticks: one runs, wait continues twice, wait fails and the branch still moves
        // on, then three ends the pass with Success. The first four ticks answer Continue.
        branch.Add(Call("one"), Node("wait", NodeResult.Continue, NodeResult.Continue, NodeResult.Failure), Call("three"));

        var answers = new List<NodeResult>();
        for (int i = 0; i < 5; i++)
        {
            answers.Add(branch.Tick());
            condition = false; // no effect until the pass ends
        }
        Assert.Equal(new[] { NodeResult.Continue, NodeResult.Continue, NodeResult.Continue, NodeResult.Continue, NodeResult.Success }, answers);
        Assert.Equal(new[] { "one", "wait", "wait", "wait", "three" }, _calls);
        Assert.Equal(1, checks);

        _calls.Clear();
        // A new pass asks the condition again, now false, so the branch fails without running a
        // child.
        Assert.Equal(NodeResult.Failure, branch.Tick());
        Assert.Empty(_calls);
        Assert.Equal(2, checks);
    }

    [Fact]
    public void Two_guarded_branches_under_a_root_alternate_as_a_shooting_enemy_expects()
    {
        bool hasTarget = false;
        var root = Root();
        // The conditions are opposites read through the captured variable, so a change of
        // hasTarget takes effect when a branch next starts a pass.
        root.Add(
            If(() => hasTarget).Add(Call("check"), Call("turn"), Call("remember")),
            If(() => !hasTarget).Add(Call("scan")));

        Assert.Equal(NodeResult.Success, root.Tick()); // no target: the first branch fails, the scan runs
        Assert.Equal(new[] { "scan" }, _calls);

        hasTarget = true;
        _calls.Clear();
        var answers = new List<NodeResult>();
        // The first two ticks stop at the first branch with Continue. On the third, remember
        // finishes it, the root goes on to the scan branch, whose condition is false, and the pass
        // still ends in Success.
        for (int i = 0; i < 3; i++) answers.Add(root.Tick());
        Assert.Equal(new[] { "check", "turn", "remember" }, _calls); // one step per tick
        Assert.Equal(new[] { NodeResult.Continue, NodeResult.Continue, NodeResult.Success }, answers);
    }

    /// <summary>
    /// Starts in Idle, goes to Attack on the trigger and back by exit time. The trailing commas are
    /// not strict JSON, so the loader has to accept them.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [ { "name": "Shooting", "type": "trigger" } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "Idle", "transitions": [ { "to": "Attack", "conditions": [ "Shooting" ] } ] },
              { "name": "Attack", "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
            ],
          } ],
        }
        """;

    private static AnimationController Animator()
    {
        var a = SceneObject.Create("spitter").AddComponent<AnimationController>();
        a.definition = AnimationControllerLoader.Parse(Controller, "test.json");
        return a;
    }

    [Fact]
    public void Trigger_nodes_set_and_reset_and_answer_success()
    {
        var a = Animator();
        Assert.Equal(NodeResult.Success, Trigger(a, "Shooting").Tick());
        // No world step comes between the two nodes, so the controller has no chance to act on the
        // trigger before it is checked.
        Assert.True(a.IsTriggerSet(AnimationController.NameToHash("Shooting")));
        Assert.Equal(NodeResult.Success, ResetTrigger(a, "Shooting").Tick());
        Assert.False(a.IsTriggerSet(AnimationController.NameToHash("Shooting")));
    }

    [Fact]
    public void A_state_wait_node_continues_until_the_layer_is_in_the_state_by_short_name_or_full_path()
    {
        var a = Animator();
        var byName = WaitForState(a, 0, "Attack");
        var byPath = WaitForState(a, 0, "Base.Attack");
        // The first step runs the controller without the trigger, so both nodes must still be
        // waiting.
        _world.Step(0.02f);
        Assert.Equal((NodeResult.Continue, NodeResult.Continue), (byName.Tick(), byPath.Tick()));
        a.SetTrigger("Shooting");
        // One step is enough to enter Attack, and both spellings must agree on it.
        _world.Step(0.02f);
        Assert.Equal((NodeResult.Success, NodeResult.Success), (byName.Tick(), byPath.Tick()));
    }

    [Fact]
    public void Building_a_state_wait_for_a_missing_state_logs_the_name()
    {
        var node = WaitForState(Animator(), 0, "Jump");
        Assert.Contains("The animator does not have state: Jump", _world.LogBook.Memory.Texts);
        // A missing state is logged when the node is built, not thrown; the node then answers
        // Continue, which would hold a root at this child.
        Assert.Equal(NodeResult.Continue, node.Tick());
    }
}
