using System.Collections;
using System.Globalization;
using Brisalon;
using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// The single owner of the player's saved state. Every other part of the game reads and changes
/// it through these operations; most callers then ask for a write at the end of the frame.
/// </summary>
public sealed partial class SaveGameController : Behaviour
{
    private static SaveGameController? current;
    private bool writePending;
    /// <summary>Some save file was on disk when this store started (rather than it beginning on an empty folder).</summary>
    private bool foundSavesAtStart;

    public SerializableGameData gameData = new();

    /// <summary>Glider number → build; numbers run 0, 1, 2 … without gaps.</summary>
    public Dictionary<int, SerializableGliderBuild> gliderBuilds = new();

    /// <summary>
    /// The store, started on first access from the save files. A file that cannot be read makes
    /// this throw <see cref="SaveCorruptedException"/>; the next access tries again.
    /// </summary>
    public static SaveGameController instance
    {
        get
        {
            if (current)
                return current!;
            var go = new GameObject(nameof(SaveGameController));
            DontDestroyOnLoad(go);
            var store = go.AddComponent<SaveGameController>();
            current = store;
            try
            {
                store.StartUp();
            }
            catch
            {
                current = null;
                DestroyImmediate(go);
                throw;
            }
            return store;
        }
    }

    /// <summary>The running store, without starting one.</summary>
    public static SaveGameController? existing => current ? current : null;

    private void StartUp()
    {
        cipher = SaveCipher.FromSettings(GetUniqueID());
        foundSavesAtStart = File.Exists(GameDataFile) || File.Exists(GameDataFile + SafeFile.BackupSuffix) || File.Exists(GliderFile(0));
        // A damaged file is repaired from its backup; only a game record with neither copy readable fails the start.
        var loaded = ReadOrRepair(GameDataFile, SaveSerializer.DeserializeGameData, out var failure);
        if (failure != null)
            throw failure;
        if (loaded == null)
        {
            gameData = new SerializableGameData();
            CleanPreferences();
        }
        else
        {
            gameData = loaded;
        }

        var lost = new List<int>();
        for (int n = 0, count = GliderFileCount(); n < count; n++)
        {
            var build = ReadOrRepair(GliderFile(n), SaveSerializer.DeserializeGliderBuild, out _);
            if (build != null)
                gliderBuilds[n] = build;
            else
                lost.Add(n);
        }
        foreach (var n in lost)
            ReplaceLostGlider(n);
        if (gliderBuilds.Count == 0)
            BuildTutorialGlider();

        foreach (var cockpit in XMLGameConfigReader.GetCockpits())
        {
            if (!gliderBuilds.Values.Any(g => g.cockpitName == cockpit))
                SaveGliderBuild(GetGlidersCount(), new Dictionary<GliderSlotGroup, Dictionary<int, string>>(), cockpit);
        }
        ReportUnknownCodeNames();
    }

    /// <summary>
    /// Saves from other versions of the game may name countries, parts or cockpits that this one's
    /// documents do not list: they are kept in the save, reported once here and left unused.
    /// </summary>
    private void ReportUnknownCodeNames()
    {
        var countries = XMLGameConfigReader.GetCountryList();
        var parts = XMLGliderReader.GetAllParts();
        var cockpits = XMLGameConfigReader.GetCockpits();
        Report("countries", gameData.countries.Keys.Where(c => !countries.Contains(c) && !SceneManager.IsRegistered(c)));
        Report("parts", gameData.equipment.Keys.Concat(gliderBuilds.Values.SelectMany(g => g.build.Values.SelectMany(slots => slots.Values))).Where(p => !parts.ContainsKey(p)));
        Report("cockpits", gameData.unlockedCockpits.Concat(gliderBuilds.Values.Select(g => g.cockpitName)).Where(c => !cockpits.Contains(c)));

        static void Report(string kind, IEnumerable<string> names)
        {
            var unknown = names.Distinct().Order(StringComparer.Ordinal).ToList();
            if (unknown.Count > 0)
                Log.Warning("The save names " + kind + " that this version does not know; they are kept and left unused: " + string.Join(", ", unknown));
        }
    }

    // ---- currencies and totals ----

