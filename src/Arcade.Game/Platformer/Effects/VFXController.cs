using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Platformer.Effects;

/// <summary>Plays short visual effects (dust puffs, impacts, sparks) by name. Each configured effect keeps a pool of
/// instances; a trigger wakes one at a position (mirrored, following a transform, or as the variant configured for a
/// tile when asked), and it goes back to sleep when its lifetime is over. Requests with a start delay wait in a queue
/// ordered by start time. There is one controller, <see cref="Instance"/>, kept across scene changes and made from the
/// stored template <see cref="TemplateName"/> when none exists.</summary>
public sealed class VFXController : Component, IVisualEffects
{
    /// <summary>The stored template the controller is made from when the scenes hold none.</summary>
    public const string TemplateName = "Platformer/VFXController";

    /// <summary>The line logged for a name or hash with no configured effect.</summary>
    public const string MissingEffectMessage = "VFX does not exist.";

    private static VFXController? instance;

    /// <summary>The configured effects, in editor order.</summary>
    public VFX[] vfxConfig = Array.Empty<VFX>();

    private readonly Dictionary<int, VFX> m_FxPools = new();
    private readonly MinHeap<EffectInstance> m_RunningFx = new(64);
    private readonly MinHeap<PendingVFX> m_PendingFx = new(32);

    /// <summary>The single controller: the one already known, else one found in the loaded scenes, else a new one.</summary>
    public static VFXController? Instance
    {
        get
        {
            if (IsCurrent(instance)) return instance;
            instance = null;
            var found = World.Current is null ? null : Find.Component<VFXController>();
            if (found is not null && found.IsAlive && !found.SceneObject.IsDestroyRequested)
            {
                instance = found;
                return instance;
            }
            // A world without content (a test building its objects in code) has no stored template to make one from.
            return World.Current?.TemplateSource is null ? null : CreateDefault();
        }
    }

    // Kit pieces (bullets, effect triggers) reach the controller through the kit's provider, made on first use.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallProvider() => VisualEffects.Provider ??= static () => Instance;

    /// <summary>Effects now playing.</summary>
    public int RunningCount => m_RunningFx.Count;

    /// <summary>Delayed requests waiting for their start.</summary>
    public int PendingCount => m_PendingFx.Count;

    /// <summary>Makes the controller from the stored template (null, after the template's error line, when it cannot
    /// be loaded).</summary>
    public static VFXController? CreateDefault()
    {
        var template = Templates.Find(TemplateName);
        if (template is null) return null;
        var copy = SceneObject.Spawn(template);
        var controller = copy.GetComponent<VFXController>();
        if (controller is null)
        {
            Log.Error($"The template '{TemplateName}' has no {nameof(VFXController)}.");
            SceneObject.Destroy(copy);
            return null;
        }
        instance = controller;
        return controller;
    }

    /// <summary>The 32-bit hash of an effect name (the same one kit pieces use).</summary>
    public static int StringToHash(string name) => VisualEffects.StringToHash(name);

    /// <summary>The configured effect for <paramref name="hash"/>, or null.</summary>
    public VFX? FindEffect(int hash) => m_FxPools.TryGetValue(hash, out var vfx) ? vfx : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // Another live controller keeps its place: this one (say, placed in a newly loaded scene) removes itself.
        if (IsCurrent(instance) && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes(SceneObject);
        for (int i = 0; i < vfxConfig.Length; i++)
        {
            var vfx = vfxConfig[i];
            if (vfx?.template is null) continue;
            vfx.pool = MakePool(SceneObject, vfx.template);
            vfx.vfxOverrideDictionnary = new Dictionary<Tile, EffectPool>();
            vfx.vfxSurfaceOverrides = new Dictionary<string, EffectPool>(StringComparer.Ordinal);
            for (int j = 0; j < vfx.vfxOverride.Length; j++)
            {
                var o = vfx.vfxOverride[j];
                if (o?.template is null) continue;
                var holder = SceneObject.Create("vfxOverride", Transform);
                var pool = MakePool(holder, o.template);
                if (o.tile is not null) vfx.vfxOverrideDictionnary[o.tile] = pool;
                if (o.surface is { Length: > 0 }) vfx.vfxSurfaceOverrides[o.surface] = pool;
            }
            m_FxPools[StringToHash(vfx.template.Name)] = vfx;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the effect named <paramref name="name"/>.</summary>
    public void Trigger(string name, Vector3 position, float startDelay = 0f, bool flip = false, Transform? parent = null, Tile? tileOverride = null)
        => Trigger(StringToHash(name), position, startDelay, flip, parent, tileOverride);

    /// <summary>Plays the effect whose name hashes to <paramref name="hash"/>: now, or after <paramref name="startDelay"/>
    /// seconds of game time; mirrored when <paramref name="flip"/>; following <paramref name="parent"/>; as the variant
    /// for <paramref name="tileOverride"/> when one is configured.</summary>
    public void Trigger(int hash, Vector3 position, float startDelay, bool flip, Transform? parent, Tile? tileOverride)
    {
        if (!m_FxPools.TryGetValue(hash, out var vfx))
        {
            Log.Error(MissingEffectMessage);
            return;
        }
        if (startDelay > 0f)
        {
            m_PendingFx.Push(new PendingVFX
            {
                vfx = vfx,
                position = position,
                startAt = Clock.Time + startDelay,
                flip = flip,
                parent = parent,
                tileOverride = tileOverride,
            });
        }
        else
        {
            CreateInstance(vfx, position, flip, parent, tileOverride);
        }
    }

    private void CreateInstance(VFX vfx, Vector3 position, bool flip, Transform? parent, Tile? tileOverride)
    {
        var pool = vfx.PoolFor(tileOverride);
        if (pool is null) return;
        var fx = pool.Take();
        fx.expiryTime = Clock.Time + vfx.lifetime;
        fx.transform.LocalScale = flip ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        fx.parent = parent;
        fx.SetPosition(position);
        m_RunningFx.Push(fx);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        float now = Clock.Time;
        while (!m_RunningFx.Empty && m_RunningFx.First.expiryTime <= now)
        {
            var fx = m_RunningFx.Pop();
            fx.pool.Put(fx);
        }
        while (!m_PendingFx.Empty && m_PendingFx.First.startAt <= now)
        {
            var request = m_PendingFx.Pop();
            CreateInstance(request.vfx, request.position, request.flip, request.parent, request.tileOverride);
        }
        for (int i = 0; i < m_RunningFx.Count; i++)
        {
            var fx = m_RunningFx[i];
            if (fx.parent is { } parent && parent.SceneObject.IsAlive) fx.transform.Position = parent.Position;
        }
    }

    private static EffectPool MakePool(SceneObject holder, SceneObject template)
    {
        var pool = holder.AddComponent<EffectPool>();
        pool.template = template;
        pool.initialCount = 3;
        return pool;
    }

    private static bool IsCurrent(VFXController? controller)
        => controller is not null && controller.IsAlive && !controller.SceneObject.IsDestroyRequested && controller.SceneObject.World == World.Current;
}
