using System.Collections;

namespace Arcade.Engine;

/// <summary>A running timed routine of a component. Keep the handle in a field to stop it later;
/// yield it from another routine to wait until it ends.</summary>
/// <remarks>
/// What a routine may yield, and when it goes on:
/// <list type="bullet">
/// <item><c>null</c> or <see cref="WaitNextFrame"/>: the next frame, with the due routines (after the frame updates).</item>
/// <item><see cref="WaitSeconds"/>: once that many seconds of game time have passed; a time scale of 0 holds it.</item>
/// <item><see cref="WaitRealSeconds"/>: once that many seconds of real time have passed, whatever the time scale.</item>
/// <item><see cref="WaitPhysicsStep"/>: after the next physics step's simulation and contact calls.</item>
/// <item><see cref="WaitEndOfFrame"/>: at the end of this frame, after late updates and drawing.</item>
/// <item>Another <see cref="Routine"/>: once that one has ended (finished, stopped, or its object gone).</item>
/// <item>An <see cref="IEnumerator"/>: runs it as a nested routine in place, then goes on.</item>
/// <item>Any <see cref="IRoutineWait"/> (<see cref="WaitUntil"/>, a <see cref="SceneOperation"/>, a web request
/// <c>WebRequest</c>): polled once a frame until it is done; one already done goes on at once.</item>
/// <item>Anything else counts as the next frame.</item>
/// </list>
/// Deactivating or destroying the owner's object stops the routine. Fixed-length waits can be made once and yielded
/// again and again.
/// </remarks>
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
