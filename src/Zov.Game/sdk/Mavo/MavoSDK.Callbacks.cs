/*
 * Holds the layer's events as public static delegate fields, grouped by area, each with its own
 * raise method. A raise method passes its field and a small lambda to the private Raise, which
 * calls the subscribed handlers one by one and logs any that throw. Because the fields are static,
 * subscribers would outlive an engine run, so ResetForEngineStart clears the App, SDK, Remote and
 * ConsentFlow groups, and Ads has a Reset of its own.
 */
namespace Mavo;

public sealed partial class MavoSDK
{
    /// <summary>The layer's event hubs; each raise calls only when someone listens, one listener's failure logged.</summary>
    public static partial class Callbacks
    {
        /// <summary>
        /// Drops the subscribers by setting the fields to null, so listeners have to subscribe
        /// again afterwards. The Ads group is cleared by Ads.Reset, not here.
        /// </summary>
        internal static void ResetForEngineStart()
        {
            App.OnAppPaused = null;
            App.OnAppQuit = null;
            SDK.OnFirebaseReady = null;
            SDK.OnMavoServiceReady = null;
            SDK.OnDebuggerDisplayed = null;
            SDK.OnUserAuthResult = null;
            SDK.OnDeeplinkCallback = null;
            SDK.OnFirebaseUserAuthResult = null;
            Remote.OnRemoteFetchComplete = null;
            ConsentFlow.OnConsentResult = null;
        }

        public static class App
        {
            /// <summary>
            /// Gets true on pause or loss of focus and false on resume or return of focus. Both
            /// engine notices lead here, so a listener can receive the same value twice in a row.
            /// </summary>
            public static Action<bool>? OnAppPaused;
            /// <summary>
            /// Raised last at quit, after the models were saved, so model changes made by a
            /// listener come too late for those saves.
            /// </summary>
            public static Action? OnAppQuit;

            public static void InvokeOnAppPaused(bool paused) => Raise(OnAppPaused, a => ((Action<bool>)a)(paused));

            public static void InvokeOnAppQuit() => Raise(OnAppQuit, a => ((Action)a)());
        }

        public static class SDK
        {
            /// <summary>
            /// Carries the dependency check's result and is raised before RemoteConfigManager.Init,
            /// so listeners should not rely on remote values yet.
            /// </summary>
            public static Action<bool>? OnFirebaseReady;
            /// <summary>
            /// Raised at the end of InitAllMavoServices, also when no services document was found.
            /// </summary>
            public static Action? OnMavoServiceReady;
            public static Action<bool>? OnDebuggerDisplayed;
            /// <summary>
            /// On success the stored uid has already been copied to the model when this is raised.
            /// </summary>
            public static Action<bool>? OnUserAuthResult;
            public static Action<string>? OnDeeplinkCallback;
            /// <summary>
            /// The second argument is the Firebase user held at that moment, passed as object, and
            /// may be null.
            /// </summary>
            public static Action<bool, object?>? OnFirebaseUserAuthResult;

            public static void InvokeOnFirebaseReady(bool ready) => Raise(OnFirebaseReady, a => ((Action<bool>)a)(ready));

            public static void InvokeOnMavoServiceReady() => Raise(OnMavoServiceReady, a => ((Action)a)());

            public static void InvokeOnDebuggerDisplayed(bool shown) => Raise(OnDebuggerDisplayed, a => ((Action<bool>)a)(shown));

            public static void InvokeOnUserAuthResult(bool success) => Raise(OnUserAuthResult, a => ((Action<bool>)a)(success));

            public static void InvokeOnDeeplinkCallback(string link) => Raise(OnDeeplinkCallback, a => ((Action<string>)a)(link));

            public static void InvokeOnFirebaseUserAuthResult(bool success, object? user) =>
                Raise(OnFirebaseUserAuthResult, a => ((Action<bool, object?>)a)(success, user));
        }

        public static class Remote
        {
            /// <summary>
            /// Raised after ABTestManager.Init, for failed fetches as well as good ones.
            /// </summary>
            public static Action<bool>? OnRemoteFetchComplete;

