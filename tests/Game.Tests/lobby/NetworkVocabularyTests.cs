/*
 * Pins down the data that clients exchange or store: the JSON of the list payloads, the cached
 * player choices and the player properties, and how the server address is chosen at startup. Most
 * tests write a value and read it back through the matching reader, and some compare the exact
 * text, because another client has to understand it. NetworkStartupTests covers parsing the server
 * option and the choice between a given server and the embedded one.
 */
using Network;

public class NetworkVocabularyTests : GameTestBase
{
    [Fact]
    public void RoomPlayerListIsCompactJsonWithAllSevenFieldsInOrderAndEnumsAsIntegers()
    {
        var list = new RoomPlayerList();
        list.Players.Add(new RoomPlayerModel { Type = (CharacterType)3, NickName = "Bot A", PetType = (PetType)1 });
        list.Players.Add(new RoomPlayerModel { Type = (CharacterType)1, NickName = "Bot B" });
        list.Players.Add(new RoomPlayerModel { Type = (CharacterType)2, NickName = "Bot C", PetType = (PetType)2 });

        string json = list.ToJson();
        // Fields that were not set are written too, as false or 0. The closing comma shows that
        // the next player follows without any space between.
        Assert.StartsWith("{\"Players\":[{\"Type\":3,\"NickName\":\"Bot A\",\"IsReady\":false,\"IsSelf\":false,\"IsHost\":false,\"ActorNumber\":0,\"PetType\":1},", json);

        var back = RoomPlayerList.FromJson(json)!;
        Assert.Equal(new[] { "Bot A", "Bot B", "Bot C" }, back.Players.Select(p => p.NickName));
        Assert.Equal((PetType)2, back.Players[2].PetType);
    }

    [Fact]
    public void BotSpawnIndexesKeepTheWireFieldName()
    {
        var list = new BotSpawnIndexesList { BotSpawnIndexs = { 3 } };
        // The field is spelled "BotSpawnIndexs" on the wire. Renaming the property would change
        // the payload and break this test.
        Assert.Equal("{\"BotSpawnIndexs\":[3]}", list.ToJson());
        Assert.Equal(new[] { 0, 2 }, BotSpawnIndexesList.FromJson("{\"BotSpawnIndexs\":[0,2]}")!.BotSpawnIndexs);
    }

    /// <summary>
    /// Covers empty text, text that is no JSON, and valid JSON with an unknown enum name. One bad
    /// player in the last case makes the whole list null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"Players\":[{\"Type\":\"x\"}]}")]
    public void DamagedPayloadReadsAsNullInsteadOfThrowing(string json)
    {
        Assert.Null(RoomPlayerList.FromJson(json));
    }

    [Fact]
    public void NullEntriesInAListAreSkipped()
    {
        // The null player is dropped, while a player with a null nickname is kept with an empty
        // one, so readers meet neither null.
        var list = RoomPlayerList.FromJson("{\"Players\":[null,{\"NickName\":null}]}")!;
        Assert.Equal("", Assert.Single(list.Players).NickName);
    }

    [Fact]
    public void NetworkCacheReadsDefaultsAndEmptyNicknameAsYou()
    {
        Assert.Equal("YOU", NetworkCache.Nickname);
        Assert.Equal("", NetworkCache.RoomCode);
        Assert.Equal((CharacterType)0, NetworkCache.CharacterType);
        Assert.Equal((PetType)0, NetworkCache.PetType);

        NetworkCache.Nickname = "";
        // An empty nickname reads as the default, exactly like one that was never set.
        Assert.Equal("YOU", NetworkCache.Nickname);
        NetworkCache.Nickname = "Kiwi";
        // The code is text, so its leading zero has to survive storing.
        NetworkCache.RoomCode = "042";
        NetworkCache.CharacterType = (CharacterType)4;
        NetworkCache.PetType = (PetType)2;
        // Reloading the store before the comparison checks what was saved, not just what was set.
        Engine.PreferenceStore.Reload();
        Assert.Equal(("Kiwi", "042", (CharacterType)4, (PetType)2), (NetworkCache.Nickname, NetworkCache.RoomCode, NetworkCache.CharacterType, NetworkCache.PetType));
    }

    [Fact]
    public void LocalPlayerPropertyOutsideARoomKeepsTheTableAndStoresEnumsAsIntegers()
    {
        var service = new NetworkService();
        // The helper writes to the current service, so the new one must be installed before the
        // first property is set. It is in no room and was never connected.
        NetworkService.Current = service;
        NetworkHelper.SetLocalPlayerProperty(PlayerProperty.IS_READY, true);
        NetworkHelper.SetLocalPlayerProperty(PlayerProperty.CHARACTER_TYPE, (CharacterType)3);
        Assert.Equal(true, service.LocalPlayer.CustomProperties[PlayerProperty.IS_READY]);
        // The enum is stored as the plain integer 3, and GetPlayerProperty turns it back into the
        // enum type the caller asks for. A property that is absent yields the caller's default, as
        // SPAWNINDEX does below.
        Assert.Equal(3, service.LocalPlayer.CustomProperties[PlayerProperty.CHARACTER_TYPE]);
        Assert.Equal((CharacterType)3, NetworkHelper.GetPlayerProperty(service.LocalPlayer, PlayerProperty.CHARACTER_TYPE, (CharacterType)0));
        Assert.Equal(0, NetworkHelper.GetPlayerProperty(service.LocalPlayer, PlayerProperty.SPAWNINDEX, 0));
        var options = GameRoomOptions.Create(isVisible: false, maxPlayers: 4);
        Assert.Equal((4, false, true, true), (options.MaxPlayers, options.IsVisible, options.IsOpen, options.BroadcastPropsChangeToAll));
    }
}

public class NetworkStartupTests : GameTestBase
{
    /// <summary>
    /// The brackets round an IPv6 address are removed. Host and port must both be present, and the
    /// port must be a number that fits: 70000 is above the limit of 65535.
    /// </summary>
    [Theory]
    [InlineData("example.org:7777", true, "example.org", 7777)]
    [InlineData("127.0.0.1:1", true, "127.0.0.1", 1)]
    [InlineData("[::1]:9000", true, "::1", 9000)]
    [InlineData("host", false, "", 0)]
    [InlineData("host:", false, "", 0)]
    [InlineData(":80", false, "", 0)]
    [InlineData("host:70000", false, "", 0)]
    [InlineData("host:abc", false, "", 0)]
    public void ServerOptionIsHostColonPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, NetworkStartup.TryParseServer(text, out string h, out int p));
        if (ok)
            Assert.Equal((host, port), (h, p));
    }

    [Fact]
    public void WithoutAServerOptionTheEmbeddedServerIsStartedAndUsed()
    {
        bool started = false;
        // The second argument starts the embedded server and returns its port. With no option
        // given it is called, and 5555 becomes the port of the service.
        var room = NetworkStartup.Install(null, () => { started = true; return 5555; });
        var service = room.Service;
        Assert.True(started);
        Assert.Equal(("127.0.0.1", 5555), (service.ServerHost, service.ServerPort));
        Assert.Same(service, NetworkService.Current);

        started = false;
        // With a server option the starter must stay untouched, so the flag is cleared first and
        // the returned 1 must not turn up as the port.
        service = NetworkStartup.Install("10.0.0.2:6000", () => { started = true; return 1; }).Service;
        Assert.False(started);
        Assert.Equal(("10.0.0.2", 6000), (service.ServerHost, service.ServerPort));
        // A malformed option throws; it does not fall back to the embedded server.
        Assert.Throws<ArgumentException>(() => NetworkStartup.Install("nonsense", () => 1));
    }
}
