using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>One country's postcard on the club panel.</summary>
[Serializable]
public sealed class ClubPostcardTile
{
    public string country = "";
    public GameObject? tile;
    /// <summary>Shown while this country's delivery is under way or waiting to be collected.</summary>
    public GameObject? deliveryBadge;
}

/// <summary>
/// The club panel until the map of Europe comes: the postcards of the countries the player has
/// reached, in the order of the country list, each opening the postcard view with its delivery.
/// </summary>
public sealed class ClubPanelStandIn : Behaviour, IClubPanel
{
    /// <summary>Every country in the list's order; reaching one follows <see cref="PlayRules.IsCountryUnlocked"/>.</summary>
    public List<string> countries = new();
    public List<ClubPostcardTile> tiles = new();
    public PostcardController? postcard;
    /// <summary>The scrolled content the reached postcards are laid out in, top down.</summary>
    public RectTransform? content;
    public int columns = 3;
    public Vector2 cellSize = new(420f, 330f);
    /// <summary>The visible height of the list: fewer rows than fill it sit in its middle.</summary>
    public float viewHeight;
    /// <summary>"2 of 6 countries reached".</summary>
    public Text? reachedText;

    /// <summary>Makes the postcards and the country list the first time they are needed.</summary>
    [NonSerialized] public Action<ClubPanelStandIn>? fill;

    [NonSerialized] private bool shownDelivery;
    [NonSerialized] private string? shownDeliveryCountry;

    public void EnsureFilled()
    {
        if (fill == null)
            return;
        var make = fill;
        fill = null;
        make(this);
    }

    protected override void OnEnable()
    {
        EnsureFilled();
        Localisation.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        Localisation.LanguageChanged -= Refresh;
        // A postcard left open would otherwise greet the player the next time the panel opens.
        postcard?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // A delivery started or collected in the postcard view over this panel.
        var store = SaveGameController.instance;
        if (store.GetGachaRewardEnable() != shownDelivery || !string.Equals(store.GetGachaRewardCountry(), shownDeliveryCountry, StringComparison.Ordinal))
            ShowDeliveries();
    }

    /// <summary>Whether the player has reached <paramref name="country"/>; an unknown one never is.</summary>
    public bool IsReached(string country)
    {
        EnsureFilled();
        int index = countries.IndexOf(country);
        return index >= 0 && PlayRules.IsCountryUnlocked(countries, index);
    }

    /// <summary>Shows the reached countries' postcards in rows of <see cref="columns"/>, each row centred.</summary>
    public void Refresh()
    {
        int shown = 0;
        foreach (var entry in tiles)
        {
            bool reached = IsReached(entry.country);
            entry.tile?.SetActive(reached);
            if (reached)
                shown++;
        }
        int perRow = Math.Max(1, columns);
        int rows = (shown + perRow - 1) / perRow;
        float top = -MathF.Max(0f, (viewHeight - rows * cellSize.Y) * 0.5f);
        int index = 0;
        foreach (var entry in tiles)
        {
            if (entry.tile == null || !entry.tile.activeSelf)
                continue;
            int row = index / perRow, column = index % perRow;
            int inRow = Math.Min(perRow, shown - row * perRow);
            var rect = entry.tile.GetComponent<RectTransform>();
            if (rect != null)
                rect.anchoredPosition = new Vector2((column - (inRow - 1) * 0.5f) * cellSize.X, top - row * cellSize.Y - cellSize.Y * 0.5f);
            index++;
        }
        if (content != null)
            content.sizeDelta = new Vector2(content.sizeDelta.X, rows * cellSize.Y);
        if (reachedText != null)
        {
            reachedText.text = Localisation.Get("Club.Reached")
                .Replace("{value}", shown.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{total}", countries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        ShowDeliveries();
    }

    /// <summary>A postcard's button, with its country's code name.</summary>
    public void OnPostcardClicked(string country)
    {
        SoundManager.instance?.PlayClick0();
        OpenPostcardWindow(country);
    }

    public void OpenPostcardWindow(string country)
    {
        EnsureFilled();
        if (postcard == null)
        {
            Log.Warning("The club panel has no postcard view to show " + country + "'s postcard in.");
            return;
        }
        postcard.ShowCard(country, postcard.gachaRewardController?.GetRewardsForCountry(country));
    }

    public bool IsPostcardViewActive() => postcard != null && postcard.gameObject.activeInHierarchy;

    private void ShowDeliveries()
    {
        var store = SaveGameController.instance;
        shownDelivery = store.GetGachaRewardEnable();
        shownDeliveryCountry = store.GetGachaRewardCountry();
        foreach (var entry in tiles)
            entry.deliveryBadge?.SetActive(shownDelivery && shownDeliveryCountry != null && CodeNames.SameCountry(entry.country, shownDeliveryCountry));
    }
}
