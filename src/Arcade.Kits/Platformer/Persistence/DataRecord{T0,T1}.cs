namespace Arcade.Kits.Platformer.Persistence;

/// <summary>A data record of two values.</summary>
public sealed class DataRecord<T0, T1> : DataRecord
{
    /// <summary>The first value.</summary>
    public T0 value0;

    /// <summary>The second value.</summary>
    public T1 value1;

    /// <summary>A record holding both values.</summary>
    public DataRecord(T0 value0, T1 value1)
    {
        this.value0 = value0;
        this.value1 = value1;
    }

    /// <inheritdoc/>
    public override int Count => 2;

    /// <inheritdoc/>
    public override Type ValueType(int index) => index switch
    {
        0 => typeof(T0),
        1 => typeof(T1),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <inheritdoc/>
    public override object? GetValue(int index) => index switch
    {
        0 => value0,
        1 => value1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
