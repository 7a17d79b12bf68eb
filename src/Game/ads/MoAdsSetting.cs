using System.Collections.Generic;
using Engine;
using Engine.App;
using Engine.Storage;

namespace Tovaran
{
    /// <summary>
    /// The ad settings (<c>Resources/MoAdsSetting.json</c>): which network serves each kind of
    /// advert, which network goes first when both do, and each network's identifiers and banner
    /// options, for Android and iOS. Read-only at run time. The desktop reads the Android values,
    /// as the Android build does.
    /// </summary>
    public class MoAdsSetting : SingletonScriptObject<MoAdsSetting>
    {
        public const string Name = "MoAdsSetting";
        public const string DisabledNetworkId = "None";
        public const string NetworkANetworkId = "NetworkA";
        public const string NetworkBNetworkId = "NetworkB";
        public const string BothNetworkId = "Both";

        /// <summary>The valid network choices of an ad type.</summary>
        public static readonly IReadOnlyList<string> NetworkIds = new[] { DisabledNetworkId, NetworkANetworkId, NetworkBNetworkId, BothNetworkId };
        /// <summary>The valid primary networks under <see cref="BothNetworkId"/>.</summary>
        public static readonly IReadOnlyList<string> BothIds = new[] { NetworkANetworkId, NetworkBNetworkId };

        public bool adsEnabled;
        public ConsentSetting consentSetting = ConsentSetting.NotRequired;
        public AdsIDSettings? androidSettings;
        public AdsIDSettings? iosSettings;
        public BothSettings bothSettings = new();
        public NetworkA networkAConfig = new();
        public NetworkB networkBConfig = new();
        public bool isDetectedSdksHeaderExpanded;
        public List<string> editorExpandedBoxes = new();

        /// <summary>The network choices of the platform the game runs on (Android's on the desktop).</summary>
        public AdsIDSettings? CurrentPlatformSettings => ReturnPlatformValues(androidSettings, iosSettings);

        private static T ReturnPlatformValues<T>(T android, T ios)
            => Application.Platform == RuntimePlatform.IPhonePlayer ? ios : android;

        public class AdsIDSettings
        {
            public string banner_id = DisabledNetworkId;
            public string interstitial_id = DisabledNetworkId;
            public string rewarded_id = DisabledNetworkId;
        }

        public class PrimarySettings
        {
            public string primarybanner = "";
            public string primaryintersitial = "";
            public string primaryreward = "";
        }

        public class BothSettings
        {
            public PrimarySettings androidPrimary = new();
            public PrimarySettings iosPrimary = new();

            public string Primary_banner => ReturnPlatformValues(androidPrimary, iosPrimary).primarybanner;
            public string Primary_intersitial => ReturnPlatformValues(androidPrimary, iosPrimary).primaryintersitial;
            public string Primary_reward => ReturnPlatformValues(androidPrimary, iosPrimary).primaryreward;
        }

        /// <summary>What both networks' per-platform records hold.</summary>
        public class Config
        {
            public string app_id = "";
            public string bannerId = "";
            public string interstitialId = "";
            public string rewardId = "";
            public bool showBannerOnStart;
            public BannerPosition bannerposition = BannerPosition.Top;
        }

        public class NetworkAConfig : Config
        {
            public BannerSize banner_size = BannerSize.Banner;
            public List<string> deviceTestIds = new();
        }

        public class NetworkBConfig : Config
        {
            public bool enableTestAds;
        }

        /// <summary>A network's records for Android and iOS, and the values of the platform the game runs on.</summary>
        public abstract class Network<TConfig> where TConfig : Config, new()
        {
            public TConfig androidConfig = new();
            public TConfig iosConfig = new();

            protected TConfig Current => ReturnPlatformValues(androidConfig, iosConfig);
            public string GameId => Current.app_id;
            public string BannerPlacement => Current.bannerId;
            public string InterstitialPlacement => Current.interstitialId;
            public string RewardPlacement => Current.rewardId;
            public bool ShowBannerOnAppStart => Current.showBannerOnStart;
            public BannerPosition BannerPosition => Current.bannerposition;
        }

        public class NetworkA : Network<NetworkAConfig>
        {
            public BannerSize BannerSize => Current.banner_size;
            public List<string> DevicesTestIds => Current.deviceTestIds;
        }

        public class NetworkB : Network<NetworkBConfig>;

        public enum BannerPosition { Top = 0, TopLeft = 1, TopRight = 2, Bottom = 3, BottomLeft = 4, BottomRight = 5 }

        public enum BannerSize { Banner = 0, MediumRectangle = 1, IABBanner = 2, Leaderboard = 3, SmartBanner = 4 }

        public enum ConsentSetting { NotRequired = 0, RequireOnlyInEEA = 1, RequireAll = 2 }

        /// <summary>
        /// Without the Android choices the game shows no advert at all, so a file must hold them.
        /// An unknown network name is allowed (it serves nothing, or as a primary picks the second
        /// network) but is most likely a typing slip, so it is named in the log.
        /// </summary>
        protected override void Validate(string file)
        {
            if (androidSettings is null)
                throw new ResourceLoadException(file, "$.androidSettings", null, "the network choices per ad type are missing");
            CheckChoices(file, "$.androidSettings", androidSettings);
            if (iosSettings is not null) CheckChoices(file, "$.iosSettings", iosSettings);
            CheckPrimaries(file, "$.bothSettings.androidPrimary", bothSettings.androidPrimary);
            CheckPrimaries(file, "$.bothSettings.iosPrimary", bothSettings.iosPrimary);
        }

        private static void CheckChoices(string file, string path, AdsIDSettings s)
        {
            Known(file, path + ".banner_id", s.banner_id, NetworkIds, "no banner is shown");
            Known(file, path + ".interstitial_id", s.interstitial_id, NetworkIds, "no interstitial is shown");
            Known(file, path + ".rewarded_id", s.rewarded_id, NetworkIds, "no rewarded advert is shown");
        }

        private static void CheckPrimaries(string file, string path, PrimarySettings p)
        {
            Known(file, path + ".primarybanner", p.primarybanner, BothIds, "the second network goes first");
            Known(file, path + ".primaryintersitial", p.primaryintersitial, BothIds, "the second network goes first");
            Known(file, path + ".primaryreward", p.primaryreward, BothIds, "the second network goes first");
        }

        private static void Known(string file, string path, string value, IReadOnlyList<string> valid, string effect)
        {
            for (int i = 0; i < valid.Count; i++) if (valid[i] == value) return;
            Log.Warning($"{file} {path}: \"{value}\" is not one of {string.Join(", ", valid)}; {effect}");
        }
    }
}
