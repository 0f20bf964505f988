/*
 * Tests what SaveStartup.Run does with save folders that are damaged, incomplete, oversized,
 * written in an older form or paired with broken cipher settings. A typical test fills a temporary
 * folder through a GameWorld, disposes it so that the store lets go, changes the files directly on
 * disk, then opens a second GameWorld on the same folder and runs start-up. It then compares three
 * things: the outcome and the loaded values, the copies set aside, and the messages caught by
 * LogCapture. SaveGameController.instance is shared static state, so a store belongs to one world
 * at a time, and the seeded test, which keeps one world for many starts, must remove it by hand.
 */
using System.Text;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Data;

/// <summary>Damaged, oversized or foreign save files: what start-up keeps, repairs and sets aside.</summary>
public class SaveRepairTests
{
    /// <summary>
    /// Stands between the file's full name and a varying ending, as in "gameData.dat.damaged-" plus
    /// more, so the tests search with a trailing wildcard.
    /// </summary>
    private const string Damaged = ".damaged-";

    /// <summary>
    /// A finished-tutorial game written twice, so each rewritten file has a backup of the first
    /// version: gold 200 and glider 1 on "S.Eagle" now, gold 100 and "S.Slipper" in the backups.
    /// The other gliders were written once and have no backup.
    /// </summary>
    private static void WriteTwoVersions(string folder)
    {
        // Disposed when the method returns, so callers can damage the files before they open their
        // own world on the folder.
        using var world = new GameWorld(folder);
        var store = world.Store;
        store.gameData.isMainTutorialFinished = true;
        // The first SaveGameData puts gold 100 on disk, and the second turns that version into the
        // backup. The score and the completed country are set between the two, so a game restored
        // from its backup has neither.
        store.SaveGoldValue(100);
        store.SaveGliderBuild(1, Stabiliser("S.Slipper"));
        store.SaveGameData(true);
        store.SaveGoldValue(200);
        store.AddScore(500);
        store.SaveCountryCompleted("01Germany", true);
        store.SaveGliderBuild(1, Stabiliser("S.Eagle"));
        store.SaveGameData(true);
    }

    /// <summary>
    /// Builds the smallest glider that can be told apart: one part in slot 0 of one group.
    /// </summary>
    private static Dictionary<GliderSlotGroup, Dictionary<int, string>> Stabiliser(string code) => new() { [GliderSlotGroup.BackStabilizers] = new() { [0] = code } };

    /// <summary>
    /// Gives null both when the build has no stabiliser group and when slot 0 is empty, which is
    /// how a glider reset to an empty build shows up. The build itself must exist.
    /// </summary>
    private static string? StabiliserOf(SaveGameController store, int glider)
        => store.GetGliderBuild(glider)!.TryGetValue(GliderSlotGroup.BackStabilizers, out var slots) ? slots.GetValueOrDefault(0) : null;

