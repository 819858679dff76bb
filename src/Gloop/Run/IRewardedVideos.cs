namespace Gloop.Run;

/// <summary>The ad manager as the screens see it: the one thing they ask of it.</summary>
public interface IRewardedVideos
{
    void ShowPrimaryRewardedVideoAd();
}
