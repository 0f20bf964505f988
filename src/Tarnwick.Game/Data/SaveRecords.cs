
/*
 * Holds a player's saved state as mutable records that SaveSerializer turns into JSON and back.
 * Field initialisers give the new-game values and also stand in for a property missing from the
 * text, but an explicit null overwrites them, so the serializer runs Normalise on either root
 * record after reading it. The equipment methods share one map in which a code's presence means
 * unlocked and a count above zero means owned. A glider build is a root of its own, serialized
 * apart from the game record.
 */
namespace Tarnwick.Data;

/// <summary>Progress in one chapter.</summary>
[Serializable]
public sealed class ChapterSave
{
    /// <summary>Challenge code → best result.</summary>
    public Dictionary<string, int> challenges = new();
    /// <summary>Kept in the record; the store does not write it.</summary>
    public float chapterProgress;
    public bool complete;
}

/// <summary>Progress in one country, keyed by its scene name in the save.</summary>
[Serializable]
public sealed class CountrySave
{
    public bool isCountryCompleted;
    public Dictionary<int, ChapterSave> chapters = new();
}

/// <summary>The whole saved state except glider builds; field initialisers are the new-game values.</summary>
[Serializable]
public sealed class SerializableGameData
{
    public long goldValue;
    /// <summary>
    /// Equal to maxEnergy, so a new game starts full, at 16 of 16.
    /// </summary>
    public long energyValue = 16;
    public long maxEnergy = 16;
    public long scrapValue;
    public long totalDistanceFlown;
    public long scoreValue;
    public bool isMainTutorialFinished;
    public bool isBlueprintCollected;
    public bool isGachaRewardEnabled;
    public bool isGameRated;
    public bool rateAskCountryA;
    public bool rateAskCountryB;
    public string gachaRewardCountryEnabled = "";
    public int lastActiveGliderIndex;
    public GameCharacter selectedGameCharacter = GameCharacter.Ilsa;
    public Dictionary<string, CountrySave> countries = new();
    /// <summary>
    /// A map read from JSON replaces this one instead of merging with it, so these two entries are
    /// supplied only to a new record or to a text without an equipment property.
    /// </summary>
    public Dictionary<string, EquipmentPart> equipment = new()
    {
        ["BW.Slipper"] = new EquipmentPart(0, 0, 0),
        ["BW.SlipperBad"] = new EquipmentPart(0, 0, 0),
    };
    public List<string> unlockedCockpits = new();
    public Dictionary<string, bool> tutorialFinished = new();
    public Dictionary<string, bool> secretPickupsCollected = new();
    public Dictionary<string, bool> blueprintCollected = new();
    public Dictionary<string, bool> coinPickupsCollected = new();
    public Dictionary<string, bool> scrapPickupsCollected = new();
    /// <summary>
    /// Taken when the record is constructed, so a text that lacks this property yields the time of
    /// reading.
    /// </summary>
    public DateTime lastPlayedDateTime = GameClock.Now;
    public DateTime gachaStartedDateTime = GameClock.Now;
    public DataProfile dataProfile = new();

