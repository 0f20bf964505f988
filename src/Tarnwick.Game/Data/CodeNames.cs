namespace Tarnwick.Data;

/// <summary>The rules of code names: slot groups by prefix, derived resource paths and localisation keys.</summary>
public static class CodeNames
{
    public const string StartingFamily = "Slipper";
    public const string StartingCockpit = "C.Slipper";
    public const string SpecialCockpit = "C.Skarvel";
    public const string TemplateFolder = "GliderParts/";
    public const string MenuPrefix = "menu";
    public const string CharactersFolder = "Characters/";

    /// <summary>The slot groups a part goes into, by its code name; the first matching test wins ("SW." before "S.").</summary>
    public static PartCategories? CategoryOf(string codeName)
    {
        if (codeName.Contains("BW.", StringComparison.Ordinal))
            return PartCategories.Big_Wings;
        if (codeName.Contains("SW.", StringComparison.Ordinal))
            return PartCategories.Small_Wings;
        if (codeName.Contains("S.", StringComparison.Ordinal))
            return PartCategories.Stabilizers;
        if (codeName.Contains("Boost", StringComparison.Ordinal))
            return PartCategories.Boosts;
        return null;
    }

    /// <summary>The slot groups that a part of this code name is mounted in.</summary>
    public static GliderSlotGroup[] SlotGroupsOf(string codeName) => CategoryOf(codeName) switch
    {
        PartCategories.Big_Wings => new[] { GliderSlotGroup.FrontLeftWings, GliderSlotGroup.FrontRightWings },
        PartCategories.Small_Wings => new[] { GliderSlotGroup.BackLeftWings, GliderSlotGroup.BackRightWings },
        PartCategories.Stabilizers => new[] { GliderSlotGroup.BackStabilizers },
        PartCategories.Boosts => new[] { GliderSlotGroup.Boosters },
        _ => Array.Empty<GliderSlotGroup>(),
    };

    /// <summary>"G.Falcon" → "C.Falcon": the cockpit of a rewarded glider.</summary>
    public static string CockpitOfGlider(string gliderCodeName) => gliderCodeName.Replace("G.", "C.", StringComparison.Ordinal);

    /// <summary>An object's code name: its name without the "(Clone)" that copies get.</summary>
    public static string FromObjectName(string objectName) => objectName.Replace("(Clone)", "", StringComparison.Ordinal).Trim();

    public static string TemplatePath(string codeName) => TemplateFolder + codeName;

    public static string MenuTemplatePath(string cockpitCodeName) => TemplateFolder + MenuPrefix + cockpitCodeName;

    public static string CharacterPath(GameCharacter character) => CharactersFolder + character;

    /// <summary>The identity of a mounted slot: "FrontLeftWings0".</summary>
    public static string SlotName(GliderSlotGroup group, int index) => group.ToString() + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PartNameKey(string codeName) => "PART." + codeName;
    public static string CockpitNameKey(string cockpitCodeName) => "COCKPIT." + cockpitCodeName;
    public static string CurrencyNameKey(ItemType type) => "CURRENCY." + type;
    public static string CategoryNameKey(PartCategories category) => "CATEGORY." + category;

    /// <summary>"PART.BW.Eagle", "GOLD.gold": the item's type, a dot and its template's name.</summary>
    public static string ItemNameKey(ItemType type, string itemName) => type + "." + FromObjectName(itemName);

    /// <summary>
    /// A country's name without its level number: the code name with every occurrence of its first
    /// run of digits removed ("01Germany" → "Germany"); a code name without digits stays whole.
    /// </summary>
    public static string CountryName(string codeName)
    {
        int start = 0;
        while (start < codeName.Length && !char.IsAsciiDigit(codeName[start]))
            start++;
        if (start == codeName.Length)
            return codeName;
        int end = start;
        while (end < codeName.Length && char.IsAsciiDigit(codeName[end]))
            end++;
        return codeName.Replace(codeName[start..end], "", StringComparison.Ordinal);
    }

    /// <summary>Two code names of one country ("01Germany", "Germany").</summary>
    public static bool SameCountry(string a, string b) => CountryName(a) == CountryName(b);

    /// <summary>"Country." + the level scene name without its leading digits ("03France" → "Country.France").</summary>
    public static string CountryNameKey(string sceneName) => "Country." + sceneName.TrimStart('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
}
