using System.Collections;

namespace Arcade.Engine;

/// <summary>A running timed routine of a component. Keep the handle in a field to stop it later;
/// yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal IEnumerator Top; // the body, or the nested routine it is running
    internal Stack<IEnumerator>? Outer; // made on the first nesting only: most routines never nest
    internal int WaitId;
    internal bool InPollList;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>False once the routine has finished, was stopped, or its object was deactivated or destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;
}
