using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// Look-ups in the parts catalogue, the text resource "GliderPartsInfo": every part kind with its
/// category, fusion steps, evolution cost and prices. Loaded on first use and kept for the run.
/// </summary>
/// <remarks>
/// A missing or unreadable catalogue is reported once; every look-up then answers its "not in the
/// catalogue" value. Faults inside a readable catalogue are reported once at load, and the faulty
/// value counts as absent, so a typo in a price can never stop the hangar.
/// </remarks>
public static class XMLGliderReader
{
    public const string DocumentName = "GliderPartsInfo";

    private static XElement? root;
    private static bool loaded;
    private static OrderedDictionary<string, string>? allParts;

    static XMLGliderReader() => StaticState.Register(Reset);

    /// <summary>Forgets the catalogue, so the next look-up reads it again (tests, a new host).</summary>
    internal static void Reset()
    {
        root = null;
        loaded = false;
        allParts = null;
    }

    private static XElement? Root
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                root = GameDocuments.Load(DocumentName, "Parts catalogue");
                if (root != null)
                    Validate(root);
            }
            return root;
        }
    }

    /// <summary>Every part code name → its category name, in catalogue order. The same map on every call.</summary>
    public static OrderedDictionary<string, string> GetAllParts()
    {
        if (allParts != null)
            return allParts;
        var parts = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (Root is { } catalogue)
        {
            foreach (var part in catalogue.Elements())
            {
                var codeName = (string?)part.Attribute("partCodeName");
                var category = (string?)part.Attribute("category");
                // Repeats and gaps were reported at load; the first listing wins.
                if (!string.IsNullOrEmpty(codeName) && category != null)
                    parts.TryAdd(codeName, category);
            }
        }
        allParts = parts;
        return parts;
    }

    /// <summary>A new map of the parts whose category is <paramref name="category"/> (a <see cref="PartCategories"/> name), in catalogue order.</summary>
    public static OrderedDictionary<string, string> GetAllPartsFromCategory(string category)
    {
        var result = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (codeName, partCategory) in GetAllParts())
        {
            if (string.Equals(partCategory, category, StringComparison.Ordinal))
                result.Add(codeName, partCategory);
        }
        return result;
    }

    /// <summary>Gold for the fusion step from <paramref name="currentFusion"/> to the next level; −1 when there is none.</summary>
    public static int GetFusionUpgradePrice(string codeName, int currentFusion)
        => FusionStep(codeName, currentFusion) is { } step && GameDocuments.TryInt(step, "upgradePrice", out var price) ? price : -1;

    /// <summary>Pieces of the part that the next fusion step consumes; −1 when there is none.</summary>
    public static int GetFusionUpgradeItemCount(string codeName, int currentFusion)
        => FusionStep(codeName, currentFusion) is { } step && GameDocuments.TryInt(step, "upgradeItemCount", out var count) ? count : -1;

    /// <summary>The number of fusion steps, so the highest fusion level; 0 for a code name not in the catalogue.</summary>
    public static int GetMaxFusion(string codeName) => FirstPart(codeName)?.Elements("fusion").Count() ?? 0;

    /// <summary>
    /// The items the evolution costs, in catalogue order; null for a code name not in the catalogue or
    /// a part without cost items. There is one evolution step, so the levels select nothing.
    /// </summary>
    public static List<ItemController>? GetEvolutionPrices(string codeName, int currentFusion, int currentEvolution)
    {
        var part = FirstPart(codeName);
        if (part == null)
            return null;
        List<ItemController>? prices = null;
        foreach (var evolution in part.Elements("evolution"))
        {
            if (!evolution.HasElements)
                continue;
            prices = new List<ItemController>();
            foreach (var cost in evolution.Elements())
            {
                if (TryCostItem(cost, out var item, out _))
                    prices.Add(item);
            }
        }
        return prices;
    }

    /// <summary>{unlock price, currency name}; null for a code name not in the catalogue.</summary>
    public static string[]? GetPartUnlockPrice(string codeName) => Price(codeName, "unlock");

    /// <summary>{price of one piece, currency name}; null for a code name not in the catalogue.</summary>
    public static string[]? GetPartOnePiecePrice(string codeName) => Price(codeName, "onePiece");

    /// <summary>Writes every part's code name, fusion prices and evolution costs to the log.</summary>
    public static void ReadXML()
    {
        if (Root is not { } catalogue)
            return;
        foreach (var part in catalogue.Elements())
        {
            Log.Info((string?)part.Attribute("partCodeName") ?? "");
            int index = 0;
            foreach (var fusion in part.Elements("fusion"))
            {
                Log.Info("Fusion " + index.ToString(CultureInfo.InvariantCulture) + " upgrade price:" + (string?)fusion.Attribute("upgradePrice"));
                index++;
            }
            foreach (var evolution in part.Elements("evolution"))
            {
                Log.Info("Evolution level: " + (string?)evolution.Attribute("level"));
                foreach (var cost in evolution.Elements())
                    Log.Info("Evolution currency Value: " + (string?)cost.Attribute("value"));
            }
        }
    }

    private static IEnumerable<XElement> Parts(string codeName)
    {
        if (Root is not { } catalogue)
            yield break;
        foreach (var part in catalogue.Elements())
        {
            if (string.Equals((string?)part.Attribute("partCodeName"), codeName, StringComparison.Ordinal))
                yield return part;
        }
    }

    private static XElement? FirstPart(string codeName) => Parts(codeName).FirstOrDefault();

    /// <summary>The step that reaches <paramref name="currentFusion"/> + 1, searched over every listing of the code name.</summary>
    private static XElement? FusionStep(string codeName, int currentFusion)
    {
        foreach (var part in Parts(codeName))
        {
            foreach (var fusion in part.Elements("fusion"))
            {
                if (GameDocuments.TryInt(fusion, "level", out var level) && level == currentFusion + 1)
                    return fusion;
            }
        }
        return null;
    }

    private static string[]? Price(string codeName, string attribute)
    {
        var buy = FirstPart(codeName)?.Element("buy");
        var amount = (string?)buy?.Attribute(attribute);
        var currency = (string?)buy?.Attribute("currency");
        return amount == null || currency == null ? null : new[] { amount, currency };
    }

    /// <summary>A "part" element costs pieces of the named part; any other names a currency in any letter case.</summary>
    private static bool TryCostItem(XElement cost, out ItemController item, out string fault)
    {
        item = null!;
        var name = (string?)cost.Attribute("name");
        if (string.IsNullOrEmpty(name))
        {
            fault = "has no 'name'";
            return false;
        }
        if (!GameDocuments.TryLong(cost, "value", out var value))
        {
            fault = "'" + name + "' needs an integer 'value' (found " + GameDocuments.Quote(cost, "value") + ")";
            return false;
        }
        ItemType type;
        if (cost.Name.LocalName == "part")
            type = ItemType.PART;
        else if (!GameDocuments.TryItemType(name, ignoreCase: true, out type))
        {
            fault = "names '" + name + "', which is no currency";
            return false;
        }
        item = new ItemController(type, value, name);
        fault = "";
        return true;
    }

    private static void Validate(XElement catalogue)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int position = 0;
        foreach (var part in catalogue.Elements())
        {
            position++;
            var codeName = (string?)part.Attribute("partCodeName");
            string where = string.IsNullOrEmpty(codeName) ? "part " + position.ToString(CultureInfo.InvariantCulture) : "part '" + codeName + "'";
            void Fault(string text) => Log.Error("Parts catalogue '" + DocumentName + "', " + where + ": " + text + ".");

            if (string.IsNullOrEmpty(codeName))
                Fault("has no 'partCodeName'");
            else if (!seen.Add(codeName))
                Fault("is listed twice; the first listing is used");
            var category = (string?)part.Attribute("category");
            if (category == null || !Enum.GetNames<PartCategories>().Contains(category, StringComparer.Ordinal))
                Fault("'category' must be one of " + string.Join(", ", Enum.GetNames<PartCategories>()) + " (found " + GameDocuments.Quote(part, "category") + ")");

            foreach (var fusion in part.Elements("fusion"))
            {
                foreach (var attribute in new[] { "level", "upgradePrice", "upgradeItemCount" })
                {
                    if (!GameDocuments.TryInt(fusion, attribute, out _))
                        Fault("a fusion step needs an integer '" + attribute + "' (found " + GameDocuments.Quote(fusion, attribute) + ")");
                }
            }
            foreach (var evolution in part.Elements("evolution"))
            {
                if (!GameDocuments.TryInt(evolution, "level", out _))
                    Fault("the evolution needs an integer 'level' (found " + GameDocuments.Quote(evolution, "level") + ")");
                foreach (var cost in evolution.Elements())
                {
                    if (!TryCostItem(cost, out _, out var fault))
                        Fault("an evolution cost " + fault + "; it is left out");
                }
            }

            var buys = part.Elements("buy").ToList();
            if (buys.Count != 1)
            {
                Fault("needs one 'buy' element (found " + buys.Count.ToString(CultureInfo.InvariantCulture) + ")");
                continue;
            }
            foreach (var attribute in new[] { "unlock", "onePiece" })
            {
                if (!GameDocuments.TryInt(buys[0], attribute, out _))
                    Fault("'buy' needs an integer '" + attribute + "' (found " + GameDocuments.Quote(buys[0], attribute) + ")");
            }
            var currency = (string?)buys[0].Attribute("currency");
            if (currency is not (nameof(ItemType.GOLD) or nameof(ItemType.SCRAP)))
                Fault("'buy' needs the currency GOLD or SCRAP (found " + GameDocuments.Quote(buys[0], "currency") + ")");
        }
    }
}

