/*
 * Raises log events through DomainEvents and compares the records that reach AnalyticsPipeline's
 * queue. Login starts the services and steps frames until the event service is registered. Queued
 * empties the queue, so a test calls it once to discard the login record and again to get just
 * what it raised itself. Records supplies the theory with an action, the expected event name and
 * the expected parameters. The remaining tests cover repeated logins and events that reach one
 * service or both.
 */
using Engine;
using Orvane;

/// <summary>The analytics records as the two services receive them: names, parameters in order, text values.</summary>
public class AnalyticsEventsTests : GameTestBase
{
    /// <summary>Starts the services as the home scene does and waits for the event service to be ready.</summary>
    private static void Login()
    {
        GameManager.I.Login();
        // Gives up after 300 frames, so a service that never registers fails the assertion below
        // and does not hang the run. The sleep lets real time pass between frames.
        for (int i = 0; i < 300 && EventAnalyticsManager.I?.IsRegistered != true; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(EventAnalyticsManager.I!.IsRegistered);
    }

    /// <summary>Every event queued so far, taken off the queue as the uploader would.</summary>
    private static List<AnalyticsRecord> Queued()
    {
        var queue = AnalyticsPipeline.I.Queue!;
        var records = new List<AnalyticsRecord>();
        // Ends when TakeBatch returns null. Each batch is acknowledged by its id before the next
        // is taken, and a later call then returns only records queued since.
        while (queue.TakeBatch() is { } batch)
        {
            records.AddRange(batch.Events);
            queue.Delivered(batch.Id);
        }
        return records;
    }

    /// <summary>
    /// A parameter is a pair with the name at index 0 and the text value at index 1, giving for
    /// example "flow=Sink, currency=Coin".
    /// </summary>
    private static string Pairs(AnalyticsRecord r) => string.Join(", ", r.Params.Select(p => $"{p[0]}={p[1]}"));

    public static IEnumerable<object[]> Records()
    {
        // The event is wrapped in an action because xUnit reads this list before the test body
        // runs. Raised here directly, it would come before Login and not be recorded.
        object[] Row(Action raise, string name, string parameters) => new object[] { raise, name, parameters };
        yield return Row(() => DomainEvents.Raise(new NameEditLogEvent("Ann")), "name_finish", "user_name=Ann");
        yield return Row(() => DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.PunchBoard)), "tutorial_progress", "progress=PunchBoard");
        yield return Row(() => DomainEvents.Raise(new ButtonClickLogEvent(nameof(GameView.HomeView), nameof(ButtonName.Play))), "button_click", "view_name=HomeView, button_name=Play");
        yield return Row(() => DomainEvents.Raise(new RoomLogEvent("QuickStart", "1767225600:042")), "room_event", "room_type=QuickStart, room_id=1767225600:042");
        yield return Row(() => DomainEvents.Raise(new MatchStartLogEvent(JoinGameType.CreateRoom)), "match_start", "join_type=CreateRoom");
        yield return Row(() => DomainEvents.Raise(new LoadingStartLogEvent(2, "r", true, 3, JoinGameType.QuickStart, 5, 4)), "loading_start",
            "map_index=2, room_id=r, is_host=True, bot_amount=3, join_type=QuickStart, waiting_period=5, player_amount=4");
        yield return Row(() => DomainEvents.Raise(new GameStartLogEvent(1, "r", false, 2, JoinGameType.JoinRoom, 4, 37, "local", CharacterType.Chicken, PetType.None)), "game_start",
            "map_index=1, room_id=r, is_host=False, bot_amount=2, join_type=JoinRoom, player_amount=4, start_ping=37, region=local, character_id=Chicken, pet_id=None");
        yield return Row(() => DomainEvents.Raise(new GameFinishLogEvent(3, "r", true, true, 61, 2, 5, 1, 40, 90, 0, 1)), "game_finish",
            "map_index=3, room_id=r, is_host=True, is_winner=True, time_spent=61, dash_count=2, dodge_count=5, trigger_slacker_count=1, avg_ping=40, max_ping=90, high_ping_duration=0, player_left_amount=1");
        yield return Row(() => DomainEvents.Raise(new UnlockCharacterLogEvent(CharacterType.Chicken, ResourceType.Unlock)), "character_unlock", "character_type=Chicken, resource_type=Unlock");
        yield return Row(() => DomainEvents.Raise(new UnlockPetLogEvent(PetType.Airplane, ResourceType.WatchAd)), "pet_unlock", "pet_type=Airplane, resource_type=WatchAd");
        yield return Row(() => DomainEvents.Raise(new GetCoinsLogEvent(400, 300, ResourceType.Result)), "coins_get", "current_coins=400, get_num=300, resource_type=Result");
        yield return Row(() => DomainEvents.Raise(new ConsumeCoinsLogEvent(100, 300)), "coins_consume", "current_coins=100, cost_num=300");
        yield return Row(() => DomainEvents.Raise(new WatchAdsLogEvent(false)), "ads_success", "is_success=False");
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void EachRecordBecomesItsEventWithPlayDurationFirstAndItsParametersInOrder(Action raise, string name, string parameters)
    {
        Login();
        // Discards the login record, which would otherwise make Assert.Single fail.
        Queued();
        raise();
        // Some events also produce a record for the progress service, such as
        // ConsumeCoinsLogEvent, so only the event service's records are counted.
        var sent = Queued().Where(r => r.Service == AnalyticsPipeline.EVENTS_SERVICE).ToList();
        var record = Assert.Single(sent);
        Assert.Equal(name, record.Name);
        Assert.Equal("play_duration", record.Params[0][0]);
        Assert.Matches("^[0-9]+$", record.Params[0][1]);
        // The duration varies from run to run and was checked by pattern above. Skipping it leaves
        // text that can be compared exactly, such as "user_name=Ann".
        Assert.Equal(parameters, string.Join(", ", record.Params.Skip(1).Select(p => $"{p[0]}={p[1]}")));
    }

