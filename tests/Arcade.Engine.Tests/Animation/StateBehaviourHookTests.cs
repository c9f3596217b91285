/*
 * Pins down which state behaviour hooks run, in what order and in which update, as an animation
 * controller moves between states. Each test builds a controller from JSON, steps the world by 0.1
 * s at a time and compares the static JournalBehaviour.Journal with the expected entries. The
 * journal is shared by every controller in the world, so it is cleared before each test and before
 * each recorded update.
 */
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

public class StateBehaviourHookTests : IDisposable
{
    private readonly World _world = new();

    public StateBehaviourHookTests() => JournalBehaviour.Journal.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The arguments are raw JSON spliced into the double-brace slots, and single braces are
    /// literal. Empty slots leave trailing commas, which the controller format has to accept. A is
    /// the state a new controller starts in.
    /// </summary>
    private static string Controller(string fromA, string fromB = "", string anyState = "", string extraStates = "") => $$"""
        {
          "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Hurt", "type": "trigger" }, { "name": "Flag", "type": "bool" } ],
          "clips": [ { "name": "second", "length": 1 } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "A", "clip": "second", "behaviours": [ "JournalBehaviour" ], "transitions": [ {{fromA}} ] },
              { "name": "B", "clip": "second", "tag": "Busy", "behaviours": [ "JournalBehaviour" ], "transitions": [ {{fromB}} ] },
              { "name": "C", "behaviours": [ "JournalBehaviour" ] },
              { "name": "H", "behaviours": [ "JournalBehaviour" ] },
              {{extraStates}}
            ],
            "anyState": [ {{anyState}} ],
          } ],
        }
        """;

    /// <summary>
    /// Runs one update and returns only the hooks it caused. The result is a copy because the next
    /// call clears the shared journal.
    /// </summary>
    private List<string> Step()
    {
        JournalBehaviour.Journal.Clear();
        _world.Step(0.1f);
        return new List<string>(JournalBehaviour.Journal);
    }