/// <summary>Loading and number reading shared by the two game documents.</summary>
internal static class GameDocuments
{
    private static readonly Dictionary<string, ItemType> ItemTypesExact = Enum.GetValues<ItemType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);
    private static readonly Dictionary<string, ItemType> ItemTypesAnyCase = new(ItemTypesExact, StringComparer.OrdinalIgnoreCase);

    /// <summary>The document element of a text resource, or null after one error line that says why.</summary>
    public static XElement? Load(string resource, string description)
    {
        string label = description + " '" + resource + "'";
        try
        {
            if (!Resources.Exists(resource))
            {
                Log.Error(label + " is not in the game content; its look-ups answer nothing.");
                return null;
            }
            var asset = Resources.Load<TextAsset>(resource);
            if (asset == null)
            {
                // The engine has already logged the error with its cause.
                Log.Warning(label + " could not be loaded; its look-ups answer nothing.");
                return null;
            }
            var document = XDocument.Parse(asset.text.TrimStart('\uFEFF'));
            return document.Root;
        }
        catch (XmlException e)
        {
            Log.Error(label + " is not valid XML (" + e.Message + "); its look-ups answer nothing.");
        }
        catch (InvalidOperationException e)
        {
            Log.Error(label + " could not be read: " + e.Message);
        }
        return null;
    }

    public static bool TryInt(XElement element, string attribute, out int value)
        => int.TryParse((string?)element.Attribute(attribute), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryLong(XElement element, string attribute, out long value)
        => long.TryParse((string?)element.Attribute(attribute), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(XElement element, string attribute, out float value)
        => float.TryParse((string?)element.Attribute(attribute), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>An <see cref="ItemType"/> by its name only; numbers such as "1" are not names.</summary>
    public static bool TryItemType(string? name, bool ignoreCase, out ItemType type)
    {
        type = default;
        return name != null && (ignoreCase ? ItemTypesAnyCase : ItemTypesExact).TryGetValue(name, out type);
    }

    /// <summary>The attribute's text in quotes for a fault message, or "nothing".</summary>
    public static string Quote(XElement element, string attribute)
        => element.Attribute(attribute) is { } a ? "'" + a.Value + "'" : "nothing";
}