    [Fact]
    public void LoginStartsTheServicesOnceAndRecordsTheLoginWithTheVersion()
    {
        DomainEvents.Raise(new NameEditLogEvent("before"));
        GameManager.I.Login();
        // Raised before the dependency check has come back: not recorded.
        DomainEvents.Raise(new NameEditLogEvent("early"));
        Login();
        GameManager.I.Login();
        var records = Queued();
        // Two name edits were raised too soon and login was requested three times, yet exactly one
        // record may exist.
        var login = Assert.Single(records);
        Assert.Equal(("login", $"play_duration={login.Params[0][1]}, app_version={Application.Version}"), (login.Name, Pairs(login)));
        // Compares a whole log line, so the separator after the last parameter is part of the
        // expected text.
        Assert.Contains($"Event: login - play_duration : {login.Params[0][1]}, app_version : {Application.Version}, ", Lines(LogLevel.Info));
        Assert.True(ProgressAnalyticsManager.I!.IsRegistered);
        Assert.True(AdManager.I!.IsInitialized);
    }

    /// <summary>
    /// Five events are raised and nine records expected: all five reach the event service and four
    /// the progress service. IceBoard is the one missing there, while TutorialPlay becomes the
    /// Start record and TutorialLeave the Complete record.
    /// </summary>
    [Fact]
    public void APetBoughtWithCoinsGoesToBothServicesAndTutorialBoardsOnlyToTheFirst()
    {
        Login();
        Queued();
        DomainEvents.Raise(new UnlockPetLogEvent(PetType.Airplane, ResourceType.Purchase));
        DomainEvents.Raise(new ConsumeCoinsLogEvent(200, 300));
        DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.TutorialPlay));
        DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.IceBoard));
        DomainEvents.Raise(new TutorialProgressLogEvent(TutorialProgress.TutorialLeave));

        var records = Queued();
        Assert.Equal(new[] { "pet_unlock", "coins_consume", "tutorial_progress", "tutorial_progress", "tutorial_progress" },
            records.Where(r => r.Service == "events").Select(r => r.Name));
        Assert.Equal(new[]
        {
            "flow=Source, currency=Pet, amount=1, item_type=Purchase, item_id=Airplane",
            "flow=Sink, currency=Coin, amount=300, item_type=Purchase, item_id=Coin",
            "status=Start, progression=Tutorial",
            "status=Complete, progression=Tutorial",
        }, records.Where(r => r.Service == "progress").Select(Pairs));
        // Each service's events in the order raised: pet before coins, the tutorial's start before its end.
        Assert.Equal(records.Select(r => r.Seq).Order(), records.Select(r => r.Seq));
    }
}
