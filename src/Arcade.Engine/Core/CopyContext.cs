using System.Collections;

namespace Arcade.Engine;

/// <summary>State of one tree copy: what has been copied to what.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component Src, Component Dst)> Pairs = new();
    internal readonly List<object> Made = new(); // arrays and records this copy made for field values
    internal List<object>? Reusable; // what the last life of a refilled copy made: free to be written again

    /// <summary>The copy of one field value: objects, transforms and components inside the tree map to their copies,
    /// outside ones stay; arrays, lists and plain records are copied; shared assets, strings and delegates are shared.</summary>
    public T CopyValue<T>(T value) => (T)CopyObject(value, typeof(T))!;

    /// <summary>As <see cref="CopyValue{T}"/>, writing into <paramref name="existing"/>, the value the refilled copy's
    /// last life had, when that is an array or record the copier made for it and of the same shape.</summary>
    internal T RefillValue<T>(T value, T existing) => (T)RefillObject(value, existing, typeof(T))!;

    private object? RefillObject(object? value, object? existing, Type declared)
    {
        if (value is null || existing is null || value is SceneObject or Transform or Component or string or ISharedAsset or Delegate or Type) return CopyObject(value, declared);
        var type = value.GetType();
        if (type.IsValueType || existing.GetType() != type || !WasMade(existing)) return CopyObject(value, declared);
        if (Map.TryGetValue(value, out var seen)) return seen;
        if (type.IsArray)
        {
            var array = (Array)value;
            var into = (Array)existing;
            var elem = type.GetElementType()!;
            if (into.Length != array.Length || !ObjectCopier.IsPlainValue(elem) && elem.IsValueType) return CopyObject(value, declared);
            Map[value] = into;
            Made.Add(into);
            if (ObjectCopier.IsPlainValue(elem)) Array.Copy(array, into, array.Length);
            else for (int i = 0; i < array.Length; i++) into.SetValue(RefillObject(array.GetValue(i), into.GetValue(i), elem), i);
            return into;
        }
        if (value is IEnumerable || !ObjectCopier.CopiesAllFields(type)) return CopyObject(value, declared);
        Map[value] = existing;
        Made.Add(existing);
        ObjectCopier.RefillerFor(type)(value, existing, this);
        return existing;
    }

    private bool WasMade(object existing)
    {
        var list = Reusable;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], existing)) return true;
        return false;
    }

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
                Made.Add(cloneArr);
                return cloneArr;
            }
            var copyArr = Array.CreateInstance(elem, array.Length);
            Map[value] = copyArr;
            Made.Add(copyArr);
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
        if (!type.IsValueType)
        {
            Map[value] = copy;
            Made.Add(copy);
        }
        ObjectCopier.CopierFor(type)(value, copy, this);
        return copy;
    }
}
