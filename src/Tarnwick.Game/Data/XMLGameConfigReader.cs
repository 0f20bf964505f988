/*
 * Answers configuration look-ups from one XML document held in static fields. Each public look-up
 * first goes through EnsureLoaded, which on the first call loads the document, lets Validate log
 * its faults and builds the maps and lists for prices, reward ids, statistics and scores. Reward
 * items, shop offers and cockpits are read from the XML again on each call. Validate only logs and
 * removes nothing; the builders and look-ups apply their own checks, so a changed rule for an
 * entry has to be changed in both places.
 */
using System.Globalization;
using System.Xml.Linq;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// Look-ups in the game configuration, the text resource "GameConfig": checkpoint prices, QR and GPS
/// rewards, the scale of the statistic charts, scores, shop offers and cockpits.
/// </summary>
/// <remarks>
/// Read on first use and kept for the run. A missing or unreadable document is reported once and
/// every look-up answers its empty value; faults inside a readable document are reported once at
/// load and the faulty entry counts as absent.
/// </remarks>
public static class XMLGameConfigReader
{
    public const string DocumentName = "GameConfig";

    /// <summary>
    /// These texts must equal the 'name' attributes in the "scores" section exactly, since the
    /// score map compares ordinally, with case.
    /// </summary>
    public const string SCORE_FOR_LEVEL_COMPLETE = "scoreForLevelComplete";
    public const string SCORE_FOR_CHECKPOINT = "scoreForCheckpoint";
    public const string SCORE_FOR_ACHIEVEMENT = "scoreForAchievement";
    public const string SCORE_FOR_BLUEPRINT = "scoreForBlueprint";
    public const string SCORE_FOR_SECRET = "scoreForSecret";
    public const string SCORE_FOR_DISTANCE = "scoreForDistance";

    /// <summary>Blueprint pieces that make up the special glider.</summary>
    public const int TOTAL_BLUEPRINT_PIECES = 10;

    /// <summary>
    /// Serves only the check for missing sections in Validate. The look-ups name their section
    /// themselves, so a new section needs an entry here to be reported when absent.
    /// </summary>
    private static readonly string[] Sections = { "checkpointPriceList", "qrRewards", "gpsRewards", "statistics", "scores", "shopItems", "cockpits" };

    /// <summary>
    /// Null both before the first load and after one that found no usable document; the loaded flag
    /// tells the two apart.
    /// </summary>
    private static XElement? root;
    private static bool loaded;
    /// <summary>
    /// Ordered because GetCountryList promises document order. Like the four fields below, it is
    /// null until EnsureLoaded has run and non-null afterwards, which is what the '!' in the
    /// look-ups relies on.
    /// </summary>
    private static OrderedDictionary<string, Dictionary<int, int>>? checkpointPriceList;
    private static List<string>? qrRewardsIdList;
    private static List<string>? gpsRewardsIdList;
    private static Dictionary<string, float>? partStatistics;
    private static Dictionary<string, int>? scoreData;
    // Look-ups the document cannot answer, each reported once.
    private static readonly HashSet<string> reportedMisses = new(StringComparer.Ordinal);

    static XMLGameConfigReader() => StaticState.Register(Reset);

    /// <summary>Forgets the document and everything built from it (tests, a new host).</summary>
    internal static void Reset()
    {
        root = null;
        loaded = false;
        checkpointPriceList = null;
        qrRewardsIdList = null;
        gpsRewardsIdList = null;
        partStatistics = null;
        scoreData = null;
        // Lets a miss be reported again for the next document.
        reportedMisses.Clear();
    }

    private static void EnsureLoaded()
    {
        if (loaded)
            return;
        // Set before the attempt, so a document that failed to load is not sought, or reported, on
        // every look-up.
        loaded = true;
        // The root must be assigned before Validate and the builders run, because they reach the
        // document through Section, which reads this field. With a null root they find no entries
        // and build empty collections.
        root = GameDocuments.Load(DocumentName, "Game configuration");
        if (root != null)
            Validate(root);
        checkpointPriceList ??= BuildCheckpointPrices();
        qrRewardsIdList ??= RewardIds("qrRewards");
        gpsRewardsIdList ??= RewardIds("gpsRewards");
        partStatistics ??= BuildStatistics();
        scoreData ??= BuildScores();
    }

