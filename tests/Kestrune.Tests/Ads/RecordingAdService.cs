/*
 * Stands in for a rewarded-video service in tests by adding a line to one shared Calls list for
 * each request it gets and holding on to the listeners it is handed. CreateRewardVideoAd gives
 * every Video a reference to the service, so lines from several videos and from the service itself
 * land in a single order. No listener is invoked here: a test takes LoadListener or ShowListener
 * from an entry of Videos and calls it.
 */
using System.Globalization;
using Kestrune.Platform.Ads;

namespace Kestrune.Tests.Ads;

/// <summary>
/// A service that initialises as soon as asked and does nothing by itself: it records every call in
/// order and keeps the listeners, so a test delivers each callback when and where it wants.
/// </summary>
public sealed class RecordingAdService : IRewardVideoService
{
    public List<string> Calls { get; } = new();
    public List<Video> Videos { get; } = new();
    public AdServiceConfig? Config { get; private set; }
    public IAdPrivacyController? Privacy { get; private set; }
    public bool IsInitialized { get; set; }

    public void Init(AdServiceConfig config, IAdPrivacyController privacy)
    {
        Calls.Add("init");
        IsInitialized = true;
        Config = config;
        Privacy = privacy;
    }

    public void RequestPermissionIfNecessary() => Calls.Add("request permission");

    public HashSet<string> Granted { get; } = new();

    public bool IsPermissionGranted(string permission)
    {
        // The question itself is recorded, and the answer depends only on Granted, which starts
        // empty and so refuses.
        Calls.Add("granted? " + permission);
        return Granted.Contains(permission);
    }

    public IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request)
    {
        // The count is read before the video is added, so numbers start at 1: Videos[0] logs
        // "create 1".
        var v = new Video(this, Videos.Count + 1, request);
        Videos.Add(v);
        Calls.Add("create " + v.Number.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    public sealed class Video(RecordingAdService service, int number, RewardVideoRequest request) : IRewardVideoAd
    {
        public int Number => number;
        public RewardVideoRequest Request => request;
        public IRewardVideoLoadListener? LoadListener { get; private set; }
        public IRewardVideoInteractionListener? ShowListener { get; private set; }
        public bool IsDisposed { get; private set; }

        public void Load(IRewardVideoLoadListener listener)
        {
            // A second Load replaces the listener, leaving only the latest one reachable.
            LoadListener = listener;
            service.Calls.Add("load " + N);
        }

        public void Show(IRewardVideoInteractionListener listener)
        {
            ShowListener = listener;
            service.Calls.Add("show " + N);
        }

        public void Dispose()
        {
            IsDisposed = true;
            service.Calls.Add("dispose " + N);
        }

        private string N => number.ToString(CultureInfo.InvariantCulture);
    }
}
