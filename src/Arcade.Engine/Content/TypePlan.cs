using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arcade.Engine.Content;

/// <summary>How files fill one type: its editor-set fields by name, each with a setter compiled once, and a maker
/// for new instances. Prepared once per type, so building objects costs no reflection per field.</summary>
internal sealed class TypePlan
{
    private static readonly ConcurrentDictionary<Type, TypePlan> Cache = new();
    private readonly Dictionary<string, FieldPlan> _fields = new(StringComparer.Ordinal);
    private Func<object>? _maker;
    private bool _makerTried;

    private TypePlan(Type type)
    {
        Type = type;
        foreach (var f in EditorFields.Of(type)) _fields.TryAdd(f.Name, new FieldPlan(f, CompileSetter(type, f)));
    }

    public Type Type { get; }

    public IEnumerable<string> FieldNames => _fields.Keys;

    public static TypePlan For(Type type) => Cache.GetOrAdd(type, static t => new TypePlan(t));

    public FieldPlan? Field(string name) => _fields.TryGetValue(name, out var f) ? f : null;

    /// <summary>True when the type has a constructor files can use (structs always do).</summary>
    public bool CanMake => Maker() is not null;

    /// <summary>A new instance, made by its parameterless constructor (boxed for structs).</summary>
    public object Make() => (Maker() ?? throw new InvalidOperationException($"'{Type.Name}' has no parameterless constructor."))();

    private Func<object>? Maker()
    {
        if (_makerTried) return _maker;
        lock (_fields)
        {
            if (_makerTried) return _maker;
            if (Type.IsValueType || Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            {
                var ctor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                Expression make = ctor is null ? Expression.New(Type) : Expression.New(ctor);
                _maker = Expression.Lambda<Func<object>>(Expression.Convert(make, typeof(object))).Compile();
            }
            _makerTried = true;
            return _maker;
        }
    }

    private static Action<object, object?> CompileSetter(Type owner, FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        // A struct owner is set in place inside its box.
        Expression instance = owner.IsValueType ? Expression.Unbox(target, owner) : Expression.Convert(target, owner);
        var assign = Expression.Assign(Expression.Field(instance, field), Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }
}
