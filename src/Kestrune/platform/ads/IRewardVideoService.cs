namespace Kestrune.Platform.Ads;

/// <summary>
/// A rewarded-video advertising service as the game uses it. Callbacks should come on the main
/// thread, but the game does not rely on it: a listener hands anything that arrives elsewhere
/// to the main loop.
/// </summary>
public interface IRewardVideoService
{
    /// <summary>Starts initialisation; it may finish frames later (see <see cref="IsInitialized"/>).</summary>
    void Init(AdServiceConfig config, IAdPrivacyController privacy);

    bool IsInitialized { get; }

    /// <summary>Asks the player for the permissions the service wants, if it still needs any.</summary>
    void RequestPermissionIfNecessary();

    /// <summary>Whether the player has granted the named system permission, without asking.</summary>
    bool IsPermissionGranted(string permission);

    IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request);
}
