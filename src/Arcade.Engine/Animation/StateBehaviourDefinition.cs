using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Arcade.Engine.Animation;

/// <summary>A state behaviour as the file names it: its type name and values for its public fields. Every controller
/// instance creates its own behaviour from it; the type is looked up once, when first needed.</summary>
public sealed class StateBehaviourDefinition
{
    private bool _resolved;
    private Type? _type;
    private Func<StateBehaviour>? _factory;
    private (FieldInfo Field, object Value)[] _fieldValues = Array.Empty<(FieldInfo, object)>();
    private string? _error;
    private bool _errorLogged;

    internal StateBehaviourDefinition(string typeName, string file, int line, IReadOnlyList<(string Name, object Value)> fields)
    {
        TypeName = typeName;
        File = file;
        Line = line;
        Fields = fields;
    }

    /// <summary>The type name as written.</summary>
    public string TypeName { get; }

    /// <summary>The file that names it.</summary>
    public string File { get; }

    /// <summary>The line that names it.</summary>
    public int Line { get; }

    /// <summary>Field values as read (double, bool, string, or double[] for vectors).</summary>
    public IReadOnlyList<(string Name, object Value)> Fields { get; }

    /// <summary>The behaviour type, or null with <paramref name="error"/> saying why (not found yet, or a field that does not fit).</summary>
    public Type? ResolveType(out string? error)
    {
        Resolve();
        error = _error;
        return _factory is null ? null : _type;
    }

    /// <summary>A new instance with its fields set, or null after logging why once.</summary>
    internal StateBehaviour? Create()
    {
        Resolve();
        if (_factory is null)
        {
            if (!_errorLogged)
            {
                _errorLogged = true;
                Log.Error($"{File}:{Line}: state behaviour '{TypeName}': {_error}");
            }
            return null;
        }
        var b = _factory();
        for (int i = 0; i < _fieldValues.Length; i++) _fieldValues[i].Field.SetValue(b, _fieldValues[i].Value);
        return b;
    }

    private void Resolve()
    {
        // An unknown type is looked for again later: the assembly defining it may not be loaded yet.
        if (_resolved) return;
        var type = StateBehaviourTypes.Find(TypeName, out var error);
        if (type is null)
        {
            _error = error;
            return;
        }
        var values = new List<(FieldInfo, object)>();
        var problems = new List<string>();
        foreach (var (name, value) in Fields)
        {
            var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (f is null || f.IsInitOnly) { problems.Add($"'{type.Name}' has no public field '{name}'"); continue; }
            if (Convert(value, f.FieldType) is { } converted) values.Add((f, converted));
            else problems.Add($"field '{name}' of '{type.Name}' is {f.FieldType.Name}, which {Describe(value)} is not");
        }
        _resolved = true;
        if (problems.Count > 0)
        {
            _error = string.Join("; ", problems);
            return;
        }
        _type = type;
        _fieldValues = values.ToArray();
        _factory = Expression.Lambda<Func<StateBehaviour>>(Expression.Convert(Expression.New(type), typeof(StateBehaviour))).Compile();
    }

    /// <summary>True when the type was found but the file's fields do not fit it (an error whatever assemblies load later).</summary>
    internal bool FieldsDoNotFit
    {
        get
        {
            Resolve();
            return _resolved && _factory is null;
        }
    }

    private static string Describe(object value) => value switch
    {
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        double[] => "an array",
        _ => value.ToString() ?? "",
    };

    private static object? Convert(object value, Type target)
    {
        switch (value)
        {
            case double d when target == typeof(float): return (float)d;
            case double d when target == typeof(double): return d;
            case double d when target == typeof(int) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue: return (int)d;
            case bool b when target == typeof(bool): return b;
            case string s when target == typeof(string): return s;
            case string s when target.IsEnum: return Enum.TryParse(target, s, ignoreCase: false, out var e) ? e : null;
            case double[] a when target == typeof(Vector2) && a.Length == 2: return new Vector2((float)a[0], (float)a[1]);
            case double[] a when target == typeof(Vector3) && a.Length == 3: return new Vector3((float)a[0], (float)a[1], (float)a[2]);
            default: return null;
        }
    }
}
