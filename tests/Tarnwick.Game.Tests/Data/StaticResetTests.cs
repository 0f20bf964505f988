/*
 * Runs two hosts one after the other and checks that the second does not inherit what the first
 * left in static fields. The first block changes the clock, documents, device identifier, debug
 * flag and file hook without undoing them; the second host must restore them.
 */
using System.Text;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.GameplayUI;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Data;

/// <summary>The game's process-wide statics start from their defaults in every new host, with no fixture resetting them.</summary>
public sealed class StaticResetTests
{
    [Fact]
    public void A_new_host_puts_every_game_static_an_earlier_one_left_changed_back_to_its_default()
    {
        using (new GameWorld())
        {
            GameClock.Set(() => new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local));
            Resources.Override(XMLGliderReader.DocumentName, new TextAsset(XMLGliderReader.DocumentName, Encoding.UTF8.GetBytes("<catalogue />")));
            Resources.Override(XMLGameConfigReader.DocumentName, new TextAsset(XMLGameConfigReader.DocumentName, Encoding.UTF8.GetBytes("<config />")));
            // Resetting the readers makes them load the empty documents. The two Empty checks
            // prove that the change took hold.
            XMLGliderReader.Reset();
            XMLGameConfigReader.Reset();
            Assert.Empty(XMLGliderReader.GetAllParts());
            Assert.Empty(XMLGameConfigReader.GetCountryList());
            StringHelper.DeviceIdSource = () => "left-behind";
            UIHelper.debugMode = true;
            SafeFile.Interrupt = _ => throw new IOException("left behind");
        }

        var before = DateTime.Now;
        // A null identifier stops GameWorld from installing its own source, which would hide the
        // default checked below.
        using var world = new GameWorld(deviceId: null);

        Assert.InRange(GameClock.Now, before, DateTime.Now);
        Assert.NotEmpty(XMLGliderReader.GetAllParts());
        Assert.NotEmpty(XMLGameConfigReader.GetCountryList());
        Assert.Equal(DeviceInfo.UniqueIdentifier, StringHelper.DeviceIdSource());
        Assert.False(UIHelper.debugMode);
        Assert.Null(SafeFile.Interrupt);
    }
}
