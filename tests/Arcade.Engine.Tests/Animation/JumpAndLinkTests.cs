/*
 * Checks how controllers jump between states, in which order state hooks run, and how behaviours
 * get linked to the component that owns them. The tests advance a private world and compare the
 * hook names recorded during each step, either in the static journal or in a Walker's own list.
 * The journal is shared by all JournalBehaviour instances, so it is cleared before each test and
 * each recorded step. A jump asked for with Play is carried out by the next update, so
 * expectations sit one step after the request.
 */
using System.Numerics;
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

public class JumpAndLinkTests : IDisposable
{
    private readonly World _world = new();

    public JumpAndLinkTests() => JournalBehaviour.Journal.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The states share a clip of 1 s, so normalised time equals seconds and a 0.1 s step adds 0.1.
    /// The long transition from Idle to Melee leaves room to interrupt it, and Melee asks for a
    /// jump in each of its update hooks.
    /// </summary>
    private const string Melee = """
        {
          "parameters": [ { "name": "Go", "type": "trigger" } ],
          "clips": [ { "name": "second", "length": 1 } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "Idle", "clip": "second", "behaviours": [ "JournalBehaviour" ], "transitions": [ { "to": "Melee", "conditions": [ "Go" ], "duration": 1 } ] },
              { "name": "Melee", "clip": "second", "behaviours": [ "JournalBehaviour", { "type": "JumpOnUpdate", "target": "AirborneMelee" } ] },
              { "name": "AirborneMelee", "clip": "second", "behaviours": [ "JournalBehaviour" ] },
            ],
          } ],
        }
        """;

    /// <summary>
    /// Returns a copy, because the static journal is cleared again by the next step.
    /// </summary>
    private List<string> Step()
    {
        JournalBehaviour.Journal.Clear();
        _world.Step(0.1f);
        return new List<string>(JournalBehaviour.Journal);
    }

    /// <summary>
    /// The jump is requested at 0.2 and carried out by the following update, which then adds its
    /// own 0.1, giving 0.3. Entering a state does not run its update hook in the same step, so
    /// Melee stays for two steps before it is left.
    /// </summary>
    [Fact]
    public void A_jump_from_a_hook_lands_on_the_named_state_at_the_same_normalised_time_at_the_next_update()
    {
        var a = AnimationFixtures.Make(Melee);
        a.Play("Melee");
        Assert.True(a.IsInState(0, "Melee")); // before the first update: the state it will start in
        Assert.Equal(new[] { "Melee:entering", "Melee:after" }, Step());
        Assert.Equal(new[] { "Melee:each" }, Step()); // asks for the jump at 0.2
        Assert.True(a.IsInState(0, "Melee"));
        Assert.Equal(new[] { "Melee:before>AirborneMelee", "Melee:leaving", "AirborneMelee:entering", "AirborneMelee:after" }, Step());
        var info = a.GetCurrentStateInfo(0);
        // The full name puts the layer's name before the state's, joined by a dot.
        Assert.True(info.IsName("Base.AirborneMelee"));
        Assert.Equal(0.3f, info.normalizedTime, 4);
    }

    /// <summary>
    /// When the transition starts, Melee is entered but gets no after hook, since the transition
    /// has not finished. The jump then has to leave both states, source first. It starts at 0.5 and
    /// the same update adds 0.1, giving 0.6.
    /// </summary>
    [Fact]
    public void A_jump_drops_a_running_transition_and_both_of_its_states_are_left()
    {
        var a = AnimationFixtures.Make(Melee);
        Step();
        a.SetTrigger("Go");
        Assert.Equal(new[] { "Idle:before>Melee", "Melee:entering" }, Step());
        a.Play(AnimationController.NameToHash("AirborneMelee"), 0, 0.5f);
        Assert.Equal(new[] { "Idle:leaving", "Melee:leaving", "AirborneMelee:entering", "AirborneMelee:after" }, Step());
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0.6f, a.GetCurrentStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Play and RequireState each log one line for the missing state, which makes the two errors.
    /// HasState only answers: it logs nothing, even for layer 3, which does not exist.
    /// </summary>
    [Fact]
    public void A_missing_state_logs_one_error_line_and_changes_nothing()
    {
        var a = AnimationFixtures.Make(Melee);
        Step();
        a.Play("Nowhere");
        Assert.False(a.RequireState(0, "Nowhere"));
        Assert.True(a.RequireState(0, "Idle"));
        Assert.Equal(new[] { "Idle:each" }, Step());
        var errors = _world.LogBook.Memory.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("has no state 'Nowhere' on layer 0", e));
        Assert.False(a.HasState(0, "Nowhere"));
        Assert.False(a.HasState(3, "Idle"));
    }

