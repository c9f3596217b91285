using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Shooter;

namespace Arcade.Game.Shooter.Match;

/// <summary>How an on-screen pad looks: faint until the pointer or a finger has been used on it (a desktop player
/// steering with the keys is not covered by two big panels), at full strength after that, and brighter while it is
/// held, so a press is visible. Works on the steering pad or the fire area it sits next to.</summary>
public class PadLook : Component
{
    /// <summary>The steering pad shown; or none.</summary>
    public TouchPad? touchPad;

    /// <summary>The fire area shown; or none.</summary>
    public FireArea? fireArea;

    /// <summary>Share of the pad's own opacity it shows before it has been used.</summary>
    public float faintShare = 0.3f;

    /// <summary>How far the pad's colours move towards white while it is held.</summary>
    public float pressedLift = 0.35f;

    private readonly List<UiImage> _images = new();
    private readonly List<Label> _labels = new();
    private Color[] _imageColours = Array.Empty<Color>();
    private Color[] _labelColours = Array.Empty<Color>();
    private bool _used;
    private int _look = -1;

    /// <summary>True once the pointer or a finger has been used on the pad.</summary>
    public bool Used => _used;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(_images, includeInactive: true);
        SceneObject.GetComponentsInChildren(_labels, includeInactive: true);
        _imageColours = new Color[_images.Count];
        for (int i = 0; i < _images.Count; i++) _imageColours[i] = _images[i].color;
        _labelColours = new Color[_labels.Count];
        for (int i = 0; i < _labels.Count; i++) _labelColours[i] = _labels[i].color;
        Apply(0);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        bool held = (touchPad is not null && touchPad.IsTouched) || (fireArea is not null && fireArea.IsPressed);
        if (held) _used = true;
        int look = held ? 2 : _used ? 1 : 0;
        if (look != _look) Apply(look);
    }

    private void Apply(int look)
    {
        _look = look;
        for (int i = 0; i < _images.Count; i++) _images[i].color = Looked(_imageColours[i], look);
        for (int i = 0; i < _labels.Count; i++) _labels[i].color = Looked(_labelColours[i], look);
    }

    private Color Looked(Color c, int look) => look switch
    {
        0 => new Color(c.r, c.g, c.b, c.a * faintShare),
        2 => Color.Lerp(c, new Color(1f, 1f, 1f, MathF.Min(1f, c.a * 1.5f)), pressedLift),
        _ => c,
    };
}