    public void SaveGoldValue(long value) => gameData.goldValue = value;
    public long GetGoldValue() => gameData.goldValue;
    public void SaveEnergyValue(long value) => gameData.energyValue = value;
    public long GetEnergyValue() => gameData.energyValue;
    public void SaveMaxEnergyValue(long value) => gameData.maxEnergy = value;
    public long GetMaxEnergyValue() => gameData.maxEnergy;
    public void SaveScrapValue(long value) => gameData.scrapValue = value;
    public long GetScrapValue() => gameData.scrapValue;
    public long GetScore() => gameData.scoreValue;
    public void AddScore(long value) => gameData.scoreValue += value;
    public void IncrementTotalDistanceFlown(long value) => gameData.totalDistanceFlown += value;
    public long GetTotalDistanceFlown() => gameData.totalDistanceFlown;

    /// <summary>Refilled energy; never beyond the cap, and nothing at all once full.</summary>
    public void AddAccumulatedEnergyValue(long accumulatedEnergy)
    {
        if (gameData.energyValue < gameData.maxEnergy)
            gameData.energyValue = Math.Clamp(accumulatedEnergy + gameData.energyValue, 0, gameData.maxEnergy);
    }

    // ---- inventory ----

    public Dictionary<string, EquipmentPart> GetEquipment() => gameData.equipment;

    public EquipmentPart? GetEquipmentPart(string code) => gameData.equipment.GetValueOrDefault(code);

    /// <summary>Adds pieces; a part kind without an entry becomes unlocked this way.</summary>
    public void AddPartToEquipment(string code, int count) => gameData.AddPartsToEquipment(code, count, 0, 0);

    /// <summary>False when the part kind is locked; otherwise removes pieces, stopping at zero.</summary>
    public bool RemovePartFromEquipment(string code, int count) => gameData.RemovePartsFromEquipment(code, count);

    public bool IsPartInEquipment(string code) => gameData.IsPartInEquipment(code);

    public bool IsPartUnlockedInEquipment(string code) => gameData.IsPartUnlockedInEquipment(code);

    // ---- gliders and cockpits ----

    public int GetGlidersCount() => gliderBuilds.Count;

    /// <summary>The stored map itself (the hangar edits it in place), or null.</summary>
    public Dictionary<GliderSlotGroup, Dictionary<int, string>>? GetGliderBuild(int n) => gliderBuilds.GetValueOrDefault(n)?.build;

    public string? GetGliderCockpit(int n) => gliderBuilds.GetValueOrDefault(n)?.cockpitName;

    /// <summary>
    /// Writes glider <paramref name="n"/>. Without a cockpit it keeps the glider's own, or the
    /// starting cockpit for a new glider. A failed write leaves the builds as they were.
    /// </summary>
    public void SaveGliderBuild(int n, Dictionary<GliderSlotGroup, Dictionary<int, string>> newBuild, string? newCockpit = null)
    {
        var record = new SerializableGliderBuild
        {
            build = newBuild,
            cockpitName = newCockpit ?? GetGliderCockpit(n) ?? CodeNames.StartingCockpit,
        };
        try
        {
            WriteFile(GliderFile(n), SaveSerializer.Serialize(record));
            gliderBuilds[n] = record;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            ReportWriteFailure(e, GliderFile(n));
        }
    }

    /// <summary>Makes the highest glider with this cockpit the active one and owns the cockpit.</summary>
    public void UnlockNewCockpit(string cockpit)
    {
        int highest = gliderBuilds.Where(g => g.Value.cockpitName == cockpit).Select(g => g.Key).DefaultIfEmpty(-1).Max();
        if (highest >= 0)
            gameData.lastActiveGliderIndex = highest;
        if (!gameData.unlockedCockpits.Contains(cockpit))
            gameData.unlockedCockpits.Add(cockpit);
    }

    public bool IsCockpitUnlocked(string cockpit) => gameData.unlockedCockpits.Contains(cockpit);

    public void OnSetLastActiveGliderIndex(int index) => gameData.lastActiveGliderIndex = index;

    public int GetLastActiveGliderIndex() => gameData.lastActiveGliderIndex;

    /// <summary>Whether glider <paramref name="n"/> may be launched (<see cref="CurrentGliderBuild.CanFly"/>); false when there is no glider n.</summary>
    public bool CanGliderFly(int n) => gliderBuilds.TryGetValue(n, out var glider) && CurrentGliderBuild.CanFly(glider.build, glider.cockpitName);

    /// <summary>
    /// The glider a flight takes off with: the active one when it can fly; otherwise (a new cockpit
    /// still without wings) the glider flown last, else the highest-numbered one that can fly.
    /// −1 when no glider can fly.
    /// </summary>
    public int GetFlightGliderIndex()
    {
        int active = gameData.lastActiveGliderIndex;
        if (CanGliderFly(active))
            return active;
        int flown = Preferences.GetInt(PreferenceKeys.LastFlownGlider, -1);
        if (CanGliderFly(flown))
            return flown;
        for (int n = GetGlidersCount() - 1; n >= 0; n--)
        {
            if (CanGliderFly(n))
                return n;
        }
        return -1;
    }

