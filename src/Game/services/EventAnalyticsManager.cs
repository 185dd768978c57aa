/*
 * Flattens typed log records into an event name and ordered text pairs. Init leads to
 * RegisterEvents only after a successful dependency check, and from then on each raised record
 * reaches its own Handle method, which picks the names and values. Track puts the play duration in
 * front, and InternalTrackEvent hands the result to the analytics service and then to PrintLog.
 * The one piece of state is the registration flag. A new kind of record needs both a Handle method
 * and a line in RegisterEvents, or it is raised without being tracked here.
 */
using System.Globalization;
using System.Text;
using Engine;
using Orvane;

/// <summary>
/// Turns every analytics record on the domain event bus into a named event with text parameters for the
/// event-analytics service. Started once per process by <see cref="GameManager.Login"/>: it checks the service's
/// dependencies and, once they are available, enables collection, registers its handlers for the life of the process
/// and records the login. Records raised before that are not recorded.
/// </summary>
public sealed class EventAnalyticsManager : ComponentSingleton<EventAnalyticsManager>
{
    /// <summary>
    /// Handed to the service in Init, so it takes effect only when the dependencies are available.
    /// </summary>
    public static readonly TimeSpan SESSION_TIMEOUT = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Set on the first registration and not reset in this class, matching handlers that are not
    /// unregistered here.
    /// </summary>
    private bool m_isRegistered;

    public bool IsRegistered => m_isRegistered;

