/*
 * Times three operations on one heavily filled store and prints mean milliseconds, plus save and
 * load as multiples of a plain file write. Run fills the store inside a temporary BenchWorld,
 * saves once to obtain the file's bytes, then passes each operation to Time. The order matters:
 * the load needs a saved file, and the plain write reuses those bytes.
 */
using System.Diagnostics;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Bench;

/// <summary>
/// One full save write and one load of a large save (every country played, 200 inventory
/// entries, 10 gliders), against a plain write of the same ciphertext.
/// </summary>
internal static class SaveBench
{
    public static void Run()
    {
        using var world = new BenchWorld("save", withContent: true);
        {
            var store = SaveGameController.instance;
            Fill(store);
            const int Rounds = 200;

            // Saves before reading, so the bytes and the printed size reflect what Fill has just
            // added.
            store.SaveGameData(true);
            var cipher = File.ReadAllBytes(SaveGameController.GameDataFile);
            var plainPath = Path.Combine(world.Folder, "plain.bin");

            double save = Time(Rounds, () => store.SaveGameData(true));
            double load = Time(Rounds, () => SaveGameController.LoadGameData());
            double plain = Time(Rounds, () => File.WriteAllBytes(plainPath, cipher));

            Console.WriteLine("== save files");
            Console.WriteLine($"save size             {cipher.Length / 1024.0:0.0} KiB");
            Console.WriteLine($"full save write       {save:0.000} ms");
            Console.WriteLine($"load                  {load:0.000} ms");
            Console.WriteLine($"plain write           {plain:0.000} ms");
            Console.WriteLine($"save / plain write    {save / plain:0.00}x");
            Console.WriteLine($"load / plain write    {load / plain:0.00}x");
        }
    }

    /// <summary>
    /// Each country gets 3 × 4 = 12 challenge results, 150 coins and 5 secrets.
    /// </summary>
    private static void Fill(SaveGameController store)
    {
        foreach (var country in XMLGameConfigReader.GetCountryList().Append("00Tutorial"))
        {
            store.SaveCountryCompleted(country, true);
            for (int chapter = 0; chapter < 3; chapter++)
            {
                store.SaveChapterComplete(country, chapter, true);
                for (int challenge = 0; challenge < 4; challenge++)
                    store.SaveChallengeResult(country, chapter, "challenge" + challenge, 100 + challenge);
            }
            for (int coin = 0; coin < 150; coin++)
                store.SetCoinPickupCollected(country + ".Coin." + coin);
            for (int secret = 0; secret < 5; secret++)
                store.SetSecretPickupCollected(country + ".Secret." + secret);
        }
        // The index keeps all 200 names distinct while prefixes rotate; i = 8 gives "S.Family8"
        // with 8 % 7 = 1.
        for (int i = 0; i < 200; i++)
            store.AddPartToEquipment((i % 3 == 0 ? "BW." : i % 3 == 1 ? "SW." : "S.") + "Family" + i, i % 7);
        // Ends only because saving at the index equal to the count adds a glider; existing ones
        // count towards the ten.
        while (store.GetGlidersCount() < 10)
            store.SaveGliderBuild(store.GetGlidersCount(), new(), "C.Slipper");
    }

    /// <summary>
    /// Returns the mean per call, so 200 rounds in 500 ms give 2.5; rounds must be above zero.
    /// </summary>
    private static double Time(int rounds, Action action)
    {
        // Untimed first call keeps JIT and other first-run costs out of the mean.
        action();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
            action();
        return watch.Elapsed.TotalMilliseconds / rounds;
    }
}