    /// <summary>
    /// The update that enters a state runs its entering and after hooks but not each, which begins
    /// on the following update.
    /// </summary>
    [Fact]
    public void An_instant_transition_runs_before_exit_leaving_entering_and_after_entry_in_one_update()
    {
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ] }"""));
        Assert.Equal(new[] { "A:entering", "A:after" }, Step());
        Assert.Equal(new[] { "A:each" }, Step());
        a.SetTrigger("Go");
        Assert.Equal(new[] { "A:before>B", "A:leaving", "B:entering", "B:after" }, Step());
        Assert.Equal(new[] { "B:each" }, Step());
        Assert.False(a.IsInTransition(0));
    }

    /// <summary>
    /// The update that starts the transition adds no transition time. The next three bring it to
    /// 0.1, 0.2 and 0.3 s, and 0.3 is the first to reach 0.25, so two silent updates come before
    /// the end. B's clip lasts 1 s and ran throughout, hence its normalized time of 0.3.
    /// </summary>
    [Fact]
    public void A_transition_with_a_duration_enters_at_its_start_and_leaves_at_its_end_with_no_updates_between()
    {
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ], "duration": 0.25 }"""));
        Step();
        a.SetTrigger("Go");
        Assert.Equal(new[] { "A:before>B", "B:entering" }, Step());
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("A"));
        Assert.True(a.GetNextStateInfo(0).IsName("B"));
        float sourceTime = a.GetCurrentStateInfo(0).normalizedTime;

        Assert.Empty(Step());
        Assert.Empty(Step());
        Assert.True(a.GetCurrentStateInfo(0).normalizedTime > sourceTime); // the source keeps playing
        Assert.Equal(new[] { "A:leaving", "B:after" }, Step());
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsTag("Busy"));
        Assert.Equal(0.3f, a.GetCurrentStateInfo(0).normalizedTime, 4); // the destination played during the transition
        Assert.Equal(new[] { "B:each" }, Step());
    }

    /// <summary>
    /// Flag is already true when B is entered, but B's own transition is only tried once the one
    /// from A has ended, 0.2 s later. B then leaves in that same update, before its after hook, and
    /// so gets no before hook either.
    /// </summary>
    [Fact]
    public void A_state_left_before_its_after_entry_gets_no_before_exit()
    {
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ], "duration": 0.2 }""", """{ "to": "C", "conditions": [ "Flag" ] }"""));
        Step();
        a.SetTrigger("Go");
        a.SetBool("Flag", true);
        Assert.Equal(new[] { "A:before>B", "B:entering" }, Step());
        Assert.Empty(Step());
        Assert.Equal(new[] { "A:leaving", "B:leaving", "C:entering", "C:after" }, Step());
    }

    [Fact]
    public void An_interruptible_transition_gives_way_and_a_plain_one_makes_the_trigger_wait()
    {
        var any = """{ "to": "H", "conditions": [ "Hurt" ] }""";
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ], "duration": 1, "interruptible": true }""", anyState: any));
        Step();
        a.SetTrigger("Go");
        Step();
        a.SetTrigger("Hurt");
        // The interrupted destination leaves first, then the source. When a transition runs to its
        // end, as below, the source leaves first.
        Assert.Equal(new[] { "B:leaving", "A:leaving", "H:entering", "H:after" }, Step());

        // Deactivated so that its hooks stay out of the journal shared with the second controller.
        a.SceneObject.SetActive(false);
        var b = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ], "duration": 0.25 }""", anyState: any));
        _world.Step(0.1f);
        b.SetTrigger("Go");
        _world.Step(0.1f);
        b.SetTrigger("Hurt");
        Assert.Empty(Step());
        Assert.Empty(Step());
        // Hurt stayed set through the two silent updates. The 0.25 s transition ends here, and the
        // any-state transition fires in the same update, so B leaves without its after hook.
        Assert.Equal(new[] { "A:leaving", "B:leaving", "H:entering", "H:after" }, Step());
    }

    [Theory]
    [InlineData(false, new[] { "H:each" })]
    [InlineData(true, new[] { "H:before>H", "H:leaving", "H:entering", "H:after" })]
    public void An_any_state_transition_enters_its_own_destination_again_only_when_allowed(bool toSelf, string[] laterUpdate)
    {
        var any = $$"""{ "to": "H", "conditions": [ "Flag" ], "canTransitionToSelf": {{(toSelf ? "true" : "false")}} }""";
        var a = AnimationFixtures.Make(Controller("", anyState: any));
        a.SetBool("Flag", true);
        // Flag is set before the first update, so the any-state transition fires in the update
        // that enters A, which leaves without after or before hooks.
        Assert.Equal(new[] { "A:entering", "A:leaving", "H:entering", "H:after" }, Step());
        Assert.Equal(laterUpdate, Step());
        Assert.Equal(laterUpdate, Step());
    }

    /// <summary>
    /// HideOnLeaving deactivates the object while Dead is leaving, so C is never entered although
    /// the transition had begun.
    /// </summary>
    [Fact]
    public void Hiding_the_object_in_a_hook_ends_the_update_and_showing_it_again_starts_afresh()
    {
        var dead = """{ "name": "Dead", "behaviours": [ "JournalBehaviour", "HideOnLeaving" ], "transitions": [ { "to": "C", "exitTime": 0.2 } ] },""";
        var a = AnimationFixtures.Make(Controller("""{ "to": "Dead", "conditions": [ "Go" ] }""", extraStates: dead));
        Step();
        // No transition in this controller reads Flag. It is set only to show later that
        // reactivation puts parameters back to their defaults.
        a.SetBool("Flag", true);
        a.SetTrigger("Go");
        Assert.Equal(new[] { "A:before>Dead", "A:leaving", "Dead:entering", "Dead:after" }, Step());
        // Dead starts at time 0 and its exit time of 0.2 is reached on the second update after
        // entry, so this first one passes with its journal unread.
        Step();
        Assert.Equal(new[] { "Dead:before>C", "Dead:leaving" }, Step());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Empty(Step());

        a.SceneObject.SetActive(true);
        Assert.False(a.GetBool("Flag"));
        Assert.True(a.IsInState(0, "A"));
        Assert.Equal(new[] { "A:entering", "A:after" }, Step());
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_and_the_others_still_run()
    {
        // The search text has two spaces between the brackets because an empty slot leaves both of
        // its surrounding spaces. It matches states A and B. Thrower is put first, so an entry
        // from JournalBehaviour proves that the list went on after the exception.
        var json = Controller("").Replace("""[ "JournalBehaviour" ], "transitions": [  ]""", """[ "Thrower", "JournalBehaviour" ], "transitions": [  ]""");
        AnimationFixtures.Make(json);
        Assert.Equal(new[] { "A:entering", "A:after" }, Step());
        Assert.Contains(_world.LogBook.Memory.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Thrower") && l.Text.Contains("on entering"));
    }
}

internal sealed class Thrower : StateBehaviour
{
    protected internal override void OnEntering(AnimationController c, StateInfo s, int layer) => throw new InvalidOperationException("boom");
}