    /// <summary>Energy to resume <paramref name="countryName"/> at <paramref name="chapter"/>; 0 when the country is not listed.</summary>
    public static int GetCheckpointPrice(string countryName, int chapter)
    {
        EnsureLoaded();
        // An unlisted country is an ordinary answer and is not logged, unlike a listed country
        // that lacks the chapter. If a country prices only chapter 1, asking for chapter 2 gives 0
        // and one log line, while an unknown country gives 0 silently.
        if (!checkpointPriceList!.TryGetValue(countryName, out var chapters))
            return 0;
        if (chapters.TryGetValue(chapter, out var price))
            return price;
        // Free rather than blocked: the chapter menu offers it, the document forgot it.
        ReportMiss("Game configuration '" + DocumentName + "' lists no price for chapter " + chapter.ToString(CultureInfo.InvariantCulture) + " of " + countryName + "; it is free.");
        return 0;
    }

    /// <summary>The countries of the checkpoint price list, in document order.</summary>
    public static List<string> GetCountryList()
    {
        EnsureLoaded();
        // A copy, so the caller may change it without touching the price list.
        return new List<string>(checkpointPriceList!.Keys);
    }

    public static List<string> GetQrRewardsList()
    {
        EnsureLoaded();
        // The cached list itself, shared by all callers until Reset; treat it as read-only.
        return qrRewardsIdList!;
    }

    public static List<string> GetGPSRewardsList()
    {
        EnsureLoaded();
        return gpsRewardsIdList!;
    }

    /// <summary>A new item for the QR reward <paramref name="rewardId"/>; null when it is not listed.</summary>
    public static ItemController? GetQrRewardById(string? rewardId) => RewardById("qrRewards", rewardId);

    /// <summary>A new item for the GPS reward <paramref name="rewardId"/>; null when it is not listed.</summary>
    public static ItemController? GetGPSRewardById(string? rewardId) => RewardById("gpsRewards", rewardId);

    /// <summary>Statistic name → the top of its chart scale.</summary>
    public static Dictionary<string, float> GetPartStatistics()
    {
        EnsureLoaded();
        // The cached map, not a copy; a change would reach every later caller.
        return partStatistics!;
    }

    /// <summary>Points for a score event named by one of the SCORE_FOR_ constants; 0 when the document lacks it.</summary>
    public static int GetScore(string type)
    {
        EnsureLoaded();
        // An entry whose value is not an integer was left out of the map, so it ends in the same
        // miss as a score that is not there.
        if (scoreData!.TryGetValue(type, out var value))
            return value;
        ReportMiss("Game configuration '" + DocumentName + "' has no score '" + type + "'; it gives 0 points.");
        return 0;
    }

    /// <summary>A new map: position of each shop offer → its attribute values in document order.</summary>
    public static Dictionary<int, List<string>> GetShopItems()
    {
        EnsureLoaded();
        var items = new Dictionary<int, List<string>>();
        // The count before the insertion is the next free key, so offers get 0, 1, 2 and so on
        // without gaps. Offers that Validate complained about are included, which keeps these keys
        // equal to the positions in its messages.
        foreach (var offer in Section("shopItems"))
            items.Add(items.Count, offer.Attributes().Select(a => a.Value).ToList());
        return items;
    }

    /// <summary>A new list of the cockpit code names in document order.</summary>
    public static List<string> GetCockpits()
    {
        EnsureLoaded();
        var cockpits = new List<string>();
        foreach (var cockpit in Section("cockpits"))
        {
            // The pattern skips both a missing and an empty name. Price and currency are not
            // looked at, and a repeated name is listed again.
            if ((string?)cockpit.Attribute("cockpitCodeName") is { Length: > 0 } name)
                cockpits.Add(name);
        }
        return cockpits;
    }

    /// <summary>{unlock price, currency name} of the cockpit; both entries null for a cockpit that is not listed.</summary>
    public static string?[] GetCockpitUnlockPrice(string cockpitCodeName)
    {
        EnsureLoaded();
        foreach (var cockpit in Section("cockpits"))
        {
            // The first cockpit with this name decides. Its attributes are returned as raw text,
            // so a listed cockpit can also have a null entry where an attribute is missing, and
            // the price still has to be parsed.
            if (string.Equals((string?)cockpit.Attribute("cockpitCodeName"), cockpitCodeName, StringComparison.Ordinal))
                return new[] { (string?)cockpit.Attribute("unlockPrice"), (string?)cockpit.Attribute("currency") };
        }
        return new string?[2];
    }

    /// <summary>
    /// Any child element counts as an entry, whatever its tag. A missing document or section gives
    /// an empty sequence, so callers can loop without a null check.
    /// </summary>
    private static IEnumerable<XElement> Section(string name) => root?.Element(name)?.Elements() ?? Enumerable.Empty<XElement>();

    private static void ReportMiss(string line)
    {
        // Without a document the load has said it all.
        if (root != null && reportedMisses.Add(line))
            Log.Error(line);
    }

