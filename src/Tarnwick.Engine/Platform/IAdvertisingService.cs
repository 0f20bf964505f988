namespace Tarnwick.Engine.Platform;

/// <summary>Full-screen adverts between screens of the game.</summary>
public interface IAdvertisingService
{
    /// <summary>A new, unloaded interstitial for the advert unit <paramref name="unitId"/>.</summary>
    IInterstitialAdvert CreateInterstitial(string unitId);
}

/// <summary>One interstitial: loaded once, shown at most once.</summary>
public interface IInterstitialAdvert
{
    /// <summary>Starts loading with an empty request; it may finish later, or never (no network, no fill).</summary>
    void Load();

    bool isLoaded { get; }

    /// <summary>Shows the advert if it is loaded; otherwise does nothing.</summary>
    void Show();
}
