using System.Globalization;
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

/// <summary>Writes every hook it receives as "State:hook" into <see cref="Journal"/>.</summary>
internal sealed class JournalBehaviour : StateBehaviour
{
    public static readonly List<string> Journal = new();

    protected internal override void OnEntering(AnimationController c, StateInfo s, int layer) => Journal.Add($"{s.Name}:entering");
    protected internal override void OnAfterEntry(AnimationController c, StateInfo s, int layer) => Journal.Add($"{s.Name}:after");
    protected internal override void OnEachUpdate(AnimationController c, StateInfo s, int layer) => Journal.Add($"{s.Name}:each");
    protected internal override void OnBeforeExit(AnimationController c, StateInfo s, int layer)
        => Journal.Add($"{s.Name}:before>{c.GetNextStateInfo(layer).Name}");
    protected internal override void OnLeaving(AnimationController c, StateInfo s, int layer) => Journal.Add($"{s.Name}:leaving");
}

/// <summary>Jumps to <see cref="target"/> at the same normalised time on each update, as a melee state does when the
/// ground goes away.</summary>
internal sealed class JumpOnUpdate : StateBehaviour
{
    public string target = "";

    protected internal override void OnEachUpdate(AnimationController c, StateInfo s, int layer) => c.Play(target, layer, s.normalizedTime);
}

/// <summary>Hides the controller's object when its state is left, as a death state does.</summary>
internal sealed class HideOnLeaving : StateBehaviour
{
    protected internal override void OnLeaving(AnimationController c, StateInfo s, int layer) => c.SceneObject.SetActive(false);
}

/// <summary>A component that state behaviours call into.</summary>
internal sealed class Walker : Component
{
    public readonly List<string> Calls = new();
    public bool linkInStart = true;

    protected internal override void OnStart()
    {
        if (linkInStart) GetComponent<AnimationController>()!.LinkBehaviours(this);
    }
}

/// <summary>Calls its owner at every hook.</summary>
internal sealed class WalkerBehaviour : LinkedStateBehaviour<Walker>
{
    public int linkCount;

    protected override void OnLinked() => linkCount++;
    protected internal override void OnEntering(AnimationController c, StateInfo s, int layer) => Owner!.Calls.Add($"{s.Name}:entering");
    protected internal override void OnAfterEntry(AnimationController c, StateInfo s, int layer) => Owner!.Calls.Add($"{s.Name}:after");
    protected internal override void OnEachUpdate(AnimationController c, StateInfo s, int layer) => Owner!.Calls.Add($"{s.Name}:each");
}

/// <summary>Receives clip events.</summary>
internal sealed class EventSink : Component
{
    public readonly List<string> Calls = new();

    public void Step() => Calls.Add("Step");
    public void Mark(string text) => Calls.Add("Mark " + text);
    public void Count(int n) => Calls.Add("Count " + n.ToString(CultureInfo.InvariantCulture));
    public void Volume(float v) => Calls.Add("Volume " + v.ToString(CultureInfo.InvariantCulture));
}

internal static class AnimationFixtures
{
    public static AnimationControllerDefinition Parse(string json) => AnimationControllerLoader.Parse(json, "test.json");

    /// <summary>An object with a controller playing <paramref name="json"/>.</summary>
    public static AnimationController Make(string json, AnimationUpdateMode mode = AnimationUpdateMode.Frame, string name = "obj")
    {
        var o = SceneObject.Create(name);
        var a = o.AddComponent<AnimationController>();
        a.definition = Parse(json);
        a.updateMode = mode;
        return a;
    }

    /// <summary>Applies "Name=value" (bool, float or int by the parameter's type) and "Name!" (set a trigger) commands.</summary>
    public static void Apply(AnimationController a, string commands)
    {
        foreach (var raw in commands.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw.EndsWith('!')) { a.SetTrigger(raw[..^1]); continue; }
            var (name, value) = (raw[..raw.IndexOf('=')], raw[(raw.IndexOf('=') + 1)..]);
            var p = a.definition!.FindParameter(AnimationController.NameToHash(name))!;
            switch (p.Type)
            {
                case AnimationParameterType.Bool: a.SetBool(name, bool.Parse(value)); break;
                case AnimationParameterType.Float: a.SetFloat(name, float.Parse(value, CultureInfo.InvariantCulture)); break;
                default: a.SetInteger(name, int.Parse(value, CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
