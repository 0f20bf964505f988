/*
 * Fills and runs the build floor's parts toolbox, where each tile is an object named after its
 * part code, and that name is the key for clicks, refreshes and lookups. EnsureBuilt connects the
 * panel to the canvas and the buy-part panel, then creates the rows once; later refreshes only
 * redraw existing tiles from the saved inventory. A tap reads the inventory again and leads to
 * mounting, buying more or unlocking, and each of these ends in a refresh when it succeeds. Update
 * advances three independent timers, for the gear, the choice window and the row glide, in which a
 * negative time means idle.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>What a part tile shows, from the part's inventory entry.</summary>
public enum PartTileState
{
    /// <summary>Spare pieces to mount: the count.</summary>
    Available,
    /// <summary>Unlocked, every piece mounted: the plus.</summary>
    NoSparePiece,
    /// <summary>Not unlocked: the padlock.</summary>
    Locked,
    /// <summary>A count the save should never hold; the tile stays as it is.</summary>
    Unknown,
}

/// <summary>
/// The parts toolbox of the build floor: one row of part tiles per category, the category buttons
/// and their choice window, the marker behind the selected part, and the way from a locked tile
/// to the buy-part panel. A tile of a part with a spare piece mounts it in the hub's selected slot.
/// </summary>
public sealed class PartsToolboxPanelController : Behaviour
{
    /// <summary>
    /// Sizes the per-category arrays and bounds every category index. The PartCategories values are
    /// used directly as indices, so they must run from 0 to 3.
    /// </summary>
    public const int CategoryCount = 4;
    /// <summary>
    /// Tile n stands at 165 * n + 40: the first at 40, the third at 370.
    /// </summary>
    public const float TileStep = 165f;
    public const float RowMargin = 40f;
    public const float GearTurnSeconds = 0.25f;
    public const float WindowSeconds = 0.3f;
    /// <summary>
    /// The closed and open ends between which AnimateWindow blends the choice window's position and
    /// height.
    /// </summary>
    public const float WindowClosedY = -100.8f, WindowOpenY = 43f;
    public const float WindowClosedHeight = 162f, WindowOpenHeight = 265f;
    /// <summary>How long a new row glides in from the right.</summary>
    public const float RowGlideSeconds = 0.35f;

    /// <summary>One per category, indexed by its value.</summary>
    public ScrollRect?[] categoryScrollViews = new ScrollRect?[CategoryCount];
    /// <summary>
    /// Shares its index with the scroll views and the enabled symbols; OnCategoryChanged shows one
    /// entry of each and hides the others. Entries may be null.
    /// </summary>
    public GameObject?[] categoryButtons = new GameObject?[CategoryCount];
    public GameObject?[] categoryEnabledSymbols = new GameObject?[CategoryCount];
    /// <summary>
    /// Without a template CreateTile makes a bare object. It has no count text, so refreshes pass
    /// over it.
    /// </summary>
    public GameObject? partButtonTemplate;
    public GameObject? listSelectorTemplate;
    public RectTransform? categorySelectWindow;
    public Transform? categoriesGear;
    public GameObject? steamParticles;
    public Text? currentCategoryText;
    public BuyPartInfoPanel? buyPartInfoPanel;
    public GameObject? goldParticles;
    public GameObject? particlesUnlock;
    public MainMenuCanvas? mainMenuCanvas;

    /// <summary>
    /// The part code, which is also the name of its tile. It is kept in the preferences so the
    /// choice survives a restart.
    /// </summary>
    [NonSerialized] public string selectedPart = "";
    [NonSerialized] public GameObject? selectedPartButton;
    [NonSerialized] public PartCategories currentCategory = PartCategories.Big_Wings;
    [NonSerialized] public bool isCategoriesWindowOpen;
    /// <summary>
    /// While false, SetSelector leaves the marker alone.
    /// </summary>
    [NonSerialized] public bool isPartsToolboxSnappedToScreen = true;
    /// <summary>
    /// True while the rows are built, so that choosing the first category makes no sound and starts
    /// no animation.
    /// </summary>
    [NonSerialized] public bool isInitializing;
    [NonSerialized] public RectTransform? partsPanel;
    [NonSerialized] public RectTransform? categoriesPanel;
    /// <summary>
    /// The place where LateUpdate holds the panel while it is pinned, taken once when the rows are
    /// built.
    /// </summary>
    [NonSerialized] public Vector2 initPartsPanelPosition;
    [NonSerialized] public Vector2 initCategoriesPanelPosition;
    /// <summary>
    /// One marker serves all the rows and moves into the row of the selected tile. It is a child
    /// among the tiles there, so loops over a row must leave it out.
    /// </summary>
    [NonSerialized] public GameObject? listSelector;

    /// <summary>A tile was tapped (and selected); the hangar mounts it, the upgrade and shop windows show it.</summary>
    public event Action<GameObject>? OnToolboxPartButtonClickedEvent;

    [NonSerialized] private bool built;
    [NonSerialized] private bool pinned;
    [NonSerialized] private float gearStartAngle, gearTime = -1f;
    [NonSerialized] private float windowTime = -1f;
    [NonSerialized] private float glideTime = -1f;
    /// <summary>
    /// The handlers are kept in fields because removing one needs the same delegate again; a lambda
    /// written anew in OnDestroy would not match the one added.
    /// </summary>
    [NonSerialized] private Action<PartCategories>? refreshRequest;
    [NonSerialized] private Action? removeRequest;
    [NonSerialized] private Action<GameObject>? mountRequest;
    [NonSerialized] private Action<string>? openShop;
    [NonSerialized] private Action<ItemType, GameObject>? unlocked;

    protected override void Start() => EnsureBuilt();

    /// <summary>
    /// If the panel was never built the handler fields are null, and taking null from an event
    /// changes nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        if (mainMenuCanvas != null)
        {
            mainMenuCanvas.RefreshToolbox -= refreshRequest;
            mainMenuCanvas.RemoveSelectedPart -= removeRequest;
        }
        OnToolboxPartButtonClickedEvent -= mountRequest;
        if (buyPartInfoPanel != null)
        {
            buyPartInfoPanel.OnOpenShopEvent -= openShop;
            buyPartInfoPanel.OnPartUnlockedEvent -= unlocked;
        }
    }

    /// <summary>Builds the rows once; the scene is made in code, so whoever needs them first calls this.</summary>
    public void EnsureBuilt()
    {
        if (built)
            return;
        // Must be set before BuildRows, which reaches OnRefreshPartScrollView through
        // OnCategoryChanged, and that calls EnsureBuilt again. Set afterwards, the calls would go
        // round without end.
        built = true;
        if (mainMenuCanvas != null)
        {
            refreshRequest = c => OnRefreshPartScrollView((int)c, true);
            removeRequest = OnRemoveSelectedPartButtonClicked;
            mainMenuCanvas.RefreshToolbox += refreshRequest;
            mainMenuCanvas.RemoveSelectedPart += removeRequest;
        }
        // The panel listens to its own event, so mounting is one listener among the others and
        // decides for itself whether the tap concerns it.
        mountRequest = MountTile;
        OnToolboxPartButtonClickedEvent += mountRequest;
        if (buyPartInfoPanel != null)
        {
            openShop = _ => mainMenuCanvas?.OpenShopOnSpecificPanel(MainMenuCanvas.SHOP_PANEL_CURRENCY);
            unlocked = (_, _) => mainMenuCanvas?.UpdateGoldValue();
            buyPartInfoPanel.OnOpenShopEvent += openShop;
            buyPartInfoPanel.OnPartUnlockedEvent += unlocked;
        }
        BuildRows();
    }

    private void BuildRows()
    {
        isInitializing = true;
        // The panels are found by their order: child 0 holds the parts and child 1 the categories.
        // Reordering the children would swap or lose them.
        partsPanel = transform.childCount > 0 ? transform.GetChild(0).GetComponent<RectTransform>() : null;
        categoriesPanel = transform.childCount > 1 ? transform.GetChild(1).GetComponent<RectTransform>() : null;
        initPartsPanelPosition = partsPanel?.anchoredPosition ?? Vector2.Zero;
        initCategoriesPanelPosition = categoriesPanel?.anchoredPosition ?? Vector2.Zero;
        var equipment = SaveGameController.instance.GetEquipment();
        // The first key the inventory yields serves as the selection when none is stored. With an
        // empty inventory the selection stays empty and no tile matches it.
        string firstOwned = "";
        foreach (var code in equipment.Keys)
        {
            firstOwned = code;
            break;
        }
        selectedPart = Preferences.GetString(PreferenceKeys.CurrentSelectedPartCodeName, "");
        // A new game stores the key empty.
        if (selectedPart.Length == 0)
            selectedPart = firstOwned;
        int stored = Preferences.GetInt(PreferenceKeys.CurrentSelectedCategory, 0);
        // The unsigned comparison refuses negative values as well, so a stored -1 or 7 falls back
        // to Big_Wings.
        currentCategory = (uint)stored < CategoryCount ? (PartCategories)stored : PartCategories.Big_Wings;
        bool selectedFound = false;
        for (int c = 0; c < CategoryCount; c++)
        {
            var view = categoryScrollViews[c];
            if (view?.content == null)
                continue;
            // Clears what the row already holds, so that positions and counts start from zero.
            UIHelper.RemoveAllItemsInScrollContent(view);
            // The category is asked for by the text of its enum name, so renaming a PartCategories
            // member would change the lookup.
            var parts = XMLGliderReader.GetAllPartsFromCategory(((PartCategories)c).ToString());
            int n = 0;
            foreach (var code in parts.Keys)
            {
                var tile = CreateTile(view.content, code, n++);
                // The row that holds the selected part decides which category opens, even if
                // another one was stored. The marker is set here because OnCategoryChanged
                // refreshes without moving it.
                if (code == selectedPart)
                {
                    selectedFound = true;
                    selectedPartButton = tile;
                    SetSelector(tile);
                    OnCategoryChanged(c);
                }
            }
            // Widened to fit once the tiles are counted: three tiles give 535, none gives 40. The
            // height is kept.
            var size = view.content.sizeDelta;
            view.content.sizeDelta = new Vector2(RowWidth(n), size.Y);
        }
        // A stored part that is no longer listed leaves the stored category as it was.
        if (!selectedFound)
            OnCategoryChanged((int)currentCategory);
        isInitializing = false;
    }

    /// <summary>The width of a row of <paramref name="tiles"/> tiles.</summary>
    public static float RowWidth(int tiles) => TileStep * tiles + RowMargin;

    private GameObject CreateTile(RectTransform content, string code, int n)
    {
        var tile = partButtonTemplate != null ? Instantiate(partButtonTemplate, content.transform) : new GameObject(code, content.transform);
        // The name carries the part code to clicks, refreshes and FindTile, so it must not be
        // changed or decorated afterwards.
        tile.name = code;
        tile.SetActive(true);
        if (tile.GetComponent<RectTransform>() is { } rect)
            rect.anchoredPosition = new Vector2(TileStep * n + RowMargin, 0f);
        var t = tile.transform;
        string picture = PartPicturePath(code);
        // The children are looked up by name, and a missing one only leaves its part of the tile
        // out.
        var symbol = t.Find("Symbol")?.gameObject;
        // The part's own rendered picture; the item template at the same path is the rewards' look, not this.
        if (symbol?.GetComponent<Image>() is { } image && Resources.Exists(picture) && Resources.Load<Sprite>(picture) is { } sprite)
        {
            image.sprite = sprite;
            image.color = Color.White;
            image.preserveAspect = true;
        }
        if (t.Find("PartNameText")?.GetComponent<Text>() is { } name)
        {
            // The tile is given a key, not the text, so the label is resolved by the localisation.
            name.localisationKey = CodeNames.PartNameKey(code);
            SwapFonts.SwapFontsOnSpecificComponent(name.gameObject, 0.8f, "");
        }
        ApplyTileState(tile, SaveGameController.instance.GetEquipmentPart(code));
        if (tile.GetComponent<Button>() is { } button)
        {
            if (symbol?.GetComponent<Graphic>() is { } graphic)
                button.targetGraphic = graphic;
            // Locked tiles stay clickable too, since tapping one is the way to the unlock offer.
            button.interactable = true;
            // The handler is bound by name with the tile as its argument, so
            // OnToolboxPartButtonClicked must keep taking one GameObject.
            button.onClick.AddPersistent(this, nameof(OnToolboxPartButtonClicked), tile);
        }
        UIHelper.SetEvolutionUILook(tile, code);
        return tile;
    }

    /// <summary>The rendered picture of a part, shown on its tile.</summary>
    public static string PartPicturePath(string code) => "GliderPartImages/" + code;

    /// <summary>
    /// A missing entry and a count of -1 both mean locked. Counts of 3, 0 and -2 give Available,
    /// NoSparePiece and Unknown.
    /// </summary>
    public static PartTileState StateOf(EquipmentPart? entry) => entry switch
    {
        null => PartTileState.Locked,
        { Count: > 0 } => PartTileState.Available,
        { Count: 0 } => PartTileState.NoSparePiece,
        { Count: -1 } => PartTileState.Locked,
        _ => PartTileState.Unknown,
    };

    private static void ApplyTileState(GameObject tile, EquipmentPart? entry)
    {
        var t = tile.transform;
        var count = t.Find("Count")?.gameObject;
        var plus = t.Find("PlusIcon")?.gameObject;
        var locked = t.Find("UnlockIcon")?.gameObject;
        var state = StateOf(entry);
        // Any other count leaves the icons as they are.
        if (state == PartTileState.Unknown)
            return;
        // The number is written only when it is about to be shown. The entry cannot be null here,
        // because Available comes only from an entry with a positive count.
        if (state == PartTileState.Available && t.Find("Count/CountText")?.GetComponent<Text>() is { } text)
            text.text = entry!.Count.ToString(CultureInfo.InvariantCulture);
        // All three icons are set each time, so a tile that changes state also loses its old icon.
        count?.SetActive(state == PartTileState.Available);
        plus?.SetActive(state == PartTileState.NoSparePiece);
        locked?.SetActive(state == PartTileState.Locked);
    }

    // Refresh -----------------------------------------------------------------------------------

    public void OnRefreshPartScrollView() => OnRefreshPartScrollView((int)currentCategory, true);

    /// <summary>
    /// Takes the category on show; passing false redraws the tiles but leaves the marker where it
    /// is.
    /// </summary>
    public void OnRefreshPartScrollView(bool setSelector) => OnRefreshPartScrollView((int)currentCategory, setSelector);

    /// <summary>
    /// Redraws one row from the inventory without creating or removing tiles. A category out of
    /// range or a row without content is ignored.
    /// </summary>
    public void OnRefreshPartScrollView(int categoryNumber, bool setSelector)
    {
        EnsureBuilt();
        if ((uint)categoryNumber >= CategoryCount || categoryScrollViews[categoryNumber]?.content?.transform is not { } content)
            return;
        var store = SaveGameController.instance;
        // Moving the marker in from another row puts it first and shifts the tiles by one, so the
        // loop then meets the same tile twice. That repeats the same update, and childCount is
        // read on each pass, so the last tile is still reached.
        for (int i = 0; i < content.childCount; i++)
        {
            var tile = content.GetChild(i).gameObject;
            // Passes over the marker and anything without a count text, neither of which shows an
            // inventory state.
            if (tile == listSelector || tile.transform.Find("Count/CountText") == null)
                continue;
            ApplyTileState(tile, store.GetEquipmentPart(tile.name));
            UIHelper.SetEvolutionUILook(tile, tile.name);
            if (setSelector && tile.name == selectedPart)
                SetSelector(tile);
        }
    }

    /// <summary>The tile of a part in its row, or null.</summary>
    public GameObject? FindTile(string code)
    {
        // Searches hidden rows as well, in category order, and gives the first match.
        for (int c = 0; c < CategoryCount; c++)
        {
            if (categoryScrollViews[c]?.content?.transform is not { } content)
                continue;
            for (int i = 0; i < content.childCount; i++)
            {
                var tile = content.GetChild(i).gameObject;
                if (tile != listSelector && tile.name == code)
                    return tile;
            }
        }
        return null;
    }

    /// <summary>The number of tiles in a category's row.</summary>
    public int TileCount(int category)
    {
        if ((uint)category >= CategoryCount || categoryScrollViews[category]?.content?.transform is not { } content)
            return 0;
        int n = 0;
        for (int i = 0; i < content.childCount; i++)
        {
            // The marker may sit in this row and is not a tile.
            if (content.GetChild(i).gameObject != listSelector)
                n++;
        }
        return n;
    }

    public GameObject? GetSelectedButton() => selectedPartButton;

    // Categories ----------------------------------------------------------------------------------

    public void OnCategoryChanged(int changeToCategoryNR)
    {
        if ((uint)changeToCategoryNR >= CategoryCount)
            return;
        currentCategory = (PartCategories)changeToCategoryNR;
        // The canvas keeps its own copy of the category, which has to follow this one.
        if (mainMenuCanvas != null)
            mainMenuCanvas.currentCategory = currentCategory;
        for (int i = 0; i < CategoryCount; i++)
        {
            bool shown = i == changeToCategoryNR;
            var view = categoryScrollViews[i];
            // The row is redrawn before it is shown, as its counts may have changed while it was
            // hidden.
            if (shown)
                OnRefreshPartScrollView(i, false);
            if (view != null)
            {
                view.gameObject.SetActive(shown);
                // Puts the row back at its left end, where the glide is meant to settle.
                if (shown)
                    view.horizontalNormalizedPosition = 0f;
            }
            categoryButtons[i]?.SetActive(shown);
            categoryEnabledSymbols[i]?.SetActive(shown);
        }
        if (currentCategoryText != null)
            currentCategoryText.localisationKey = CodeNames.CategoryNameKey(currentCategory);
        // While the rows are being built only the state above is wanted; the sound and the
        // animations belong to a change made by the player.
        if (isInitializing)
            return;
        glideTime = 0f;
        SoundManager.instance?.PlayClick1();
        if (categoriesGear != null)
        {
            // During a turn the new one starts from the angle the old one was heading for, not
            // from where the gear is. A gear caught at -30 on its way from 0 to -90 goes on to
            // -180, so quick changes still add up to whole quarter turns.
            gearStartAngle = gearTime >= 0f ? gearStartAngle - 90f : categoriesGear.localEulerAngles.Z;
            gearTime = 0f;
        }
        Replay(steamParticles);
    }

    /// <summary>A positive direction goes to the next category, any other to the previous one; both wrap.</summary>
    public void OnCategoryChanged(float direction) => OnCategoryChanged(NextCategory((int)currentCategory, direction));

    /// <summary>
    /// With four categories, 3 goes forward to 0 and 0 goes back to 3. A direction of exactly 0
    /// counts as backward.
    /// </summary>
    public static int NextCategory(int current, float direction)
        => direction > 0f ? (current + 1) % CategoryCount : (current == 0 ? CategoryCount - 1 : current - 1);

    /// <summary>A category button of the choice window: that row, and the window closes.</summary>
    public void OnCategoryChosen(int category)
    {
        // Choosing the row already on show must not replay its sound and glide.
        if (category != (int)currentCategory)
            OnCategoryChanged(category);
        // OnCategoryButtonClicked toggles, so it is called only while the window is open;
        // otherwise it would open it.
        if (isCategoriesWindowOpen)
            OnCategoryButtonClicked();
    }

    public void OnCategoryButtonClicked()
    {
        SoundManager.instance?.PlayClick0();
        // AnimateWindow reads this flag for its direction, and resetting the timer starts the
        // movement.
        isCategoriesWindowOpen = !isCategoriesWindowOpen;
        windowTime = 0f;
    }

    /// <summary>
    /// The float literal selects the overload that steps. OnCategoryChanged(1) with an int would
    /// open category 1 instead.
    /// </summary>
    public void OnNextCategoryClicked() => OnCategoryChanged(1f);

    public void OnPreviousCategoryClicked() => OnCategoryChanged(-1f);

    // Tiles ------------------------------------------------------------------------------------------

    public void OnToolboxPartButtonClicked(GameObject part)
    {
        SoundManager.instance?.PlayClick0();
        string code = part.name;
        // The state is read from the inventory at the moment of the tap, not from the icons on the
        // tile. An unknown state ends with the click sound alone.
        var entry = SaveGameController.instance.GetEquipmentPart(code);
        var state = StateOf(entry);
        if (state == PartTileState.Available)
        {
            // The tile is selected before the event is raised, so listeners already find it in
            // selectedPart and GetSelectedButton.
            RefreshClickedPart(part);
            OnToolboxPartButtonClickedEvent?.Invoke(part);
        }
        else if (state == PartTileState.NoSparePiece)
        {
            buyPartInfoPanel?.ShowInfoBuyMore(part);
            RefreshClickedPart(part);
        }
        else if (state == PartTileState.Locked)
        {
            // Parts that cannot be bought here get an explanation instead of an offer. The other
            // locked parts are offered, and become the selection only once OnUnlockConfirmed runs.
            if (code.Contains("Skarvel", StringComparison.Ordinal))
                UIHelper.ShowInfo("Info.ThisPartIsSkarvel");
            else if (IsQrOnly(code))
                UIHelper.ShowInfo("Info.ThisPartIsQROnly");
            else if (buyPartInfoPanel != null)
            {
                buyPartInfoPanel.ShowInfoUnlockPart(part);
                // The buy-part panel is given the method's name and the tile to hand back on a
                // yes, so OnUnlockConfirmed must keep its single GameObject parameter.
                buyPartInfoPanel.SetPositiveEvent(gameObject, nameof(OnUnlockConfirmed), part);
            }
        }
    }

    /// <summary>Falcon parts come from printed codes only, except the "FalconB" ones, which can be bought.</summary>
    public static bool IsQrOnly(string code)
        => code.Contains("Falcon", StringComparison.Ordinal) && !code.Contains("FalconB", StringComparison.Ordinal);

    /// <summary>
    /// Keeps the fields, the stored preferences and the marker in step. The category is stored as
    /// well, for the case where the part is no longer listed at the next start.
    /// </summary>
    private void RefreshClickedPart(GameObject tile)
    {
        selectedPart = tile.name;
        selectedPartButton = tile;
        Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, selectedPart);
        Preferences.SetInt(PreferenceKeys.CurrentSelectedCategory, (int)currentCategory);
        SetSelector(tile);
    }

    // What the hangar does with a tapped tile on the build floor: mount a spare piece in the selected slot.
    private void MountTile(GameObject tile)
    {
        // The event is raised on other screens too, where a tap only chooses a part; mounting
        // belongs to the build floor.
        if (mainMenuCanvas == null || mainMenuCanvas.currentMenuPanel != EMenuPanels.Menu_Build)
            return;
        if (!SaveGameController.instance.IsPartInEquipment(tile.name))
            return;
        var hub = mainMenuCanvas.GetMainMenuController();
        // The hub reports whether it mounted the part. If it did not, the remove button and the
        // counts stay as they are.
        if (hub == null || !hub.OnToolboxPartButtonClicked(tile.name))
            return;
        mainMenuCanvas.OnRemoveSelectedPartButtonSetActive(true);
        // Mounting uses up a spare piece, so the count may drop or turn into the plus.
        OnRefreshPartScrollView(true);
    }

    // The remove button of the build floor.
    private void OnRemoveSelectedPartButtonClicked()
    {
        mainMenuCanvas?.OnRemoveSelectedPartButtonSetActive(false);
        mainMenuCanvas?.GetMainMenuController()?.OnRemoveSelectedPartButtonClicked();
        // Comes after the hub has taken the part off, so the tiles show the inventory as it is
        // then.
        OnRefreshPartScrollView(true);
    }

    /// <summary>The buy-part panel's yes after a payment: the part is the player's now.</summary>
    public void OnUnlockConfirmed(GameObject part)
    {
        // The refresh reads the inventory, so the part has to be there before this is called or
        // the padlock stays. Selecting comes first, so the refresh puts the marker on this tile.
        RefreshClickedPart(part);
        OnRefreshPartScrollView(true);
        SoundManager.instance?.PlaySecretPickup();
        if (goldParticles != null)
            PlaceAt(goldParticles, part, new Vector2(0.1f, 0f));
        if (particlesUnlock != null)
            PlaceAt(particlesUnlock, part, Vector2.Zero);
        // The turning and the burst are started after both objects have been moved over the tile.
        StartRotation(goldParticles);
        StartRotation(particlesUnlock);
        Replay(goldParticles);
        Replay(particlesUnlock);
    }

    // The bursts live outside the rows' mask: they are put over the tile in their parent's space.
    private static void PlaceAt(GameObject burst, GameObject tile, Vector2 offset)
    {
        var rect = burst.GetComponent<RectTransform>();
        var parent = burst.transform.parent?.GetComponent<RectTransform>();
        var target = tile.GetComponent<RectTransform>();
        if (rect == null || parent == null || target == null)
            return;
        // Screen space is the common ground between the tile in its scrolled row and the burst,
        // which has another parent.
        var centre = target.screenRect.center;
        if (parent.ScreenPointToLocal(centre, out var local))
        {
            // Anchored positions count from the anchors and the local point from the parent's
            // pivot. Putting both anchors on the pivot makes the two agree.
            rect.anchorMin = rect.anchorMax = parent.pivot;
            rect.anchoredPosition = local + offset;
        }
    }

    private static void StartRotation(GameObject? target)
    {
        if (target?.GetComponent<TransformRotationAnimator>() is { } spin)
            spin.StartAnimation();
    }

    private static void Replay(GameObject? burst)
    {
        if (burst == null)
            return;
        // A burst flies out each time it is shown.
        burst.SetActive(false);
        // Switching off first is what restarts a burst that is still active, as setting an active
        // object active changes nothing.
        burst.SetActive(true);
    }

    // Marker and snapping ------------------------------------------------------------------------------

    private void SetSelector(GameObject tile)
    {
        if (!isPartsToolboxSnappedToScreen || listSelectorTemplate == null)
            return;
        var parent = tile.transform.parent;
        if (parent == null)
            return;
        // Created on first use and kept from then on; later selections only move it.
        if (listSelector == null)
        {
            listSelector = Instantiate(listSelectorTemplate, parent);
            listSelector.name = "ListSelector";
            listSelector.SetActive(true);
        }
        listSelector.transform.SetParent(parent, false);
        // Siblings are drawn in order, so the first one lies behind the tiles.
        listSelector.transform.SetAsFirstSibling();
        var rect = listSelector.GetComponent<RectTransform>();
        var tileRect = tile.GetComponent<RectTransform>();
        // Stands 20 to the left of the tile's position, so 350 for the third tile at 370. The
        // height comes from the marker's own template.
        if (rect != null && tileRect != null)
            rect.anchoredPosition = new Vector2(tileRect.anchoredPosition.X - 20f, rect.anchoredPosition.Y);
    }

    /// <summary>While the upgrade window or the shop is open the list stays where it was built, whatever the hangar's animations do.</summary>
    public void SetPartsToolbarSnapped(bool snapped) => pinned = snapped;

    /// <summary>
    /// Has no effect before the first selection has created the marker.
    /// </summary>
    public void SetListSelectorEnabled(bool enabled) => listSelector?.SetActive(enabled);

    // Frame ---------------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AnimateGear(dt);
        AnimateWindow(dt);
        AnimateGlide(dt);
        ReadCategoryInput();
    }

    /// <summary>
    /// Runs after every Update of the frame, so the stored positions replace whatever was written
    /// to the panels there.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!pinned)
            return;
        if (partsPanel != null)
            partsPanel.anchoredPosition = initPartsPanelPosition;
        if (categoriesPanel != null)
            categoriesPanel.anchoredPosition = initCategoriesPanelPosition;
    }

    private void AnimateGear(float dt)
    {
        if (gearTime < 0f || categoriesGear == null)
            return;
        gearTime += dt;
        // The factor 4 is one over GearTurnSeconds, so the two must change together. Halfway, at
        // 0.125 seconds, p is 0.5 and its square 0.25, which turns the gear by 22.5 of its 90
        // degrees.
        float p = MathF.Min(1f, 4f * gearTime);
        var e = categoriesGear.localEulerAngles;
        categoriesGear.localEulerAngles = new Vector3(e.X, e.Y, gearStartAngle - 90f * MathF.Min(1f, p * p));
        // Tested after the angle is set, so the last step lands on the full quarter turn before
        // the timer goes idle.
        if (gearTime >= GearTurnSeconds)
            gearTime = -1f;
    }

    private void AnimateWindow(float dt)
    {
        if (windowTime < 0f || categorySelectWindow == null)
            return;
        windowTime += dt;
        float p = Math.Clamp(windowTime / WindowSeconds, 0f, 1f);
        // 0 is closed and 1 is open. Halfway through, opening has reached 0.25, which gives a
        // height of 187.75, and closing is still at 0.75; both start slowly and end fast.
        float k = isCategoriesWindowOpen ? p * p : 1f - p * p;
        var pos = categorySelectWindow.anchoredPosition;
        categorySelectWindow.anchoredPosition = new Vector2(pos.X, WindowClosedY + (WindowOpenY - WindowClosedY) * k);
        // Axis 1 is the vertical one; the width is not touched.
        categorySelectWindow.SetSizeWithCurrentAnchors(1, WindowClosedHeight + (WindowOpenHeight - WindowClosedHeight) * k);
        if (windowTime >= WindowSeconds)
            windowTime = -1f;
    }

    // The new row glides in from the right and settles at its start.
    private void AnimateGlide(float dt)
    {
        if (glideTime < 0f || categoryScrollViews[(int)currentCategory]?.content is not { } content)
            return;
        glideTime += dt;
        float p = Math.Clamp(glideTime / RowGlideSeconds, 0f, 1f);
        // Starts fast and settles gently. The row begins up to 82.5 to the right, half a tile
        // step; at half time ease is 0.875 and about 10.3 is left, and at the end exactly 0.
        float ease = 1f - (1f - p) * (1f - p) * (1f - p);
        var pos = content.anchoredPosition;
        content.anchoredPosition = new Vector2(TileStep * 0.5f * (1f - ease), pos.Y);
        if (p >= 1f)
            glideTime = -1f;
    }

    // Page keys, and the wheel over the toolbox (elsewhere the wheel zooms the camera).
    private void ReadCategoryInput()
    {
        // Keys and wheel count only on the build floor and only while the canvas reports the
        // hangar's input as free.
        if (mainMenuCanvas == null || mainMenuCanvas.currentMenuPanel != EMenuPanels.Menu_Build || !mainMenuCanvas.IsHangarInputFree())
            return;
        // Each key branch returns, so pressing several keys in one frame moves by one category at
        // most.
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.E))
        {
            OnCategoryChanged(1f);
            return;
        }
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.Q))
        {
            OnCategoryChanged(-1f);
            return;
        }
        float wheel = Input.mouseScrollDelta.Y;
        // Only the sign of the wheel counts, so a fast spin still moves one category per frame. A
        // negative value goes to the next category.
        if (wheel != 0f && partsPanel != null && partsPanel.ContainsScreenPoint(Input.mousePosition))
            OnCategoryChanged(wheel < 0f ? 1f : -1f);
    }
}