            public static void InvokeOnRemoteFetchComplete(bool success) => Raise(OnRemoteFetchComplete, a => ((Action<bool>)a)(success));
        }

        public static class ConsentFlow
        {
            /// <summary>
            /// Raised after the ad service start was attempted, with the status exactly as the
            /// consent step gave it.
            /// </summary>
            public static Action<int>? OnConsentResult;

            public static void InvokeOnConsentResult(int status) => Raise(OnConsentResult, a => ((Action<int>)a)(status));
        }

        /// <summary>The ad events of the ad service.</summary>
        public static class Ads
        {
            public static Action? OnAdsInitComplete;
            public static Action<string>? OnBannerADStartLoad;
            public static Action? OnBannerADLoaded;
            public static Action<string>? OnInterstitialADStartLoad;
            public static Action? OnInterstitialADLoaded;
            public static Action? OnInterstitialADFailed;
            public static Action? OnInterstitialADClosed;
            public static Action<string>? OnRewardedADStartLoad;
            public static Action? OnRewardedADLoaded;
            public static Action? OnRewardADClosed;
            public static Action? OnRewardADFailed;

            /// <summary>
            /// Needs a line for each ad field: one left out would keep calling listeners from an
            /// earlier engine run.
            /// </summary>
            internal static void Reset()
            {
                OnAdsInitComplete = null;
                OnBannerADStartLoad = null;
                OnBannerADLoaded = null;
                OnInterstitialADStartLoad = null;
                OnInterstitialADLoaded = null;
                OnInterstitialADFailed = null;
                OnInterstitialADClosed = null;
                OnRewardedADStartLoad = null;
                OnRewardedADLoaded = null;
                OnRewardADClosed = null;
                OnRewardADFailed = null;
            }

            /// <summary>
            /// The ad raise methods are internal, unlike those of the other groups, while the
            /// fields stay public for subscribing.
            /// </summary>
            internal static void RaiseAdsInitComplete() => Raise(OnAdsInitComplete, a => ((Action)a)());

            internal static void RaiseBannerStartLoad(string unit) => Raise(OnBannerADStartLoad, a => ((Action<string>)a)(unit));

            internal static void RaiseBannerLoaded() => Raise(OnBannerADLoaded, a => ((Action)a)());

            internal static void RaiseInterstitialStartLoad(string unit) => Raise(OnInterstitialADStartLoad, a => ((Action<string>)a)(unit));

            internal static void RaiseInterstitialLoaded() => Raise(OnInterstitialADLoaded, a => ((Action)a)());

            internal static void RaiseInterstitialFailed() => Raise(OnInterstitialADFailed, a => ((Action)a)());

            internal static void RaiseInterstitialClosed() => Raise(OnInterstitialADClosed, a => ((Action)a)());

            internal static void RaiseRewardedStartLoad(string unit) => Raise(OnRewardedADStartLoad, a => ((Action<string>)a)(unit));

            internal static void RaiseRewardedLoaded() => Raise(OnRewardedADLoaded, a => ((Action)a)());

            internal static void RaiseRewardClosed() => Raise(OnRewardADClosed, a => ((Action)a)());

            internal static void RaiseRewardFailed() => Raise(OnRewardADFailed, a => ((Action)a)());
        }

        /// <summary>
        /// Takes the base Delegate type so that one loop serves all signatures; the caller's lambda
        /// casts each handler back. That cast must match the field's type: the compiler does not
        /// check it, and a mismatch would only show up as a logged listener failure.
        /// </summary>
        private static void Raise(Delegate? handlers, Action<Delegate> call)
        {
            if (handlers == null)
                return;
            // The invocation list is a snapshot, so subscribing or unsubscribing inside a listener
            // takes effect at the next raise. With three handlers where the second throws, the
            // first and third still run.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    LogE("--- a listener failed: " + e.Message);
                    LogEx(e);
                }
            }
        }
    }
}
