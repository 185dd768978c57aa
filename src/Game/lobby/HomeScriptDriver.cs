/*
 * Runs a comma-separated script against the home screens and prints what changes there as text
 * lines. `Create` parses the script and queues its steps; `Update` then reports the current state,
 * checks for a planned quit and tries one step. A step that returns false stays current and is
 * tried again next frame until it succeeds or its time runs out. The controllers are searched for
 * by type when needed, because the driver outlives the scenes they belong to. The last-written
 * lines and the set of reported objects are kept so that output follows changes rather than
 * frames.
 */
using System.Globalization;
using Engine;
using Network;

/// <summary>
/// A development driver that plays the home screens from the command line (<c>--home-script</c>) the way a
/// player would: it waits for a button to be there and usable, then presses it, and it reports what the
/// player sees (screens, room members, dialogs, the race's map and spawn point) as lines on the standard
/// output. Headless test clients are driven with it; a step that cannot be done in time is reported as FAILED.
/// </summary>
/// <remarks>
/// Steps, separated by commas: <c>passed</c> (the tutorial counts as done), <c>name=TEXT</c>, <c>play</c>, <c>credits</c>,
/// <c>create</c>, <c>quick</c>, <c>join=CODE</c> (typed into the code dialog, confirmed when it can be),
/// <c>type=CODE</c> (typed and left open), <c>right=N</c>, <c>left=N</c>, <c>players=N</c> (the room screen shows N players), <c>rooms=N</c> (the lobby lists N open rooms), <c>start=N</c> (the leader starts once N players are ready),
/// <c>leave</c>, <c>wait=SECONDS</c>, <c>quit-in-play=SECONDS</c>, <c>quit</c>; the store: <c>store</c> (open it),
/// <c>get=PET</c> (the pet's buy or advert button), <c>preview=PET</c>, <c>apply=PET</c>, <c>confirm</c> (the open purchase
/// dialog's buy or watch button), <c>coins</c> (the coin bar's add-coin button), <c>advert-close</c> (once the advert lets
/// itself be closed), <c>unlock-apply</c>, <c>unlock-leave</c>, <c>close-store</c>.
/// </remarks>
public sealed class HomeScriptDriver : Behaviour
{
    /// <summary>
    /// Counted from the frame a step leaves the queue, not from the start of the script.
    /// </summary>
    public const float STEP_TIMEOUT_SECONDS = 30f;

    private readonly Queue<(string verb, string argument)> m_steps = new();
    /// <summary>
    /// Null between steps; otherwise the step being retried, already taken off the queue.
    /// </summary>
    private (string verb, string argument)? m_current;
    private float m_stepStarted;
    /// <summary>
    /// Negative means the current `wait` step has not set its end time yet.
    /// </summary>
    private float m_waitUntil = -1f;
    /// <summary>
    /// Flushed line by line, so a process reading the output through a pipe sees each line when it
    /// is written.
    /// </summary>
    private Action<string> m_write = line => { Console.Out.WriteLine(line); Console.Out.Flush(); };
    private string m_lastScreen = "";
    private string m_lastRoom = "";
    private string m_lastScene = "";
    /// <summary>
    /// Dialogs and adverts already written out, by object: one whose text changes later is not
    /// written again.
    /// </summary>
    private readonly HashSet<EngineObject> m_reported = new();
    private readonly Dictionary<DemoScene, string> m_racerLines = new();
    /// <summary>
    /// Negative means no quit is planned; `ReportPlay` sets it when the play scene is entered.
    /// </summary>
    private float m_quitAt = -1f;
    private float m_quitInPlaySeconds = -1f;

    /// <summary>
    /// Also true after a failed step, since a failure empties the queue; a quit planned for the
    /// play scene may still be pending.
    /// </summary>
    public bool IsDone => m_current is null && m_steps.Count == 0;

    /// <summary>Parses the script (throws <see cref="ArgumentException"/> on an unknown step) and keeps the driver across scenes.</summary>
    public static HomeScriptDriver Create(string script, Action<string>? write = null)
    {
        // Parsed before the object is made, so a bad script throws and leaves no driver behind.
        var steps = Parse(script);
        var go = new GameObject("__HomeScriptDriver");
        GameObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<HomeScriptDriver>();
        foreach (var step in steps) driver.m_steps.Enqueue(step);
        if (write is not null) driver.m_write = write;
        return driver;
    }

