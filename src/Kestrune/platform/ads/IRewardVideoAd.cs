namespace Kestrune.Platform.Ads;

/// <summary>One rewarded video: loaded once, shown once, then disposed.</summary>
public interface IRewardVideoAd : IDisposable
{
    void Load(IRewardVideoLoadListener listener);

    /// <summary>Shows the video; the service decides what a video that has not finished loading does.</summary>
    void Show(IRewardVideoInteractionListener listener);

    bool IsDisposed { get; }
}
