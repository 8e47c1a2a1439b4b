using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads.Local;

/// <summary>One video of the local service; the service moves it through its states on the game clock.</summary>
public sealed class LocalRewardVideo : IRewardVideoAd
{
    public enum State { New, Loading, Loaded, LoadFailed, Shown, Disposed }

    private readonly LocalRewardVideoService service;

    internal LocalRewardVideo(LocalRewardVideoService service, RewardVideoRequest request, int number)
    {
        this.service = service;
        Request = request;
        Number = number;
    }

    public RewardVideoRequest Request { get; }
    /// <summary>1 for the service's first video, then counting up.</summary>
    public int Number { get; }
    public State Now { get; internal set; } = State.New;
    public bool IsDisposed => Now == State.Disposed;

    internal IRewardVideoLoadListener? LoadListener { get; set; }
    internal float LoadLeft { get; set; }

    public void Load(IRewardVideoLoadListener listener) => service.BeginLoad(this, listener);

    public void Show(IRewardVideoInteractionListener listener) => service.Show(this, listener);

    public void Dispose() => service.Forget(this);
}