    /// <summary>Hands glider <paramref name="n"/> to the next level as the working build and remembers it as the one flown last.</summary>
    public void PrepareFlight(int n)
    {
        var working = CurrentGliderBuild.instance;
        working.OnSetCurrentBuild(GetGliderBuild(n), GetGliderCockpit(n));
        working.wasMenuLevelActive = true;
        Preferences.SetInt(PreferenceKeys.LastFlownGlider, n);
    }

    /// <summary>Glider 0 of a new game: the beginner build on the starting cockpit (not taken from the inventory).</summary>
    public void BuildTutorialGlider()
    {
        var working = CurrentGliderBuild.instance;
        working.OnSetCurrentBuild(new Dictionary<GliderSlotGroup, Dictionary<int, string>>());
        working.OnSetGliderPart(GliderSlotGroup.FrontLeftWings, 0, "BW.SlipperBad");
        working.OnSetGliderPart(GliderSlotGroup.FrontRightWings, 0, "BW.SlipperBad");
        working.OnSetGliderPart(GliderSlotGroup.BackLeftWings, 0, "SW.Slipper");
        working.OnSetGliderPart(GliderSlotGroup.BackRightWings, 0, "SW.Slipper");
        working.OnSetGliderPart(GliderSlotGroup.BackStabilizers, 0, "S.Slipper");
        working.OnSetGliderPart(GliderSlotGroup.Boosters, 0, "speedBoost");
        SaveGliderBuild(0, working.OnGetCurrentBuild()!, CodeNames.StartingCockpit);
        UnlockNewCockpit(CodeNames.StartingCockpit);
    }

    /// <summary>Turns a rewarded glider (a cockpit and its part rewards) into glider <paramref name="index"/>.</summary>
    public void CreateNewGlider(int index, string cockpit, IReadOnlyList<Reward> parts)
    {
        SaveGliderBuild(index, new Dictionary<GliderSlotGroup, Dictionary<int, string>>(), cockpit);
        UnlockNewCockpit(cockpit);
        int previous = gameData.lastActiveGliderIndex;

        var working = CurrentGliderBuild.instance;
        working.OnSetCurrentBuild(GetGliderBuild(index), GetGliderCockpit(index));
        if (index == 0)
        {
            RemovePartFromEquipment("BW.Slipper", 10);
            RemovePartFromEquipment("SW.Slipper", 10);
            RemovePartFromEquipment("S.Slipper", 10);
        }

        var slotGroups = SlotLayoutOf(working);
        foreach (var reward in parts)
        {
            var code = reward.codeName;
            if (code.Length == 0)
                continue;
            AddPartToEquipment(code, reward.value);
            var category = CodeNames.CategoryOf(code);
            if (category == PartCategories.Boosts)
            {
                foreach (var (group, count) in slotGroups)
                {
                    if (group != GliderSlotGroup.Boosters)
                        continue;
                    for (int slot = 0; slot < count; slot++)
                    {
                        if (working.GetPartCodeName(group, slot) == null)
                        {
                            Mount(working, group, slot, code);
                            goto mountedBooster;
                        }
                    }
                }
            mountedBooster:
                continue;
            }
            var groups = CodeNames.SlotGroupsOf(code);
            foreach (var (group, count) in slotGroups)
            {
                if (count == 0 || Array.IndexOf(groups, group) < 0)
                    continue;
                var build = working.OnGetCurrentBuild()!;
                if (build.ContainsKey(group))
                    continue;
                Mount(working, group, 0, code);
            }
        }

        SaveGliderBuild(index, working.OnGetCurrentBuild()!, working.OnGetCurrentCockpit());
        gameData.lastActiveGliderIndex = index;
        working.OnSetCurrentBuild(GetGliderBuild(previous), GetGliderCockpit(previous));
    }

    private void Mount(CurrentGliderBuild working, GliderSlotGroup group, int slot, string code)
    {
        working.OnSetGliderPart(group, slot, code);
        RemovePartFromEquipment(code, 1);
    }

