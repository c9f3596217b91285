namespace Arcade.Kits.Platformer.Persistence;

/// <summary>The data an object hands the persistent data registry: one or more values
/// (<see cref="DataRecord{T}"/>, <see cref="DataRecord{T0,T1}"/>, <see cref="DataRecord{T0,T1,T2}"/>).
/// The registry keeps the record itself, so a record holding a live collection shows later changes to it.</summary>
public abstract class DataRecord
{
    /// <summary>Number of values.</summary>
    public abstract int Count { get; }

    /// <summary>The declared type of value <paramref name="index"/>.</summary>
    public abstract Type ValueType(int index);

    /// <summary>Value <paramref name="index"/>.</summary>
    public abstract object? GetValue(int index);
}
