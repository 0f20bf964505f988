/*
 * Tests the glider part catalogue through XMLGliderReader, first with small XML fixtures and then
 * with the shipped document. DocumentHost runs a headless game, swaps in a fixture with Use and
 * records log lines, so a test can check both the answers and what was reported. The reader keeps
 * what it has read in static state, so a document must be replaced through Use, which resets it.
 * CatalogueTests creates its host on first need, which lets a test choose one without content
 * before anything touches it.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Tarnwick.Content;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Game.Tests.Data;

/// <summary>A headless host with the shipped content (or none), recording the log from the moment it runs.</summary>
internal sealed class DocumentHost : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each host its own data folder, so saves from one test cannot reach
    /// another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-docs-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public DocumentHost(bool withContent = true)
    {
        host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = folder,
            Content = withContent ? GameContent.Register : _ => { },
            Language = "en",
            Seed = 1,
            LogToConsole = false,
            LogToFile = false,
        });
        // Recording starts once the host is built, so lines written during its construction are
        // not in the list.
        Log.LineWritten += Record;
    }

    public IEnumerable<string> Lines(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>
    /// Warnings and errors alike, with the level in front so a failed assertion shows which it was.
    /// </summary>
    public IEnumerable<string> Problems => lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Level + ": " + l.Text);

    public void ClearLog() => lines.Clear();

    /// <summary>Replaces a document of the running host and makes both readers read again.</summary>
    public void Use(string resource, string text)
    {
        // The override must be in place before the resets, because a reader that loads again in
        // between would keep the old text.
        Resources.Override(resource, new TextAsset(resource, Encoding.UTF8.GetBytes(text)));
        XMLGliderReader.Reset();
        XMLGameConfigReader.Reset();
    }

    public void Dispose()
    {
        // Log.LineWritten outlives this object, so the handler is removed first. Lines written
        // while the host shuts down are then not recorded, and later hosts do not write into this
        // list.
        Log.LineWritten -= Record;
        host.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private void Record(LogLevel level, string text) => lines.Add((level, text));
}

public sealed class CatalogueTests : IDisposable
{
    // Fusion steps out of order, so a reader that goes by position instead of "level" fails.
    private const string Fixture = """
        <catalogue>
          <!-- comments are not parts -->
          <part partCodeName="BW.Slipper" category="Big_Wings">
            <fusion level="2" upgradePrice="200" upgradeItemCount="3" />
            <fusion level="1" upgradePrice="100" upgradeItemCount="2" />
            <fusion level="3" upgradePrice="300" upgradeItemCount="4" />
            <evolution level="1">
              <part name="BW.Slipper" value="2" />
              <currency name="gold" value="500" />
              <currency name="Scrap" value="7" />
            </evolution>
            <buy unlock="40" onePiece="20" currency="GOLD" />
          </part>
          <part partCodeName="speedBoost" category="Boosts">
            <fusion level="1" upgradePrice="150" upgradeItemCount="2" />
            <evolution level="1" />
            <buy unlock="25" onePiece="8" currency="SCRAP" />
          </part>
          <part partCodeName="SW.Slipper" category="Small_Wings">
            <evolution level="1"><currency name="energy" value="1" /></evolution>
            <evolution level="2"><currency name="GOLD" value="900" /><currency name="energy" value="3" /></evolution>
            <buy unlock="30" onePiece="12" currency="GOLD" />
          </part>
          <part partCodeName="magnetBoost" category="Boosts">
            <buy unlock="400" onePiece="120" currency="GOLD" />
          </part>
        </catalogue>
        """;

    /// <summary>
    /// Null until a test first uses Host or assigns a host itself. Dispose copes with a test that
    /// used neither.
    /// </summary>
    private DocumentHost? started;

    private DocumentHost Host => started ??= new DocumentHost();

    public void Dispose() => started?.Dispose();

    /// <summary>
    /// The reader is asked with the current fusion and answers for the next one. For BW.Slipper,
    /// fusion 0 looks up level 1 and gives 100 gold and 2 pieces, although level 2 stands first in
    /// the fixture. Fusion 3 would need level 4 and fusion -1 level 0. Neither exists, so both
    /// answers are -1, as for an unknown part.
    /// </summary>
    [Theory]
    [InlineData("BW.Slipper", 0, 100, 2)]
    [InlineData("BW.Slipper", 1, 200, 3)]
    [InlineData("BW.Slipper", 2, 300, 4)]
    [InlineData("BW.Slipper", 3, -1, -1)]
    [InlineData("BW.Slipper", -1, -1, -1)]
    [InlineData("speedBoost", 0, 150, 2)]
    [InlineData("speedBoost", 1, -1, -1)]
    [InlineData("SW.Slipper", 0, -1, -1)]
    [InlineData("BW.Nowhere", 0, -1, -1)]
    public void FusionStepIsFoundByTheLevelItReaches(string codeName, int currentFusion, int price, int pieces)
    {
        Host.Use(XMLGliderReader.DocumentName, Fixture);

        Assert.Equal(price, XMLGliderReader.GetFusionUpgradePrice(codeName, currentFusion));
        Assert.Equal(pieces, XMLGliderReader.GetFusionUpgradeItemCount(codeName, currentFusion));
    }

    /// <summary>
    /// The result is the number of fusion elements, so a part without any, and a part that is not
    /// in the catalogue, both give 0.
    /// </summary>
    [Theory]
    [InlineData("BW.Slipper", 3)]
    [InlineData("speedBoost", 1)]
    [InlineData("SW.Slipper", 0)]
    [InlineData("BW.Nowhere", 0)]
    public void MaxFusionCountsTheFusionSteps(string codeName, int expected)
    {
        Host.Use(XMLGliderReader.DocumentName, Fixture);

        Assert.Equal(expected, XMLGliderReader.GetMaxFusion(codeName));
    }

    /// <summary>
    /// Each expected entry is the item type, the name as written in the document and the amount.
    /// "Scrap" thus becomes type SCRAP but keeps its spelling. An empty evolution, a missing one
    /// and an unknown part all give null, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("BW.Slipper", "PART BW.Slipper x2|GOLD gold x500|SCRAP Scrap x7")]
    [InlineData("SW.Slipper", "GOLD GOLD x900|ENERGY energy x3")] // the last evolution with costs wins
    [InlineData("speedBoost", null)]
    [InlineData("magnetBoost", null)]
    [InlineData("BW.Nowhere", null)]
    public void EvolutionCostsKeepTheirOrderAndNameCurrenciesInAnyCase(string codeName, string? expected)
    {
        Host.Use(XMLGliderReader.DocumentName, Fixture);

        // The 2 and the 0 do not pick an evolution level here: BW.Slipper has only level 1 and
        // still answers with its costs.
        var prices = XMLGliderReader.GetEvolutionPrices(codeName, 2, 0);

        Assert.Equal(expected, prices == null ? null : string.Join("|", prices));
    }

    /// <summary>
    /// Category names are matched with case, so "boosts" finds nothing while "Boosts" finds two
    /// parts. A category without parts gives an empty result and not null.
    /// </summary>
    [Theory]
    [InlineData("Boosts", "speedBoost,magnetBoost")]
    [InlineData("Big_Wings", "BW.Slipper")]
    [InlineData("Stabilizers", "")]
    [InlineData("boosts", "")]
    public void PartsOfACategoryComeInCatalogueOrder(string category, string expected)
    {
        Host.Use(XMLGliderReader.DocumentName, Fixture);

        var parts = XMLGliderReader.GetAllPartsFromCategory(category);

        Assert.Equal(expected, string.Join(",", parts.Keys));
        Assert.All(parts.Values, value => Assert.Equal(category, value));
        // The full list keeps document order across categories, with SW.Slipper between the two
        // boosts.
        Assert.Equal("BW.Slipper,speedBoost,SW.Slipper,magnetBoost", string.Join(",", XMLGliderReader.GetAllParts().Keys));
    }

    [Theory]
    [InlineData("BW.Slipper", "40 GOLD", "20 GOLD")]
    [InlineData("speedBoost", "25 SCRAP", "8 SCRAP")]
    [InlineData("BW.Nowhere", null, null)]
    public void PricesAreTheAmountAndTheCurrency(string codeName, string? unlock, string? onePiece)
    {
        Host.Use(XMLGliderReader.DocumentName, Fixture);

        // Keeps a null price apart from an empty one, so the unknown part is checked for null
        // itself.
        static string? Text(string[]? price) => price == null ? null : string.Join(" ", price);
        Assert.Equal(unlock, Text(XMLGliderReader.GetPartUnlockPrice(codeName)));
        Assert.Equal(onePiece, Text(XMLGliderReader.GetPartOnePiecePrice(codeName)));
    }

    /// <summary>
    /// The dump names a fusion by the level it starts from, so the step to level 1 is printed as
    /// "Fusion 0". Evolution lines give the amount but not the item, and a part with neither, such
    /// as speedBoost, takes one line with its code name.
    /// </summary>
    [Fact]
    public void DiagnosticDumpListsEveryPartWithItsFusionPricesAndEvolutionCosts()
    {
        Host.Use(XMLGliderReader.DocumentName, """
            <catalogue>
              <part partCodeName="BW.Slipper" category="Big_Wings">
                <fusion level="1" upgradePrice="100" upgradeItemCount="2" />
                <fusion level="2" upgradePrice="250" upgradeItemCount="3" />
                <evolution level="1"><part name="BW.Slipper" value="3" /><currency name="gold" value="500" /></evolution>
                <buy unlock="40" onePiece="20" currency="GOLD" />
              </part>
              <part partCodeName="speedBoost" category="Boosts">
                <buy unlock="150" onePiece="60" currency="GOLD" />
              </part>
            </catalogue>
            """);
        // The catalogue is loaded before the log is cleared, so that lines written while loading
        // cannot mix with those of the dump.
        XMLGliderReader.GetAllParts();
        Host.ClearLog();

        XMLGliderReader.ReadXML();

        Assert.Equal(new[]
        {
            "BW.Slipper",
            "Fusion 0 upgrade price:100",
            "Fusion 1 upgrade price:250",
            "Evolution level: 1",
            "Evolution currency Value: 3",
            "Evolution currency Value: 500",
            "speedBoost",
        }, Host.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("cut off", "<catalogue><part partCodeName=\"BW.Slipper\"")]
    [InlineData("empty", "")]
    [InlineData("two roots", "<catalogue /><catalogue />")]
    public void MissingOrBrokenCatalogueIsOneErrorAndEveryLookUpAnswersNothing(string what, string? text)
    {
        // Assigned directly so that Host does not create one with content. A null text stands for
        // a missing document, which needs a host that registers nothing.
        started = new DocumentHost(withContent: text != null);
        if (text != null)
            Host.Use(XMLGliderReader.DocumentName, text);
        Host.ClearLog();

        // The second round shows that a failed load is remembered: every lookup runs again, yet
        // the log must still hold a single error.
        for (int round = 0; round < 2; round++)
        {
            Assert.Empty(XMLGliderReader.GetAllParts());
            Assert.Empty(XMLGliderReader.GetAllPartsFromCategory("Big_Wings"));
            Assert.Equal(-1, XMLGliderReader.GetFusionUpgradePrice("BW.Slipper", 0));
            Assert.Equal(-1, XMLGliderReader.GetFusionUpgradeItemCount("BW.Slipper", 0));
            Assert.Equal(0, XMLGliderReader.GetMaxFusion("BW.Slipper"));
            Assert.Null(XMLGliderReader.GetEvolutionPrices("BW.Slipper", 0, 0));
            Assert.Null(XMLGliderReader.GetPartUnlockPrice("BW.Slipper"));
            Assert.Null(XMLGliderReader.GetPartOnePiecePrice("BW.Slipper"));
            XMLGliderReader.ReadXML();
        }

        var error = Assert.Single(Host.Lines(LogLevel.Error));
        Assert.Contains("GliderPartsInfo", error, StringComparison.Ordinal);
        // A document that exists but does not parse must pass on the XML parser's own message,
        // which tells the maintainer where it breaks off.
        if (text != null)
            Assert.Contains(ParserMessage(text), error, StringComparison.Ordinal);
        // The error must be the only line, so ReadXML on an empty catalogue prints nothing either.
        Assert.True(Host.Lines(LogLevel.Warning).Concat(Host.Lines(LogLevel.Info)).Count() == 0, what + ": " + string.Join(" / ", Host.Problems));
    }

    [Fact]
    public void FaultsInsideTheCatalogueAreReportedOnceAndCountAsAbsent()
    {
        // Holds six faults: a letter O inside the price "1O0", the unknown currency "diamonds",
        // the currency "1", a second BW.Slipper, the unknown category "Wings" and a lower-case
        // "gold" in a buy element. The currency "1" is there because .NET enum parsing accepts
        // numbers as well as names.
        Host.Use(XMLGliderReader.DocumentName, """
            <catalogue>
              <part partCodeName="BW.Slipper" category="Big_Wings">
                <fusion level="1" upgradePrice="1O0" upgradeItemCount="2" />
                <evolution level="1">
                  <part name="BW.Slipper" value="2" />
                  <currency name="diamonds" value="5" />
                  <currency name="1" value="5" />
                  <currency name="gold" value="300" />
                </evolution>
                <buy unlock="40" onePiece="20" currency="GOLD" />
              </part>
              <part partCodeName="BW.Slipper" category="Small_Wings">
                <buy unlock="1" onePiece="1" currency="GOLD" />
              </part>
              <part partCodeName="SW.Eagle" category="Wings">
                <buy unlock="500" onePiece="180" currency="gold" />
              </part>
            </catalogue>
            """);

        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(-1, XMLGliderReader.GetFusionUpgradePrice("BW.Slipper", 0));
            // A fault costs only the value it sits in. The price of this step is unreadable and
            // answers -1, while its piece count of 2 still stands.
            Assert.Equal(2, XMLGliderReader.GetFusionUpgradeItemCount("BW.Slipper", 0));
            // The two bad currencies drop out, and the costs around them keep their order.
            Assert.Equal("PART BW.Slipper x2|GOLD gold x300", string.Join("|", XMLGliderReader.GetEvolutionPrices("BW.Slipper", 0, 0)!));
            // The first of two parts with the same code name wins, so BW.Slipper stays in
            // Big_Wings and Small_Wings remains empty.
            Assert.Equal("Big_Wings", XMLGliderReader.GetAllParts()["BW.Slipper"]);
            Assert.Empty(XMLGliderReader.GetAllPartsFromCategory("Small_Wings"));
        }

        var errors = Host.Lines(LogLevel.Error).ToList();
        // Exactly six after two rounds of lookups, so each fault is logged once and not each time
        // it is met.
        Assert.Equal(6, errors.Count);
        Assert.All(errors, e => Assert.Contains("GliderPartsInfo", e, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'BW.Slipper'", StringComparison.Ordinal) && e.Contains("upgradePrice", StringComparison.Ordinal) && e.Contains("'1O0'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("diamonds", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'1'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("twice", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'SW.Eagle'", StringComparison.Ordinal) && e.Contains("'Wings'", StringComparison.Ordinal));
        // Currency case matters in a buy element, unlike in evolution costs, where "gold" was
        // accepted above.
        Assert.Contains(errors, e => e.Contains("'SW.Eagle'", StringComparison.Ordinal) && e.Contains("'gold'", StringComparison.Ordinal));
    }

    // ---- the shipped catalogue ----

    [Fact]
    public void ShippedCatalogueLoadsCleanAndEveryPartIsComplete()
    {
        Host.ClearLog();
        var parts = XMLGliderReader.GetAllParts();
        // The dump walks through the whole catalogue but writes only Info lines, which Problems
        // leaves out.
        XMLGliderReader.ReadXML();
        Assert.Empty(Host.Problems);

        var categories = Enum.GetNames<PartCategories>();
        foreach (var (code, category) in parts)
        {
            Assert.Contains(category, categories);
            // The category is stated in the document and also follows from the code name, so the
            // two have to agree.
            Assert.True(CodeNames.CategoryOf(code)?.ToString() == category, code + " is filed under " + category + " but its code name sorts into " + CodeNames.CategoryOf(code));
            // A part without this key would have no name to show in the English texts.
            Assert.True(Localisation.Has(CodeNames.PartNameKey(code)), "en.json has no " + CodeNames.PartNameKey(code));

            int max = XMLGliderReader.GetMaxFusion(code);
            Assert.True(max >= 1, code + " has no fusion step");
            // Starting from zero makes the first price positive as well. After that prices must
            // rise strictly, while piece counts may repeat: 2, 2, 3 passes and 3, 2 does not.
            int previousPrice = 0, previousPieces = 0;
            for (int level = 0; level < max; level++)
            {
                int price = XMLGliderReader.GetFusionUpgradePrice(code, level);
                int pieces = XMLGliderReader.GetFusionUpgradeItemCount(code, level);
                Assert.True(price > previousPrice, code + ": fusion to level " + (level + 1) + " costs " + price + " gold, after " + previousPrice);
                Assert.True(pieces >= 2 && pieces >= previousPieces, code + ": fusion to level " + (level + 1) + " takes " + pieces + " pieces; one comes back, so fewer than 2 is free");
                previousPrice = price;
                previousPieces = pieces;
            }
            // Asking at the highest fusion must find no further step. This also catches a gap in
            // the numbering, where the count would not match the highest level.
            Assert.Equal(-1, XMLGliderReader.GetFusionUpgradePrice(code, max));

            var evolution = XMLGliderReader.GetEvolutionPrices(code, 0, 0);
            Assert.True(evolution is { Count: > 0 }, code + " has no evolution cost");
            foreach (var item in evolution!)
            {
                Assert.True(item.Value > 0, code + ": " + item);
                // Part costs must name the evolving part itself, and any other cost has to be
                // gold, scrap or energy.
                if (item.type == ItemType.PART)
                    Assert.True(item.ItemName == code, code + " evolves with pieces of " + item.ItemName + "; the upgrade window takes the pieces from the evolving part");
                else
                    Assert.True(item.type is ItemType.GOLD or ItemType.SCRAP or ItemType.ENERGY, code + ": " + item);
            }

            foreach (var price in new[] { XMLGliderReader.GetPartUnlockPrice(code), XMLGliderReader.GetPartOnePiecePrice(code) })
            {
                Assert.NotNull(price);
                // Parsed with the invariant culture, so the result does not depend on the
                // machine's regional settings.
                Assert.True(int.Parse(price![0], System.Globalization.CultureInfo.InvariantCulture) > 0, code + " " + string.Join(" ", price));
                Assert.Contains(price[1], new[] { "GOLD", "SCRAP" });
            }
        }
    }

    [Fact]
    public void ShippedCatalogueHasTheFamiliesTheGameNames()
    {
        Host.ClearLog();
        var parts = XMLGliderReader.GetAllParts();

        foreach (var code in new[] { "BW.Slipper", "BW.SlipperBad", "SW.Slipper", "S.Slipper", "BW.Skarvel", "SW.Skarvel", "S.Skarvel" })
            Assert.True(parts.ContainsKey(code), code);
        // Both sides are sorted, so the test fixes which boosts exist but not their order in the
        // document.
        Assert.Equal(
            new[] { "speedBoost", "magnetBoost", "windBoost", "fireBoost", "electricBoost", "waterBoost" }.Order(),
            XMLGliderReader.GetAllPartsFromCategory(nameof(PartCategories.Boosts)).Keys.Order());
        // Slipper, Skarvel and at least three more families for each slot group of the glider.
        foreach (var category in new[] { PartCategories.Big_Wings, PartCategories.Small_Wings, PartCategories.Stabilizers })
            Assert.True(XMLGliderReader.GetAllPartsFromCategory(category.ToString()).Count >= 5, category.ToString());
    }

    /// <summary>
    /// Parses the same broken text to obtain the exact message the framework gives, so the test
    /// does not have to spell out wording that may differ between runtimes. A text that parses is a
    /// mistake in the test data and throws.
    /// </summary>
    private static string ParserMessage(string text)
    {
        try
        {
            XDocument.Parse(text);
        }
        catch (XmlException e)
        {
            return e.Message;
        }
        throw new InvalidOperationException("the fixture parses");
    }
}
