using System.Security.Cryptography;

namespace Arcade.Leaderboard;

/// <summary>Makes fresh random codes for a new leaderboard (the game stores them in its settings).</summary>
public static class LeaderboardCodes
{
    /// <summary>A new code: 32 lowercase hexadecimal digits (128 random bits).</summary>
    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
