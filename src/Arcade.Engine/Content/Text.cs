namespace Arcade.Engine.Content;

/// <summary>Small text helpers for error messages.</summary>
internal static class Text
{
    /// <summary>Levenshtein distance of two names, or <paramref name="cap"/> once it reaches it.</summary>
    public static int EditDistance(string a, string b, int cap)
    {
        if (Math.Abs(a.Length - b.Length) >= cap) return cap;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            int rowMin = cur[0];
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
                rowMin = Math.Min(rowMin, cur[j]);
            }
            if (rowMin >= cap) return cap;
            (prev, cur) = (cur, prev);
        }
        return Math.Min(prev[b.Length], cap);
    }

    /// <summary>The name in <paramref name="candidates"/> closest to <paramref name="name"/>, when one is close enough to be a typo.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        int limit = Math.Max(2, name.Length / 4) + 1;
        string? best = null;
        int bestDistance = limit;
        foreach (var c in candidates)
        {
            int d = EditDistance(name, c, limit);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }
}
