namespace Arcade.Kits.Platformer.Persistence;

/// <summary>A data record of one value.</summary>
public sealed class DataRecord<T> : DataRecord
{
    /// <summary>The value.</summary>
    public T value;

    /// <summary>A record holding <paramref name="value"/>.</summary>
    public DataRecord(T value) => this.value = value;

    /// <inheritdoc/>
    public override int Count => 1;

    /// <inheritdoc/>
    public override Type ValueType(int index) => index == 0 ? typeof(T) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <inheritdoc/>
    public override object? GetValue(int index) => index == 0 ? value : throw new ArgumentOutOfRangeException(nameof(index));
}
