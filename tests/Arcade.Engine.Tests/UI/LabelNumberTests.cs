using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

/// <summary>A label showing a counter writes it into a buffer of its own: the digits are right, the buffer never makes
/// a string, and a text assigned afterwards takes the number's place.</summary>
public class LabelNumberTests
{
    [Theory]
    [InlineData(" ", 0L, " 0")]
    [InlineData(" ", 4775L, " 4775")]
    [InlineData("", -12L, "-12")]
    [InlineData("Score: ", long.MaxValue, "Score: 9223372036854775807")]
    [InlineData("", long.MinValue, "-9223372036854775808")]
    public void Shows_the_prefix_and_the_number_and_text_reads_the_prefix(string prefix, long value, string shown)
    {
        var label = new Label { text = "old" };
        label.ShowNumber(prefix, value);
        Assert.Equal(shown, label.Shown.ToString());
        Assert.Equal(prefix, label.text);
    }

    [Fact]
    public void A_text_assigned_afterwards_takes_the_place_of_the_number_even_one_equal_to_the_prefix()
    {
        var label = new Label();
        label.ShowNumber(" ", 5);
        label.text = " ";
        Assert.Equal(" ", label.Shown.ToString());
        label.ShowNumber(" ", 6);
        Assert.Equal(" 6", label.Shown.ToString());
    }

    [Fact]
    public void A_changing_count_allocates_nothing_once_the_buffer_is_made()
    {
        var label = new Label();
        label.ShowNumber(" ", 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) label.ShowNumber(" ", 1_000_000 + i * 7);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(" 1069993", label.Shown.ToString());
    }
}
