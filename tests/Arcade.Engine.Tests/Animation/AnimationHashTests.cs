/*
 * Pins the name hash in two ways: against fixed values, so that it cannot differ between runs, and
 * against a separate FNV-1a implementation that works on UTF-8 bytes.
 */
using System.Text;
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

public class AnimationHashTests
{
    /// <summary>
    /// XORs each byte in before multiplying, which is the FNV-1a order; the product must wrap at 32
    /// bits, hence unchecked.
    /// </summary>
    private static int Reference(string s)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(s)) h = unchecked((h ^ b) * 16777619);
        return unchecked((int)h);
    }

    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void Hashes_are_fixed_values_the_same_in_every_run(string name, uint expected)
        => Assert.Equal(unchecked((int)expected), AnimationController.NameToHash(name));

    [Theory]
    [InlineData("Grounded")]
    [InlineData("AirborneMeleeAttack")]
    [InlineData("Base.Jump")]
    [InlineData("Überfall é")]
    [InlineData("run 🏃 fast")]
    public void Hashes_run_over_the_UTF8_bytes(string name) => Assert.Equal(Reference(name), AnimationHash.Of(name));
}
