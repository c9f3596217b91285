using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>Blends text clips by weight into the bound label's colour and size, and shows the heaviest clip's text;
/// outside clips the label's own colour, size and text at the start of the run come back.</summary>
[TrackKind("Text", typeof(TextSwitcherBehaviour), Component = typeof(Label))]
public sealed class TextSwitcherMixer : TrackMixer
{
    private Label? _label;
    private Color _color;
    private int _size;
    private string _text = "";

    protected override string? OnBind(SceneObject? target)
    {
        _label = target?.GetComponent<Label>();
        return _label is null ? $"'{target?.Name}' has no Label" : null;
    }

    public override void OnPlay()
    {
        _color = _label!.color;
        _size = _label.fontSize;
        _text = _label.text;
    }

    public override void Mix(TimelineClip[] clips, float[] weights, float totalWeight)
    {
        float rest = totalWeight < 1f ? 1f - totalWeight : 0f;
        var color = _color * rest;
        float size = _size * rest;
        for (int i = 0; i < clips.Length; i++)
        {
            float w = weights[i];
            if (w <= 0f) continue;
            var b = (TextSwitcherBehaviour)clips[i].behaviour!;
            color += b.color * w;
            size += b.fontSize * w;
        }
        int heaviest = Heaviest(weights);
        _label!.color = color;
        _label.fontSize = (int)MathF.Round(size);
        _label.text = heaviest < 0 ? _text : ((TextSwitcherBehaviour)clips[heaviest].behaviour!).text ?? "";
    }
}