    /// <summary>
    /// Registration waits for the check to finish, so IsRegistered can still be false when this
    /// returns. After a failed check it stays false, and another call runs the check again. A call
    /// after a successful one adds no handlers but does raise a second login record.
    /// </summary>
    public void Init()
    {
        var check = AnalyticsService.I.CheckAndFixDependenciesAsync();
        MainThreadContinuations.When(check, () =>
        {
            // The component may have been destroyed while the check was running; registering then
            // would tie the bus to a dead object.
            if (IsDestroyed) return;
            // Reading Result of a faulted or cancelled task would throw, so both cases count as
            // UnavailableOther and end in the error branch below.
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Debug.LogError($"Could not resolve all analytics dependencies: {status}");
                return;
            }
            AnalyticsService.I.SetAnalyticsCollectionEnabled(true);
            AnalyticsService.I.SetSessionTimeoutDuration(SESSION_TIMEOUT);
            // Must come before the login record is raised, since that record reaches the service
            // through the handler registered here.
            RegisterEvents();
            DomainEvents.Raise(new LoginLogEvent(Application.Version));
        });
    }

    public void RegisterEvents()
    {
        // Keeps a repeated call from registering the same handlers again, which could send one
        // record twice.
        if (m_isRegistered) return;
        m_isRegistered = true;
        DomainEvents.Register<LoginLogEvent>(HandleLoginLogEvent);
        DomainEvents.Register<NameEditLogEvent>(HandleNameEditLogEvent);
        DomainEvents.Register<TutorialProgressLogEvent>(HandleTutorialProgressLogEvent);
        DomainEvents.Register<ButtonClickLogEvent>(HandleButtonClickLogEvent);
        DomainEvents.Register<RoomLogEvent>(HandleRoomLogEvent);
        DomainEvents.Register<MatchStartLogEvent>(HandleMatchStartLogEvent);
        DomainEvents.Register<LoadingStartLogEvent>(HandleLoadingStartLogEvent);
        DomainEvents.Register<GameStartLogEvent>(HandleGameStartLogEvent);
        DomainEvents.Register<GameFinishLogEvent>(HandleGameFinishLogEvent);
        DomainEvents.Register<UnlockCharacterLogEvent>(HandleUnlockCharacterLogEvent);
        DomainEvents.Register<UnlockPetLogEvent>(HandleUnlockPetLogEvent);
        DomainEvents.Register<GetCoinsLogEvent>(HandleGetCoinsLogEvent);
        DomainEvents.Register<ConsumeCoinsLogEvent>(HandleConsumeCoinsLogEvent);
        DomainEvents.Register<WatchAdsLogEvent>(HandleWatchAdsLogEvent);
    }

    public void HandleLoginLogEvent(LoginLogEvent e) => Track("login", e, ("app_version", e.AppVersion));

    public void HandleNameEditLogEvent(NameEditLogEvent e) => Track("name_finish", e, ("user_name", e.UserName));

    public void HandleTutorialProgressLogEvent(TutorialProgressLogEvent e) => Track("tutorial_progress", e, ("progress", e.Progress.ToString()));

    public void HandleButtonClickLogEvent(ButtonClickLogEvent e) => Track("button_click", e, ("view_name", e.ViewName), ("button_name", e.ButtonName));

    public void HandleRoomLogEvent(RoomLogEvent e) => Track("room_event", e, ("room_type", e.RoomType), ("room_id", e.RoomId));

    public void HandleMatchStartLogEvent(MatchStartLogEvent e) => Track("match_start", e, ("join_type", e.JoinType.ToString()));

    public void HandleLoadingStartLogEvent(LoadingStartLogEvent e) => Track("loading_start", e,
        ("map_index", Text(e.MapIndex)), ("room_id", e.RoomId), ("is_host", Text(e.IsHost)), ("bot_amount", Text(e.BotAmount)),
        ("join_type", e.JoinType.ToString()), ("waiting_period", Text(e.WaitingPeriod)), ("player_amount", Text(e.PlayerAmount)));

    public void HandleGameStartLogEvent(GameStartLogEvent e) => Track("game_start", e,
        ("map_index", Text(e.MapIndex)), ("room_id", e.RoomId), ("is_host", Text(e.IsHost)), ("bot_amount", Text(e.BotAmount)),
        ("join_type", e.JoinType.ToString()), ("player_amount", Text(e.PlayerAmount)), ("start_ping", Text(e.StartPing)),
        ("region", e.Region), ("character_id", e.CharacterType.ToString()), ("pet_id", e.PetType.ToString()));

    /// <summary>
    /// The parameter trigger_slacker_count is filled from TrollerKickerCount; the two names differ,
    /// so search for both when changing either.
    /// </summary>
    public void HandleGameFinishLogEvent(GameFinishLogEvent e) => Track("game_finish", e,
        ("map_index", Text(e.MapIndex)), ("room_id", e.RoomId), ("is_host", Text(e.IsHost)), ("is_winner", Text(e.IsWinner)),
        ("time_spent", Text(e.TimeSpent)), ("dash_count", Text(e.DashCount)), ("dodge_count", Text(e.DodgeCount)),
        ("trigger_slacker_count", Text(e.TrollerKickerCount)), ("avg_ping", Text(e.AvgPing)), ("max_ping", Text(e.MaxPing)),
        ("high_ping_duration", Text(e.HighPingDuration)), ("player_left_amount", Text(e.PlayerLeftAmount)));

    public void HandleUnlockCharacterLogEvent(UnlockCharacterLogEvent e) => Track("character_unlock", e,
        ("character_type", e.CharacterType.ToString()), ("resource_type", e.ResourceType.ToString()));

    public void HandleUnlockPetLogEvent(UnlockPetLogEvent e) => Track("pet_unlock", e,
        ("pet_type", e.PetType.ToString()), ("resource_type", e.ResourceType.ToString()));

    public void HandleGetCoinsLogEvent(GetCoinsLogEvent e) => Track("coins_get", e,
        ("current_coins", Text(e.CurrentCoinsAmount)), ("get_num", Text(e.GetCoinsAmount)), ("resource_type", e.ResourceType.ToString()));

    public void HandleConsumeCoinsLogEvent(ConsumeCoinsLogEvent e) => Track("coins_consume", e,
        ("current_coins", Text(e.CurrentCoinsAmount)), ("cost_num", Text(e.CostCoinsAmount)));

    public void HandleWatchAdsLogEvent(WatchAdsLogEvent e) => Track("ads_success", e, ("is_success", Text(e.IsSuccess)));

    /// <summary>Sends one event with its parameters in order (none when empty), then writes it to the log.</summary>
    public void InternalTrackEvent(string eventName, Dictionary<string, string>? eventValues)
    {
        // Null and empty both become an empty list, so the service is not handed null. ToList
        // copies the pairs, detaching them from the dictionary.
        var parameters = eventValues is null || eventValues.Count == 0
            ? (IReadOnlyList<KeyValuePair<string, string>>)Array.Empty<KeyValuePair<string, string>>()
            : eventValues.ToList();
        AnalyticsService.I.LogEvent(eventName, parameters);
        PrintLog(eventName, eventValues);
    }

    /// <summary>"Event: login - play_duration : 12, app_version : 1.2.0, " (the trailing separator as it is).</summary>
    public void PrintLog(string eventName, Dictionary<string, string>? eventValues)
    {
        var line = new StringBuilder();
        line.Append(string.Format("Event: {0}", eventName)).Append(" - ");
        // With null values the line ends after the dash, as in "Event: login - ".
        if (eventValues != null)
            foreach (var (name, value) in eventValues)
                line.Append(string.Format("{0} : {1}", name, value)).Append(", ");
        Debug.Log(line.ToString());
    }

    /// <summary>
    /// With a play duration of 12, 50 current coins and a cost of 20, coins_consume carries
    /// play_duration "12", current_coins "50", cost_num "20", in that order.
    /// </summary>
    private void Track(string eventName, BaseLogEvent record, params (string Name, string Value)[] parameters)
    {
        // A dictionary keeps insertion order while nothing is removed: play_duration first, then the record's own.
        var values = new Dictionary<string, string> { ["play_duration"] = Text(record.PlayDuration) };
        // The indexer overwrites where Add would throw: a repeated name keeps its first position
        // and takes the last value. A null text is sent as "".
        foreach (var (name, value) in parameters) values[name] = value ?? "";
        InternalTrackEvent(eventName, values);
    }

    /// <summary>
    /// Invariant culture keeps the digits and minus sign the same on every machine. Only int and
    /// bool have an overload, so a float or long field does not compile until it gets one.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "True" : "False";
}
