namespace Gloop.Engine.Tweening;

/// <summary>The height of a series of equal parabolic hops over progress 0..1; zero at both ends and between hops.</summary>
internal readonly struct JumpArc
{
    private readonly float _power;
    private readonly int _hops;

    public JumpArc(float power, int hops)
    {
        if (hops < 1) throw new ArgumentOutOfRangeException(nameof(hops), hops, "A jump needs at least one hop.");
        _power = power;
        _hops = hops;
    }

    public float HeightAt(float progress)
    {
        float hops = progress * _hops;
        float phase = hops - MathF.Floor(hops);
        return _power * 4f * phase * (1f - phase);
    }
}
