using Tarnwick.Engine;
using Tarnwick.Engine.Platform;
using Tarnwick.Online;

namespace Tarnwick.Content.Interface;

/// <summary>The house advert cards shown on the desktop in place of adverts: the game's tips.</summary>
public static class HouseAdverts
{
    public const string TipTitleKey = "Tips.Title";
    public const int TipCount = 8;

    public static void Register(ContentRegistry registry) =>
        registry.RegisterAsset(AdvertisingController.ServiceResource, static () => new HouseAdvertisingService(Tips()));

    /// <summary>"Tips.Card1" … "Tips.Card8", each under the one title.</summary>
    public static IEnumerable<HouseAdvert> Tips()
    {
        for (int i = 1; i <= TipCount; i++)
            yield return new HouseAdvert(TipTitleKey, "Tips.Card" + i);
    }
}
