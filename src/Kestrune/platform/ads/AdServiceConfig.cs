namespace Kestrune.Platform.Ads;

/// <summary>The app's configuration handed to the service when it initialises.</summary>
public sealed record AdServiceConfig(string MediaId, string MediaName, string MediaKey, bool DebugLog, string MediaVersion, string Channel)
{
    // A record prints every field; the identifier and the key are issued to the app and must not reach a log.
    public override string ToString() =>
        $"AdServiceConfig {{ MediaId = {Secrets.Mask(MediaId)}, MediaName = {MediaName}, MediaKey = {Secrets.Mask(MediaKey)}, DebugLog = {DebugLog}, MediaVersion = {MediaVersion}, Channel = {Channel} }}";
}
