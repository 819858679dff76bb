namespace Gloop.Shelf;

public enum KeepResult
{
    /// <summary>A new entry is on the shelf.</summary>
    Added,

    /// <summary>The slime was already kept; its entry now shows it as it is.</summary>
    Updated,

    /// <summary>The shelf has no room: nothing was written and nothing kept was touched.</summary>
    Full,

    /// <summary>A grown-up took the slime off the shelf in another window meanwhile; it stays off.</summary>
    TakenOff,

    /// <summary>The disk refused; what was kept before is still there.</summary>
    Failed,
}