    private static OrderedDictionary<string, Dictionary<int, int>> BuildCheckpointPrices()
    {
        var prices = new OrderedDictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
        foreach (var country in Section("checkpointPriceList"))
        {
            // The first listing of a country wins as a whole. If a second one adds chapter 5, that
            // price is not merged in and GetCheckpointPrice answers 0 for it.
            if ((string?)country.Attribute("name") is not { Length: > 0 } name || prices.ContainsKey(name))
                continue;
            var chapters = new Dictionary<int, int>();
            foreach (var entry in country.Elements())
            {
                // An entry needs both numbers to count. TryAdd keeps the first price: chapter 1 at
                // 5 followed by chapter 1 at 8 stays 5.
                if (GameDocuments.TryInt(entry, "chapter", out var chapter) && GameDocuments.TryInt(entry, "price", out var price))
                    chapters.TryAdd(chapter, price);
            }
            // Added even when no entry was usable, so the country still appears in GetCountryList.
            prices.Add(name, chapters);
        }
        return prices;
    }

    private static List<string> RewardIds(string section)
    {
        var ids = new List<string>();
        foreach (var reward in Section(section))
        {
            // Only the id is examined, so repeats stay in the list, and an id found here can still
            // get null from RewardById when the reward's other attributes are faulty.
            if ((string?)reward.Attribute("id") is { } id)
                ids.Add(id);
        }
        return ids;
    }

    private static ItemController? RewardById(string section, string? rewardId)
    {
        EnsureLoaded();
        if (rewardId == null)
            return null;
        foreach (var reward in Section(section))
        {
            // The search ends at the first matching id, even if that reward is faulty; a later one
            // with the same id is not tried.
            if (string.Equals((string?)reward.Attribute("id"), rewardId, StringComparison.Ordinal))
                return TryReward(reward, out var item, out _) ? item : null;
        }
        return null;
    }

    private static bool TryReward(XElement reward, out ItemController item, out string fault)
    {
        // Placeholder for the failing paths: the item may be used only when the method returns
        // true.
        item = null!;
        // The checks run in the order codeName, amount, type, and the first failure sets the
        // fault. Its text continues a sentence that Validate begins with the section and id, for
        // example "qrRewards reward 'x' has no 'codeName'".
        var codeName = (string?)reward.Attribute("codeName");
        if (string.IsNullOrEmpty(codeName))
            fault = "has no 'codeName'";
        else if (!GameDocuments.TryLong(reward, "amount", out var amount))
            fault = "needs an integer 'amount' (found " + GameDocuments.Quote(reward, "amount") + ")";
        else if (!GameDocuments.TryItemType((string?)reward.Attribute("type"), ignoreCase: false, out var type))
            fault = "needs a 'type' spelt as an item type in capitals (found " + GameDocuments.Quote(reward, "type") + ")";
        else
        {
            item = new ItemController(type, amount, codeName);
            fault = "";
            return true;
        }
        return false;
    }

