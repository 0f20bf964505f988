/*
 * Tests the reader of the game configuration: checkpoint prices, code and location rewards,
 * statistics, scores, shop offers and cockpits. A fixture with deliberate oddities shows how each
 * section is looked up, broken documents show what the look-ups answer when there is nothing to
 * read, and the last tests check the shipped document against the catalogue and the texts.
 * DocumentHost supplies the host, the replaced document and the recorded log. Its log matters as
 * much as the answers, because 0 or null can mean either a normal absence or a reported fault.
 */
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Data;

public sealed class ConfigurationTests : IDisposable
{
    // Countries out of alphabetical order, so a sorted list shows.
    private const string Fixture = """
        <config>
          <checkpointPriceList>
            <country name="03France">
              <checkpoint chapter="0" price="0" />
              <checkpoint chapter="2" price="7" />
              <checkpoint chapter="1" price="4" />
            </country>
            <country name="01Germany">
              <checkpoint chapter="1" price="3" />
            </country>
            <country name="02Switzerland" />
          </checkpointPriceList>
          <qrRewards>
            <reward id="QR-A" codeName="SW.Slipper" amount="2" type="PART" />
            <reward id="QR-B" codeName="gold" amount="1000" type="GOLD" />
          </qrRewards>
          <gpsRewards>
            <reward id="GPS-1" codeName="C.Ribbon" amount="1" type="COCKPIT" />
            <reward id="GPS-2" codeName="energy" amount="6" type="ENERGY" />
          </gpsRewards>
          <statistics>
            <statistic name="liftForce" maxValue="12.5" />
            <statistic name="fuel" maxValue="1e1" />
          </statistics>
          <scores>
            <score name="scoreForCheckpoint" value="100" />
            <score name="scoreForDistance" value="2" />
          </scores>
          <shopItems>
            <item list="L" kind="extern" id="pack.2k_gold" />
            <item list="R" kind="intern" id="part_3" pay="GOLD" price="0" get="PART" amount="3" />
          </shopItems>
          <cockpits>
            <cockpit cockpitCodeName="C.Slipper" unlockPrice="0" currency="GOLD" />
            <cockpit cockpitCodeName="C.Eagle" unlockPrice="800" currency="GOLD" />
            <cockpit cockpitCodeName="C.Eagle" unlockPrice="1" currency="SCRAP" />
          </cockpits>
        </config>
        """;

    private DocumentHost? started;

    /// <summary>
    /// Starts with the shipped content when first asked. The test for a missing document fills the
    /// field itself beforehand.
    /// </summary>
    private DocumentHost Host => started ??= new DocumentHost();

    public void Dispose() => started?.Dispose();

