namespace Gloop.Engine.Tweening;

/// <summary>A small integer hash; good enough to scatter shakes, and the same on every run.</summary>
internal static class RandomBits
{
    public static uint Mix(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }
}
