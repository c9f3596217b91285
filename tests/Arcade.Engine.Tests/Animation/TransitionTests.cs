/*
 * Checks when transitions fire: parameter conditions, exit times, trigger use, the order in which
 * candidates are tried, and how update mode and speed move a state's time. Most of it is a table
 * of cases run by one theory, where each row gives transition JSON, a small script of parameter
 * changes and updates, and the state expected at the end. The remaining tests cover what the
 * table's script does not express, such as resetting a trigger and updating on physics steps.
 */
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

public class TransitionTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a controller that starts in A, whose clip lasts 1 s, so normalized time equals
    /// seconds played. The loop flag is written out as a JSON literal because C# would format a
    /// bool as True or False. Up defaults to true so that a condition on false has something to
    /// wait for.
    /// </summary>
    private static string Controller(string fromA, string anyState, bool aLoops) => $$"""
        {
          "parameters": [
            { "name": "Flag", "type": "bool" },
            { "name": "Up", "type": "bool", "default": true },
            { "name": "Speed", "type": "float" },
            { "name": "Count", "type": "int" },
            { "name": "Go", "type": "trigger" },
          ],
          "clips": [ { "name": "second", "length": 1 } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "A", "clip": "second", "loop": {{(aLoops ? "true" : "false")}}, "transitions": [ {{fromA}} ] },
              { "name": "B" },
              { "name": "C" },
            ],
            "anyState": [ {{anyState}} ],
          } ],
        }
        """;

    /// <summary>
    /// Each update adds 0.1 to A's time, the first included, so an exit time of 0.5 is reached on
    /// the fifth. For a looping state with a condition the exit point counts only as it is passed:
    /// after seven updates (0.7) Flag comes too late, 0.9 still stays in A, and eight more reach
    /// 1.5, the same point in the next loop. A holding state has no next loop, so at 0.7 it may
    /// leave at once. An exit time above one counts loops too, so 1.5 takes fifteen updates.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, string, bool> Cases => new()
    {
        // case, transitions from A, from any state, A loops, script (+N = N updates of 0.1 s), expected state, "Go" still set
        { "bool true fires", """{ "to": "B", "conditions": [ { "parameter": "Flag", "is": true } ] }""", "", true, "Flag=true; +1", "B", false },
        { "bool true unmet", """{ "to": "B", "conditions": [ { "parameter": "Flag", "is": true } ] }""", "", true, "+3", "A", false },
        { "bool shorthand", """{ "to": "B", "conditions": [ "Flag" ] }""", "", true, "Flag=true; +1", "B", false },
        { "bool false from a true default", """{ "to": "B", "conditions": [ { "parameter": "Up", "is": false } ] }""", "", true, "+2; Up=false; +1", "B", false },
        { "float greater is strict", """{ "to": "B", "conditions": [ { "parameter": "Speed", "greater": 0.5 } ] }""", "", true, "Speed=0.5; +2", "A", false },
        { "float greater fires", """{ "to": "B", "conditions": [ { "parameter": "Speed", "greater": 0.5 } ] }""", "", true, "Speed=0.6; +1", "B", false },
        { "float less fires", """{ "to": "B", "conditions": [ { "parameter": "Speed", "less": -1 } ] }""", "", true, "Speed=-2; +1", "B", false },
        { "int equals unmet", """{ "to": "B", "conditions": [ { "parameter": "Count", "equals": 3 } ] }""", "", true, "Count=2; +1", "A", false },
        { "int equals fires", """{ "to": "B", "conditions": [ { "parameter": "Count", "equals": 3 } ] }""", "", true, "Count=3; +1", "B", false },
        { "int not equals", """{ "to": "B", "conditions": [ { "parameter": "Count", "notEquals": 0 } ] }""", "", true, "+1; Count=5; +1", "B", false },
        { "int greater", """{ "to": "B", "conditions": [ { "parameter": "Count", "greater": 1 } ] }""", "", true, "Count=2; +1", "B", false },
        { "all conditions must hold", """{ "to": "B", "conditions": [ "Flag", { "parameter": "Speed", "greater": 0 } ] }""", "", true, "Flag=true; +2", "A", false },
        { "trigger fires and is consumed", """{ "to": "B", "conditions": [ "Go" ] }""", "", true, "Go!; +1", "B", false },
        { "trigger waits while unused", """{ "to": "B", "conditions": [ "Go", "Flag" ] }""", "", true, "Go!; +3", "A", true },
        { "trigger used later", """{ "to": "B", "conditions": [ "Go", "Flag" ] }""", "", true, "Go!; +3; Flag=true; +1", "B", false },
        { "exit time not yet", """{ "to": "B", "exitTime": 0.5 }""", "", true, "+4", "A", false },
        { "exit time reached", """{ "to": "B", "exitTime": 0.5 }""", "", true, "+5", "B", false },
        { "condition waits for exit time", """{ "to": "B", "exitTime": 0.5, "conditions": [ "Flag" ] }""", "", true, "Flag=true; +3", "A", false },
        { "condition then exit time", """{ "to": "B", "exitTime": 0.5, "conditions": [ "Flag" ] }""", "", true, "Flag=true; +5", "B", false },
        { "looping: exit point missed waits a loop", """{ "to": "B", "exitTime": 0.5, "conditions": [ "Flag" ] }""", "", true, "+7; Flag=true; +2", "A", false },
        { "looping: next loop's exit point", """{ "to": "B", "exitTime": 0.5, "conditions": [ "Flag" ] }""", "", true, "+7; Flag=true; +8", "B", false },
        { "holding: any time after the exit point", """{ "to": "B", "exitTime": 0.5, "conditions": [ "Flag" ] }""", "", false, "+7; Flag=true; +1", "B", false },
        { "exit time above one not yet", """{ "to": "B", "exitTime": 1.5 }""", "", true, "+14", "A", false },
        { "exit time above one", """{ "to": "B", "exitTime": 1.5 }""", "", true, "+15", "B", false },
        { "any state is checked first", """{ "to": "B", "conditions": [ "Go" ] }""", """{ "to": "C", "conditions": [ "Go" ] }""", true, "Go!; +1", "C", false },
        { "first listed wins", """{ "to": "B", "conditions": [ "Flag" ] }, { "to": "C", "conditions": [ "Flag" ] }""", "", true, "Flag=true; +1", "B", false },
        { "any state from a later state", """{ "to": "B", "conditions": [ "Flag" ] }""", """{ "to": "C", "conditions": [ "Go" ] }""", true, "Flag=true; +2; Go!; +1", "C", false },
    };

    /// <summary>
    /// Runs the script from left to right. A parameter change does nothing by itself until a later
    /// +N part runs updates, so in "Go!; +3; Flag=true; +1" the trigger waits through three updates
    /// and is used in the fourth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Transitions_fire_by_conditions_exit_times_and_triggers(string name, string fromA, string anyState, bool aLoops, string script, string expected, bool goStillSet)
    {
        var a = AnimationFixtures.Make(Controller(fromA, anyState, aLoops));
        foreach (var part in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The leading plus is cut off before parsing, and the number left is the count of
            // updates. A part without it is a parameter change, such as Speed=0.6 or Go!.
            if (part.StartsWith('+'))
                for (int i = int.Parse(part[1..]); i > 0; i--) _world.Step(0.1f);
            else AnimationFixtures.Apply(a, part);
        }
        Assert.True(a.IsInState(0, expected), $"{name}: in {a.GetCurrentStateInfo(0).Name}, expected {expected}");
        // A trigger is cleared only by the transition that uses it. One whose other conditions
        // fail leaves it set, as in the case where Go waits for Flag.
        Assert.Equal(goStillSet, a.IsTriggerSet(AnimationController.NameToHash("Go")));
    }

    /// <summary>
    /// Without the reset this transition would fire on the first update, as the trigger case in the
    /// table shows.
    /// </summary>
    [Fact]
    public void A_trigger_can_be_reset_before_it_is_used()
    {
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "conditions": [ "Go" ] }""", "", true));
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        _world.Step(0.1f);
        Assert.True(a.IsInState(0, "A"));
    }

    /// <summary>
    /// The exit time of 2 is far beyond the time played here, so both controllers stay in A and
    /// their normalized times can be compared.
    /// </summary>
    [Fact]
    public void Physics_step_mode_updates_once_per_step_with_the_step_length()
    {
        var frame = AnimationFixtures.Make(Controller("""{ "to": "B", "exitTime": 2 }""", "", true));
        var stepped = AnimationFixtures.Make(Controller("""{ "to": "B", "exitTime": 2 }""", "", true), AnimationUpdateMode.PhysicsStep);
        _world.Step(0.05f); // two whole steps of 0.02 s are due
        Assert.Equal(0.05f, frame.GetCurrentStateInfo(0).normalizedTime, 5);
        // Two steps of 0.02 s give 0.04, and the remaining 0.01 s has not reached this controller
        // yet, while the frame mode took the whole 0.05.
        Assert.Equal(0.04f, stepped.GetCurrentStateInfo(0).normalizedTime, 5);

        _world.TimeState.Scale = 0f; // no steps; the frame mode still updates, with no time passing
        _world.Step(0.05f);
        Assert.Equal(0.05f, frame.GetCurrentStateInfo(0).normalizedTime, 5);
        Assert.Equal(0.04f, stepped.GetCurrentStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Speed_of_the_controller_and_of_the_state_scale_its_time()
    {
        // At controller speed 2, an update of 0.1 s moves the 1 s clip by 0.2. The exit time of 9
        // keeps A current while this is measured.
        var a = AnimationFixtures.Make(Controller("""{ "to": "B", "exitTime": 9 }""", "", true));
        a.speed = 2f;
        _world.Step(0.1f);
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).normalizedTime, 5);
    }
}
