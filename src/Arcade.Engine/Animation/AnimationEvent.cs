using System.Linq.Expressions;
using System.Reflection;

namespace Arcade.Engine.Animation;

/// <summary>A point of a clip at which a named public operation is called on every component of the controller's
/// object that has it, with an optional argument. It fires once each time playback passes its time, also when one
/// long update skips over it and at every loop.</summary>
public sealed class AnimationEvent
{
    private readonly Dictionary<Type, Action<Component, AnimationEvent>?> _calls = new();
    private bool _reportedMissing;

    internal AnimationEvent(float time, int frame, string operation)
    {
        Time = time;
        Frame = frame;
        Operation = operation;
    }

    /// <summary>Clip time in seconds.</summary>
    public float Time { get; }

    /// <summary>The frame it was given at, or -1 when given by time.</summary>
    public int Frame { get; }

    /// <summary>The operation's name.</summary>
    public string Operation { get; }

    /// <summary>The argument's kind.</summary>
    public AnimationEventArgumentKind ArgumentKind { get; internal set; }

    /// <summary>A number argument.</summary>
    public double Number { get; internal set; }

    /// <summary>A text argument.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>A bool argument.</summary>
    public bool Flag { get; internal set; }

    /// <summary>Calls the operation on the components of <paramref name="obj"/>; false when none has it.</summary>
    internal bool Fire(SceneObject obj, AnimationClip clip)
    {
        var comps = obj.Components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            var type = c.GetType();
            if (!_calls.TryGetValue(type, out var call)) _calls[type] = call = Bind(type);
            if (call is null) continue;
            any = true;
            try { call(c, this); }
            catch (Exception ex) { (obj.World ?? World.Current)?.ReportFault(c, $"animation event '{Operation}' of clip '{clip.Name}'", ex); }
        }
        if (!any && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error($"Animation event '{Operation}' of clip '{clip.Name}' on '{obj.Name}': no component has a public operation '{Operation}'{ArgumentText()}.");
        }
        return any;
    }

    /// <summary>Finds the operation on the components <paramref name="obj"/> has now, ahead of the first firing.</summary>
    internal void Prepare(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            if (!_calls.ContainsKey(type)) _calls[type] = Bind(type);
        }
    }

    private string ArgumentText() => ArgumentKind switch
    {
        AnimationEventArgumentKind.Number => " taking a number or nothing",
        AnimationEventArgumentKind.Text => " taking a string or nothing",
        AnimationEventArgumentKind.Bool => " taking a bool or nothing",
        _ => " taking nothing",
    };

    private Action<Component, AnimationEvent>? Bind(Type type)
    {
        MethodInfo? m = null;
        Expression? arg = null;
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        switch (ArgumentKind)
        {
            case AnimationEventArgumentKind.Number:
                if ((m = OperationBinder.Find(type, Operation, typeof(float))) is not null && m.GetParameters()[0].ParameterType == typeof(float))
                    arg = Expression.Convert(Expression.Property(e, nameof(Number)), typeof(float));
                else if (Number == Math.Floor(Number) && (m = OperationBinder.Find(type, Operation, typeof(int))) is not null && m.GetParameters()[0].ParameterType == typeof(int))
                    arg = Expression.Convert(Expression.Property(e, nameof(Number)), typeof(int));
                else m = null;
                break;
            case AnimationEventArgumentKind.Text:
                if ((m = OperationBinder.Find(type, Operation, typeof(string))) is not null) arg = Expression.Property(e, nameof(Text));
                break;
            case AnimationEventArgumentKind.Bool:
                if ((m = OperationBinder.Find(type, Operation, typeof(bool))) is not null && m.GetParameters()[0].ParameterType == typeof(bool))
                    arg = Expression.Property(e, nameof(Flag));
                else m = null;
                break;
        }
        m ??= OperationBinder.Find(type, Operation, null);
        if (m is null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        Expression call = m.GetParameters().Length == 0
            ? Expression.Call(Expression.Convert(c, type), m)
            : Expression.Call(Expression.Convert(c, type), m, arg!);
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
    }
}
