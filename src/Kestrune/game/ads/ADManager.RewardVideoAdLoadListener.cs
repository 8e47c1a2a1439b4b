/*
 * Carries the outcome of one video's load to its ad manager. Callbacks may come on another thread,
 * so each hands its work to the manager's OnMainThread. A failed or finished load is reported to
 * LoadEnded, while a cached one only shows text.
 */
using System.Globalization;
using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads;

public sealed partial class ADManager
{
    /// <summary>Hears how a video's load went.</summary>
    public sealed class RewardVideoAdLoadListener(ADManager example, IRewardVideoAd video) : IRewardVideoLoadListener
    {
        public ADManager example = example;

        public void OnLoadError(int code, string? message) => example.OnMainThread(() =>
        {
            // The video is the one given at construction, as an error callback brings no ad to
            // tell which load failed.
            example.LoadEnded(video, loaded: false);
            example.ShowAdDetailText("广告加载出错，请稍后重试。");
            example.Error("加载激励视频错误! 错误 code: " + code.ToString(CultureInfo.InvariantCulture) + " message: " + (message ?? "NULL"));
        });

        public void OnMaterialCached(IRewardVideoAd? ad)
        {
            // Taken before the handover, because inside the action it would describe the thread
            // running that action.
            var onMain = OnMain();
            example.OnMainThread(() => example.ShowText(AdType + "素材 Cached 完毕! ad != null: True Thread On MainThread: " + onMain));
        }

        public void OnMaterialLoaded(IRewardVideoAd? ad)
        {
            var onMain = OnMain();
            example.OnMainThread(() =>
            {
                example.LoadEnded(video, loaded: true);
                example.ShowAdDetailText("广告加载完成。");
                example.ShowText(AdType + "素材 Load 完毕! ad != null: True Thread On MainThread: " + onMain);
                // Of the three callbacks only this one sets hasAd; caching alone does not.
                example.hasAd = true;
            });
        }

        // Where the callback came, not where it is handled.
        private bool OnMain() => Environment.CurrentManagedThreadId == example.mainThreadId;
    }
}