    /// <summary>
    /// The slot groups of the working cockpit and their slot counts, from its flight template.
    /// Without a template every group has one slot, so a rewarded glider still gets its parts.
    /// </summary>
    private static List<(GliderSlotGroup group, int count)> SlotLayoutOf(CurrentGliderBuild working)
    {
        var layout = new List<(GliderSlotGroup, int)>();
        var template = working.OnGetGliderCockpitReference(false);
        var cockpit = template?.GetComponent<ICockpitSlotLayout>();
        if (cockpit != null)
        {
            cockpit.GetSlotLayout(layout);
            return layout;
        }
        Log.Warning("No flight template for cockpit '" + working.OnGetCurrentCockpit() + "'; mounting rewarded parts one per slot group.");
        for (var group = GliderSlotGroup.FrontLeftWings; group <= GliderSlotGroup.Boosters; group++)
            layout.Add((group, 1));
        return layout;
    }

    // ---- progress ----

    private CountrySave Country(string country)
    {
        if (!gameData.countries.TryGetValue(country, out var save))
            gameData.countries[country] = save = new CountrySave();
        return save;
    }

    private ChapterSave Chapter(string country, int chapter)
    {
        var save = Country(country);
        if (!save.chapters.TryGetValue(chapter, out var c))
            save.chapters[chapter] = c = new ChapterSave();
        return c;
    }

    public void SaveCountryCompleted(string country, bool complete) => Country(country).isCountryCompleted = complete;

    public bool IsCountryCompleted(string country) => Country(country).isCountryCompleted;

    public void SaveChapterComplete(string country, int chapter, bool complete) => Chapter(country, chapter).complete = complete;

    public bool GetChapterComplete(string country, int chapter) => Chapter(country, chapter).complete;

    /// <summary>Keeps the best result of a challenge.</summary>
    public void SaveChallengeResult(string country, int chapter, string code, int result)
    {
        var challenges = Chapter(country, chapter).challenges;
        if (!challenges.TryGetValue(code, out var stored) || result > stored)
            challenges[code] = result;
    }

    /// <summary>The best result, or −1 for a challenge never played (creates nothing).</summary>
    public int GetChallengeResult(string country, int chapter, string code)
    {
        if (gameData.countries.TryGetValue(country, out var c) && c.chapters.TryGetValue(chapter, out var ch) && ch.challenges.TryGetValue(code, out var result))
            return result;
        return -1;
    }

    // ---- flags by identifier: a query of an unknown identifier records it as false ----

    private static bool Query(Dictionary<string, bool> flags, string id)
    {
        if (flags.TryGetValue(id, out var value))
            return value;
        flags[id] = false;
        return false;
    }

    public bool IsTutorialFinished(string code) => Query(gameData.tutorialFinished, code);
    public void SetTutorialFinished(string code) => gameData.tutorialFinished[code] = true;
    public bool IsSecretPickupCollected(string id) => Query(gameData.secretPickupsCollected, id);
    public void SetSecretPickupCollected(string id) => gameData.secretPickupsCollected[id] = true;
    public bool IsBlueprintCollected(string id) => Query(gameData.blueprintCollected, id);
    public void SetBlueprintCollected(string id) => gameData.blueprintCollected[id] = true;
    public bool IsCoinPickupCollected(string id) => Query(gameData.coinPickupsCollected, id);
    public void SetCoinPickupCollected(string id) => gameData.coinPickupsCollected[id] = true;
    public bool IsScrapPickupCollected(string id) => Query(gameData.scrapPickupsCollected, id);
    public void SetScrapPickupCollected(string id) => gameData.scrapPickupsCollected[id] = true;

    public int GetCountCollectedBlueprints() => gameData.blueprintCollected.Count(static b => b.Value);

    /// <summary>Lets the coins of a level be taken again (coin identifiers carry their scene's name).</summary>
    public void ClearCoinPickupsFromCollectedBySceneName(string sceneName)
    {
        foreach (var id in gameData.coinPickupsCollected.Keys.Where(k => k.Contains(sceneName, StringComparison.Ordinal)).ToArray())
            gameData.coinPickupsCollected.Remove(id);
    }

    // ---- single flags and values ----

    public void SetMainTutorialFinished()
    {
        gameData.isMainTutorialFinished = true;
        SaveGameData(false);
    }

    public bool IsMainTutorialFinished() => gameData.isMainTutorialFinished;

    public void CleanAfterTutorial()
    {
        Preferences.DeleteKey(PreferenceKeys.CurrentSelectedPartCodeName);
        SetMainTutorialFinished();
    }

    /// <summary>All blueprint pieces of the special glider are collected.</summary>
    public void SetBlueprintCollected()
    {
        gameData.isBlueprintCollected = true;
        SaveGameData(false);
    }

    public bool IsBlueprintCollected() => gameData.isBlueprintCollected;

    public void SetGameCharacter(GameCharacter character) => gameData.selectedGameCharacter = character;
    public GameCharacter GetSelectedGameCharacter() => gameData.selectedGameCharacter;

