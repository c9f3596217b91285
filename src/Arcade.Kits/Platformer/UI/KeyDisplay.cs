using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Items;
using Color = Arcade.Engine.Rendering.Color;

namespace Arcade.Kits.Platformer.UI;

/// <summary>The row of key icons on the heads-up display: one icon per name in <see cref="keyNames"/>, lit while the
/// inventory holds that key and dimmed otherwise. There is at most one per world (<see cref="Instance"/>); the hero
/// refreshes it when its keys change, and with <see cref="inventory"/> set it follows that inventory by itself.</summary>
public class KeyDisplay : Component
{
    private static KeyDisplay? s_Instance;

    /// <summary>The key names, one icon each, left to right.</summary>
    public string[] keyNames = Array.Empty<string>();

    /// <summary>The icon picture per key (by index; the last one serves the rest).</summary>
    public Sprite[] keySprites = Array.Empty<Sprite>();

    /// <summary>A template for one icon (a UI element with an image); a plain image is made when not set.</summary>
    public SceneObject? keyIconTemplate;

    /// <summary>Icon size and the step between icons, in canvas units.</summary>
    public Vector2 iconSize = new(32f, 32f);

    /// <summary>Horizontal gap between icons.</summary>
    public float iconSpacing = 8f;

    /// <summary>Tint of a held key.</summary>
    public Color heldColor = Color.White;

    /// <summary>Tint of a key not held yet.</summary>
    public Color missingColor = new(0.15f, 0.15f, 0.2f, 0.55f);

    /// <summary>An inventory to follow (a component implementing <see cref="IInventory"/>); optional.</summary>
    public Component? inventory;

    private UiImage[] _icons = Array.Empty<UiImage>();
    private bool[] _held = Array.Empty<bool>();
    private IInventory? _followed;
    private bool _built;

    /// <summary>The display of the running world, or null when the level has none.</summary>
    public static KeyDisplay? Instance => s_Instance.Exists() && s_Instance.SceneObject.World == World.Current ? s_Instance : null;

    /// <summary>Whether the icon of <paramref name="keyName"/> shows the key as held.</summary>
    public bool IsShownHeld(string keyName)
    {
        int i = Array.IndexOf(keyNames, keyName);
        return i >= 0 && i < _held.Length && _held[i];
    }

    /// <summary>The icons, one per key name.</summary>
    public IReadOnlyList<UiImage> Icons
    {
        get
        {
            EnsureIcons();
            return _icons;
        }
    }

    /// <summary>Lights each icon whose key <paramref name="keyInventory"/> holds and dims the others; a missing
    /// inventory dims all.</summary>
    public void OnInventoryChanged(IInventory? keyInventory)
    {
        EnsureIcons();
        bool exists = keyInventory is not null && keyInventory is not EngineObject { IsAlive: false };
        for (int i = 0; i < _icons.Length; i++)
        {
            _held[i] = exists && keyInventory!.HasItem(keyNames[i]);
            _icons[i].color = _held[i] ? heldColor : missingColor;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        s_Instance = this;
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (inventory is IInventory followed && inventory.Exists())
        {
            _followed = followed;
            followed.KeysChanged += Refresh;
        }
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (_followed is not null) _followed.KeysChanged -= Refresh;
        _followed = null;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    private void Refresh()
    {
        if (_followed is not null) OnInventoryChanged(_followed);
        else OnInventoryChanged(null);
    }

    // Built on first use, so fields set after the component was added (in code) still count.
    private void EnsureIcons()
    {
        if (_icons.Length == keyNames.Length && _built) return;
        _built = true;
        for (int i = 0; i < _icons.Length; i++) SceneObject.Destroy(_icons[i].SceneObject);
        int n = keyNames.Length;
        _icons = new UiImage[n];
        _held = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var icon = keyIconTemplate is not null ? SceneObject.Spawn(keyIconTemplate, Transform) : SceneObject.Create("Key " + keyNames[i], Transform);
            icon.Name = "Key " + keyNames[i];
            var rect = icon.GetComponent<UiRect>() ?? icon.AddComponent<UiRect>();
            rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(i * (iconSize.X + iconSpacing), 0f), iconSize);
            var image = icon.GetComponent<UiImage>() ?? icon.AddComponent<UiImage>();
            if (keySprites.Length > 0) image.sprite = keySprites[Math.Min(i, keySprites.Length - 1)];
            image.blocksPointer = false;
            image.color = missingColor;
            _icons[i] = image;
        }
    }
}