    /// <summary>
    /// Puts new-game values where a file had nulls (written by hand or by an older version), so
    /// nothing downstream meets a missing map.
    /// </summary>
    internal void Normalise()
    {
        gachaRewardCountryEnabled ??= "";
        countries ??= new();
        // The keys are copied because the loop writes to the map it walks. The ??= stores a new
        // record in the map as well as in the local, so what is filled in below belongs to the
        // save.
        foreach (var key in countries.Keys.ToArray())
        {
            var country = countries[key] ??= new CountrySave();
            country.chapters ??= new();
            foreach (var chapter in country.chapters.Keys.ToArray())
            {
                var c = country.chapters[chapter] ??= new ChapterSave();
                c.challenges ??= new();
            }
        }
        equipment ??= new();
        foreach (var key in equipment.Keys.ToArray())
            equipment[key] ??= new EquipmentPart(0, 0, 0);
        unlockedCockpits ??= new();
        // A null here names no cockpit, so it is dropped, not replaced.
        unlockedCockpits.RemoveAll(static c => c == null);
        tutorialFinished ??= new();
        secretPickupsCollected ??= new();
        blueprintCollected ??= new();
        coinPickupsCollected ??= new();
        scrapPickupsCollected ??= new();
        // Parents come before their children: each line below dereferences an object that an
        // earlier one has made non-null.
        dataProfile ??= new();
        dataProfile.PartsGPS ??= new();
        dataProfile.PartsGPS.listPartsFound ??= new();
        dataProfile.PartsGPS.listPartsForCurrentDay ??= new();
        dataProfile.PartsQRCode ??= new();
        dataProfile.PartsQRCode.listPartsUsed ??= new();
        dataProfile.PartsQRCode.listPartsFound ??= new();
        dataProfile.PartsQRCode.lastPartCodeName ??= "";
        dataProfile.DataAvatar ??= new();
        dataProfile.DataAvatar.avatarBase64 ??= "";
        dataProfile.DataUser ??= new();
        dataProfile.DataUser.name ??= "Anonymous Player";
        dataProfile.DataGliderAlphaTexture ??= new();
        dataProfile.DataGliderAlphaTexture.textureBase64 ??= "";
    }

    public void AddPartsToEquipment(string code, int addCount, int fusionLevel, int evolutionLevel)
    {
        // The two levels count only for a code's first entry. With 2 copies held, adding 3 gives 5
        // and leaves the stored levels as they were.
        if (equipment.TryGetValue(code, out var entry))
            entry.Count += addCount;
        else
            equipment[code] = new EquipmentPart(addCount, fusionLevel, evolutionLevel);
    }

    public bool RemovePartsFromEquipment(string code, int count)
    {
        // True means that the code has an entry, not that enough copies were there. The entry
        // stays in the map, so the part remains unlocked.
        if (!equipment.TryGetValue(code, out var entry))
            return false;
        entry.Remove(count);
        return true;
    }

    public bool IsPartInEquipment(string code) => equipment.TryGetValue(code, out var entry) && entry.Count > 0;

    /// <summary>
    /// Ignores the count: "BW.Slipper" in a new game has an entry with count 0, so it is unlocked
    /// here while IsPartInEquipment answers false.
    /// </summary>
    public bool IsPartUnlockedInEquipment(string code) => equipment.ContainsKey(code);
}

/// <summary>The saved build of one glider: its cockpit and slot group → slot index → part code name.</summary>
[Serializable]
public sealed class SerializableGliderBuild
{
    public string cockpitName = CodeNames.StartingCockpit;
    public Dictionary<GliderSlotGroup, Dictionary<int, string>> build = new();

    public string GetCockpit() => cockpitName;

    public void SetCockpit(string cockpit) => cockpitName = cockpit;

    /// <summary>
    /// Hands out the live map, so a change made by the caller changes this build.
    /// </summary>
    public Dictionary<GliderSlotGroup, Dictionary<int, string>> GetBuild() => build;

    /// <summary>
    /// Keeps the caller's map itself, not a copy.
    /// </summary>
    public void SetBuild(Dictionary<GliderSlotGroup, Dictionary<int, string>> value) => build = value;

    internal void Normalise()
    {
        cockpitName ??= CodeNames.StartingCockpit;
        build ??= new();
        foreach (var group in build.Keys.ToArray())
        {
            var slots = build[group] ??= new();
            // An empty slot is an absent key, never a null part name, once this has run. The keys
            // are gathered into an array before the first removal; a group left without slots
            // keeps its empty map.
            foreach (var slot in slots.Where(s => s.Value == null).Select(s => s.Key).ToArray())
                slots.Remove(slot);
        }
    }
}