    public void SetGachaRewardEnable(bool value, string country)
    {
        gameData.isGachaRewardEnabled = value;
        gameData.gachaRewardCountryEnabled = country ?? "";
        gameData.gachaStartedDateTime = GameClock.Now;
    }

    public bool GetGachaRewardEnable() => gameData.isGachaRewardEnabled;
    public string GetGachaRewardCountry() => gameData.gachaRewardCountryEnabled;
    public DateTime GetGachaStartedTime() => gameData.gachaStartedDateTime;
    /// <summary>For the debug build's "deliver now"; a delivery otherwise starts when it is enabled.</summary>
    public void SetGachaStartedTime(DateTime started) => gameData.gachaStartedDateTime = started;
    public void SetLastPlayedDateTime(DateTime date) => gameData.lastPlayedDateTime = date;
    public DateTime GetLastPlayedDateTime() => gameData.lastPlayedDateTime;
    public void SetGameRated() => gameData.isGameRated = true;
    public bool GetIsGameRated() => gameData.isGameRated;
    public void SetRatedCountryA() => gameData.rateAskCountryA = true;
    public bool GetRatedCountryA() => gameData.rateAskCountryA;
    public void SetRatedCountryB() => gameData.rateAskCountryB = true;
    public bool GetRatedCountryB() => gameData.rateAskCountryB;

    public void SetDataProfile(DataProfile profile) => gameData.dataProfile = profile;
    public DataProfile GetDataProfile() => gameData.dataProfile;
    public void SetUserData(DataUser user) => gameData.dataProfile.DataUser = user;
    public DataUser GetUserData() => gameData.dataProfile.DataUser;
    public void SetAvatarImage(DataAvatar avatar) => gameData.dataProfile.DataAvatar = avatar;
    public DataAvatar GetAvatarImage() => gameData.dataProfile.DataAvatar;
    public void SetGliderImage(DataGliderAlphaTexture picture) => gameData.dataProfile.DataGliderAlphaTexture = picture;
    public DataGliderAlphaTexture GetGliderImage() => gameData.dataProfile.DataGliderAlphaTexture;

    // ---- saving ----

    /// <summary>
    /// Writes the game record: at once with <paramref name="isEngagedByDisable"/>, else at the end of
    /// this frame, after all of the frame's changes. Requests within one frame share one write.
    /// </summary>
    public void SaveGameData(bool isEngagedByDisable)
    {
        if (isEngagedByDisable || !gameObject.activeInHierarchy)
        {
            Save();
            return;
        }
        if (writePending)
            return;
        writePending = true;
        StartCoroutine(WriteAtEndOfFrame());
    }

    private IEnumerator WriteAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        writePending = false;
        Save();
    }

    /// <summary>Encrypts and writes the game record; a failure is reported and memory stays as it is.</summary>
    public void Save()
    {
        try
        {
            WriteFile(GameDataFile, SaveSerializer.Serialize(gameData));
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            ReportWriteFailure(e, GameDataFile);
        }
    }

    protected override void OnDestroy()
    {
        // A write asked for in this frame still happens if the store goes away first.
        if (writePending)
        {
            writePending = false;
            Save();
        }
        if (current == this)
            current = null;
    }

    // ---- developer operations ----

    public void RefillEquipment()
    {
        foreach (var code in XMLGliderReader.GetAllParts().Keys)
            AddPartToEquipment(code, 10);
    }

    public void RefillCurrency()
    {
        gameData.goldValue += 5000;
        gameData.energyValue += 10;
        gameData.scrapValue += 20;
    }

    public void UnlockAllLevels()
    {
        foreach (var country in XMLGameConfigReader.GetCountryList())
        {
            SaveCountryCompleted(country, true);
            for (int chapter = 0; chapter <= 2; chapter++)
                SaveChapterComplete(country, chapter, true);
        }
        SetMainTutorialFinished();
    }

    public static readonly string[] DeveloperCockpits =
        { "C.Eagle", "C.Barrel", "C.Dragonfly", "C.Grommet", "C.Ribbon", "C.Flourish", "C.Skarvel", "C.Falcon", "C.Butterfly" };

    /// <summary>Appends a glider with an empty build for each cockpit (the cockpits are not unlocked).</summary>
    public void RefillCockpits()
    {
        foreach (var cockpit in DeveloperCockpits)
            SaveGliderBuild(GetGlidersCount(), new Dictionary<GliderSlotGroup, Dictionary<int, string>>(), cockpit);
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
