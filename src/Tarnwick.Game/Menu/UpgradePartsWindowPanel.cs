/*
 * Lets the player choose an owned part kind and raise its fusion or evolution level for pieces and
 * currency. OnEnable reloads the inventory, restores the last choice and fills the tiles, prices
 * and statistics; a tap on a tile goes through SelectPart, which refreshes the same panels. An
 * upgrade takes two steps: the first click opens the confirm group and previews the new levels,
 * and confirming checks the cost again, pays, raises the level and ends in AfterUpgrade, which
 * redraws and saves. Both paths share selectedPart, its inventory entry and the four charts, whose
 * previews must be set before the bars grow to them.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The upgrade window: fuses and evolves the part kinds the player owns, with the part's statistics
/// as bars and a preview of what the upgrade gives. Every piece of a kind shares its levels, so an
/// upgrade improves the mounted pieces too; the hangar re-dresses its models when the window closes.
/// </summary>
public sealed class UpgradePartsWindowPanel : Behaviour
{
    public const string ScreenName = "UpgradePanel";
    /// <summary>
    /// Joined with a part's code name to find its rendered picture; SwapPicture falls back to
    /// otherImagesFolder when there is none.
    /// </summary>
    public const string PartImagesFolder = "GliderPartImages/";
    public const string NotEnoughForFusionKey = "Info.NotEnoughResourcesFusion";
    public const string NotEnoughForEvolutionKey = "Info.NotEnoughResourcesEvolution";
    public const string OnePartKey = "CURRENCY.ONE_PART";
    public const string PartsKey = "CURRENCY.PART";
    public static readonly Color DisabledButtonColour = new(0.5f, 0.5f, 0.5f);

    public MainMenuCanvas? canvas;
    /// <summary>Plays on every opening.</summary>
    public UIScaleAnimator? openAnimation;

    /// <summary>Tile of a part or a price: "Symbol", "PartNameText", "Count/CountText", "Stars", the plates and "CheckIcon".</summary>
    public GameObject? partButtonTemplate;
    /// <summary>Where a picture of a thing that is not a rendered part comes from ("gold", "scrap", "energy" or a code name).</summary>
    public string otherImagesFolder = "Items/";
    /// <summary>The owned part kinds, one tile each, tapped to choose.</summary>
    public RectTransform? partListContent;
    public float partListSpacing = 250f;
    /// <summary>Laid over the chosen part's tile.</summary>
    public GameObject? selectedMarker;

    public GameObject? upgradePanel;
    public GameObject? fusionPanel;
    public GameObject? fusionItemsCountInfo;
    public GameObject? fusionPriceInfo;
    public Button? fusionBtn;
    public GameObject? fusionButtonsContainer;
    public GameObject? evolutionPanel;
    public ScrollRect? evolutionCurrencyScrollView;
    public float evolutionTileSpacing = 240f;
    public float evolutionListMargin = 20f;
    public Button? evolutionBtn;
    public GameObject? evolutionButtonsContainer;
    /// <summary>Rows "Stat1" to "Stat4", each with "StatLabelTf" and a chart "Chart".</summary>
    public GameObject? partInfoPanel;
    /// <summary>"PartName" and the star row "Stars".</summary>
    public GameObject? partNamePanel;
    public GameObject? maxFusionLevelReachedInfo;
    public GameObject? maxEvolutionLevelReachedInfo;
    public GameObject? particlesFusion;
    public GameObject? particlesEvolution;

    /// <summary>
    /// Code name of the chosen kind and key into equipment. Empty means the player owns nothing to
    /// choose, and the upgrade methods check for that.
    /// </summary>
    [NonSerialized] public string selectedPart = "";
    /// <summary>
    /// Tile of the chosen kind. RefreshPartList destroys all tiles, so this must be looked up again
    /// with TileOf after each rebuild.
    /// </summary>
    [NonSerialized] public GameObject? selectedPartButton;
    /// <summary>
    /// Result of the latest UpdateEvolutionInfo: true when each listed price is covered and there
    /// is at least one. OnEvolutionConfirmClick refreshes it before relying on it.
    /// </summary>
    [NonSerialized] public bool allowEvolution = true;
    /// <summary>
    /// Inventory entries by code name. Upgrades write the new levels straight into these entry
    /// objects before SaveGameData is called, so replacing them with copies would lose the upgrade.
    /// </summary>
    [NonSerialized] public Dictionary<string, EquipmentPart>? equipment;
    [NonSerialized] public MainMenuController? mainMenuController;

    /// <summary>
    /// Indexes 0 to 3 stand for the rows named "Stat1" to "Stat4", here and in the two arrays
    /// below. A row or child that is not found stays null and is skipped later.
    /// </summary>
    [NonSerialized] private readonly GameObject?[] rows = new GameObject?[4];
    [NonSerialized] private readonly Text?[] rowLabels = new Text?[4];
    [NonSerialized] private readonly UpgradeStatChart?[] charts = new UpgradeStatChart?[4];
    [NonSerialized] private readonly List<GameObject> partTiles = new();
    [NonSerialized] private bool initialised;
    /// <summary>
    /// Set by PrepareOpening and passed by reference to StartOpening on each update, so the
    /// animation's start is handled after the window is enabled.
    /// </summary>
    [NonSerialized] private bool opening;
    /// <summary>
    /// True between OnEnable and OnDisable; it keeps the closing work and OnPartUnlocked from
    /// acting on a window that is not showing.
    /// </summary>
    [NonSerialized] private bool shown;

    public bool IsFusionGroupOpen => fusionButtonsContainer != null && fusionButtonsContainer.activeSelf;
    public bool IsEvolutionGroupOpen => evolutionButtonsContainer != null && evolutionButtonsContainer.activeSelf;
    /// <summary>
    /// Valid for rows 0 to 3 only; any other index throws.
    /// </summary>
    public UpgradeStatChart? Chart(int row) => charts[row];
    public GameObject? Row(int row) => rows[row];
    public IReadOnlyList<GameObject> PartTiles => partTiles;

    /// <summary>Once, before the first showing: takes the inventory and finds the rows.</summary>
    public void Init()
    {
        if (initialised)
            return;
        initialised = true;
        equipment = SaveGameController.instance.GetEquipment();
        if (partInfoPanel != null)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var row = partInfoPanel.transform.Find("Stat" + (i + 1).ToString(CultureInfo.InvariantCulture));
                rows[i] = row?.gameObject;
                rowLabels[i] = row?.Find("StatLabelTf")?.GetComponent<Text>();
                charts[i] = row?.Find("Chart")?.GetComponent<UpgradeStatChart>();
            }
        }
    }

    public void OnSetMainMenuController(MainMenuController controller) => mainMenuController = controller;

    /// <summary>
    /// Looked up through the canvas on first need and then kept. It stays null without a canvas, so
    /// callers must allow for that.
    /// </summary>
    private MainMenuController? Hub => mainMenuController ??= canvas?.GetMainMenuController();

    // ---- Showing and hiding ----------------------------------------------------------------------

    protected override void OnEnable()
    {
        Init();
        opening = MenuStandInPanel.PrepareOpening(openAnimation);
        shown = true;
        // Fetched again on each opening, because Init takes the inventory only once.
        equipment = SaveGameController.instance.GetEquipment();
        string stored = Preferences.GetString(PreferenceKeys.CurrentSelectedPartCodeName, "");
        // The remembered choice counts only while that kind is still owned; otherwise the first
        // owned part is taken.
        selectedPart = equipment.ContainsKey(stored) ? stored : FirstOwnedPart();
        if (upgradePanel != null)
            upgradePanel.SetActive(true);
        CloseGroups();
        // The list must be rebuilt before TileOf is asked, and the tile known before MarkSelected
        // can attach the marker to it.
        RefreshPartList();
        selectedPartButton = TileOf(selectedPart);
        MarkSelected();
        UpdateFusionInfo();
        UpdateEvolutionInfo();
        UpdatePartInfo(false);
        AnalyticsController.LogScreen(ScreenName);
    }

    protected override void Update() => MenuStandInPanel.StartOpening(ref opening, openAnimation);

    protected override void OnDisable()
    {
        if (!shown)
            return;
        shown = false;
        CleanSimulations();
        // An empty choice is not stored, so it cannot overwrite the last real one.
        if (selectedPart.Length > 0)
            Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, selectedPart);
        // A call on the next frame, not now: when the whole scene goes, the hub is going too and
        // its pending calls go with it.
        var hub = Hub;
        if (hub && hub!.isActiveAndEnabled)
            hub.Invoke(nameof(MainMenuController.RefreshGliderParts), 0f);
    }

    private string FirstOwnedPart()
    {
        // Catalogue order decides first, matching the order of the tiles. The second loop serves
        // an inventory whose kinds are all absent from the catalogue; an empty inventory gives the
        // empty string.
        foreach (var code in XMLGliderReader.GetAllParts().Keys)
        {
            if (equipment!.ContainsKey(code))
                return code;
        }
        foreach (var code in equipment!.Keys)
            return code;
        return "";
    }

    public void OnCloseClicked()
    {
        PlayButtonClickSound();
        // With a canvas, closing is left to its own handler; a window without one simply hides
        // itself.
        if (canvas != null)
            canvas.SendMessage(nameof(MainMenuCanvas.OnPanelCloseButtonClicked));
        else
            gameObject.SetActive(false);
    }

    public void OnBack()
    {
        if (canvas != null)
            canvas.SendMessage(nameof(MainMenuCanvas.OnBackPressed));
        else
            gameObject.SetActive(false);
    }

    public void PlayButtonClickSound() => SoundManager.instance?.PlayClick0();

    // ---- The part list ------------------------------------------------------------------------

    /// <summary>A tile per owned kind in catalogue order, with its spare pieces and its look.</summary>
    private void RefreshPartList()
    {
        if (partListContent == null || partButtonTemplate == null)
            return;
        // The marker may be a child of a tile that is about to be destroyed, so it is moved to the
        // window first; otherwise it would be destroyed along with that tile.
        if (selectedMarker != null)
            selectedMarker.transform.SetParent(transform, false);
        UIHelper.DestroyChildren(partListContent.transform, immediately: true);
        partTiles.Clear();
        foreach (var code in XMLGliderReader.GetAllParts().Keys)
        {
            // Kinds not owned get no tile and leave no gap, since positions count the tiles made
            // so far.
            if (!equipment!.TryGetValue(code, out var entry))
                continue;
            var tile = NewTile(partListContent.transform, code);
            // Tiles are placed half a spacing in from the edge: at a spacing of 250 they sit at
            // 125, 375 and 625, and three of them make a content width of 750.
            tile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(partListSpacing * 0.5f + partTiles.Count * partListSpacing, 0f);
            DressPartTile(tile, code, entry);
            if (tile.GetComponent<Button>() is { } button)
            {
                button.interactable = true;
                // The code name is bound to the click, so one handler serves all tiles.
                button.onClick.AddPersistent(this, nameof(OnPartTileClicked), code);
            }
            partTiles.Add(tile);
        }
        partListContent.sizeDelta = new Vector2(partTiles.Count * partListSpacing, partListContent.sizeDelta.Y);
    }

    private void DressPartTile(GameObject tile, string code, EquipmentPart entry)
    {
        // The picture is fitted only while the symbol has neither children nor an image. Dressing
        // the same tile again after an upgrade therefore renews its texts and stars but keeps the
        // picture.
        if (tile.transform.Find("Symbol") is { } symbol && symbol.childCount == 0 && symbol.GetComponent<Image>() == null)
            SwapPicture(tile, ItemType.PART, code);
        SetText(tile, "PartNameText", Localisation.Get(CodeNames.PartNameKey(code)), 0.8f);
        SetText(tile, "Count/CountText", "x" + entry.Count.ToString(CultureInfo.InvariantCulture), 0.8f);
        UIHelper.SetEvolutionUILook(tile, code);
        SetActive(tile.transform, "CheckIcon", false);
    }

    private GameObject? TileOf(string code)
    {
        // Works because NewTile names each tile after its code. Gives null when the code has no
        // tile, and the marker is then hidden.
        foreach (var tile in partTiles)
        {
            if (tile.name == code)
                return tile;
        }
        return null;
    }

    private void MarkSelected()
    {
        if (selectedMarker == null)
            return;
        selectedMarker.SetActive(selectedPartButton != null);
        if (selectedPartButton == null)
            return;
        selectedMarker.transform.SetParent(selectedPartButton.transform, false);
        // Last among its siblings, so it is drawn over the tile's other elements.
        selectedMarker.transform.SetAsLastSibling();
    }

    /// <summary>A tile of the list was tapped: that part is the one upgraded.</summary>
    public void OnPartTileClicked(string code)
    {
        if (equipment == null || !equipment.ContainsKey(code))
            return;
        PlayButtonClickSound();
        SelectPart(code, TileOf(code));
        // Closing the groups also clears the previews, which belonged to the part chosen before.
        CloseGroups();
    }

    /// <summary>A part unlocked elsewhere while the window shows: it is the one chosen.</summary>
    public void OnPartUnlocked(string code)
    {
        // Nothing is lost by ignoring this while hidden, because OnEnable rebuilds the list from
        // the current inventory.
        if (!shown)
            return;
        RefreshPartList();
        SelectPart(code, TileOf(code));
    }

    /// <summary>
    /// Common path for changing the choice while the window is open. The tile must come from the
    /// current list, and selectedPart must be set before the update methods run, since they all
    /// read it.
    /// </summary>
    private void SelectPart(string code, GameObject? tile)
    {
        selectedPart = code;
        selectedPartButton = tile;
        Preferences.SetString(PreferenceKeys.CurrentSelectedPartCodeName, code);
        MarkSelected();
        UpdateFusionInfo();
        UpdateEvolutionInfo();
        UpdatePartInfo(false);
    }

    // ---- Fusion -------------------------------------------------------------------------------

    private EquipmentPart? Entry => equipment != null && equipment.TryGetValue(selectedPart, out var e) ? e : null;
    /// <summary>
    /// Zero also when no entry exists, so a level of 0 does not prove ownership; the confirm
    /// methods test Entry itself for that.
    /// </summary>
    private int FusionLevel => Entry?.PartFusionLevel ?? 0;
    private int EvolutionLevel => Entry?.PartEvolutionLevel ?? 0;

    public void UpdateFusionInfo()
    {
        int level = FusionLevel;
        // With a maximum of 5, levels 0 to 4 can still be fused. At the maximum, or with nothing
        // chosen, the price tiles give way to the notice.
        if (selectedPart.Length == 0 || level >= XMLGliderReader.GetMaxFusion(selectedPart))
        {
            SetButton(fusionBtn, false);
            fusionPriceInfo?.SetActive(false);
            fusionItemsCountInfo?.SetActive(false);
            maxFusionLevelReachedInfo?.SetActive(true);
            ClearInfoTile(fusionPriceInfo);
            ClearInfoTile(fusionItemsCountInfo);
            return;
        }
        fusionPanel?.SetActive(true);
        fusionPriceInfo?.SetActive(true);
        fusionItemsCountInfo?.SetActive(true);
        maxFusionLevelReachedInfo?.SetActive(false);
        var store = SaveGameController.instance;
        // Costs are asked for by the present level, so level 2 gives the cost of going from 2 to
        // 3.
        int pieces = XMLGliderReader.GetFusionUpgradeItemCount(selectedPart, level);
        int price = XMLGliderReader.GetFusionUpgradePrice(selectedPart, level);
        if (fusionItemsCountInfo != null)
        {
            SwapPicture(fusionItemsCountInfo, ItemType.PART, selectedPart);
            UIHelper.SetEvolutionUILook(fusionItemsCountInfo, selectedPart);
            SetText(fusionItemsCountInfo, "PartNameText", PiecesText(pieces), 0.8f);
            // The check icons only inform. The button below is enabled even when something is
            // lacking, and the confirm step then shows the message.
            SetActive(fusionItemsCountInfo.transform, "CheckIcon", (Entry?.Count ?? 0) >= pieces);
        }
        if (fusionPriceInfo != null)
        {
            SwapPicture(fusionPriceInfo, ItemType.GOLD, "gold");
            UIHelper.HideStars(fusionPriceInfo);
            SetText(fusionPriceInfo, "PartNameText", Amount(price) + " " + Localisation.Get(CodeNames.CurrencyNameKey(ItemType.GOLD)), 0.8f);
            SetActive(fusionPriceInfo.transform, "CheckIcon", store.GetGoldValue() >= price);
        }
        SetButton(fusionBtn, true);
    }

    /// <summary>"1 piece" or "3 pieces", in the player's language.</summary>
    public static string PiecesText(int count) =>
        Amount(count) + " " + Localisation.Get(count == 1 ? OnePartKey : PartsKey);

    public void OnFusionClick()
    {
        if (selectedPart.Length == 0 || FusionLevel >= XMLGliderReader.GetMaxFusion(selectedPart))
            return;
        PlayButtonClickSound();
        // The other group is closed first, so at most one pair of confirm buttons is open and the
        // charts preview a single upgrade.
        CloseGroup(evolutionBtn, evolutionButtonsContainer);
        OpenGroup(fusionBtn, fusionButtonsContainer);
        // From fusion 2 and evolution 1, the bars preview fusion 3 and evolution 1.
        Preview(FusionLevel + 1, EvolutionLevel);
    }

    public void OnFusionCancelClick()
    {
        CloseGroup(fusionBtn, fusionButtonsContainer);
        CleanSimulations();
    }

    /// <summary>
    /// Checks level and cost again, then works in a fixed order: preview, payment, new level,
    /// redraw. Each refusal goes through the cancel handler, which closes the group and clears the
    /// preview.
    /// </summary>
    public void OnFusionConfirmClick()
    {
        var entry = Entry;
        var store = SaveGameController.instance;
        int level = FusionLevel;
        if (entry == null || level >= XMLGliderReader.GetMaxFusion(selectedPart))
        {
            OnFusionCancelClick();
            return;
        }
        int pieces = XMLGliderReader.GetFusionUpgradeItemCount(selectedPart, level);
        int price = XMLGliderReader.GetFusionUpgradePrice(selectedPart, level);
        // A negative count or price is refused outright. It would pass the comparisons with the
        // stock, and subtracting a price of -5 would add 5 gold.
        if (pieces < 0 || price < 0 || entry.Count < pieces || store.GetGoldValue() < price)
        {
            UIHelper.ShowInfo(NotEnoughForFusionKey);
            OnFusionCancelClick();
            return;
        }
        // Make sure the preview is the next level's before the bars grow to it.
        Preview(level + 1, entry.PartEvolutionLevel);
        store.SaveGoldValue(store.GetGoldValue() - price);
        // The spent pieces come off and one is returned. With 5 in stock and 3 needed, 5 - 3 + 1
        // leaves 3.
        store.RemovePartFromEquipment(selectedPart, pieces);
        store.AddPartToEquipment(selectedPart, 1);
        // Uses the level read at the start, the same one the cost was based on.
        entry.PartFusionLevel = level + 1;
        Hub?.OnChangeGoldValue();
        AfterUpgrade(fusionBtn, fusionButtonsContainer, particlesFusion);
    }

    // ---- Evolution ----------------------------------------------------------------------------

    public void UpdateEvolutionInfo()
    {
        // The old price tiles go before the early return, so an evolved part does not keep the
        // prices of the part shown earlier.
        var content = evolutionCurrencyScrollView?.content;
        if (content != null)
            UIHelper.DestroyChildren(content.transform, immediately: true);
        // Only evolution level 0 can be raised, so a kind evolves once.
        if (selectedPart.Length == 0 || EvolutionLevel != 0)
        {
            SetButton(evolutionBtn, false);
            maxEvolutionLevelReachedInfo?.SetActive(true);
            return;
        }
        evolutionPanel?.SetActive(true);
        maxEvolutionLevelReachedInfo?.SetActive(false);
        // Assumed affordable until an item in the loop proves otherwise.
        allowEvolution = true;
        var prices = XMLGliderReader.GetEvolutionPrices(selectedPart, FusionLevel, EvolutionLevel);
        int count = prices?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var item = prices![i];
            bool enough = Owned(item) >= item.Value;
            if (!enough)
                allowEvolution = false;
            // Placed after the affordability test, so allowEvolution comes out right even when
            // there is no list or template to draw with.
            if (content == null || partButtonTemplate == null)
                continue;
            var tile = NewTile(content.transform, item.ItemName);
            // With a spacing of 240 and a margin of 20, the tiles stand at 20, 260 and 500, and
            // three of them make the content 740 wide.
            tile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(evolutionTileSpacing * i + evolutionListMargin, 0f);
            if (tile.GetComponent<Button>() is { } button)
                button.interactable = false;
            if (tile.transform.Find("FrontPlate") is { } front)
                front.localScale = new Vector3(1.06f, 1f, 1f);
            SwapPicture(tile, item.type, item.ItemName);
            if (item.type == ItemType.PART)
                UIHelper.SetEvolutionUILook(tile, item.ItemName);
            else
                UIHelper.HideStars(tile);
            SetActive(tile.transform, "CheckIcon", enough);
            SetText(tile, "PartNameText", PriceText(item), 0.8f);
            SetActive(tile.transform, "Count", false);
        }
        if (content != null)
            content.sizeDelta = new Vector2(evolutionTileSpacing * count + evolutionListMargin, content.sizeDelta.Y);
        // With no price at all there is nothing to evolve into.
        SetButton(evolutionBtn, count > 0);
        // An empty price list never enters the loop and would leave the flag true, so the confirm
        // step must be blocked here.
        if (count == 0)
            allowEvolution = false;
    }

    /// <summary>A price item's line: "1 piece", "4 pieces", "3500 gold".</summary>
    public static string PriceText(ItemController item) =>
        item.type == ItemType.PART && item.Value == 1
            ? Amount(item.Value) + " " + Localisation.Get(OnePartKey)
            : Amount(item.Value) + " " + Localisation.Get(CodeNames.CurrencyNameKey(item.type));

    private long Owned(ItemController item)
    {
        var store = SaveGameController.instance;
        // An item type not listed counts as owning nothing, so any positive price in it blocks the
        // evolution.
        return item.type switch
        {
            ItemType.PART => store.GetEquipmentPart(item.ItemName)?.Count ?? 0,
            ItemType.GOLD => store.GetGoldValue(),
            ItemType.ENERGY => store.GetEnergyValue(),
            ItemType.SCRAP => store.GetScrapValue(),
            _ => 0,
        };
    }

    public void OnEvolutionClick()
    {
        if (selectedPart.Length == 0 || EvolutionLevel != 0)
            return;
        PlayButtonClickSound();
        CloseGroup(fusionBtn, fusionButtonsContainer);
        OpenGroup(evolutionBtn, evolutionButtonsContainer);
        // Evolving resets fusion to zero, so the preview does too: fusion 4 and evolution 0
        // preview as fusion 0 and evolution 1.
        Preview(0, EvolutionLevel + 1);
    }

    public void OnEvolutionCancelClick()
    {
        CloseGroup(evolutionBtn, evolutionButtonsContainer);
        CleanSimulations();
    }

    public void OnEvolutionConfirmClick()
    {
        var entry = Entry;
        if (entry == null || entry.PartEvolutionLevel != 0)
        {
            OnEvolutionCancelClick();
            return;
        }
        // The check is made again: spending elsewhere may have happened since the prices were shown.
        UpdateEvolutionInfo();
        if (!allowEvolution)
        {
            UIHelper.ShowInfo(NotEnoughForEvolutionKey);
            OnEvolutionCancelClick();
            return;
        }
        // Sets the target of the bar animation that AfterUpgrade starts, so it must come before
        // that call.
        Preview(0, entry.PartEvolutionLevel + 1);
        var store = SaveGameController.instance;
        var hub = Hub;
        // Read with the levels from before the upgrade, as the prices depend on them. The list
        // cannot be null here, because allowEvolution is false when there are no prices.
        var prices = XMLGliderReader.GetEvolutionPrices(selectedPart, entry.PartFusionLevel, entry.PartEvolutionLevel)!;
        foreach (var item in prices)
        {
            switch (item.type)
            {
                case ItemType.PART:
                    // The pieces come from the evolved part's own entry, as the price names it.
                    store.RemovePartFromEquipment(selectedPart, (int)Math.Min(item.Value, int.MaxValue));
                    // One piece is given back, as with fusion: a price of 4 pieces lowers the
                    // stock by 3.
                    store.AddPartToEquipment(selectedPart, 1);
                    break;
                case ItemType.GOLD:
                    // The total is read anew for each item and the hub is told at once, so its
                    // display follows each payment.
                    store.SaveGoldValue(store.GetGoldValue() - item.Value);
                    hub?.OnChangeGoldValue();
                    break;
                case ItemType.ENERGY:
                    store.SaveEnergyValue(store.GetEnergyValue() - item.Value);
                    hub?.OnChangeEnergyValue();
                    break;
                case ItemType.SCRAP:
                    store.SaveScrapValue(store.GetScrapValue() - item.Value);
                    hub?.OnChangeScrapsValue();
                    break;
            }
        }
        // The levels change only after the payments. Fusion starts again from zero on the evolved
        // part.
        entry.PartFusionLevel = 0;
        entry.PartEvolutionLevel += 1;
        AfterUpgrade(evolutionBtn, evolutionButtonsContainer, particlesEvolution);
    }

    /// <summary>
    /// Shared end of both upgrades, called once the new levels are in the entry. It closes the
    /// group directly and not through the cancel handlers, because those also clear the previews to
    /// which the bars are growing.
    /// </summary>
    private void AfterUpgrade(Button? button, GameObject? group, GameObject? particles)
    {
        UpdateFusionInfo();
        UpdatePartInfo(true);
        UpdateEvolutionInfo();
        // Only the chosen tile is dressed again; its code and position have not changed, so the
        // list need not be rebuilt.
        var tile = selectedPartButton;
        if (tile != null && Entry is { } entry)
            DressPartTile(tile, selectedPart, entry);
        SaveGameController.instance.SaveGameData(false);
        CloseGroup(button, group);
        SoundManager.instance?.PlaySecretPickup();
        if (particles != null)
        {
            // Each showing is a new burst.
            particles.SetActive(false);
            particles.SetActive(true);
        }
    }

    // ---- Statistics ---------------------------------------------------------------------------

    private GliderPart? Template(string code) =>
        code.Length > 0 && Resources.Exists(CodeNames.TemplatePath(code)) ? Resources.Load<GliderPart>(CodeNames.TemplatePath(code)) : null;

    private static float Maximum(string key) =>
        XMLGameConfigReader.GetPartStatistics().TryGetValue(key, out var value) ? value : 0f;

    /// <summary>The four rows: labels, and bars of the base and present values, or grown to the preview after an upgrade.</summary>
    public void UpdatePartInfo(bool showUpgradeStatsAnimation)
    {
        if (partNamePanel != null)
        {
            SetText(partNamePanel, "PartName", selectedPart.Length > 0 ? Localisation.Get(CodeNames.PartNameKey(selectedPart)) : "", 1f);
            if (partNamePanel.transform.Find("Stars") is { } stars)
                UIHelper.OnSetStarsUI(stars, FusionLevel);
        }
        // Null when nothing is chosen or the part has no template. The rows are then hidden and
        // the charts left alone.
        var part = Template(selectedPart);
        var boost = part?.booster;
        int f = FusionLevel, e = EvolutionLevel;
        for (int i = 0; i < rows.Length; i++)
        {
            var (label, max, baseValue, value, shownRow) = Statistic(i, part, boost, f, e);
            // A row can also be hidden for a valid part, such as the radius of a booster without a
            // field.
            rows[i]?.SetActive(shownRow && part != null);
            if (rowLabels[i] is { } text)
            {
                text.text = Localisation.Get(label);
                SwapFonts.SwapFontsOnSpecificComponent(text.gameObject, 0.8f, "");
            }
            var chart = charts[i];
            if (chart == null || !shownRow || part == null)
                continue;
            // The animation takes no values here: it relies on Preview having been called for the
            // new levels. Otherwise the chart is given its maximum, base and present values.
            if (showUpgradeStatsAnimation)
                chart.ShowUpgradeAnimation();
            else
                chart.SetData(Maximum(max), baseValue, value);
        }
    }

    /// <summary>Row <paramref name="row"/> of a part at the given levels: its label and maximum keys, base and levelled values.</summary>
    public static (string label, string max, float baseValue, float value, bool shown) Statistic(int row, GliderPart? part, BoostBaseController? boost, int f, int e)
    {
        // Callers treat the false flag as a row to skip, so the empty keys and zeros are not drawn
        // as a bar.
        if (part == null)
            return ("", "", 0f, 0f, false);
        // A booster replaces aerodynamics, lift and steering with power, fuel and radius.
        // Durability stays in the third row and is read from the part in both cases.
        if (boost != null)
        {
            return row switch
            {
                0 => ("Stats.Power", "power", boost.boostPower, boost.GetSimulatedPower(f, e), true),
                1 => ("Stats.Fuel", "fuel", boost.boostFuel, boost.GetSimulatedFuel(f, e), true),
                2 => ("Stats.Durability", "durability", part.GetDurabilityBaseFactor(), part.GetSimulationDurability(f, e), true),
                _ => ("Stats.Radius", "fieldRadius", boost.GetFieldRadius(), boost.GetSimulatedRadius(f, e), boost.HasField),
            };
        }
        return row switch
        {
            0 => ("Stats.Aerodynamics", "aerodynamics", part.GetAerodynamicsBaseFactor(), part.GetSimulationAerodynamics(f, e), true),
            1 => ("Stats.LiftForce", "liftForce", part.GetLiftBaseFactor(), part.GetSimulationLiftForce(f, e), true),
            2 => ("Stats.Durability", "durability", part.GetDurabilityBaseFactor(), part.GetSimulationDurability(f, e), true),
            _ => ("Stats.Steering", "steering", part.GetSteeringBaseFactor(), part.GetSimulationSteering(f, e), true),
        };
    }

    /// <summary>The preview bars of the shown rows at the given levels.</summary>
    private void Preview(int f, int e)
    {
        var part = Template(selectedPart);
        var boost = part?.booster;
        for (int i = 0; i < rows.Length; i++)
        {
            // Base value and label are ignored, since the preview lies over bars that
            // UpdatePartInfo has already set. Without a template each row reports itself as not
            // shown and nothing is previewed.
            var (_, max, _, value, shownRow) = Statistic(i, part, boost, f, e);
            if (shownRow && charts[i] is { } chart)
                chart.SetSimulation(Maximum(max), value);
        }
    }

    private void CleanSimulations()
    {
        foreach (var chart in charts)
            chart?.CleanSimulation();
    }

    // ---- Button groups ------------------------------------------------------------------------

    private void CloseGroups()
    {
        CloseGroup(fusionBtn, fusionButtonsContainer);
        CloseGroup(evolutionBtn, evolutionButtonsContainer);
        CleanSimulations();
    }

    /// <summary>The button makes way for its confirm and cancel buttons, which pop and fade in.</summary>
    private static void OpenGroup(Button? button, GameObject? group)
    {
        // Without a group the button stays visible; hiding it would leave the player with nothing
        // to click.
        if (group == null)
            return;
        button?.gameObject.SetActive(false);
        group.SetActive(true);
        group.GetComponent<UIScaleAnimator>()?.StartAnimation();
        group.GetComponent<UIAlphaAnimator>()?.StartAnimation();
    }

    private static void CloseGroup(Button? button, GameObject? group)
    {
        group?.SetActive(false);
        if (button == null)
            return;
        // Read before the button is activated. Only a button that really comes back is animated,
        // so choosing another part does not make buttons pop that were visible all along.
        bool wasHidden = !button.gameObject.activeSelf;
        button.gameObject.SetActive(true);
        if (wasHidden && button.gameObject.activeInHierarchy)
            button.GetComponent<UIScaleAnimator>()?.StartAnimation();
    }

    /// <summary>Enabled: white and clickable; disabled: grey and deaf.</summary>
    private static void SetButton(Button? button, bool enabled)
    {
        if (button == null)
            return;
        button.interactable = enabled;
        if (button.targetGraphic != null)
            button.targetGraphic.color = enabled ? Color.White : DisabledButtonColour;
    }

    // ---- Tiles --------------------------------------------------------------------------------

    private GameObject NewTile(Transform parent, string name)
    {
        // Callers check the template for null first. The name given here is what TileOf searches
        // for.
        var tile = Instantiate(partButtonTemplate!, parent);
        tile.name = name;
        tile.SetActive(true);
        return tile;
    }

    /// <summary>
    /// The tile's "Symbol": the rendered picture of a part when there is one, else the item's own
    /// picture (parts, gold, scrap, energy).
    /// </summary>
    private void SwapPicture(GameObject tile, ItemType type, string name)
    {
        string rendered = PartImagesFolder + name;
        if (type == ItemType.PART && Resources.Exists(rendered))
        {
            // The picture drawn from the part's model; a plain template there is an item's own picture.
            var asset = Resources.Load<Sprite>(rendered) as object ?? Resources.Load<object>(rendered);
            // A template object is handed to SwapSymbol whole, while a sprite is drawn by an image
            // on the symbol itself.
            if (asset is GameObject template)
            {
                UIHelper.SwapSymbol(tile.transform, "Symbol", template);
                return;
            }
            if (asset is Sprite sprite && tile.transform.Find("Symbol") is { } symbol)
            {
                // Children left from an earlier picture would otherwise still show together with
                // the sprite.
                UIHelper.DestroyChildren(symbol, immediately: true);
                var image = symbol.GetComponent<Image>() ?? symbol.gameObject.AddComponent<Image>();
                image.sprite = sprite;
                image.color = Color.White;
                image.preserveAspect = true;
                // The picture must not catch taps meant for the tile's button beneath it.
                image.raycastTarget = false;
                return;
            }
        }
        // Reached by all other item types, and by parts whose rendered picture is missing or could
        // not be used. If this path does not exist either, the tile keeps the symbol it has.
        string path = otherImagesFolder + name;
        if (Resources.Exists(path))
            UIHelper.SwapSymbol(tile.transform, "Symbol", path);
    }

    /// <summary>
    /// Empties the text and check mark so that the cost of the previous part does not remain on the
    /// tile.
    /// </summary>
    private static void ClearInfoTile(GameObject? tile)
    {
        if (tile == null)
            return;
        SetActive(tile.transform, "CheckIcon", false);
        SetText(tile, "PartNameText", "", 0.8f);
    }

    private static void SetText(GameObject holder, string path, string value, float fontFactor)
    {
        // A tile without that child or without a text on it is passed over, so templates may leave
        // elements out.
        if (holder.transform.Find(path)?.GetComponent<Text>() is not { } text)
            return;
        text.text = value;
        SwapFonts.SwapFontsOnSpecificComponent(text.gameObject, fontFactor, "");
    }

    private static void SetActive(Transform holder, string path, bool active) => holder.Find(path)?.gameObject.SetActive(active);

    /// <summary>
    /// The invariant culture gives plain digits without group separators in each language.
    /// </summary>
    private static string Amount(long value) => value.ToString(CultureInfo.InvariantCulture);
}
