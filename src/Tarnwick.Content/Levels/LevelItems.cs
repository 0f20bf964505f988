using System.Globalization;
using Brisalon;
using System.Xml.Linq;
using Tarnwick.Content.Gliders;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>
/// Reward item templates "Items/" + code name: an object named by the code name carrying its
/// <see cref="ItemControllerComponent"/>, so a level's rewards resolve by name. Parts, cockpits,
/// whole gliders, the currencies and the blueprint pieces.
/// </summary>
public static class LevelItems
{
    public const string Folder = "Items/";
    public const string Gold = "gold";
    public const string Scrap = "scrap";
    public const string Energy = "energy";
    public const string EnergyMax = "energyMax";
    public const string BlueprintPrefix = "Blueprint";

    /// <summary>"Blueprint01" … "Blueprint10": the pieces of the blueprint glider.</summary>
    public static IEnumerable<string> BlueprintIds()
    {
        for (int i = 1; i <= XMLGameConfigReader.TOTAL_BLUEPRINT_PIECES; i++)
            yield return BlueprintPrefix + i.ToString("00", CultureInfo.InvariantCulture);
    }

    public static string TemplatePath(string codeName) => Folder + codeName;

    public static void Register(ContentRegistry registry)
    {
        foreach (var (code, type) in All())
        {
            var (c, t) = (code, type);
            registry.RegisterTemplate(TemplatePath(c), () => Build(c, t));
            // The summary, the purchase panel and the blueprint glider name items by these folders.
            registry.RegisterTemplate((t is ItemType.GOLD or ItemType.SCRAP or ItemType.ENERGY ? "OtherImages/" : "GliderPartImages/") + c, () => Build(c, t));
        }
    }

    /// <summary>Every item a level can hand out, with its type: the parts of the catalogue and the cockpits of the configuration.</summary>
    public static IEnumerable<(string code, ItemType type)> All()
    {
        // The documents are read as files here: the registry is filled before any resource can load.
        var parts = Names("GliderPartsInfo.xml", "partCodeName") ?? GliderTemplates.PartCodeNames.ToList();
        var cockpits = Names("GameConfig.xml", "cockpitCodeName") ?? GliderTemplates.CockpitCodeNames.ToList();
        foreach (var part in parts)
            yield return (part, ItemType.PART);
        foreach (var cockpit in cockpits)
        {
            yield return (cockpit, ItemType.COCKPIT);
            if (cockpit.StartsWith("C.", StringComparison.Ordinal))
                yield return ("G." + cockpit[2..], ItemType.GLIDER);
        }
        yield return (Gold, ItemType.GOLD);
        yield return (Scrap, ItemType.SCRAP);
        yield return (Energy, ItemType.ENERGY);
        yield return (EnergyMax, ItemType.ENERGY_MAX);
        foreach (var id in BlueprintIds())
            yield return (id, ItemType.BLUEPRINT);
    }

    /// <summary>The distinct values of one attribute in a game document, or null when it cannot be read.</summary>
    private static List<string>? Names(string document, string attribute)
    {
        try
        {
            var root = XDocument.Load(Path.Combine(DataPaths.ContentRoot, "Documents", document)).Root;
            return root?.Descendants().Select(e => (string?)e.Attribute(attribute)).OfType<string>().Where(n => n.Length > 0).Distinct().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            return null;
        }
    }

    /// <summary>
    /// Item names that the game's documents know: the parts of the catalogue, the cockpits of the
    /// configuration and their gliders, the currencies and the blueprint pieces.
    /// </summary>
    public static HashSet<string> KnownNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { Gold, Scrap, Energy, EnergyMax };
        foreach (var part in XMLGliderReader.GetAllParts().Keys)
            names.Add(part);
        foreach (var cockpit in XMLGameConfigReader.GetCockpits())
        {
            names.Add(cockpit);
            if (cockpit.StartsWith("C.", StringComparison.Ordinal))
                names.Add("G." + cockpit[2..]);
        }
        foreach (var id in BlueprintIds())
            names.Add(id);
        return names;
    }

    private static GameObject Build(string code, ItemType type)
    {
        var go = new GameObject(code);
        go.AddComponent<ItemControllerComponent>().item = new ItemController(type, 1, code);
        Interface.RewardTiles.AddPicture(go, code, type);
        return go;
    }

    /// <summary>A reward whose item is the template of its code name (none, with a warning, when there is no such item).</summary>
    public static Reward ToReward(RewardEntry entry)
    {
        GameObject? item = null;
        if (Resources.Exists(TemplatePath(entry.item)))
            item = Resources.Load<GameObject>(TemplatePath(entry.item));
        else
            Log.Warning("Level reward names the unknown item '" + entry.item + "'; it is left empty.");
        return new Reward { item = item, value = entry.value, isRandom = entry.isRandom, distanceRequired = entry.distanceRequired };
    }
}
