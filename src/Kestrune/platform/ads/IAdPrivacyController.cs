namespace Kestrune.Platform.Ads;

/// <summary>What the app lets the advertising service read or report about the device.</summary>
public interface IAdPrivacyController
{
    bool CanUseLocation { get; }
    AdLocation? Location { get; }
    bool CanUsePhoneState { get; }
    string DeviceImei { get; }
    bool CanUseWifiState { get; }
    bool CanWriteExternalStorage { get; }
    string? DeviceOaid { get; }
    bool CanReadInstalledApps { get; }
    bool CanUseAndroidId { get; }
    string? CustomUserData { get; }
}
