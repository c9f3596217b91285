using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Gives the keyboard and gamepad focus to <see cref="control"/> each time this object is shown, so a menu
/// or panel can be used without the mouse from the moment it appears. With <see cref="rememberFocus"/>, a menu shown
/// again focuses the control of it that had the focus last (the button that opened the panel now closing), also when
/// its scene is loaded again (the front door after a game's menu; see <see cref="FocusMemory"/>).</summary>
public class FocusOnShow : Component
{
    /// <summary>The control to focus; the control on this object when not set.</summary>
    public UiControl? control;

    /// <summary>Return the focus to the control of this object that had it last.</summary>
    public bool rememberFocus;

    private UiControl? _last;
    private UiSystem? _ui;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _ui = SceneObject.World?.GetSystem<UiSystem>();
        if (rememberFocus && !Usable(_last)) _last = Recalled();
        var target = rememberFocus && Usable(_last) ? _last : control ?? GetComponent<UiControl>();
        if (rememberFocus && _ui is not null) _ui.FocusMoved += Remember;
        if (target is null || !target.IsAlive) return;
        _ui?.Focus(target);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (_ui is not null) _ui.FocusMoved -= Remember;
    }

    private void Remember(UiControl? focused)
    {
        if (focused is null || !focused.SceneObject.Transform.IsChildOf(Transform)) return;
        _last = focused;
        SceneObject.World?.GetOrAddSystem<FocusMemory>().Keep(MenuKey, focused.Transform.Path);
    }

    private string MenuKey => (SceneObject.Scene?.Name ?? "") + ":" + Transform.Path;

    // The control of this menu that had the focus when its scene was last open.
    private UiControl? Recalled()
    {
        string? path = SceneObject.World?.GetSystem<FocusMemory>()?.Last(MenuKey);
        if (path is null) return null;
        var found = new List<UiControl>();
        SceneObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++) if (found[i].Transform.Path == path) return found[i];
        return null;
    }

    private static bool Usable(UiControl? c) => c is not null && c.IsAlive && c.interactable;
}
