using System.Collections;

namespace Arcade.Engine;

/// <summary>State of one tree copy: what has been copied to what.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component Src, Component Dst)> Pairs = new();

    /// <summary>The copy of one field value: objects, transforms and components inside the tree map to their copies,
    /// outside ones stay; arrays, lists and plain records are copied; shared assets, strings and delegates are shared.</summary>
    public T CopyValue<T>(T value) => (T)CopyObject(value, typeof(T))!;

    private object? CopyObject(object? value, Type declared)
    {
        if (value is null) return null;
        switch (value)
        {
            case SceneObject or Transform or Component:
                return Map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or ISharedAsset or Delegate or Type:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            return value; // structs are copied by value; references inside them are kept as they are
        }
        if (Map.TryGetValue(value, out var seen)) return seen;
        if (type.IsArray)
        {
            var array = (Array)value;
            var elem = type.GetElementType()!;
            if (ObjectCopier.IsPlainValue(elem))
            {
                var cloneArr = (Array)array.Clone();
                Map[value] = cloneArr;
                return cloneArr;
            }
            var copyArr = Array.CreateInstance(elem, array.Length);
            Map[value] = copyArr;
            for (int i = 0; i < array.Length; i++) copyArr.SetValue(CopyObject(array.GetValue(i), elem), i);
            return copyArr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var src = (IList)value;
            var list = (IList)Activator.CreateInstance(type, src.Count)!;
            Map[value] = list;
            bool plain = ObjectCopier.IsPlainValue(elem);
            for (int i = 0; i < src.Count; i++) list.Add(plain ? src[i] : CopyObject(src[i], elem));
            return list;
        }
        if (value is IEnumerable)
        {
            return value; // other collections are run-time state owned by their component
        }
        return RuntimeCopy(value, type);
    }

    private object RuntimeCopy(object value, Type type)
    {
        object copy;
        try { copy = ObjectCopier.MakerFor(type)(); }
        catch (InvalidOperationException) { return value; }
        if (!type.IsValueType) Map[value] = copy;
        ObjectCopier.CopierFor(type)(value, copy, this);
        return copy;
    }
}
