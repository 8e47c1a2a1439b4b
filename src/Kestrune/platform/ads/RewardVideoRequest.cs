namespace Kestrune.Platform.Ads;

/// <summary>What one rewarded video is asked for. The reward name and count only travel to the service.</summary>
public sealed record RewardVideoRequest(int SpaceId, string ExtraData, string RewardName, int RewardCount, string UserId)
{
    // The space identifier is issued for the app; logs show only its tail.
    public override string ToString() =>
        $"RewardVideoRequest {{ SpaceId = {Secrets.Mask(SpaceId.ToString(System.Globalization.CultureInfo.InvariantCulture))}, RewardName = {RewardName}, RewardCount = {RewardCount} }}";
}
