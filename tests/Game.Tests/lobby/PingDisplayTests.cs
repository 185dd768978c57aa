/*
 * Tests the ping icon's colour bands and the rules for its bad-connection indicator. Display
 * builds an icon under a canvas with the authored settings and registers a template that counts
 * how often the indicator is built. The tests then call Refresh directly with a ping and a room
 * state, so no network is needed.
 */
using Engine;

public class PingDisplayTests : GameTestBase
{
    private int m_indicatorsBuilt;

    /// <summary>The authored settings asset, whose four ping colours differ.</summary>
    private static GameSettings AuthoredSettings()
    {
        Application.ContentRoot = RepoContent.Root;
        GameSettings.Unload();
        var settings = GameSettings.I;
        // If two colours were equal, the band test could pass with the wrong band.
        Assert.Equal(4, new[] { settings.PingGreen, settings.PingYellow, settings.PingOrange, settings.PingRed }.Distinct().Count());
        return settings;
    }

    private PingDisplay Display()
    {
        AuthoredSettings();
        Templates.Register(new Template(PingDisplay.BAD_CONNECTION_TEMPLATE, () =>
        {
            m_indicatorsBuilt++;
            return new GameObject("BadConnection");
        }));
        var root = new GameObject("Canvas");
        var icon = new GameObject("PingIcon", root.Transform);
        var display = icon.AddComponent<PingDisplay>();
        display.Image = icon.AddComponent<Image>();
        return display;
    }

    /// <summary>
    /// Each pair sits on both sides of a limit. The upper limits belong to the lower band: 70 is
    /// still green, 71 is yellow.
    /// </summary>
    [Theory]
    [InlineData(70, "green")]
    [InlineData(71, "yellow")]
    [InlineData(100, "yellow")]
    [InlineData(101, "orange")]
    [InlineData(150, "orange")]
    [InlineData(151, "red")]
    public void ColourFollowsThePingBands(int ping, string band)
    {
        var settings = AuthoredSettings();
        var expected = band switch { "green" => settings.PingGreen, "yellow" => settings.PingYellow, "orange" => settings.PingOrange, _ => settings.PingRed };
        Assert.Equal(expected, PingDisplay.ColourFor(ping));
    }

    [Fact]
    public void IndicatorShowsFrom150InARoomWithOthersUnderTheHierarchyRoot()
    {
        var display = Display();
        display.Refresh(150, false, inRoom: true, roomPlayerCount: 3);
        Assert.True(display.BadConnection!.ActiveSelf);
        Assert.Equal("Canvas", display.BadConnection.Transform.Parent!.GameObject.Name);
        // One below the limit hides the indicator but keeps the object, so the count stays at one.
        display.Refresh(149, false, true, 3);
        Assert.False(display.BadConnection.ActiveSelf);
        Assert.Equal(1, m_indicatorsBuilt);
    }

    [Fact]
    public void AloneOrOutsideARoomOrInLocalPlayTheIndicatorIsNeverCreated()
    {
        // A ping of 400 is far above the limit, so each call leaves just one reason against the
        // indicator: no other player, no room, or local play.
        var display = Display();
        display.Refresh(400, false, inRoom: true, roomPlayerCount: 1);
        display.Refresh(400, false, inRoom: false, roomPlayerCount: 0);
        display.Refresh(400, localPlayOrTutorial: true, inRoom: true, roomPlayerCount: 4);
        Assert.Null(display.BadConnection);
        Assert.Equal(0, m_indicatorsBuilt);
        // The last call was for local play, where the icon stays green even at 400.
        Assert.Equal((Color)GameSettings.I.PingGreen, display.Image!.Color);
    }
}
