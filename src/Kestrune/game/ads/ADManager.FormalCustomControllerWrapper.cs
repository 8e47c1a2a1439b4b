/*
 * Answers the ad service's privacy questions with constants, so the ad settings don't alter them;
 * ADManager.Init passes a new instance to the service along with the configuration.
 */
using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads;

public sealed partial class ADManager
{
    /// <summary>The app's fixed answers to what the service may read about the device.</summary>
    public sealed class FormalCustomControllerWrapper(ADManager example) : IAdPrivacyController
    {
        public ADManager example = example;

        /// <summary>
        /// Location is refused here and Location returns null, so the two answers agree.
        /// </summary>
        public bool CanUseLocation => false;
        public AdLocation? Location => null;
        public bool CanUsePhoneState => true;
        public string DeviceImei => "";
        public bool CanUseWifiState => true;
        public bool CanWriteExternalStorage => true;
        public string? DeviceOaid => null;
        public bool CanReadInstalledApps => true;
        public bool CanUseAndroidId => true;
        public string? CustomUserData => null;
    }
}
