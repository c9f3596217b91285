using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Content;

/// <summary>Component and record types the fixture files use; scene files find them by their short names.</summary>
public static class ContentParts
{
    public enum Mode { Single, Burst, Auto }

    /// <summary>A record class with a constructor default, to show untouched fields keep it.</summary>
    public class Bounds
    {
        public float xMin, xMax, zMin = -99f, zMax;
    }

    public struct Pair
    {
        public int a;
        public int b;
    }

    public sealed class Star : ISharedAsset
    {
        public string name = "";
    }

    /// <summary>One field of every kind a file can set.</summary>
    public class Gunner : Component
    {
        public int ammo = 7;
        public float rate;
        public string title = "gun";
        public Mode mode;
        public Vector3 offset;
        public Vector2 range;
        public Quaternion aim = Quaternion.Identity;
        public Color tint = Color.White;
        public Color32 flash;
        public SceneObject? muzzle;
        public Transform? pivot;
        public Target? target;
        public SceneObject? shotTemplate;
        public SceneObject?[] spares = Array.Empty<SceneObject?>();
        public List<int> counts = new();
        public Bounds area = new();
        public Pair pair;
        public Star? sprite;
        public BoundEvent onFire = new();
        [RuntimeOnly] public int shots;
        [EditorSet] private float secret = -1f;

        public float Secret => secret;
    }

    /// <summary>An event target.</summary>
    public class Target : Component
    {
        public int hits;
        public string said = "";

        public void Hit() => hits++;
        public void HitBy(int n) => hits += n;
        public void Say(string text) => said = text;
    }

    /// <summary>Cross-references, for template copies.</summary>
    public class Link : Component
    {
        public SceneObject? other;
        public Link? peer;
        public SceneObject? spawn;
    }

    /// <summary>Writes its set-up calls into <see cref="Calls"/>, with whether its reference was already set.</summary>
    public class Journal : Component
    {
        public static readonly List<string> Calls = new();
        public string label = "";
        public Journal? peer;

        protected internal override void OnCreated() => Calls.Add($"{label}:created" + (peer is null ? "" : $" peer={peer.label}"));
        protected internal override void OnStart() => Calls.Add($"{label}:start");
    }

    /// <summary>Starts before the others.</summary>
    [CallOrder(-5)]
    public class EarlyJournal : Journal;

    /// <summary>Has a field called "type", which a file gives as a second "type" key.</summary>
    public class Lamp : Component
    {
        public Mode type;
    }

    /// <summary>Shares its short name with <see cref="ContentPartsAlt.Twin"/>.</summary>
    public class Twin : Component;
}
