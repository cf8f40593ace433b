using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

public sealed partial class SA
{
    public static partial class Hide
    {
        /// <summary>Seconds the loading scene holds its "Init" operation: it shows at least this long plus a fade.</summary>
        public const float InitHoldSeconds = 0.25f;

        static readonly Action ReleaseInit = static () => LoadScript.AddLoadOperation(false, "Init");

        /// <summary>
        /// Start-up on the persistent object of <see cref="SA.Init"/>: settings and progress, the frame rate,
        /// the service components (each registers itself as it is attached), then the timer that releases the
        /// loading scene's "Init" operation after <see cref="InitHoldSeconds"/> of real time.
        /// </summary>
        public static void Initialize()
        {
            if (Init is not { IsDestroyed: false } init)
            {
                EventLogError("Start-up needs its Initialize component (SA.Init); nothing was set up.");
                return;
            }
            Load();
            SetFrameRate();
            var host = init.SceneObject;
            host.AddComponent<LoadScript>();
            host.AddComponent<EventScript>();
            host.AddComponent<AdScript>();
            host.AddComponent<Development>();
            host.AddComponent<OtherSettings>();
            host.AddComponent<SDKScript>();
            host.AddComponent<SA>();
            host.AddComponent<Nightstep.Game.Audio.GameAudioDirector>();
            init.StartRoutine(Timer(InitHoldSeconds, ReleaseInit));
        }

        /// <summary>Vertical sync off and 60 frames per second, for the whole run.</summary>
        public static void SetFrameRate()
        {
            PlatformServices.Application.VSync = false;
            PlatformServices.Application.TargetFrameRate = 60;
        }

        /// <summary>
        /// The privacy-policy consent gate, for use during loading: without consent it holds the loading scene
        /// (the "Privacy Policy" load operation) and asks until the player accepts. Start-up does not call it.
        /// </summary>
        public static void CheckPrivacyPolicy()
        {
            if (SaveData.privacyPolicyAccepted) return;
            LoadScript.AddLoadOperation(true, "Privacy Policy");
            ShowPrivacyPolicy();
        }

        /// <summary>The consent dialog: "OK" accepts, "Privacy Policy" opens the policy; it comes back until accepted.</summary>
        public static void ShowPrivacyPolicy()
        {
            var release = Settings.releaseSettings;
            PlatformServices.AlertDialog.Show(
                release.privacyPolicyTitle ?? "", release.privacyPolicyDescription ?? "",
                "OK", AcceptPrivacyPolicy,
                "Privacy Policy", OpenPrivacyPolicy,
                PrivacyPolicyDismissed);
        }

        static void AcceptPrivacyPolicy()
        {
            if (SaveData.privacyPolicyAccepted) return;
            SaveData.privacyPolicyAccepted = true;
            Save();
            LoadScript.AddLoadOperation(false, "Privacy Policy");
        }

        static void OpenPrivacyPolicy()
        {
            var address = Settings.releaseSettings.privacyPolicyURL;
            // The browser opener takes only http and https addresses; anything else is refused and reported.
            if (address is null || !PlatformServices.Browser.Open(address))
                EventLogWarning($"The privacy policy address '{address}' is not an http or https address; nothing was opened.");
        }

        static void PrivacyPolicyDismissed()
        {
            if (!SaveData.privacyPolicyAccepted) ShowPrivacyPolicy();
        }
    }
}
