namespace Arcade.Engine.Tests.Core;

/// <summary>Numbers and flags logged through their own overloads read as they would through the general one, and the
/// whole numbers a game logs as it plays cost nothing once seen.</summary>
public class LogValueTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private string Last => _world.LogBook.Memory.Lines[^1].Text;

    public static TheoryData<object> Values => new() { 0, 7, 299, 990, 9999, 10000, 123456, -5, -9999, -10000, int.MinValue, 990f, 2.5f, -10f, -0f, -9999f, -10000f, 9999f, 10000f, 1e9f, float.NaN, true, false };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_the_same_through_its_own_overload(object value)
    {
        Log.Info(value);
        string general = Last;
        switch (value)
        {
            case int i: Log.Info(i); break;
            case float f: Log.Info(f); break;
            case bool b: Log.Info(b); break;
        }
        Assert.Equal(general, Last);
    }

    [Fact]
    public void Whole_numbers_seen_before_log_without_allocating_their_text_negative_ones_too()
    {
        // Three rounds first, so the memory log's own list has room for the measured one.
        for (int round = 0; round < 3; round++)
        {
            for (int i = -2000; i < 2000; i += 10) Log.Info((float)i);
            for (int i = -2000; i < 2000; i += 10) Log.Info(i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = -2000; i < 2000; i += 10)
        {
            Log.Info((float)i);
            Log.Info(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
