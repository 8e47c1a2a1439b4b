/*
 * Turns a shown video's callbacks into status lines, panel texts, the manager's showing state and
 * the reward payment. Each callback passes through OnMainThread, which runs it at once on the
 * manager's thread and otherwise queues it for the manager's next Update. PlayRewardVideoAd
 * creates one listener per Show call, bound to the video being shown.
 */
using System.Globalization;
using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads;

public sealed partial class ADManager
{
    /// <summary>Hears what happens to a shown video; it knows its video, so a repeated reward for it pays nothing.</summary>
    public sealed class RewardVideoInteractionListener(ADManager example, IRewardVideoAd video) : IRewardVideoInteractionListener
    {
        public ADManager example = example;

        public void OnShown() => example.OnMainThread(() =>
        {
            example.VideoShowing = true;
            example.ShowText(AdType + " " + nameof(OnShown));
        });

        public void OnClosed() => example.OnMainThread(() =>
        {
            example.VideoShowing = false;
            // Keeps VideoHasKeys true for the rest of this frame, so the key press that closed the
            // video still counts as the video's.
            example.videoClosedFrame = example.Time.FrameCount;
            example.ShowText(AdType + " " + nameof(OnClosed));
        });

        /// <summary>
        /// Pays nothing: the local service reports completion even when its verdict then refuses
        /// the reward.
        /// </summary>
        public void OnVideoCompleted() => example.OnMainThread(() => example.ShowText(AdType + " " + nameof(OnVideoCompleted)));

        /// <summary>
        /// VideoShowing stays as it is, because a broken video remains open until OnClosed.
        /// </summary>
        public void OnVideoError() => example.OnMainThread(() =>
        {
            example.ShowAdDetailText("广告播放发生错误，请稍后重试。");
            example.ShowText(AdType + " " + nameof(OnVideoError));
        });

        public void OnRewardVerified(bool verified, int amount, string? name, int code, string? message) => example.OnMainThread(() =>
        {
            example.ShowText(AdType + " " + nameof(OnRewardVerified) + " verify: " + verified + " amount: " + amount.ToString(CultureInfo.InvariantCulture)
                + " name: " + name + " code: " + code.ToString(CultureInfo.InvariantCulture) + " message: " + message);
            if (verified) example.PayReward(video);
        });

        public void OnSkipped() => example.OnMainThread(() =>
        {
            example.ShowAdDetailText(SkippedText);
            example.ShowText(AdType + " " + nameof(OnSkipped));
        });

        public void OnClicked() => example.OnMainThread(() =>
        {
            example.ShowText(AdType + " " + nameof(OnClicked));
            example.Error("激励视频 点击");
        });
    }
}
