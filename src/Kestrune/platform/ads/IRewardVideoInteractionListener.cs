/*
 * Reports how a video given to Show went; the reward's verdict comes separately from completion.
 */
namespace Kestrune.Platform.Ads;

public interface IRewardVideoInteractionListener
{
    void OnShown();
    void OnClosed();
    void OnVideoCompleted();
    void OnVideoError();
    void OnRewardVerified(bool verified, int amount, string? name, int code, string? message);
    void OnSkipped();
    void OnClicked();
}
