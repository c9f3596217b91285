using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Network;

/// <summary>One player in the lobby, on every side: the object's name is the player's name; the colour, its place in
/// <see cref="LobbyManager.Palette"/> and the ready flag are synchronised. Lobby players stay across scene loads, so
/// the match can read them when it starts.</summary>
public sealed class LobbyPlayer : NetworkBehaviour
{
    private readonly SyncColor _color;
    private readonly SyncInt _colorIndex;
    private readonly SyncBool _ready;

    /// <summary>Creates the component with its synchronised values.</summary>
    public LobbyPlayer()
    {
        _color = Sync(new SyncColor());
        _colorIndex = Sync(new SyncInt());
        _ready = Sync(new SyncBool());
    }

    /// <summary>The chosen colour.</summary>
    public Color playerColor => _color.Value;

    /// <summary>The chosen colour's place in the palette.</summary>
    public int ColorIndex => _colorIndex.Value;

    /// <summary>Whether the player is ready to start.</summary>
    public bool Ready => _ready.Value;

    /// <summary>The player's id (the owner of this object).</summary>
    public int PlayerId => OwnerId;

    /// <summary>Host: sets the colour from the palette.</summary>
    public void SetColorIndex(int index)
    {
        var palette = LobbyManager.Palette;
        if (index < 0 || index >= palette.Length) return;
        _colorIndex.Value = index;
        _color.Value = palette[index];
    }

    /// <summary>Host: sets the ready flag.</summary>
    public void SetReady(bool ready) => _ready.Value = ready;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        SceneObject.World?.KeepAcrossScenes(SceneObject);
    }
}
