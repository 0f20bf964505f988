using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Platform;

namespace Tarnwick.Online;

/// <summary>
/// Full-screen adverts in the hangar behind two static calls. The service is the content asset
/// <see cref="ServiceResource"/>; without one every call is ignored.
/// </summary>
public static class AdvertisingController
{
    public const string ServiceResource = "Platform/Advertising";

    /// <summary>The advert unit of this build.</summary>
    public const string InterstitialUnitId = "tarnwick-hangar-interstitial";

    private static IInterstitialAdvert? interstitial;
    // The service the interstitial came from: a new host brings a new one, and the old advert goes.
    private static IAdvertisingService? owner;

    /// <summary>Starts loading a new interstitial, replacing any earlier one. The hangar asks when it opens.</summary>
    public static void RequestInterstitial()
    {
        interstitial = null;
        owner = null;
        try
        {
            var service = CurrentService();
            if (service == null)
                return;
            var advert = service.CreateInterstitial(InterstitialUnitId);
            advert.Load();
            interstitial = advert;
            owner = service;
        }
        catch (Exception e)
        {
            Log.Warning("Could not request an advert: " + e.Message);
        }
    }

    /// <summary>
    /// Shows the interstitial if it has loaded. Never before the main tutorial is finished: a new
    /// player's first minutes are for the game.
    /// </summary>
    public static void ShowInterstitial()
    {
        try
        {
            var advert = interstitial;
            if (advert == null || owner == null || !ReferenceEquals(owner, CurrentService()))
                return;
            // Only a store that already runs is asked; starting it here would read the saves in mid-click.
            if (SaveGameController.existing?.IsMainTutorialFinished() != true)
                return;
            if (advert.isLoaded)
                advert.Show();
        }
        catch (Exception e)
        {
            Log.Warning("Could not show an advert: " + e.Message);
        }
    }

    // Missing content is not an error: a build may ship without adverts.
    private static IAdvertisingService? CurrentService() =>
        Resources.Exists(ServiceResource) ? Resources.Load<IAdvertisingService>(ServiceResource) : null;
}
