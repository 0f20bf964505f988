using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Platform;

/// <summary>One card of the house adverts: localisation keys of its title and its text.</summary>
public sealed record HouseAdvert(string titleKey, string textKey);

/// <summary>
/// The desktop's interstitials: instead of a network's adverts, a card about one of the game's
/// own features, shown full screen over the current scene until the player closes it. At most
/// one card every <see cref="MinimumSecondsBetweenShows"/> of unscaled time, none at all while
/// the <see cref="SettingKey"/> preference is 0.
/// </summary>
public sealed class HouseAdvertisingService : IAdvertisingService
{
    /// <summary>Integer preference: 0 turns the cards off, anything else (default 1) on.</summary>
    public const string SettingKey = "Settings.HouseAdverts";

    public const float MinimumSecondsBetweenShows = 600f;

    private readonly HouseAdvert[] cards;
    private HouseAdvertView? view;
    private int lastCard = -1;

    public HouseAdvertisingService(IEnumerable<HouseAdvert> adverts)
    {
        ArgumentNullException.ThrowIfNull(adverts);
        cards = adverts.Where(static a => a != null && !string.IsNullOrEmpty(a.textKey)).ToArray();
    }

    public IReadOnlyList<HouseAdvert> adverts => cards;

    public static bool IsEnabled => Preferences.GetInt(SettingKey, 1) != 0;

    /// <summary>Unscaled time of the last card shown; negative infinity before the first.</summary>
    public float lastShownAt { get; private set; } = float.NegativeInfinity;

    /// <summary>The card on screen, if any.</summary>
    public HouseAdvertView? showing => view ? view : null;

    public IInterstitialAdvert CreateInterstitial(string unitId) => new Interstitial(this);

    private int PickCard()
    {
        int card = Random.Range(0, cards.Length);
        // The same tip twice in a row looks like a fault.
        if (card == lastCard && cards.Length > 1)
            card = (card + 1) % cards.Length;
        return card;
    }

    private bool MayShowNow() => IsEnabled && showing == null && Time.unscaledTime - lastShownAt >= MinimumSecondsBetweenShows;

    private void Show(int card)
    {
        lastShownAt = Time.unscaledTime;
        lastCard = card;
        view = HouseAdvertView.Create(cards[card]);
    }

    private sealed class Interstitial(HouseAdvertisingService service) : IInterstitialAdvert
    {
        private int card = -1;

        public bool isLoaded => card >= 0;

        public void Load()
        {
            card = IsEnabled && service.cards.Length > 0 ? service.PickCard() : -1;
        }

        public void Show()
        {
            if (!isLoaded || !service.MayShowNow())
                return;
            service.Show(card);
            card = -1;
        }
    }
}

/// <summary>
/// A house advert on screen: a shade over the scene, the card and a close button. Closes on a
/// click inside the button or on Escape.
/// </summary>
public sealed class HouseAdvertView : Behaviour
{
    // Above anything a scene is likely to put on screen.
    public const int SortingOrder = 1000;

    private static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.72f);
    private static readonly Color Card = new(0.12f, 0.17f, 0.26f, 0.98f);
    private static readonly Color Accent = new(0.93f, 0.55f, 0.16f);
    private static readonly Color Title = new(1f, 0.86f, 0.55f);

    private int openedOnFrame;

    public HouseAdvert? advert { get; private set; }

    public ScreenPanel? closeButton { get; private set; }

    public static HouseAdvertView Create(HouseAdvert advert)
    {
        var root = new GameObject("HouseAdvert");
        var view = root.AddComponent<HouseAdvertView>();
        view.advert = advert;
        view.openedOnFrame = Time.frameCount;

        Panel(root, "Shade", Shade, SortingOrder).fillScreen = true;
        var card = Panel(root, "Card", Card, SortingOrder + 1);
        card.size = new Vector2(820f, 440f);
        card.cornerRadius = 22f;

        Label(root, "Title", advert.titleKey, 40f, 150f, Title);
        Label(root, "Text", advert.textKey, 26f, 20f, Color.White);

        var button = Panel(root, "Close", Accent, SortingOrder + 2);
        button.size = new Vector2(240f, 64f);
        button.offset = new Vector2(0f, -150f);
        button.cornerRadius = 14f;
        var closeLabel = Label(button.gameObject, "Label", "Button.Close", 28f, -150f, Color.White);
        closeLabel.shadow = false;
        view.closeButton = button;
        return view;
    }

    /// <summary>Whether a point in window pixels (bottom-left origin) is on the close button.</summary>
    public bool IsOnCloseButton(Vector2 screenPoint) => closeButton && closeButton!.Contains(screenPoint);

    public void Close() => Destroy(gameObject);

    protected internal override void Update()
    {
        // The click that brought the card up must not close it.
        if (Time.frameCount == openedOnFrame)
            return;
        if (Input.GetKeyDown(KeyCode.Escape) || (Input.GetMouseButtonDown(0) && IsOnCloseButton(Input.mousePosition)))
            Close();
    }

    private static ScreenPanel Panel(GameObject parent, string name, Color colour, int order)
    {
        var panel = new GameObject(name, parent.transform).AddComponent<ScreenPanel>();
        panel.color = colour;
        panel.sortingOrder = order;
        return panel;
    }

    private static ScreenLabel Label(GameObject parent, string name, string key, float size, float heightAboveCentre, Color colour)
    {
        var label = new GameObject(name, parent.transform).AddComponent<ScreenLabel>();
        label.localisationKey = key;
        label.fontSize = size;
        label.anchor = new Vector2(0.5f, 0.5f + heightAboveCentre / ScreenPanel.ReferenceHeight);
        label.color = colour;
        // Over the card and its button, whatever the scene's own labels use.
        label.sortingOrder = SortingOrder + 3;
        return label;
    }
}
