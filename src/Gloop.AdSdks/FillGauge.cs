namespace Gloop.AdSdks;

/// <summary>
/// Decides which loads find a video. The fills are spread evenly rather than drawn at random, so a
/// rate of 0.5 fills every second load and a player or a test sees the same run every time.
/// </summary>
internal sealed class FillGauge
{
    private float _credit = 0.5f;

    public bool NextLoadFills(float rate)
    {
        _credit += Math.Clamp(rate, 0f, 1f);
        if (_credit < 1f) return false;
        _credit -= 1f;
        return true;
    }
}