    private static Dictionary<string, float> BuildStatistics()
    {
        var statistics = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var statistic in Section("statistics"))
        {
            // A repeated name keeps its first maxValue, and Validate does not mention the repeat.
            // BuildScores treats its names the same way.
            if ((string?)statistic.Attribute("name") is { } name && GameDocuments.TryFloat(statistic, "maxValue", out var max))
                statistics.TryAdd(name, max);
        }
        return statistics;
    }

    private static Dictionary<string, int> BuildScores()
    {
        var scores = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var score in Section("scores"))
        {
            if ((string?)score.Attribute("name") is { } name && GameDocuments.TryInt(score, "value", out var value))
                scores.TryAdd(name, value);
        }
        return scores;
    }

    private static void Validate(XElement config)
    {
        // Supplies the document name and the final full stop, so the texts passed in carry
        // neither.
        void Fault(string text) => Log.Error("Game configuration '" + DocumentName + "': " + text + ".");

        foreach (var section in Sections)
        {
            // A missing section is named here once; the loops below then see it as empty and add
            // nothing.
            if (config.Element(section) == null)
                Fault("has no section '" + section + "'");
        }

        var countries = new HashSet<string>(StringComparer.Ordinal);
        foreach (var country in Section("checkpointPriceList"))
        {
            var name = (string?)country.Attribute("name");
            if (string.IsNullOrEmpty(name))
            {
                Fault("a country of 'checkpointPriceList' has no 'name'");
                // The later messages need the name, and the price builder skips a nameless country
                // too.
                continue;
            }
            // There is no continue here, so the entries of a repeated country are still checked
            // although they are not used.
            if (!countries.Add(name))
                Fault("country '" + name + "' is listed twice; the first listing is used");
            // Started afresh for each listing, so the same chapter under two listings of a country
            // is not called a repeat.
            var chapters = new HashSet<int>();
            foreach (var entry in country.Elements())
            {
                // An entry with a faulty price never reaches the set. Chapter 1 with a bad price
                // and then chapter 1 at 5 gives one message, and the builder uses 5.
                if (!GameDocuments.TryInt(entry, "chapter", out var chapter) || !GameDocuments.TryInt(entry, "price", out _))
                    Fault("country '" + name + "' needs an integer 'chapter' and 'price' on each entry (found chapter " + GameDocuments.Quote(entry, "chapter") + ", price " + GameDocuments.Quote(entry, "price") + ")");
                else if (!chapters.Add(chapter))
                    Fault("country '" + name + "' prices chapter " + chapter.ToString(CultureInfo.InvariantCulture) + " twice; the first price is used");
            }
        }

        foreach (var section in new[] { "qrRewards", "gpsRewards" })
        {
            // One set per section: a QR reward and a GPS reward may share an id.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var reward in Section(section))
            {
                var id = (string?)reward.Attribute("id");
                string where = section + " reward " + (id == null ? "without 'id'" : "'" + id + "'");
                if (id != null && !ids.Add(id))
                    Fault(where + " is listed twice; the first listing is used");
                // Runs the same test as the look-up, so what is logged here is exactly what
                // RewardById will answer with null; the item it builds is discarded.
                if (!TryReward(reward, out _, out var fault))
                    Fault(where + " " + fault);
            }
        }

        foreach (var statistic in Section("statistics"))
        {
            if ((string?)statistic.Attribute("name") == null || !GameDocuments.TryFloat(statistic, "maxValue", out _))
                Fault("a statistic needs a 'name' and a number 'maxValue' (found " + GameDocuments.Quote(statistic, "name") + ", " + GameDocuments.Quote(statistic, "maxValue") + ")");
        }

        foreach (var score in Section("scores"))
        {
            if ((string?)score.Attribute("name") == null || !GameDocuments.TryInt(score, "value", out _))
                Fault("a score needs a 'name' and an integer 'value' (found " + GameDocuments.Quote(score, "name") + ", " + GameDocuments.Quote(score, "value") + ")");
        }

        int position = 0;
        foreach (var offer in Section("shopItems"))
        {
            var columns = offer.Attributes().Select(a => a.Value).ToList();
            string where = "shop offer " + position.ToString(CultureInfo.InvariantCulture);
            // Advanced for each offer, before the checks, to stay in step with the keys of
            // GetShopItems.
            position++;
            // Offers are read by attribute position, not by name, so the order in the document
            // matters. The length test comes first because the next condition reads columns 1 and
            // 2. Only the kind "intern" needs seven values: columns 3 and 4 are the currency and
            // amount to pay, 5 and 6 those to gain. NumberStyles.None admits digits alone, so
            // "100" passes while "-5", "+5" and " 5" are reported.
            if (columns.Count < 3)
                Fault(where + " needs at least a list, a kind and an identifier");
            else if (columns[1] == "intern" && (columns.Count < 7
                || !GameDocuments.TryItemType(columns[3], ignoreCase: false, out _) || !int.TryParse(columns[4], NumberStyles.None, CultureInfo.InvariantCulture, out _)
                || !GameDocuments.TryItemType(columns[5], ignoreCase: false, out _) || !int.TryParse(columns[6], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                Fault(where + " ('" + columns[2] + "') needs a currency and amount to pay and a currency and amount to gain");
        }

        foreach (var cockpit in Section("cockpits"))
        {
            // The currency must match GOLD or SCRAP in capitals, so "Gold" or a missing attribute
            // is reported. The cockpit stays available to GetCockpits and GetCockpitUnlockPrice
            // all the same, provided it has a name.
            var name = (string?)cockpit.Attribute("cockpitCodeName");
            if (string.IsNullOrEmpty(name))
                Fault("a cockpit has no 'cockpitCodeName'");
            else if (!GameDocuments.TryInt(cockpit, "unlockPrice", out _) || (string?)cockpit.Attribute("currency") is not (nameof(ItemType.GOLD) or nameof(ItemType.SCRAP)))
                Fault("cockpit '" + name + "' needs an integer 'unlockPrice' and the currency GOLD or SCRAP (found " + GameDocuments.Quote(cockpit, "unlockPrice") + ", " + GameDocuments.Quote(cockpit, "currency") + ")");
        }
    }
}