    /// <summary>
    /// Zero has two meanings, and the log tells them apart. 04Italy isn't listed, so its price is 0
    /// without a word. 01Germany is listed but has no chapter 2, so the answer is 0 with an error
    /// that names the country. A listed price of 0, as for 03France, is no fault.
    /// </summary>
    [Theory]
    [InlineData("03France", 2, 7, false)]
    [InlineData("03France", 0, 0, false)]
    [InlineData("01Germany", 1, 3, false)]
    [InlineData("00Tutorial", 1, 0, false)]
    [InlineData("04Italy", 2, 0, false)]
    [InlineData("01Germany", 2, 0, true)]
    [InlineData("02Switzerland", 0, 0, true)]
    public void CheckpointPriceIsZeroForAnUnlistedCountryAndAListedCountryMustNameTheChapter(string country, int chapter, int expected, bool reported)
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);

        Assert.Equal(expected, XMLGameConfigReader.GetCheckpointPrice(country, chapter));
        // Asked again so that the count below shows one report for two look-ups.
        Assert.Equal(expected, XMLGameConfigReader.GetCheckpointPrice(country, chapter));

        var errors = Host.Lines(LogLevel.Error).ToList();
        Assert.Equal(reported ? 1 : 0, errors.Count);
        if (reported)
            Assert.Contains(country, errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// 02Switzerland has no checkpoints and is still part of the list.
    /// </summary>
    [Fact]
    public void CountryListKeepsTheDocumentOrder()
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);

        Assert.Equal(new[] { "03France", "01Germany", "02Switzerland" }, XMLGameConfigReader.GetCountryList());
    }

    /// <summary>
    /// The id has to match in case and belong to the section asked for, so qr-a finds nothing and
    /// GPS-1 is unknown among the qr rewards. A null id gives null and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("qr", "QR-A", "PART SW.Slipper x2")]
    [InlineData("qr", "QR-B", "GOLD gold x1000")]
    [InlineData("gps", "GPS-1", "COCKPIT C.Ribbon x1")]
    [InlineData("gps", "GPS-2", "ENERGY energy x6")]
    [InlineData("qr", "qr-a", null)]
    [InlineData("qr", "GPS-1", null)]
    [InlineData("gps", "QR-A", null)]
    [InlineData("qr", null, null)]
    [InlineData("gps", null, null)]
    public void RewardsAreLookedUpByExactIdInTheirOwnSection(string section, string? id, string? expected)
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);
        // Looks the reward up anew on each call, which the check for independent copies below
        // relies on.
        ItemController? Get() => section == "qr" ? XMLGameConfigReader.GetQrRewardById(id) : XMLGameConfigReader.GetGPSRewardById(id);

        var reward = Get();

        Assert.Equal(expected, reward?.ToString());
        if (reward != null)
        {
            // Each answer is the caller's own: changing it changes nothing in the configuration.
            reward.Value = 99;
            Assert.Equal(expected, Get()!.ToString());
        }
        Assert.Equal(new[] { "QR-A", "QR-B" }, XMLGameConfigReader.GetQrRewardsList());
        Assert.Equal(new[] { "GPS-1", "GPS-2" }, XMLGameConfigReader.GetGPSRewardsList());
    }

    /// <summary>
    /// German uses the comma for decimals and the point for groups, so a parse that followed the
    /// current culture would read 12.5 as 125. The exponent form 1e1 is accepted and gives 10.
    /// </summary>
    [Fact]
    public void StatisticMaximaAreReadTheSameInEveryCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The document is set after the culture has changed, so that it is read under the
            // German one.
            Host.Use(XMLGameConfigReader.DocumentName, Fixture);

            var statistics = XMLGameConfigReader.GetPartStatistics();

            Assert.Equal(12.5f, statistics["liftForce"]);
            Assert.Equal(10f, statistics["fuel"]);
            Assert.Equal(2, statistics.Count);
        }
        finally
        {
            // Restored even after a failed assertion, so that other tests on this thread don't run
            // in German.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A missing score counts as 0 and is found out at the look-up, which is why two calls for the
    /// same name must leave a single error.
    /// </summary>
    [Fact]
    public void AScoreTheDocumentLacksGivesNothingAndIsReportedOnce()
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);

        Assert.Equal(100, XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_CHECKPOINT));
        Assert.Equal(2, XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_DISTANCE));
        Assert.Equal(0, XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_SECRET));
        Assert.Equal(0, XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_SECRET));

        var error = Assert.Single(Host.Lines(LogLevel.Error));
        Assert.Contains("scoreForSecret", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An offer is the list of its attribute values in document order, keyed by its position from
    /// 0. An extern offer has three columns and an intern one seven. The names of the attributes
    /// are lost, so changing their order in the document changes what each column means.
    /// </summary>
    [Fact]
    public void ShopOffersAreTheirAttributeValuesByPosition()
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);

        var items = XMLGameConfigReader.GetShopItems();
        // Emptying the first answer must not touch the second: each call gives lists of its own.
        items[0].Clear();

        var again = XMLGameConfigReader.GetShopItems();
        Assert.Equal(new[] { 0, 1 }, again.Keys.Order());
        Assert.Equal(new[] { "L", "extern", "pack.2k_gold" }, again[0]);
        Assert.Equal(new[] { "R", "intern", "part_3", "GOLD", "0", "PART", "3" }, again[1]);
    }

    /// <summary>
    /// C.Eagle is listed twice, and the first entry with 800 GOLD wins over 1 SCRAP. The list of
    /// cockpits keeps both entries. An unlisted cockpit gives an array of two nulls, not null, so a
    /// caller can index it without a check.
    /// </summary>
    [Theory]
    [InlineData("C.Eagle", "800", "GOLD")]
    [InlineData("C.Slipper", "0", "GOLD")]
    [InlineData("C.Nowhere", null, null)]
    public void CockpitPriceIsTheFirstListingAndTwoEmptyEntriesForAnUnlistedCockpit(string cockpit, string? price, string? currency)
    {
        Host.Use(XMLGameConfigReader.DocumentName, Fixture);

        Assert.Equal(new[] { price, currency }, XMLGameConfigReader.GetCockpitUnlockPrice(cockpit));
        Assert.Equal(new[] { "C.Slipper", "C.Eagle", "C.Eagle" }, XMLGameConfigReader.GetCockpits());
    }

    /// <summary>
    /// Covers no document, XML that breaks off and text that isn't XML. The answers are the ones
    /// for things not listed: 0, null, or an empty collection.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("cut off", "<config><checkpointPriceList>")]
    [InlineData("not xml", "{ \"checkpointPriceList\": [] }")]
    public void MissingOrBrokenConfigurationIsOneErrorAndEveryLookUpAnswersNothing(string what, string? text)
    {
        started = new DocumentHost(withContent: text != null);
        if (text != null)
            Host.Use(XMLGameConfigReader.DocumentName, text);
        Host.ClearLog();

        // Repeated to show that the failed read isn't tried and reported again.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(0, XMLGameConfigReader.GetCheckpointPrice("01Germany", 1));
            Assert.Empty(XMLGameConfigReader.GetCountryList());
            Assert.Empty(XMLGameConfigReader.GetQrRewardsList());
            Assert.Empty(XMLGameConfigReader.GetGPSRewardsList());
            Assert.Null(XMLGameConfigReader.GetQrRewardById("QR-A"));
            Assert.Null(XMLGameConfigReader.GetGPSRewardById("GPS-1"));
            Assert.Empty(XMLGameConfigReader.GetPartStatistics());
            Assert.Equal(0, XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_LEVEL_COMPLETE));
            Assert.Empty(XMLGameConfigReader.GetShopItems());
            Assert.Empty(XMLGameConfigReader.GetCockpits());
            Assert.Equal(new string?[] { null, null }, XMLGameConfigReader.GetCockpitUnlockPrice("C.Slipper"));
        }

        var error = Assert.Single(Host.Lines(LogLevel.Error));
        Assert.Contains("GameConfig", error, StringComparison.Ordinal);
        Assert.True(!Host.Lines(LogLevel.Warning).Any(), what + ": " + string.Join(" / ", Host.Problems));
    }

    /// <summary>
    /// Type and currency names must be in capitals here, so "part" and "Gold" are faults. A number
    /// written as 1,5 is refused, not read as 15. The intern shop offer lacks its last two
    /// attributes, get and amount.
    /// </summary>
    [Fact]
    public void FaultsInsideTheConfigurationAreReportedOnceAndCountAsAbsent()
    {
        Host.Use(XMLGameConfigReader.DocumentName, """
            <config>
              <checkpointPriceList>
                <country name="01Germany"><checkpoint chapter="1" price="three" /></country>
              </checkpointPriceList>
              <qrRewards>
                <reward id="QR-A" codeName="SW.Slipper" amount="2" type="part" />
                <reward id="QR-B" codeName="gold" amount="lots" type="GOLD" />
              </qrRewards>
              <gpsRewards />
              <statistics><statistic name="steering" maxValue="1,5" /></statistics>
              <scores />
              <shopItems><item list="L" kind="intern" id="energy_4" pay="GOLD" price="250" /></shopItems>
              <cockpits><cockpit cockpitCodeName="C.Eagle" unlockPrice="800" currency="Gold" /></cockpits>
            </config>
            """);

        for (int round = 0; round < 2; round++)
        {
            // The entry with the price "three" is dropped, which leaves Germany listed without
            // chapter 1. The look-up therefore reports an error of its own, beside the one from
            // reading the entry.
            Assert.Equal(0, XMLGameConfigReader.GetCheckpointPrice("01Germany", 1));
            Assert.Null(XMLGameConfigReader.GetQrRewardById("QR-A"));
            Assert.Null(XMLGameConfigReader.GetQrRewardById("QR-B"));
            Assert.Empty(XMLGameConfigReader.GetPartStatistics());
        }

        // Germany's entry, the two rewards, the statistic, the shop offer, the cockpit and the chapter look-up.
        var errors = Host.Lines(LogLevel.Error).ToList();
        // The second round adds nothing, though it repeats the failing chapter look-up.
        Assert.Equal(7, errors.Count);
        Assert.All(errors, e => Assert.Contains("GameConfig", e, StringComparison.Ordinal));
        foreach (var named in new[] { "'three'", "'part'", "'lots'", "'1,5'", "energy_4", "'Gold'" })
            Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    // ---- the shipped configuration ----

    [Fact]
    public void ShippedConfigurationLoadsCleanAndPricesEveryChapterOfTheSixCountries()
    {
        Host.ClearLog();
        var countries = XMLGameConfigReader.GetCountryList();
        // The look-up above has read the document, so faults from loading would be in the log by
        // now.
        Assert.Empty(Host.Problems);

        // The tutorial is not a country: the explorer achievements count this list from Germany.
        Assert.Equal(new[] { "01Germany", "02Switzerland", "03France", "04Italy", "05England", "06Spain" }, countries);
        foreach (var country in countries)
        {
            Assert.True(Localisation.Has(CodeNames.CountryNameKey(country)), CodeNames.CountryNameKey(country));
            // Chapter 0 is the start of the course, free like "play from start".
            Assert.Equal(0, XMLGameConfigReader.GetCheckpointPrice(country, 0));
            int first = XMLGameConfigReader.GetCheckpointPrice(country, 1);
            int second = XMLGameConfigReader.GetCheckpointPrice(country, 2);
            // The price must rise from chapter to chapter, and the next check caps it at 16, a
            // full energy bar.
            Assert.True(first >= 1 && second > first, country + " resumes chapter 1 for " + first + " and chapter 2 for " + second + " energy");
            Assert.True(second <= 16, country + ": chapter 2 costs more than a full energy bar");
        }
        // Checked again because a missing chapter is reported when its price is asked for, not
        // when the document is read.
        Assert.Empty(Host.Problems);
    }

    /// <summary>
    /// Compares names across documents: cockpits and rewards with the texts and the catalogue, shop
    /// offers with the expected packs. A name that fits nowhere would otherwise show up only when a
    /// player gets the reward.
    /// </summary>
    [Fact]
    public void ShippedRewardsCockpitsAndShopNameThingsTheGameHas()
    {
        Host.ClearLog();
        var cockpits = XMLGameConfigReader.GetCockpits();
        var parts = XMLGliderReader.GetAllParts();

        Assert.Equal(new[] { "C.Slipper", "C.Eagle", "C.Barrel", "C.Dragonfly", "C.Grommet", "C.Ribbon", "C.Flourish", "C.Skarvel", "C.Falcon", "C.Butterfly" }, cockpits);
        // The starting cockpit costs nothing; the loop below demands a price above 0 for the
        // others.
        Assert.Equal(new[] { "0", "GOLD" }, XMLGameConfigReader.GetCockpitUnlockPrice(CodeNames.StartingCockpit));
        foreach (var cockpit in cockpits)
        {
            Assert.True(Localisation.Has(CodeNames.CockpitNameKey(cockpit)), "en.json has no " + CodeNames.CockpitNameKey(cockpit));
            var price = XMLGameConfigReader.GetCockpitUnlockPrice(cockpit);
            Assert.Contains(price[1], new[] { "GOLD", "SCRAP" });
            Assert.True(cockpit == CodeNames.StartingCockpit || int.Parse(price[0]!, CultureInfo.InvariantCulture) > 0, cockpit + " is free");
        }

        // Goes through the ids of both sections and looks each one up, as the game would.
        var rewards = XMLGameConfigReader.GetQrRewardsList().Select(XMLGameConfigReader.GetQrRewardById)
            .Concat(XMLGameConfigReader.GetGPSRewardsList().Select(XMLGameConfigReader.GetGPSRewardById)).ToList();
        Assert.NotEmpty(rewards);
        foreach (var reward in rewards)
        {
            // Null here would mean an id that is listed although its reward can't be used.
            Assert.NotNull(reward);
            Assert.True(reward!.Value > 0, reward.ToString());
            switch (reward.type)
            {
                case ItemType.PART:
                    Assert.True(parts.ContainsKey(reward.ItemName), reward + " names no catalogue part");
                    break;
                case ItemType.COCKPIT:
                    Assert.Contains(reward.ItemName, cockpits);
                    break;
                default:
                    // Currency rewards show the picture OtherImages/ + their name.
                    Assert.Equal(reward.type.ToString().ToLowerInvariant(), reward.ItemName);
                    Assert.True(reward.type is ItemType.GOLD or ItemType.SCRAP or ItemType.ENERGY, reward.ToString());
                    break;
            }
        }

        var statistics = XMLGameConfigReader.GetPartStatistics();
        // Names that must be there with a maximum above 0; the document may hold others.
        foreach (var name in new[] { "liftForce", "aerodynamics", "steering", "durability", "power", "fuel", "fieldRadius" })
            Assert.True(statistics.TryGetValue(name, out var max) && max > 0, name);
        foreach (var score in new[]
                 {
                     XMLGameConfigReader.SCORE_FOR_LEVEL_COMPLETE, XMLGameConfigReader.SCORE_FOR_CHECKPOINT, XMLGameConfigReader.SCORE_FOR_ACHIEVEMENT,
                     XMLGameConfigReader.SCORE_FOR_BLUEPRINT, XMLGameConfigReader.SCORE_FOR_SECRET, XMLGameConfigReader.SCORE_FOR_DISTANCE,
                 })
            Assert.True(XMLGameConfigReader.GetScore(score) > 0, score);

        // The five store packs, all under one package identifier.
        var packs = XMLGameConfigReader.GetShopItems().Values.Where(columns => columns[1] == "extern").Select(columns => columns[2]).ToList();
        // In the order of the document, since the ids are compared as a sequence further down.
        var suffixes = new[] { "2k_gold", "5k_gold", "10k_gold", "200_scrap", "500_scrap" };
        Assert.Equal(suffixes.Length, packs.Count);
        // Cuts the known ending off the first id to get the common beginning: "pack.2k_gold"
        // without the seven characters of "2k_gold" leaves "pack.". The count above makes sure
        // that there is a first pack. The other ids must then be this beginning plus their own
        // suffix.
        var prefix = packs[0][..(packs[0].Length - suffixes[0].Length)];
        Assert.Equal(suffixes.Select(suffix => prefix + suffix), packs);
        // The point shows that the suffix is a whole section of the id and not the tail of a
        // longer word.
        Assert.EndsWith(".", prefix, StringComparison.Ordinal);
        Assert.Empty(Host.Problems);
    }
}
