using System.Collections;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A way to another scene: when the transitioning object (by default anything tagged "Player") enters its
/// trigger volume, or when <see cref="Transition"/> is called, and its inventory passes the optional check, the screen
/// fades to the loading screen, the persistent data registry saves everything (to disk as well), the scene
/// <see cref="newSceneName"/> is loaded and the screen fades in over it. The sequence runs on the screen fader, which
/// outlives the scene change.</summary>
public class TransitionPoint : Component
{
    /// <summary>The object allowed to pass (none: any object with <see cref="transitioningTag"/>).</summary>
    public SceneObject? transitioningGameObject;

    /// <summary>The tag of the objects allowed to pass when <see cref="transitioningGameObject"/> is not set.</summary>
    public string transitioningTag = "Player";

    /// <summary>The scene to load (by name, from the build list).</summary>
    public string newSceneName = "";

    /// <summary>What starts the transition.</summary>
    public TransitionWhen transitionWhen = TransitionWhen.OnTriggerEnter;

    /// <summary>Whether the passing object's inventory must pass <see cref="inventoryCheck"/>.</summary>
    public bool requiresInventoryCheck;

    /// <summary>The keys needed to pass.</summary>
    public InventoryRequirement inventoryCheck = new();

    /// <summary>Raised when the transition starts.</summary>
    public BoundEvent OnTransition = new();

    /// <summary>Seconds of game time between the transition starting and the screen fading out, so an end-of-level
    /// scene can play first; <see cref="Proceed"/> ends the wait early.</summary>
    public float delay;

    [RuntimeOnly] private bool _proceed;

    /// <summary>True once this point has started a transition (it starts only one).</summary>
    public bool IsTransitioning { get; private set; }

    /// <summary>Starts the transition for <see cref="transitioningGameObject"/> (or, when not set, the first object
    /// with <see cref="transitioningTag"/>), checking its inventory when needed.</summary>
    public void Transition()
    {
        var mover = transitioningGameObject ?? (transitioningTag.Length > 0 ? Find.WithTag(transitioningTag) : null);
        TryTransition(mover is null ? null : mover.GetComponentInChildren<IInventory>() ?? mover.GetComponentInParent<IInventory>());
    }

    /// <summary>Starts the transition when <paramref name="inventory"/> passes the check (or none is needed). Returns whether it started.</summary>
    public bool TryTransition(IInventory? inventory)
    {
        if (IsTransitioning) return false;
        if (requiresInventoryCheck && !inventoryCheck.Check(inventory)) return false;
        if (string.IsNullOrEmpty(newSceneName))
        {
            Log.Error($"Transition point '{SceneObject.Transform.Path}' has no scene to go to.");
            return false;
        }
        IsTransitioning = true;
        _proceed = false;
        OnTransition.Invoke();
        var fader = ScreenFader.Instance;
        fader.StartRoutine(Run(fader, this, newSceneName, delay));
        return true;
    }

    /// <summary>Ends the <see cref="delay"/> of a started transition now (the end-of-level scene is over or skipped).</summary>
    public void Proceed() => _proceed = true;

    // Owned by the fader: this point is destroyed with its scene half-way through.
    private static IEnumerator Run(ScreenFader fader, TransitionPoint point, string scene, float delay)
    {
        for (float waited = 0f; waited < delay && point.IsAlive && !point._proceed; waited += Clock.Delta)
            yield return null;
        yield return ScreenFader.FadeSceneOut(FadeType.Loading);
        PersistentDataRegistry.Instance.SaveAllData();
        yield return Scenes.Load(scene);
        yield return null;
        yield return ScreenFader.FadeSceneIn();
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (transitionWhen != TransitionWhen.OnTriggerEnter) return;
        var obj = other.AttachedBody?.SceneObject ?? other.SceneObject;
        bool allowed = transitioningGameObject is not null ? obj == transitioningGameObject : transitioningTag.Length > 0 && obj.CompareTag(transitioningTag);
        if (!allowed) return;
        TryTransition(InventoryLookup.Of(other));
    }
}