    /// <summary>
    /// Neither state has a clip or a transition, so the controller enters Walk and stays there;
    /// Rest shows that behaviours of a state that is not playing are linked too.
    /// </summary>
    private const string Walking = """
        {
          "layers": [ { "states": [ { "name": "Walk", "behaviours": [ "WalkerBehaviour" ] }, { "name": "Rest", "behaviours": [ "WalkerBehaviour" ] } ] } ],
        }
        """;

    /// <summary>
    /// The Walker links itself in OnStart. Were the first state entered before that, its entry
    /// hooks would be skipped for want of an owner and the list would lack them. This must hold in
    /// both update modes.
    /// </summary>
    [Theory]
    [InlineData(AnimationUpdateMode.Frame)]
    [InlineData(AnimationUpdateMode.PhysicsStep)]
    public void Behaviours_linked_before_the_first_frame_update_see_the_first_state_entered(AnimationUpdateMode mode)
    {
        var a = AnimationFixtures.Make(Walking, mode);
        var w = a.SceneObject.AddComponent<Walker>();
        _world.Step(0.02f);
        Assert.Equal(new[] { "Walk:entering", "Walk:after" }, w.Calls);
        var behaviours = new List<WalkerBehaviour>();
        a.GetBehaviours(behaviours);
        Assert.Equal(2, behaviours.Count);
        Assert.All(behaviours, b => Assert.Same(w, b.Owner));
    }

    /// <summary>
    /// The first link comes after Walk was entered, so that owner sees only update hooks and the
    /// missed entry hooks are not replayed. The second link takes the calls away from the first
    /// owner, and OnLinked runs once for each link, hence a count of 2.
    /// </summary>
    [Fact]
    public void Unlinked_behaviours_are_skipped_and_linking_again_replaces_the_owner()
    {
        var a = AnimationFixtures.Make(Walking);
        var first = a.SceneObject.AddComponent<Walker>();
        first.linkInStart = false;
        _world.Step(0.1f);
        Assert.Empty(first.Calls);

        a.LinkBehaviours(first);
        _world.Step(0.1f);
        Assert.Equal(new[] { "Walk:each" }, first.Calls);

        var second = a.SceneObject.AddComponent<Walker>();
        second.linkInStart = false;
        a.LinkBehaviours(second);
        _world.Step(0.1f);
        Assert.Single(first.Calls);
        Assert.Equal(new[] { "Walk:each" }, second.Calls);
        Assert.Equal(2, a.GetBehaviour<WalkerBehaviour>()!.linkCount);
    }

    /// <summary>
    /// The definition is the same object in both copies, so anything that changes while playing
    /// must live in the controller. Setting Speed on one copy leaves the other at 0, and each
    /// copy's Walker links only the behaviours of its own controller.
    /// </summary>
    [Fact]
    public void Spawned_copies_share_the_definition_but_have_their_own_behaviours_and_parameters()
    {
        var template = new SceneObject("enemy");
        var ta = template.AddComponent<AnimationController>();
        // Adds a Speed parameter to the shared JSON by inserting it just before the layers.
        ta.definition = AnimationFixtures.Parse(Walking.Replace("\"layers\"", "\"parameters\": [ { \"name\": \"Speed\", \"type\": \"float\" } ], \"layers\""));
        template.AddComponent<Walker>();
        var one = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var two = SceneObject.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var a1 = one.GetComponent<AnimationController>()!;
        var a2 = two.GetComponent<AnimationController>()!;
        Assert.Same(a1.definition, a2.definition);
        a1.SetFloat("Speed", 3f);
        _world.Step(0.1f);
        Assert.Equal(0f, a2.GetFloat("Speed"));
        Assert.NotSame(a1.GetBehaviour<WalkerBehaviour>(), a2.GetBehaviour<WalkerBehaviour>());
        Assert.Same(one.GetComponent<Walker>(), a1.GetBehaviour<WalkerBehaviour>()!.Owner);
        Assert.Equal(new[] { "Walk:entering", "Walk:after" }, two.GetComponent<Walker>()!.Calls);
    }

    /// <summary>
    /// Each of the three rounds repeats the same mistakes, yet there must be three errors in all:
    /// the wrong type, the unknown trigger and the unknown behaviour. The mistyped SetBool must
    /// also leave the float at 0.
    /// </summary>
    [Fact]
    public void Unknown_parameters_and_behaviour_types_are_reported_once()
    {
        var a = AnimationFixtures.Make("""{ "parameters": [ { "name": "Speed", "type": "float" } ], "layers": [ { "states": [ { "name": "S", "behaviours": [ "NoSuchBehaviour" ] } ] } ] }""");
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("Speed", true);
            a.SetTrigger("Jump");
            _world.Step(0.1f);
        }
        var errors = _world.LogBook.Memory.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("parameter 'Speed' is a float, not a bool"));
        Assert.Contains(errors, e => e.Contains("has no parameter 'Jump'"));
        Assert.Contains(errors, e => e.Contains("test.json:1: state behaviour 'NoSuchBehaviour': unknown state behaviour type"));
        Assert.Equal(0f, a.GetFloat("Speed"));
    }
}
