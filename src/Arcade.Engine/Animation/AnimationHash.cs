using System.Text;

namespace Arcade.Engine.Animation;

/// <summary>The stable 32-bit hash that addresses parameters, states and tags: FNV-1a over the name's UTF-8 bytes.
/// Unlike <see cref="string.GetHashCode()"/> it is the same in every run, so ids can be computed once and kept.</summary>
public static class AnimationHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    /// <summary>The hash of <paramref name="name"/> (null counts as empty). Allocates nothing.</summary>
    public static int Of(string? name)
    {
        uint h = OffsetBasis;
        if (name is null) return unchecked((int)h);
        Span<byte> buffer = stackalloc byte[4];
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c < 0x80)
            {
                h = unchecked((h ^ c) * Prime);
                continue;
            }
            if (!Rune.TryGetRuneAt(name, i, out var rune)) rune = Rune.ReplacementChar;
            else if (rune.Utf16SequenceLength == 2) i++;
            int n = rune.EncodeToUtf8(buffer);
            for (int k = 0; k < n; k++) h = unchecked((h ^ buffer[k]) * Prime);
        }
        return unchecked((int)h);
    }
}