    /// <summary>
    /// Flips one bit in place and returns the damaged bytes for a later comparison with the copy
    /// set aside. The byte index wraps at the file's length, so a large bit number still lands
    /// inside a short file, but an empty file would divide by zero. Bit 77 is bit 5 of byte 9.
    /// </summary>
    private static byte[] FlipBit(string path, int bit)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[bit / 8 % bytes.Length] ^= (byte)(1 << (bit % 8));
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>Some file set aside in the folder holds exactly these bytes.</summary>
    private static void AssertKeptAside(string folder, string name, byte[] bytes)
    {
        // A main file and its backup are not confused: "gameData.dat.damaged-*" does not match
        // "gameData.dat.bak.damaged-". One matching copy is enough, since more than one may be
        // present.
        var aside = Directory.GetFiles(folder, name + Damaged + "*");
        Assert.True(aside.Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)), "the damaged " + name + " must be kept aside unchanged; found " + aside.Length + " copies");
    }

    /// <summary>The save files in the folder by name, with their bytes.</summary>
    private static Dictionary<string, byte[]> SaveFiles(string folder)
        => Directory.GetFiles(folder, "*.dat*").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>
    /// Lets the next start-up in the same GameWorld begin without a store. Does nothing when there
    /// is none.
    /// </summary>
    private static void ForgetStore()
    {
        if (SaveGameController.existing is { } store)
            Object.DestroyImmediate(store.gameObject);
    }

    /// <summary>
    /// The rows give the damaged file, whether its backup is damaged too, and the gold and
    /// stabiliser expected afterwards. Damage to the game record brings back gold 100 but leaves
    /// glider 1 on its newest part, because the files are repaired independently. With both copies
    /// of glider 1 unreadable its build is empty, hence null. Glider 5 has no backup and had no
    /// parts to lose.
    /// </summary>
    [Theory]
    [InlineData("gameData.dat", false, 100L, "S.Eagle")]
    [InlineData("localGlider1.dat", false, 200L, "S.Slipper")]
    [InlineData("localGlider1.dat", true, 200L, null)]
    [InlineData("localGlider5.dat", false, 200L, "S.Eagle")]
    public void One_damaged_file_is_repaired_from_its_backup_or_costs_only_itself(string file, bool backupToo, long gold, string? gliderOneStabiliser)
    {
        var folder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            var path = Path.Combine(folder, file);
            // Must be looked up before start-up, because the repair may itself write files. It is
            // false for localGlider5.dat only.
            bool hadBackup = File.Exists(path + SafeFile.BackupSuffix);
            var damagedMain = FlipBit(path, 77);
            var damagedBackup = backupToo ? FlipBit(path + SafeFile.BackupSuffix, 77) : null;

            using (var world = new GameWorld(folder))
            using (var log = new LogCapture())
            {
                Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
                var store = SaveGameController.instance;
                Assert.Equal(gold, store.GetGoldValue());
                Assert.True(store.IsMainTutorialFinished());
                Assert.Equal(gliderOneStabiliser, StabiliserOf(store, 1));
                // Compares the cockpits in glider order with the configured list, so a missing
                // glider, an extra one or one with the wrong cockpit fails here, including a
                // glider that was rebuilt from nothing.
                Assert.Equal(XMLGameConfigReader.GetCockpits(), Enumerable.Range(0, store.GetGlidersCount()).Select(n => store.GetGliderCockpit(n)!));
                Assert.Empty(store.GetGliderBuild(5)!);

                Assert.Contains(log.Problems, p => p.Contains(file));
                // The log must tell the two cases apart: a restore mentions the backup, while a
                // file with no usable backup is reported by the name it was set aside under.
                if (hadBackup && !backupToo)
                    Assert.Contains(log.Problems, p => p.Contains(file) && p.Contains("backup"));
                else
                    Assert.Contains(log.Problems, p => p.Contains(file + Damaged));
                AssertKeptAside(folder, file, damagedMain);
                if (damagedBackup != null)
                    AssertKeptAside(folder, file + SafeFile.BackupSuffix, damagedBackup);
                // The wildcard after ".dat" also catches a set-aside gameData.dat.bak. Damage to
                // the game record must leave one copy, and damage to a glider must leave none of
                // the game record.
                Assert.Equal(file == "gameData.dat" ? 1 : 0, Directory.GetFiles(folder, "gameData.dat*" + Damaged + "*").Length);
                // That folder is for whole games given up by start-up, so repairing one file must
                // not create it.
                Assert.False(Directory.Exists(Path.Combine(folder, SaveGameController.DiscardedFolderName)));
            }

            // The repair is on disk: the next start reads every file without a word.
            using (var again = new GameWorld(folder))
            using (var log = new LogCapture())
            {
                // This start would log again if the first one had repaired the data only in
                // memory.
                Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
                Assert.Equal(gold, SaveGameController.instance.GetGoldValue());
                Assert.Empty(log.Problems);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In the first two rows the deleted file has a backup. Glider 3 was written once and has none,
    /// so it must come back with its default cockpit.
    /// </summary>
    [Theory]
    [InlineData("gameData.dat", 100L, "S.Eagle")]
    [InlineData("localGlider1.dat", 200L, "S.Slipper")]
    [InlineData("localGlider3.dat", 200L, "S.Eagle")]
    public void A_missing_file_is_restored_from_its_backup_and_never_hides_the_gliders_after_it(string file, long gold, string gliderOneStabiliser)
    {
        var folder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            using (var world = new GameWorld(folder))
            {
                // This start must not rewrite gameData.dat: a further write would move gold 200
                // into the backup, and the first row expects 100 from it.
                SaveStartup.Run();
                // Puts a part on a glider numbered after the deleted ones. If loading stopped at
                // the first gap, glider 7 would come back empty.
                world.Store.SaveGliderBuild(7, Stabiliser("S.Slipper"));
            }
            // Only the main file goes; a backup, where there is one, stays beside it.
            File.Delete(Path.Combine(folder, file));

            using (new GameWorld(folder))
            {
                Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
                var store = SaveGameController.instance;
                Assert.Equal(gold, store.GetGoldValue());
                Assert.True(store.IsMainTutorialFinished());
                Assert.Equal(gliderOneStabiliser, StabiliserOf(store, 1));
                Assert.Equal("S.Slipper", StabiliserOf(store, 7));
                Assert.Equal(XMLGameConfigReader.GetCockpits(), Enumerable.Range(0, store.GetGlidersCount()).Select(n => store.GetGliderCockpit(n)!));
            }
            // Checked after the world is disposed, so it proves the file is on disk and not just
            // held by the store.
            Assert.True(File.Exists(Path.Combine(folder, file)), file + " must be written again");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Only_an_unreadable_game_record_with_an_unreadable_backup_begins_a_new_game_and_every_file_stays_restorable()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            // Bit 300 is bit 4 of byte 37, flipped in both copies so that neither can be loaded.
            FlipBit(Path.Combine(folder, "gameData.dat"), 300);
            FlipBit(Path.Combine(folder, "gameData.dat.bak"), 300);
            // Taken after the damage, so the comparison below covers the broken bytes as they are,
            // and the healthy glider files too. Beginning a new game must set all of them aside,
            // not just the unreadable pair.
            var before = SaveFiles(folder);

            using var world = new GameWorld(folder);
            using var log = new LogCapture();
            Assert.Equal(SaveStartup.Outcome.Corrupted, SaveStartup.Run());
            Assert.Equal(0, SaveGameController.instance.GetGoldValue());
            Assert.Contains(log.Problems, p => p.Contains("gameData.dat.bak") && p.Contains("cannot be read"));
            foreach (var (name, bytes) in before)
                AssertKeptAside(folder, name, bytes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Seeded_damage_is_never_loaded_or_lost_silently()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            // The undamaged bytes serve as the source for each trial's damage and for the reset
            // before the next trial, so they must be read before the loop changes anything.
            var pristine = SaveFiles(folder);
            // Sorted because the file system promises no order, and a different order would make
            // the same seed pick different targets.
            var names = pristine.Keys.Where(n => !n.EndsWith(SafeFile.BackupSuffix)).Order().ToArray();
            // The fixed seed repeats the same 200 trials on each run, so a failing trial number
            // can be reproduced.
            var random = new RandomSource(20260314);
            using var world = new GameWorld(folder);
            var touched = new HashSet<string>();
            for (int trial = 0; trial < 200; trial++)
            {
                foreach (var file in Directory.GetFiles(folder, "*" + Damaged + "*"))
                    File.Delete(file);
                // Puts back what the previous trial may have changed. A name without pristine
                // bytes, such as a backup created by a repair, is deleted so that it cannot rescue
                // a later trial.
                foreach (var name in touched)
                {
                    if (pristine.TryGetValue(name, out var bytes))
                        File.WriteAllBytes(Path.Combine(folder, name), bytes);
                    else
                        File.Delete(Path.Combine(folder, name));
                }

                var target = names[random.Range(0, names.Length)];
                var damaged = new Dictionary<string, byte[]>();
                Damage(target);
                // About one time in three the backup is damaged as well, which covers the cases
                // where nothing readable is left of that file.
                if (pristine.ContainsKey(target + SafeFile.BackupSuffix) && random.Range(0, 3) == 0)
                    Damage(target + SafeFile.BackupSuffix);

                using var log = new LogCapture();
                var outcome = SaveStartup.Run();
                var store = SaveGameController.instance;
                string context = "trial " + trial + ": " + string.Join(", ", damaged.Keys);

                foreach (var (name, bytes) in damaged)
                {
                    // A backup is opened only when its main file fails. If just
                    // "localGlider1.dat.bak" was changed, start-up has no reason to read it, so
                    // neither a copy nor a message is demanded.
                    bool read = !name.EndsWith(SafeFile.BackupSuffix) || damaged.ContainsKey(name[..^SafeFile.BackupSuffix.Length]);
                    if (!read)
                        continue;
                    AssertKeptAside(folder, name, bytes);
                    Assert.True(log.Problems.Any(p => p.Contains(name)), context + ": the log must name " + name);
                }

                bool gameMain = damaged.ContainsKey("gameData.dat"), gameBackup = damaged.ContainsKey("gameData.dat.bak");
                // Only losing both copies of the game record ends the game; glider damage, even to
                // both copies, still counts as loaded.
                Assert.Equal(gameMain && gameBackup ? SaveStartup.Outcome.Corrupted : SaveStartup.Outcome.Loaded, outcome);
                if (outcome == SaveStartup.Outcome.Loaded)
                {
                    Assert.Equal(gameMain ? 100 : 200, store.GetGoldValue());
                    Assert.True(store.IsMainTutorialFinished(), context);
                    bool gliderMain = damaged.ContainsKey("localGlider1.dat"), gliderBackup = damaged.ContainsKey("localGlider1.dat.bak");
                    // Main file intact gives the newest part, main damaged gives the part from the
                    // backup, and both damaged give an empty build.
                    Assert.Equal(!gliderMain ? "S.Eagle" : gliderBackup ? null : "S.Slipper", StabiliserOf(store, 1));
                    Assert.Equal(XMLGameConfigReader.GetCockpits(), Enumerable.Range(0, store.GetGlidersCount()).Select(n => store.GetGliderCockpit(n)!));
                    if (gameMain || (gliderMain && !gliderBackup))
                        Assert.Contains(log.Problems, p => p.Contains("backup"));
                }
                // The world outlives the trial, so without this the next start-up would meet the
                // store loaded here.
                ForgetStore();
                // Start-up writes only the files it repairs, or every file when it begins a new game.
                touched.Clear();
                // Adds the main and backup names for each file, whichever of the two was damaged.
                // "localGlider5.dat" also yields "localGlider5.dat.bak", which is not in the
                // pristine set and is therefore deleted if a repair made it.
                foreach (var name in outcome == SaveStartup.Outcome.Corrupted ? pristine.Keys : damaged.Keys)
                    touched.UnionWith([name, name.Replace(SafeFile.BackupSuffix, ""), name.Replace(SafeFile.BackupSuffix, "") + SafeFile.BackupSuffix]);

                // Damages a copy of the pristine bytes in one of three ways, writes it to disk and
                // records it in the dictionary that the checks read.
                void Damage(string name)
                {
                    var bytes = (byte[])pristine[name].Clone();
                    switch (random.Range(0, 3))
                    {
                        case 0:
                            bytes[random.Range(0, bytes.Length)] ^= (byte)(1 << random.Range(0, 8));
                            break;
                        case 1:
                            // Overwrites one aligned run of 16 bytes. A 100-byte file has 6 such
                            // blocks, starting at 0 to 80, so its last 4 bytes are not reached
                            // this way. The file must hold at least 16 bytes.
                            int block = random.Range(0, bytes.Length / 16) * 16;
                            for (int i = 0; i < 16; i++)
                                bytes[block + i] = (byte)random.Range(0, 256);
                            break;
                        default:
                            // Cuts the file to between 0 and length minus 1 bytes, so an empty
                            // file is possible and the result is always shorter.
                            bytes = bytes[..random.Range(0, bytes.Length)];
                            break;
                    }
                    // Random bytes can equal the old ones. Such a file is still valid, so it must
                    // not be recorded as damaged.
                    if (bytes.AsSpan().SequenceEqual(pristine[name]))
                        return;
                    File.WriteAllBytes(Path.Combine(folder, name), bytes);
                    damaged[name] = bytes;
                }
            }
        }
        finally
        {
            ForgetStore();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // Written with the content hash: any change is damage.
    [InlineData(true, "\"scoreValue\":500", "\"scoreValue\":900")]
    [InlineData(true, "\"isMainTutorialFinished\":true", "\"isMainTutorialFinishex\":true")]
    [InlineData(true, "\"01Germany\"", "\"01Germanz\"")]
    // Written before it: a name the format does not have, or text that is not UTF-8.
    [InlineData(false, "\"isMainTutorialFinished\":true", "\"isMainTutorialFinishex\":true")]
    [InlineData(false, "\"scoreValue\":98765", "\"scoreValuf\":98765")]
    [InlineData(false, "\"01Germany\":{\"isCountryCompleted\":true", "\"01Germany\":{\"isCountryComplexed\":true")]
    [InlineData(false, "Maren", "M\u00FFren")]
    public void Damage_that_still_reads_as_json_is_detected(bool hashed, string from, string to)
    {
        using var world = new GameWorld();
        if (hashed)
        {
            world.Store.gameData.isMainTutorialFinished = true;
            world.Store.AddScore(500);
            world.Store.SaveCountryCompleted("01Germany", true);
            world.Store.SaveGameData(true);
        }
        else
        {
            // The property is read only for its effect, and before the copy, so that the fixture
            // replaces any game record already present.
            _ = world.Store;
            File.Copy(Path.Combine(OldSaveFolder, "gameData.dat"), SaveGameController.GameDataFile, overwrite: true);
        }
        // Proves the file loads before the edit, so the exception at the end can only come from
        // the changed text.
        Assert.NotNull(SaveGameController.LoadGameData());

        // Latin-1 maps each byte to one character and back, so everything outside the edit
        // survives byte for byte, even text that is not valid UTF-8.
        var text = Encoding.Latin1.GetString(SaveGameController.Decrypt(File.ReadAllBytes(SaveGameController.GameDataFile)));
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Without this check a renamed field would give index -1 and fail in the slicing below
        // with a message that says nothing about the cause.
        Assert.True(at >= 0, "the save must hold " + from);
        text = text[..at] + to + text[(at + from.Length)..];
        // Encrypting again keeps the outer layer valid, so the load gets as far as the JSON. Zero
        // characters at the end of the decrypted text are dropped first.
        File.WriteAllBytes(SaveGameController.GameDataFile, SaveGameController.Encrypt(Encoding.Latin1.GetBytes(text.TrimEnd('\0'))));

        Assert.Throws<SaveCorruptedException>(() => SaveGameController.LoadGameData());
    }

    /// <summary>
    /// The fixtures are read from the test's output folder, so they must be copied there by the
    /// build.
    /// </summary>
    private static string OldSaveFolder => Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "SaveWithoutContentHash");

    [Fact]
    public void A_save_written_before_the_content_hash_loads_whole_and_is_hashed_when_written_again()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.GetFiles(OldSaveFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            using var world = new GameWorld(folder);
            using var log = new LogCapture();
            Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
            // A missing hash alone must not be reported as damage, or players with older saves
            // would see warnings for sound files.
            Assert.Empty(log.Problems);
            var store = SaveGameController.instance;
            // These numbers and the names below are the contents of the fixture files; they change
            // only together with them.
            Assert.Equal((4321L, 77L, 98765L, 12345L), (store.GetGoldValue(), store.GetScrapValue(), store.GetScore(), store.GetTotalDistanceFlown()));
            Assert.True(store.IsCountryCompleted("01Germany"));
            Assert.Equal(12, store.GetChallengeResult("01Germany", 1, "rings"));
            Assert.True(store.GetChapterComplete("02Switzerland", 0));
            Assert.Equal(4, store.GetEquipmentPart("SW.Slipper")!.Count);
            Assert.Equal("Maren Ødegård", store.GetUserData().Name);
            Assert.Equal("S.Slipper", StabiliserOf(store, 1));
            Assert.Equal("C.Ribbon", store.GetGliderCockpit(5));
            Assert.Equal(10, store.GetGlidersCount());

            // Game record and glider builds are saved by separate calls, so both are written again
            // and checked for the hash.
            store.SaveGameData(true);
            store.SaveGliderBuild(5, store.GetGliderBuild(5)!);
            foreach (var file in new[] { SaveGameController.GameDataFile, SaveGameController.GliderFile(5) })
                Assert.Contains("\"contentHash\":", Encoding.UTF8.GetString(SaveGameController.Decrypt(File.ReadAllBytes(file))));
            // Loading again shows that the newly written hash matches its content and that the old
            // values came through the rewrite.
            Assert.Equal(98765, SaveGameController.LoadGameData()!.scoreValue);
            Assert.Equal("C.Ribbon", SaveGameController.LoadGliderBuild(5)!.cockpitName);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Code_names_this_version_does_not_know_are_kept_logged_once_and_ignored()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            using (var world = new GameWorld(folder))
            {
                var store = world.Store;
                store.gameData.isMainTutorialFinished = true;
                store.SaveCountryCompleted("99Atlantis", true);
                store.AddPartToEquipment("BW.Future", 2);
                // Glider 10 lies past the ten gliders numbered 0 to 9, and it carries an unknown
                // part as well as an unknown cockpit.
                store.SaveGliderBuild(10, new() { [GliderSlotGroup.FrontLeftWings] = new() { [0] = "BW.Future" } }, "C.Future");
                store.UnlockNewCockpit("C.Future");
                store.OnSetLastActiveGliderIndex(0);
                store.SaveGameData(true);
            }
            using (var world = new GameWorld(folder))
            using (var log = new LogCapture())
            {
                Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
                var store = SaveGameController.instance;
                Assert.True(store.IsCountryCompleted("99Atlantis"));
                Assert.Equal(2, store.GetEquipmentPart("BW.Future")!.Count);
                Assert.Equal("C.Future", store.GetGliderCockpit(10));
                Assert.True(store.IsCockpitUnlocked("C.Future"));
                // Exactly one message per name, although "BW.Future" is stored as equipment and on
                // glider 10, and "C.Future" on glider 10 and among the unlocked cockpits.
                foreach (var name in new[] { "99Atlantis", "BW.Future", "C.Future" })
                    Assert.Single(log.Problems, p => p.Contains(name));

                var working = CurrentGliderBuild.instance;
                working.OnSetCurrentBuild(store.GetGliderBuild(10), store.GetGliderCockpit(10));
                // Counted after the build is set, so the comparison below covers just the two
                // lookups: each must return null without reporting the name again.
                int reported = log.Problems.Count;
                Assert.Null(working.OnGetGliderPartReference(GliderSlotGroup.FrontLeftWings, 0));
                Assert.Null(working.OnGetGliderCockpitReference(false));
                Assert.Equal(reported, log.Problems.Count);

                // Saving must write the unknown country back, otherwise a single session in this
                // version would erase it.
                store.SaveGameData(true);
                Assert.True(SaveGameController.LoadGameData()!.countries.ContainsKey("99Atlantis"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_discarded_because_its_tutorial_is_unfinished_is_kept_aside_first()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            // The tutorial flag is left unset here, and that alone makes start-up discard a
            // readable game.
            using (var world = new GameWorld(folder))
            {
                world.Store.SaveGoldValue(50);
                world.Store.SaveGameData(true);
            }
            var written = File.ReadAllBytes(Path.Combine(folder, "gameData.dat"));
            using (var world = new GameWorld(folder))
            using (var log = new LogCapture())
            {
                Assert.Equal(SaveStartup.Outcome.NewGame, SaveStartup.Run());
                Assert.Equal(0, SaveGameController.instance.GetGoldValue());
                // Searches below the discard folder as well, so the test does not depend on how
                // copies are arranged in it. Single then demands exactly one.
                var kept = Directory.GetFiles(Path.Combine(folder, SaveGameController.DiscardedFolderName), "gameData.dat", SearchOption.AllDirectories);
                Assert.Equal(written, File.ReadAllBytes(Assert.Single(kept)));
                // The kept copy equals these bytes, so decrypting them shows that the discarded
                // game could still be restored with its 50 gold.
                Assert.Equal(50, SaveSerializer.DeserializeGameData(SaveGameController.Decrypt(written)).goldValue);
                Assert.Contains(log.Lines, line => line.Contains(SaveGameController.DiscardedFolderName));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("gameData.dat", 100L, "S.Eagle")]
    [InlineData("localGlider1.dat", 200L, "S.Slipper")]
    public void An_oversized_file_is_refused_unread_and_repaired_from_its_backup(string file, long gold, string stabiliser)
    {
        // 64 shifted left by 20 is 67,108,864 bytes, or 64 MiB.
        const long size = 64L << 20;
        var folder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            // Create empties the existing file and SetLength stretches it, so the test makes the
            // size without building a 64 MiB array itself.
            using (var huge = new FileStream(Path.Combine(folder, file), FileMode.Create))
                huge.SetLength(size);

            using var world = new GameWorld(folder);
            using var log = new LogCapture();
            // Reading the whole file into memory would allocate at least its size, so staying
            // under a quarter of it, 16 MiB, shows it was not loaded. The counter covers this
            // thread only, so other tests running in parallel do not disturb it.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Assert.True(allocated < size / 4, "an oversized file must not be read; start-up allocated " + allocated + " bytes");
            Assert.Equal(gold, SaveGameController.instance.GetGoldValue());
            Assert.Equal(stabiliser, StabiliserOf(SaveGameController.instance, 1));
            // The copy set aside is checked by length, which avoids reading 64 MiB back.
            Assert.Equal(size, new FileInfo(Assert.Single(Directory.GetFiles(folder, file + Damaged + "*"))).Length);
            Assert.Contains(log.Problems, p => p.Contains(file) && p.Contains("backup"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The identifier is stored in the preferences and in a file of its own; each value names the
    /// copy that is lost and whether it is deleted or unreadable.
    /// </summary>
    public enum LostCopy { PreferencesDeleted, PreferencesDamaged, IdentifierFileDeleted, IdentifierFileDamaged }

    [Theory]
    [InlineData(LostCopy.PreferencesDeleted)]
    [InlineData(LostCopy.PreferencesDamaged)]
    [InlineData(LostCopy.IdentifierFileDeleted)]
    [InlineData(LostCopy.IdentifierFileDamaged)]
    public void Either_copy_of_a_random_device_identifier_restores_the_other(LostCopy lost)
    {
        var folder = GameWorld.NewFolder();
        try
        {
            // One capture spans both worlds, so the checks at the end cover creating the
            // identifier as well as restoring it.
            using var log = new LogCapture();
            string id;
            using (var world = new GameWorld(folder, deviceId: DeviceInfo.Unknown))
            {
                world.Store.gameData.isMainTutorialFinished = true;
                world.Store.SaveGoldValue(321);
                world.Store.SaveGameData(true);
                id = SaveGameController.GetUniqueID();
            }
            var preferences = Path.Combine(folder, "preferences.json");
            var idFile = Path.Combine(folder, SaveGameController.DeviceIdFileName);
            Assert.Contains(id, File.ReadAllText(idFile));
            switch (lost)
            {
                case LostCopy.PreferencesDeleted: File.Delete(preferences); break;
                // JSON cut off in the middle of a key, as an interrupted write would leave it.
                case LostCopy.PreferencesDamaged: File.WriteAllText(preferences, "{\"version\":1,\"entries\":{\"Tarnwick.Brisa"); break;
                case LostCopy.IdentifierFileDeleted: File.Delete(idFile); break;
                // Swaps the first three characters of the identifier and leaves the rest of the
                // file alone, so it still looks well formed but holds a wrong value.
                case LostCopy.IdentifierFileDamaged: File.WriteAllText(idFile, File.ReadAllText(idFile).Replace(id[..3], "zzz")); break;
            }

            using (var world = new GameWorld(folder, deviceId: DeviceInfo.Unknown))
            {
                Assert.Equal(SaveStartup.Outcome.Loaded, SaveStartup.Run());
                Assert.Equal(321, SaveGameController.instance.GetGoldValue());
                // Both places must hold the first identifier again. A newly generated one would
                // also make them agree, so they are compared with the remembered value.
                Assert.Equal(id, Preferences.GetString(PreferenceKeys.BrisalonID));
                Assert.Contains(id, File.ReadAllText(idFile));
            }
            // Guards the next check, which an empty log would pass without proving anything. The
            // identifier itself must not appear in the log.
            Assert.NotEmpty(log.Lines);
            Assert.DoesNotContain(log.Lines, line => line.Contains(id));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In order: no file, an empty file, text that is not JSON, an array in place of an object, a
    /// prefix of 5 characters where the later rows have 9, a missing iv, and an iv given as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"passwordPrefix\":\"short\",\"salt\":\"ZcNayfL1p2xBQpidKCdZV\",\"iv\":\"n8LlLwje3I4SBHG3\"}")]
    [InlineData("{\"passwordPrefix\":\"PwR1ybK2P\",\"salt\":\"ZcNayfL1p2xBQpidKCdZV\"}")]
    [InlineData("{\"passwordPrefix\":\"PwR1ybK2P\",\"salt\":\"ZcNayfL1p2xBQpidKCdZV\",\"iv\":16}")]
    public void Broken_cipher_settings_stop_start_up_with_a_clear_message_and_touch_no_save(string? settings)
    {
        var folder = GameWorld.NewFolder();
        var settingsFolder = GameWorld.NewFolder();
        try
        {
            WriteTwoVersions(folder);
            var before = SaveFiles(folder);
            Directory.CreateDirectory(settingsFolder);
            var settingsFile = Path.Combine(settingsFolder, "SaveCipher.json");
            if (settings != null)
                File.WriteAllText(settingsFile, settings);

            // Points the settings resource at the test's own file. For the null row that file does
            // not exist.
            using (var world = new GameWorld(folder, extraContent: registry => registry.RegisterTextFile(SaveCipher.SettingsResource, settingsFile)))
            using (var log = new LogCapture())
            {
                var e = Assert.Throws<SaveCipherSettingsException>(() => SaveStartup.Run());
                Assert.Contains("SaveCipher.json", e.Message);
                Assert.Contains(log.Problems, p => p.Contains("SaveCipher.json"));
                // No store may remain after the failure, since a later save through it could
                // overwrite files that were never loaded.
                Assert.Null(SaveGameController.existing);
            }
            // Compares names and contents. Set-aside copies also match the "*.dat*" pattern, so
            // this proves that nothing was moved or added as well.
            Assert.Equal(before, SaveFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            // The settings folder is created partway through the test, so it may be absent if an
            // earlier step failed.
            if (Directory.Exists(settingsFolder))
                Directory.Delete(settingsFolder, recursive: true);
        }
    }
}
