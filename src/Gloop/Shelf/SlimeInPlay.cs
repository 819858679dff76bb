namespace Gloop.Shelf;

/// <summary>
/// What the shelf needs to know about the slime of this play, kept for the run beside the chosen bowl
/// and mould and, like them, never stored as such.
/// </summary>
public static class SlimeInPlay
{
    /// <summary>
    /// The slime on the playing screen, or on its way there from the shelf; its id says which shelf
    /// entry it is. Null once a new slime is being poured, so that one gets an entry of its own.
    /// </summary>
    public static KeptSlime? Slime;

    /// <summary>The bottle poured into the bowl, 1 to 5; 0 before one is poured.</summary>
    public static int PouredColour;

    /// <summary>The screen the shelf was opened from, where its back control returns.</summary>
    public static string? ShelfOpenedFrom;

    public static void Reset()
    {
        Slime = null;
        PouredColour = 0;
        ShelfOpenedFrom = null;
    }
}
