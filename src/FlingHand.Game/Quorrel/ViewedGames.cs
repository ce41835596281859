namespace Quorrel;

/// <summary>
/// The "ViewedGames" rotation: the list ids already shown, one decimal digit a character. Every
/// game is shown once before any repeats; ids of 10 and more are stored as their digits and so
/// exclude the games at those single-digit positions instead (the stored format cannot say more).
/// </summary>
public static class ViewedGames
{
    /// <summary>
    /// The pool without the viewed games, in order. When <paramref name="viewed"/> holds as many
    /// characters as the pool has games, everything has been seen: <paramref name="startOver"/> is
    /// set and the whole pool is returned.
    /// </summary>
    public static List<PromotedGame> Filter(List<PromotedGame> pool, string viewed, out bool startOver)
    {
        startOver = viewed.Length >= pool.Count;
        if (startOver) return new List<PromotedGame>(pool);
        // Marked by list id, which is the pool position unless the feed had entries we skipped.
        Span<bool> marked = stackalloc bool[10];
        foreach (char c in viewed)
        {
            int d = c - '0';
            if (d >= 0 && d <= 9 && d < pool.Count) marked[d] = true;
        }
        var rest = new List<PromotedGame>(pool.Count);
        foreach (var game in pool)
            if (game.listId > 9 || !marked[game.listId]) rest.Add(game);
        return rest;
    }

    public static string Append(string viewed, PromotedGame shown) =>
        viewed + shown.listId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
