/*
 * Tests how a game is encrypted, written, read back and recovered through SaveGameController,
 * SafeFile and SaveStartup. Most tests open a GameWorld over a temporary folder, change its Store
 * and save. Those about lasting data close that world and open a second one on the same folder, so
 * that values must come from disk and not from memory. The controller, the interrupt hook and the
 * device source are static, so the order of worlds and resets within a test matters.
 */
using System.Text;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Data;

public class SaveFileTests
{
    [Fact]
    public void Twenty_bytes_encrypt_to_thirty_two_and_decrypt_with_twelve_zeros_kept()
    {
        using var world = new GameWorld();
        var plain = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        var cipher = SaveGameController.Encrypt(plain);
        // Output comes in multiples of 16 bytes, so 20 bytes grow to 32. The length of the plain
        // text is not stored: decrypting returns all 32 bytes, and whoever reads the result has to
        // cope with 12 trailing zeros.
        Assert.Equal(32, cipher.Length);
        var back = SaveGameController.Decrypt(cipher);
        Assert.Equal(plain.Concat(new byte[12]), back);
    }

    [Fact]
    public void Everything_changed_comes_back_in_a_new_host_and_the_files_are_ciphertext()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            // Whole seconds and local kind, so the comparison after loading does not depend on how
            // finer fractions are stored.
            var when = new DateTime(2026, 12, 20, 18, 30, 0, DateTimeKind.Local);
            using (var world = new GameWorld(folder))
            {
                var store = world.Store;
                store.SaveGoldValue(1234);
                store.SaveScrapValue(56);
                store.SaveEnergyValue(9);
                store.AddScore(777);
                store.IncrementTotalDistanceFlown(4321);
                store.AddPartToEquipment("SW.Slipper", 3);
                store.GetEquipmentPart("SW.Slipper")!.PartFusionLevel = 2;
                store.SaveChapterComplete("02Switzerland", 1, true);
                store.SaveChallengeResult("02Switzerland", 1, "time", 42);
                store.SaveCountryCompleted("01Germany", true);
                store.SetSecretPickupCollected("01Germany.secret.3");
                store.SetGameCharacter(GameCharacter.Oskwin);
                store.SetLastPlayedDateTime(when);
                store.GetUserData().Name = "Maren Ødegård";
                store.GetDataProfile().PartsGPS.listPartsForCurrentDay.Add(new LocationObject(52.5f, 13.4f, 0, 0, 0, 0, "gps1"));
                var build = store.GetGliderBuild(1)!;
                build[GliderSlotGroup.BackStabilizers] = new() { [0] = "S.Slipper" };
                // Glider builds go to files of their own, here localGlider1.dat, which is why that
                // file is checked separately below.
                store.SaveGliderBuild(1, build, null);
                store.SaveGameData(true);
            }

