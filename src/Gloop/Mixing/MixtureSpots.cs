using System.Numerics;

namespace Gloop.SlimeMixing;

/// <summary>
/// Where the mixture's items arrive and where the hand points at them, each in its parent's units.
/// The scene file lays the table out around these.
/// </summary>
public static class MixtureSpots
{
    public static readonly Vector3 BoraxArrival = new(-2.508f, -0.665f, 0f);
    public static readonly Vector3 BakingPowderArrival = new(0.587f, 0.233f, 0f);
    public static readonly Vector3 WaterArrival = new(-2.78f, -0.71f, 0f);
    public static readonly Vector3 MilkArrival = new(3.55f, 0.233f, 0f);
    public static readonly Vector3 MachineArrival = new(-2.324f, -0.09560001f, 0f);

    /// <summary>Where the hand hops to show that the item goes into the bowl.</summary>
    public static readonly Vector3 HandAtBowl = new(0.04f, -0.43f, 0f);

    public static readonly Vector2 HandAtBorax = new(-1.94f, 1.47f);
    public static readonly Vector2 HandAtBakingPowder = new(-2.32f, 0.74f);
    public static readonly Vector2 HandAtWater = new(-2.24f, 1.23f);
    public static readonly Vector2 HandAtMachine = new(-2.51f, 1.08f);
}
