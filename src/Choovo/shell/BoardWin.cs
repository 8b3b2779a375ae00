namespace Choovo.Shell;

/// <summary>How a board game ends, the same in every one: the frame its rules say won, the pieces stop answering a
/// touch; the frame after, the celebration comes (so that the last move's own sound and motion start first).</summary>
public static class BoardWin
{
    /// <summary>One frame of the end. True in the frame the game is won, for the game's own touches (a tile fading
    /// in); <paramref name="won"/> and <paramref name="shown"/> are the controller's own fields.</summary>
    public static bool Step(ref bool won, ref bool shown, Prefab overlay, IEnumerable<GameObject> pieces, Func<bool> isWon)
    {
        if (won && !shown)
        {
            if (overlay != null) EngineObject.Instantiate(overlay);
            shown = true;
        }
        if (won || !isWon()) return false;
        foreach (var p in pieces)
        {
            var box = p?.GetComponent<Collider2D>();
            if (box != null) box.enabled = false;
        }
        won = true;
        return true;
    }
}
