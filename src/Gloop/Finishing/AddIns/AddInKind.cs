namespace Gloop.Finishing.AddIns;

/// <summary>What a child can stick on the slime. The names are stored with a kept slime, so they never change.</summary>
public enum AddInKind
{
    Glitter,
    FoamBeads,
    Sprinkles,
    Star,
    Heart,
    Fish,
    Flower,
}
