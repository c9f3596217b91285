namespace Arcade.Engine.Animation;

/// <summary>A state behaviour that works on one component of type <typeparamref name="TComponent"/>, set by
/// <see cref="AnimationController.LinkBehaviours{TComponent}"/>. Its hooks are skipped until it is linked.</summary>
public abstract class LinkedStateBehaviour<TComponent> : StateBehaviour where TComponent : class
{
    /// <summary>The component the behaviour calls; null until linked.</summary>
    public TComponent? Owner { get; private set; }

    /// <inheritdoc/>
    protected internal override bool IsReady => Owner is not null;

    internal void Link(TComponent owner)
    {
        Owner = owner;
        OnLinked();
    }

    /// <summary>Called each time the behaviour is linked (again), after <see cref="Owner"/> is set.</summary>
    protected virtual void OnLinked() { }
}
