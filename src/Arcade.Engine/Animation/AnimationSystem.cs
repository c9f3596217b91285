namespace Arcade.Engine.Animation;

/// <summary>Updates the enabled animation controllers: those set to <see cref="AnimationUpdateMode.Frame"/> at the
/// frame's animation point, those set to <see cref="AnimationUpdateMode.PhysicsStep"/> in every physics step after the
/// components' own steps. Controllers enabled during an update wait for the next one.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController?> _controllers = new();
    private bool _holes;

    /// <summary>Number of enabled controllers.</summary>
    public int ControllerCount
    {
        get
        {
            Compact();
            return _controllers.Count;
        }
    }

    internal void Add(AnimationController c)
    {
        if (c._systemIndex >= 0) return;
        c._systemIndex = _controllers.Count;
        _controllers.Add(c);
    }

    internal void Remove(AnimationController c)
    {
        int i = c._systemIndex;
        if (i < 0 || i >= _controllers.Count || !ReferenceEquals(_controllers[i], c)) return;
        _controllers[i] = null;
        c._systemIndex = -1;
        _holes = true;
    }

    /// <inheritdoc/>
    public override void Animate(float delta) => Run(AnimationUpdateMode.Frame, delta);

    /// <inheritdoc/>
    public override void AnimatePhysicsStep(float stepLength) => Run(AnimationUpdateMode.PhysicsStep, stepLength);

    private void Run(AnimationUpdateMode mode, float dt)
    {
        Compact();
        int n = _controllers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _controllers[i];
            if (c is null || c.updateMode != mode) continue;
            try { c.Tick(dt); }
            catch (Exception ex) { World.ReportFault(c, "animation update", ex); }
        }
    }

    private void Compact()
    {
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < _controllers.Count; r++)
        {
            var c = _controllers[r];
            if (c is null) continue;
            c._systemIndex = w;
            _controllers[w++] = c;
        }
        _controllers.RemoveRange(w, _controllers.Count - w);
    }
}