            var bytes = File.ReadAllBytes(Path.Combine(folder, SaveGameController.GameDataFileName));
            // Latin-1 turns every byte into one character, so readable ASCII shows up even between
            // bytes that are not valid UTF-8.
            var text = Encoding.UTF8.GetString(bytes) + Encoding.Latin1.GetString(bytes);
            Assert.DoesNotContain("goldValue", text);
            Assert.DoesNotContain("Slipper", text);
            Assert.DoesNotContain("Slipper", Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(folder, "localGlider1.dat"))));

            // The first world has been disposed by now, so nothing below can be answered from its
            // memory.
            using (var again = new GameWorld(folder))
            {
                var store = again.Store;
                Assert.Equal((1234L, 56L, 9L, 777L, 4321L), (store.GetGoldValue(), store.GetScrapValue(), store.GetEnergyValue(), store.GetScore(), store.GetTotalDistanceFlown()));
                Assert.Equal((3, 2), (store.GetEquipmentPart("SW.Slipper")!.Count, store.GetEquipmentPart("SW.Slipper")!.PartFusionLevel));
                Assert.True(store.GetChapterComplete("02Switzerland", 1));
                Assert.Equal(42, store.GetChallengeResult("02Switzerland", 1, "time"));
                Assert.True(store.IsCountryCompleted("01Germany"));
                Assert.True(store.IsSecretPickupCollected("01Germany.secret.3"));
                Assert.Equal(GameCharacter.Oskwin, store.GetSelectedGameCharacter());
                Assert.Equal(when, store.GetLastPlayedDateTime());
                Assert.Equal("Maren Ødegård", store.GetUserData().Name);
                Assert.Equal("gps1", store.GetDataProfile().PartsGPS.listPartsForCurrentDay.Single().codeName);
                Assert.Equal("S.Slipper", store.GetGliderBuild(1)![GliderSlotGroup.BackStabilizers][0]);
                // Saving one build must not change the number of gliders, which follows the
                // cockpits in the configuration.
                Assert.Equal(XMLGameConfigReader.GetCockpits().Count, store.GetGlidersCount());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_save_written_under_one_device_cannot_be_read_under_another()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            using (var world = new GameWorld(folder, deviceId: "machine-alpha-1"))
            {
                world.Store.SaveGoldValue(5);
                world.Store.SaveGameData(true);
            }
            using (var other = new GameWorld(folder, deviceId: "machine-beta-22"))
            {
                // The stored identifier follows the data folder (the preferences and its own file); another machine has its own.
                Preferences.DeleteKey(PreferenceKeys.BrisalonID);
                // Both stored copies have to go. With either one left, the second host could take
                // up the first device's identifier and read the save.
                File.Delete(Path.Combine(folder, SaveGameController.DeviceIdFileName));
                var e = Assert.Throws<SaveCorruptedException>(() => SaveGameController.instance);
                Assert.Contains("gameData.dat", e.Message);
                // A failed load must leave no half-built controller behind for later callers.
                Assert.Null(SaveGameController.existing);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_device_without_an_identifier_gets_a_random_one_once()
    {
        var folder = GameWorld.NewFolder();
        try
        {
            string first;
            using (new GameWorld(folder, deviceId: DeviceInfo.Unknown))
            {
                first = SaveGameController.GetUniqueID();
                Assert.Equal(10, first.Length);
                Assert.All(first, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
                // A second call has to return the same value, because a new identifier would make
                // saves written earlier unreadable.
                Assert.Equal(first, SaveGameController.GetUniqueID());
            }
            // The stored identifier wins over the device's own, so a device that later reports
            // "abc" can still read its saves.
            using (new GameWorld(folder, deviceId: "abc"))
                Assert.Equal(first, SaveGameController.GetUniqueID());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The files are numbered 0, 1 and 3. A cleanup that counts up until a file is missing would
    /// stop at 2 and leave glider 3 behind.
    /// </summary>
    [Fact]
    public void Cleanup_moves_every_glider_file_aside_past_a_gap_in_the_numbers()
    {
        using var world = new GameWorld();
        _ = world.Store;
        SaveGameController.CleanupSaves();
        foreach (var n in new[] { 0, 1, 3 })
            File.WriteAllText(SaveGameController.GliderFile(n), "x");
        File.WriteAllText(SaveGameController.GameDataFile, "x");
        SaveGameController.CleanupSaves();
        Assert.False(File.Exists(SaveGameController.GameDataFile));
        foreach (var n in new[] { 0, 1, 3 })
            Assert.False(File.Exists(SaveGameController.GliderFile(n)));
        // Left in place, glider 3 would be read into the next game.
        var discarded = Directory.GetFiles(Path.Combine(world.Folder, SaveGameController.DiscardedFolderName), "*", SearchOption.AllDirectories).Select(Path.GetFileName);
        // Files are moved into the discard folder, not deleted, and ordinal sorting makes the
        // comparison independent of directory order and culture.
        Assert.Equal(["gameData.dat", "localGlider0.dat", "localGlider1.dat", "localGlider3.dat"], discarded.Order(StringComparer.Ordinal));
        Assert.Null(SaveGameController.existing);
    }

    [Fact]
    public void An_older_save_with_fewer_fields_loads_with_new_game_defaults()
    {
        using var world = new GameWorld();
        _ = world.Store;
        // Covers three kinds of gap: energyValue is absent, the country has no chapters, and
        // equipment is present but null. Loading must fill each of them, so energy becomes 16 and
        // the collections are not null, while the 300 gold stays.
        var old = "{\"goldValue\":300,\"countries\":{\"01Germany\":{\"isCountryCompleted\":true}},\"equipment\":null}"u8.ToArray();
        File.WriteAllBytes(SaveGameController.GameDataFile, SaveGameController.Encrypt(old));
        var data = SaveGameController.LoadGameData()!;
        Assert.Equal(300, data.goldValue);
        Assert.Equal(16, data.energyValue);
        Assert.True(data.countries["01Germany"].isCountryCompleted);
        Assert.NotNull(data.countries["01Germany"].chapters);
        Assert.NotNull(data.equipment);
        Assert.NotNull(data.dataProfile.DataUser);
        Assert.Equal("Anonymous Player", data.dataProfile.DataUser.name);
    }

    [Fact]
    public void Damaged_saves_always_fail_cleanly_or_read_as_a_record()
    {
        using var world = new GameWorld();
        var store = world.Store;
        // Forty parts make the save long enough for damage to land in many different places.
        for (int i = 0; i < 40; i++)
            store.AddPartToEquipment("BW.Part" + i, i);
        store.SaveGameData(true);
        var good = File.ReadAllBytes(SaveGameController.GameDataFile);
        // The fixed seed repeats the same 400 damaged files on every run, so a failure can be
        // reproduced.
        var random = new RandomSource(99);
        int failures = 0;
        for (int trial = 0; trial < 400; trial++)
        {
            var damaged = (byte[])good.Clone();
            // Even trials cut the file short, possibly to nothing. Odd trials keep its length and
            // alter a few bytes by XOR with a non-zero value.
            if (trial % 2 == 0)
            {
                damaged = damaged[..random.Range(0, damaged.Length)];
            }
            else
            {
                int flips = random.Range(1, 6);
                for (int f = 0; f < flips; f++)
                    damaged[random.Range(0, damaged.Length)] ^= (byte)random.Range(1, 256);
            }
            File.WriteAllBytes(SaveGameController.GameDataFile, damaged);
            // Only SaveCorruptedException is caught. Any other exception from decrypting or
            // parsing fails the test, as does a null result.
            try
            {
                Assert.NotNull(SaveGameController.LoadGameData());
            }
            catch (SaveCorruptedException)
            {
                failures++;
            }
        }
        // Some damage may still decrypt to a readable record, so the test asks for more than 300
        // of 400 rather than all.
        Assert.True(failures > 300, "most damage must be detected, got " + failures);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_write_interrupted_at_any_step_leaves_the_old_or_the_new_save(int step)
    {
        var folder = GameWorld.NewFolder();
        try
        {
            using (var world = new GameWorld(folder))
            {
                world.Store.SaveGoldValue(100);
                world.Store.SaveGameData(true);
                // From here the disk holds 100 and memory 200, so the value read later tells which
                // save survived.
                world.Store.SaveGoldValue(200);
                // SafeFile calls this hook at each step of a write. Throwing at the chosen one
                // stands in for the process dying there.
                SafeFile.Interrupt = s =>
                {
                    if ((int)s == step)
                        throw new IOException("killed at " + s);
                };
                try
                {
                    // The IOException must not come out of this call, since nothing here catches
                    // it.
                    world.Store.SaveGameData(true);
                }
                finally
                {
                    // The hook is static, so it is cleared even on failure. Otherwise it would
                    // break the writes of later tests.
                    SafeFile.Interrupt = null;
                }
                Assert.Equal(200, world.Store.GetGoldValue());
            }
            using (var again = new GameWorld(folder))
            {
                var gold = again.Store.GetGoldValue();
                Assert.Contains(gold, new[] { 100L, 200L });
                // Once the new file has replaced the old one, falling back to 100 would lose a
                // finished save.
                if (step == (int)SafeFile.Step.Replaced)
                    Assert.Equal(200, gold);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_memory_and_never_truncates_the_old_file()
    {
        using var world = new GameWorld();
        using var log = new LogCapture();
        var store = world.Store;
        store.SaveGoldValue(10);
        store.SaveGameData(true);
        var before = File.ReadAllBytes(SaveGameController.GameDataFile);
        // A directory with the temporary file's name makes the write fail before the real save is
        // touched.
        Directory.CreateDirectory(SaveGameController.GameDataFile + SafeFile.TemporarySuffix);
        store.SaveGoldValue(20);
        store.SaveGameData(true);
        Assert.Equal(before, File.ReadAllBytes(SaveGameController.GameDataFile));
        Assert.Equal(20, store.GetGoldValue());
        Assert.Contains(log.Problems, p => p.Contains("gameData.dat"));
        Directory.Delete(SaveGameController.GameDataFile + SafeFile.TemporarySuffix);
        // With the obstacle gone, the next save writes the 20 still held in memory, without the
        // value being set again.
        store.SaveGameData(true);
        Assert.Equal(20, SaveGameController.LoadGameData()!.goldValue);
    }

    [Fact]
    public void Start_up_keeps_unreadable_saves_aside_and_begins_a_new_game()
    {
        using var world = new GameWorld();
        var store = world.Store;
        // An unfinished tutorial would make start-up discard the game by itself, so it is marked
        // finished to keep that case apart.
        store.SetMainTutorialFinished();
        store.SaveGoldValue(999);
        store.SaveGameData(true);
        SaveGameController.CleanupSaves();
        File.WriteAllBytes(SaveGameController.GameDataFile, new byte[64]);
        // The backup is damaged as well, so start-up cannot recover from it and has to begin anew.
        File.WriteAllBytes(SaveGameController.GameDataFile + SafeFile.BackupSuffix, new byte[16]);

        using var log = new LogCapture();
        Assert.Equal(SaveStartup.Outcome.Corrupted, SaveStartup.Run());
        Assert.Contains(log.Problems, p => p.Contains("gameData.dat") && p.Contains("cannot be read"));
        // Each damaged file is kept under its own name. This pattern does not match the backup,
        // whose name has ".bak" before ".damaged-".
        Assert.Single(Directory.GetFiles(world.Folder, "gameData.dat.damaged-*"));
        Assert.Single(Directory.GetFiles(world.Folder, "gameData.dat.bak.damaged-*"));
        Assert.Equal(0, SaveGameController.instance.GetGoldValue());
        // The new game has already been written, so the next start finds a readable save.
        Assert.NotNull(SaveGameController.LoadGameData());
    }

    [Fact]
    public void Start_up_discards_a_game_whose_tutorial_was_never_finished()
    {
        using var world = new GameWorld();
        world.Store.SaveGoldValue(50);
        world.Store.SaveGameData(true);
        Assert.Equal(SaveStartup.Outcome.NewGame, SaveStartup.Run());
        Assert.Equal(0, SaveGameController.instance.GetGoldValue());
        // The file exists again because start-up saves the new game that replaces the discarded
        // one.
        Assert.True(File.Exists(SaveGameController.GameDataFile));
    }

    /// <summary>
    /// An identifier longer than 50 characters is cut to its first 50, and "abcdef" is used as it
    /// is. "ab" is too short and grows to 13 characters.
    /// </summary>
    [Theory]
    [InlineData("0123456789012345678901234567890123456789012345678901234567", 50)]
    [InlineData("ab", 13)]
    [InlineData("abcdef", 6)]
    public void The_client_identifier_is_cut_or_lengthened_from_the_device(string device, int length)
    {
        StringHelper.DeviceIdSource = () => device;
        var cid = StringHelper.GetCID();
        Assert.Equal(length, cid.Length);
        Assert.StartsWith(device[..Math.Min(device.Length, 50)], cid);
        // Only the lengthened identifier is checked here: its last 10 characters, from index 3 to
        // 12, must hold no lower-case letters.
        if (device.Length < 3)
            Assert.Equal(cid[3..].ToUpperInvariant(), cid[3..]);
    }
}
