using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// The dialog window factory and small look functions shared by every list of parts: the
/// hangar, the shop, the upgrade window, the gacha, the postcards and the level summary.
/// </summary>
public static class UIHelper
{
    public const string DialogWindowResource = "DialogWindow";

    /// <summary>Set by the executable's --debug switch: the flight interface and the postcards show their testing buttons.</summary>
    public static bool debugMode;

    static UIHelper() => StaticState.Register(() => debugMode = false);

    private static readonly string[] Stars = ["Stars/Star0", "Stars/Star1", "Stars/Star2"];
    private static readonly string[] CollectedMarks = ["Stars/Star0/Collected", "Stars/Star1/Collected", "Stars/Star2/Collected"];

    /// <summary>A new window from the "DialogWindow" template showing <paramref name="text"/>.</summary>
    public static DialogWindowController CreateDialogWindow(string text)
    {
        var template = Resources.Load<GameObject>(DialogWindowResource)
            ?? throw new InvalidOperationException("The content has no '" + DialogWindowResource + "' template.");
        var copy = Object.Instantiate(template);
        var window = copy.GetComponent<DialogWindowController>();
        if (window == null)
        {
            Object.Destroy(copy);
            throw new InvalidOperationException("The '" + DialogWindowResource + "' template has no " + nameof(DialogWindowController) + ".");
        }
        return window.SetText(text);
    }

    /// <summary>An information window: the text of <paramref name="key"/> and OK.</summary>
    public static DialogWindowController ShowInfo(string key) => CreateDialogWindow(Localisation.Get(key)).HideCloseButton();

    /// <summary>Plates and collected stars of a part tile from the inventory; a part not in it leaves the tile as it is.</summary>
    public static void SetEvolutionUILook(GameObject tile, string partNameCode)
    {
        var part = SaveGameController.instance.GetEquipmentPart(partNameCode);
        if (part == null)
            return;
        var t = tile.transform;
        if (part.PartEvolutionLevel is 0 or 1)
        {
            bool first = part.PartEvolutionLevel == 0;
            SetActive(t, "Backplate/Evolution0", first);
            SetActive(t, "FrontPlate/Evolution0", first);
            SetActive(t, "Backplate/Evolution1", !first);
            SetActive(t, "FrontPlate/Evolution1", !first);
        }
        foreach (var star in Stars)
            SetActive(t, star, true);
        // One collected star per fusion level plus one.
        int fusion = part.PartFusionLevel;
        if (fusion is >= 0 and <= 2)
        {
            for (int i = 0; i < CollectedMarks.Length; i++)
                SetActive(t, CollectedMarks[i], i <= fusion);
        }
    }

    /// <summary>For tiles of things that are not parts (currencies, cockpits).</summary>
    public static void HideStars(GameObject tile)
    {
        foreach (var star in Stars)
            SetActive(tile.transform, star, false);
    }

    /// <summary>Marks star i (its first child) when i ≤ <paramref name="starsCollected"/>, a fusion level.</summary>
    public static void OnSetStarsUI(Transform starsParent, int starsCollected)
    {
        for (int i = 0; i < starsParent.childCount; i++)
        {
            var star = starsParent.GetChild(i);
            if (star.childCount > 0)
                star.GetChild(0).gameObject.SetActive(i <= starsCollected);
        }
    }

    /// <summary>
    /// Replaces the child <paramref name="oldSymbol"/> of <paramref name="container"/> with a copy of
    /// <paramref name="newSymbolTemplate"/> in the same place among its siblings and, for interface
    /// elements, in the same rectangle. The copy takes the old name so the next swap finds it.
    /// </summary>
    public static GameObject SwapSymbol(Transform container, string oldSymbol, GameObject newSymbolTemplate)
    {
        var old = container.Find(oldSymbol);
        var symbol = Object.Instantiate(newSymbolTemplate, container);
        symbol.name = oldSymbol;
        if (old == null)
        {
            Log.Warning("'" + container.name + "' has no symbol '" + oldSymbol + "' to replace; the new one goes last.");
            return symbol;
        }
        symbol.transform.SetSiblingIndex(old.GetSiblingIndex());
        // The placeholder says where the symbol goes in this layout; item pictures are shared by many layouts.
        if (old.gameObject.GetComponent<RectTransform>() is { } place && symbol.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchorMin = place.anchorMin;
            rect.anchorMax = place.anchorMax;
            rect.pivot = place.pivot;
            rect.anchoredPosition = place.anchoredPosition;
            rect.sizeDelta = place.sizeDelta;
        }
        Object.Destroy(old.gameObject);
        return symbol;
    }

    /// <summary><see cref="SwapSymbol(Transform, string, GameObject)"/> with a template from the resources; null (logged) when there is none.</summary>
    public static GameObject? SwapSymbol(Transform container, string oldSymbol, string resourcesPath)
    {
        var template = Resources.Load<GameObject>(resourcesPath);
        return template == null ? null : SwapSymbol(container, oldSymbol, template);
    }

    /// <summary>
    /// Dresses a reward tile or row: the item's name in the player's language and the amount (both
    /// at 0.8 of the language font's size), the item's picture in place of "Symbol", a part's plates
    /// and stars (stars hidden for anything else). The tile's button shows but does nothing.
    /// </summary>
    public static ItemType DressRewardTile(GameObject tile, Reward reward)
    {
        var type = reward.itemType ?? ItemType.GOLD;
        tile.name = reward.codeName;
        if (tile.transform.Find("PartNameText")?.GetComponent<Text>() is { } nameText)
        {
            nameText.text = Localisation.Get(CodeNames.ItemNameKey(type, reward.item?.name ?? ""));
            SwapFonts.SwapFontsOnSpecificComponent(nameText.gameObject, 0.8f, "");
        }
        if (tile.transform.Find("Count/CountText")?.GetComponent<Text>() is { } countText)
        {
            countText.text = reward.value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SwapFonts.SwapFontsOnSpecificComponent(countText.gameObject, 0.8f, "");
        }
        if (tile.GetComponent<Button>() is { } button)
            button.interactable = false;
        if (reward.item != null)
            SwapSymbol(tile.transform, "Symbol", reward.item);
        if (type == ItemType.PART)
            SetEvolutionUILook(tile, reward.codeName);
        else
            HideStars(tile);
        return type;
    }

    public const string EnergyFullKey = "Reward.EnergyFull";

    /// <summary>An energy tile whose energy did not all fit: its name says the energy is full.</summary>
    public static void MarkEnergyFull(GameObject tile)
    {
        if (tile.transform.Find("PartNameText")?.GetComponent<Text>() is { } nameText)
            nameText.text = Localisation.Get(EnergyFullKey);
    }

    public static void RemoveAllItemsInScrollContent(ScrollRect scrollView)
    {
        if (scrollView.content != null)
            DestroyChildren(scrollView.content.gameObject.transform);
    }

    /// <summary>
    /// Removes every child of <paramref name="parent"/>; <paramref name="immediately"/> when the list
    /// is refilled in the same frame and must not count the old children.
    /// </summary>
    public static void DestroyChildren(Transform parent, bool immediately = false)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            if (immediately)
                Object.DestroyImmediate(parent.GetChild(i).gameObject);
            else
                Object.Destroy(parent.GetChild(i).gameObject);
        }
    }

    private static void SetActive(Transform root, string path, bool active)
    {
        var child = root.Find(path);
        if (child != null)
            child.gameObject.SetActive(active);
    }
}
