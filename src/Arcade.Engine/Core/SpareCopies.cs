namespace Arcade.Engine;

/// <summary>Destroyed copies of spawned templates, kept to be refilled by the next spawn of the same template so a
/// game that spawns and destroys all the time stops allocating object trees. A copy waits two physics steps after
/// its destruction, so the physics systems have let go of its colliders and contacts before it comes back.</summary>
internal sealed class SpareCopies
{
    private const long CoolingSteps = 2;
    private readonly Dictionary<SceneObject, Queue<(SceneObject Copy, long Step)>> _byTemplate = new(ReferenceEqualityComparer.Instance);

    public void Put(SceneObject template, SceneObject copy, long step)
    {
        if (!_byTemplate.TryGetValue(template, out var queue)) _byTemplate[template] = queue = new Queue<(SceneObject, long)>();
        queue.Enqueue((copy, step));
    }

    /// <summary>The oldest spare of <paramref name="template"/> that has cooled down, or null.</summary>
    public SceneObject? Take(SceneObject template, long step)
    {
        if (!_byTemplate.TryGetValue(template, out var queue) || queue.Count == 0) return null;
        if (queue.Peek().Step + CoolingSteps > step) return null;
        return queue.Dequeue().Copy;
    }
}
