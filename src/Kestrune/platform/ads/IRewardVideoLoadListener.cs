/*
 * Hears how IRewardVideoAd.Load went; the ad handed over may be null.
 */
namespace Kestrune.Platform.Ads;

public interface IRewardVideoLoadListener
{
    void OnLoadError(int code, string? message);
    void OnMaterialCached(IRewardVideoAd? ad);
    void OnMaterialLoaded(IRewardVideoAd? ad);
}