    /// <summary>
    /// A new verb needs an entry here and a case in `TryStep`. Without the entry `Parse` throws;
    /// without the case the step returns false until it times out.
    /// </summary>
    private static readonly string[] VERBS =
    {
        "passed", "name", "play", "credits", "create", "quick", "join", "type", "right", "left", "players", "rooms", "start", "leave", "wait", "quit-in-play", "quit",
        "store", "get", "preview", "apply", "confirm", "coins", "advert-close", "unlock-apply", "unlock-leave", "close-store",
    };

    /// <summary>
    /// Checks the whole script up front, so a typing error in the last step shows before the first
    /// one runs. Verbs are matched in their exact case.
    /// </summary>
    public static List<(string verb, string argument)> Parse(string script)
    {
        var steps = new List<(string, string)>();
        // A comma ends a step wherever it stands, so an argument cannot contain one. Empty entries
        // are dropped: "play, ,quit" gives two steps.
        foreach (var raw in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Split at the first equals sign, so "name=A=B" gives the argument "A=B". A step
            // without one gets an empty argument.
            int eq = raw.IndexOf('=');
            string verb = eq < 0 ? raw : raw[..eq];
            string argument = eq < 0 ? "" : raw[(eq + 1)..];
            if (!VERBS.Contains(verb)) throw new ArgumentException($"--home-script: unknown step '{verb}' (steps: {string.Join(", ", VERBS)})");
            if (verb is "right" or "left" or "players" or "rooms" or "start" or "wait" or "quit-in-play" && !float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new ArgumentException($"--home-script: step '{verb}' needs a number, not '{argument}'");
            // Pet names must match in case; a numeric text is accepted as well, as `Enum.TryParse`
            // does.
            if (verb is "get" or "preview" or "apply" && !Enum.TryParse<PetType>(argument, out _))
                throw new ArgumentException($"--home-script: step '{verb}' needs a pet, not '{argument}'");
            steps.Add((verb, argument));
        }
        return steps;
    }

    private void Write(string line) => m_write(line);

    protected override void Update()
    {
        // Comes before the step, so what the previous press changed is written before the next
        // press, and a FAILED line names the screen of this frame.
        Report();
        if (m_quitAt >= 0f && Time.CurrentTime >= m_quitAt) { Write("QUIT"); Application.Quit(); return; }
        if (m_current is null)
        {
            if (m_steps.Count == 0) return;
            m_current = m_steps.Dequeue();
            m_stepStarted = Time.CurrentTime;
            // Cleared for each new step, or a second `wait` would find the end time of the first
            // and finish at once.
            m_waitUntil = -1f;
        }
        var (verb, argument) = m_current.Value;
        // Tried before the time check, so a step that becomes possible in the very frame the limit
        // passes still counts as done.
        if (TryStep(verb, argument))
        {
            Write($"STEP {verb}{(argument.Length > 0 ? "=" + argument : "")}");
            m_current = null;
        }
        else if (Time.CurrentTime - m_stepStarted > STEP_TIMEOUT_SECONDS)
        {
            Write($"FAILED {verb}: not possible within {STEP_TIMEOUT_SECONDS} s (screen {m_lastScreen})");
            m_current = null;
            // Later steps build on the failed one, so they are dropped rather than pressed on the
            // wrong screen. The application keeps running.
            m_steps.Clear();
        }
    }

    private static HomeController? Home => GameObject.FindObjectOfType<HomeController>();
    private static RoomController? Room => GameObject.FindObjectOfType<RoomController>();

    /// <summary>Does one step if it can be done now; false to try again next frame.</summary>
    private bool TryStep(string verb, string argument)
    {
        // These steps need no home controller and so work in any scene; the ones after this switch
        // wait until one is found.
        switch (verb)
        {
            case "passed":
                PlayerRecordManager.IsTutorialPassed = true;
                return true;
            case "wait":
                // The end time is fixed on the first try: `wait=2` begun at time 10 stores 12, and
                // the retries compare against that.
                if (m_waitUntil < 0f) m_waitUntil = Time.CurrentTime + Number(argument);
                return Time.CurrentTime >= m_waitUntil;
            case "quit":
                Application.Quit();
                return true;
            case "quit-in-play":
                // Done at once, as it just stores the delay. The countdown is set on entering the
                // play scene, so this step has to run before that.
                m_quitInPlaySeconds = Number(argument);
                return true;
        }
        var home = Home;
        if (home is null) return false;
        var select = home.SelectView;
        // A player waits for the connection before asking for a room (the buttons do nothing until then).
        if (verb is "create" or "quick" or "join" && !GameSettings.I.IsLocalPlay && !NetworkService.Current.InLobby) return false;
        switch (verb)
        {
            case "play": return Press(home.HomeView.PlayButton);
            case "credits": return Press(home.HomeView.CreditButton);
            case "create": return Press(select.CreateRoomButton);
            case "quick": return Press(select.QuickPlayButton);
            case "name":
                if (!select.NameInputField.IsInteractable()) return false;
                select.NameInputField.Value = argument;
                // Reads the text back from the field, so the handler gets what the field holds
                // rather than the raw argument.
                select.OnNameEndEdit(select.NameInputField.Value);
                Write($"NAME {select.PlayerNameText}");
                return true;
            case "right":
            case "left":
                var arrow = verb == "right" ? select.CharacterRightButton : select.CharacterLeftButton;
                // Makes all the presses in one frame. The number is cut to a whole one, and
                // `right=0` presses nothing and just writes the SHOWN line.
                for (int i = 0; i < (int)Number(argument); i++)
                    if (!Press(arrow)) return false;
                Write($"SHOWN {select.ShownCharacter} available={select.Figure.IsAvailable} lock={select.LockConditionDisplay.GameObject.ActiveSelf}");
                return true;
            case "join":
            case "type":
                return TypeCode(select, argument, confirm: verb == "join");
            case "rooms":
                // At least N rooms, not exactly N. With no list view the comparison is against
                // null, which is false even for `rooms=0`.
                return select.RoomListView?.ShownCount >= (int)Number(argument);
            case "players":
                // Satisfied by N or more players, and just while the room screen itself is active.
                return Room?.RoomView?.GameObject.ActiveSelf == true && Room.PlayerModels.Count >= (int)Number(argument);
            case "start":
                var view = Room?.RoomView;
                // Counts the players in the room; their ready flags are not read here. The play
                // button must be usable too.
                if (view is null || Room!.PlayerModels.Count < (int)Number(argument)) return false;
                return Press(view.PlayButton);
            case "leave":
                return Room?.RoomView is { } room && Press(room.LeaveButton);
            case "store": return Press(select.StoreButton);
            case "close-store": return home.StoreView is { } shop && shop.GameObject.ActiveSelf && Press(shop.CancelButton);
            case "get":
            case "preview":
            case "apply":
                // `Parse` has already accepted this text as a pet, so the conversion does not
                // throw here.
                return StoreStep(home.StoreView, verb, Enum.Parse<PetType>(argument));
            case "confirm":
                var dialog = GameObject.FindObjectOfType<PurchaseConfirmDialog>();
                if (dialog is null || dialog.IsLeaving) return false;
                // The first usable button in this order is pressed, and the `||` stops there, so
                // one step never presses two.
                return Press(dialog.PurchaseButton) || Press(dialog.GetPetAdButton) || Press(dialog.GetCoinAdButton);
            case "coins":
                return GameObject.FindObjectOfType<CoinUIController>() is { IsVisible: true } bar && Press(bar.AddCoinButton);
            case "advert-close":
                var advert = GameObject.FindObjectOfType<HouseAdView>();
                return advert is { CanClose: true } && Press(advert.CloseButton);
            case "unlock-apply":
                return ShownUnlockView(home) is { } applyView && Press(applyView.ApplyButton);
            case "unlock-leave":
                return ShownUnlockView(home) is { } leaveView && Press(leaveView.LeaveButton);
        }
        return false;
    }

    /// <summary>
    /// The pet view wins if both are showing. Null means neither is, which keeps the step waiting.
    /// </summary>
    private static UnlockView? ShownUnlockView(HomeController home) =>
        home.UnlockPetView is { IsShowing: true } pet ? pet : home.UnlockCharacterView is { IsShowing: true } character ? character : null;

    /// <summary>Presses a button of the pet's cell once the store is open and nothing covers it.</summary>
    private static bool StoreStep(StoreView? store, string verb, PetType pet)
    {
        // A purchase dialog that is still closing also blocks the step, which is retried until the
        // object is gone.
        if (store is null || !store.GameObject.ActiveSelf || GameObject.FindObjectOfType<PurchaseConfirmDialog>() is not null) return false;
        var cell = store.Cells.FirstOrDefault(c => c.Model.Type == pet);
        if (cell is null) return false;
        // `get` takes the buy button if it is on screen and the advert button otherwise. `apply`
        // checks that its button is on screen, since `Press` does not.
        return verb switch
        {
            "get" => Press(cell.PurchaseButton.GameObject.ActiveInHierarchy ? cell.PurchaseButton : cell.AdButton),
            "preview" => Press(cell.PreviewButton),
            _ => cell.ApplyButton.GameObject.ActiveInHierarchy && Press(cell.ApplyButton),
        };
    }

    /// <summary>
    /// Takes at least two frames when the dialog is not open: one try presses the join button and
    /// returns false, and a later one finds the dialog and types.
    /// </summary>
    private bool TypeCode(SelectView select, string code, bool confirm)
    {
        var dialog = GameObject.FindObjectOfType<RoomCodeDialog>();
        if (dialog is null)
        {
            Press(select.JoinRoomButton);
            return false;
        }
        // A dialog on its way out is not typed into; the step waits, and opens a new one once it
        // is gone.
        if (dialog.InputField is not { } field || dialog.IsLeaving) return false;
        // Typed one key at a time, as the field takes them.
        field.Value = "";
        foreach (char c in code) field.Value += c.ToString();
        Write($"CODE typed={field.Value} ok={(dialog.OkButton?.IsInteractable() == true ? "on" : "off")}");
        if (!confirm) return true;
        // A code the dialog does not accept closes it, and the step still counts as done. The
        // `ok=off` in the CODE line tells the two outcomes apart.
        if (dialog.OkButton?.IsInteractable() == true) dialog.OkButton.OnClick.Invoke();
        else dialog.CloseButton?.OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// Invokes the click handler directly, with no pointer involved, so a button covered by
    /// something else still reacts. Callers that care about visibility or covering dialogs check
    /// that first.
    /// </summary>
    private static bool Press(Button? button)
    {
        if (button is null || !button.IsInteractable()) return false;
        button.OnClick.Invoke();
        return true;
    }

    /// <summary>
    /// The invariant culture reads "1.5" the same on every machine, and matches the check in
    /// `Parse`.
    /// </summary>
    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    // ---- what the player sees ----

    private void Report()
    {
        var scene = SceneManager.ActiveScene.Name;
        if (scene != m_lastScene)
        {
            m_lastScene = scene;
            Write($"SCENE {scene}");
            // Inside the scene change, so the PLAY line is written once per entry and the quit
            // countdown is not restarted each frame.
            if (scene == NetworkSettings.I.PlaySceneName) ReportPlay();
        }
        string screen = CurrentScreen();
        if (screen != m_lastScreen)
        {
            m_lastScreen = screen;
            Write($"SCREEN {screen}");
        }
        ReportRoom();
        ReportRacers();
        // `Add` returns true just the first time an object is seen, which gives one line per
        // dialog.
        foreach (var dialog in GameObject.FindObjectsOfType<OKDialog>())
            if (m_reported.Add(dialog)) Write($"DIALOG {OneLine(dialog.Message)}");
        foreach (var info in GameObject.FindObjectsOfType<SystemInfoController>())
            if (m_reported.Add(info)) Write($"INFO {OneLine(info.InfoText)}");
        foreach (var purchase in GameObject.FindObjectsOfType<PurchaseConfirmDialog>())
            if (m_reported.Add(purchase))
                Write(purchase.IsPetMode
                    ? $"PURCHASE pet={purchase.Model?.Type} price={OneLine(purchase.PriceText)} coins={App.I?.UserCoins}"
                    : $"COINADS {OneLine(purchase.CoinAdsCountText)} watch={(purchase.GetCoinAdButton.Interactable ? "on" : "off")}");
        foreach (var advert in GameObject.FindObjectsOfType<HouseAdView>())
            if (m_reported.Add(advert)) Write($"ADVERT {(advert.Showcase?.Character?.ToString() ?? "pets")}");
        // The driver lives across scenes, so destroyed objects are let go here instead of piling
        // up.
        m_reported.RemoveWhere(o => o.IsDestroyed);
    }

    /// <summary>
    /// The order of the checks is the priority: with several views active the first match names the
    /// screen, so "loading" wins over "room". A view that is missing counts as hidden.
    /// </summary>
    private static string CurrentScreen()
    {
        var home = Home;
        if (home is null) return SceneManager.ActiveScene.Name.ToLowerInvariant();
        var room = Room;
        if (room?.LoadingView?.GameObject.ActiveSelf == true) return "loading";
        if (room?.MatchingDialog?.ActiveSelf == true) return "matching";
        if (room?.RoomView?.GameObject.ActiveSelf == true) return "room";
        if (home.UnlockCharacterView?.GameObject.ActiveSelf == true) return "unlock";
        if (home.UnlockPetView?.GameObject.ActiveSelf == true) return "unlock-pet";
        if (home.StoreView?.GameObject.ActiveSelf == true) return "store";
        if (home.CreditDialog?.GameObject.ActiveSelf == true) return "credit";
        if (home.SelectView.GameObject.ActiveSelf) return "select";
        if (home.HomeView.GameObject.ActiveSelf) return "title";
        return "none";
    }

    private void ReportRoom()
    {
        var room = Room;
        var service = NetworkService.Current;
        // Forgetting the last line on leaving means that entering the same room again, with
        // nothing changed, is still reported.
        if (room is null || !service.InRoom) { m_lastRoom = ""; return; }
        var models = room.PlayerModels;
        // The whole line is compared, so a change in any part writes it again. With A and B in the
        // room and just B ready it ends in "players=A|B ready=1/2".
        string line = $"ROOM code={service.CurrentRoom!.Name} visible={service.CurrentRoom.IsVisible} master={GameManager.I.Match.IsMasterClient} " +
            $"players={string.Join("|", models.Select(m => m.NickName))} ready={models.Count(m => m.IsReady)}/{models.Count}";
        if (line == m_lastRoom) return;
        m_lastRoom = line;
        Write(line);
    }

    /// <summary>Each racer of the race as this player sees it: name, kind and pet, again whenever that changes.</summary>
    private void ReportRacers()
    {
        foreach (var racer in GameManager.I.Match.Players)
        {
            if (racer.IsDestroyed) continue;
            string line = $"RACER name={racer.PlayerNickName} type={racer.PlayerType} mine={racer.IsPlayerAndMine} pet={racer.PetType}";
            // A racer not seen before yields null, which equals no line, so its first line is
            // written.
            if (m_racerLines.GetValueOrDefault(racer) == line) continue;
            m_racerLines[racer] = line;
            Write(line);
        }
        // `ToList` finishes the search before the dictionary is changed.
        foreach (var gone in m_racerLines.Keys.Where(r => r.IsDestroyed).ToList()) m_racerLines.Remove(gone);
    }

    private void ReportPlay()
    {
        var props = GameManager.I.Match.Room.LocalPlayerProperties;
        // -1 marks a spawn point that is missing or not an integer; `RPCSetMapProperties` stores
        // just 0 to 3, so the two cannot be confused.
        int spawn = props.TryGetValue(PlayerProperty.SPAWNINDEX, out var value) && value is int index ? index : -1;
        var room = NetworkService.Current.CurrentRoom;
        Write($"PLAY map={GameManager.I.SelectedMap?.MapIndex.ToString(CultureInfo.InvariantCulture) ?? "none"} spawn={spawn} " +
            $"room={room?.Name ?? "-"} players={room?.PlayerCount ?? 0} bots={GameManager.I.RoomBotModels.Count} botspawns={string.Join("|", GameManager.I.BotSpawnIndexs)}");
        // With `quit-in-play=5` and the scene entered at time 40, `Update` quits from time 45. A
        // delay of 0 quits in this same frame, as the check follows the report.
        if (m_quitInPlaySeconds >= 0f) m_quitAt = Time.CurrentTime + m_quitInPlaySeconds;
    }

    /// <summary>
    /// Keeps each report on a single line for readers that split by line; a "\r\n" pair becomes two
    /// spaces.
    /// </summary>
    private static string OneLine(string text) => text.Replace("\r", " ").Replace("\n", " ");
}
