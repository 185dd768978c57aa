/*
 * Fills the ScreenCatalogue with rows, each pairing a name with an action that opens one screen on
 * sample data. Register builds no screen itself; the work happens when a row's action runs. Most
 * actions go through OnBackdrop, which loads a small scene and then hands over its canvas, while
 * the race and tutorial rows set shared state on GameSettings and GameManager and load the Play
 * scene. That state is not put back afterwards, so an action must set whatever it depends on.
 */
using Engine;

/// <summary>
/// The table of screens that <c>--screen NAME</c> opens alone, with sample data. Add a screen with one row:
/// <c>ScreenCatalogue.Add("name", "what it shows", () => ...)</c>, opening it on the home meadow
/// (<see cref="ScreenCatalogue.OnBackdrop"/>) or in a local race (<see cref="ScreenCatalogue.InLocalRace"/>).
/// </summary>
public static class GameScreens
{
    /// <summary>
    /// Runs once per engine start: a second call without an engine reset between throws at the
    /// first row, because ScreenCatalogue.Add refuses a name already taken and only a reset empties
    /// its list.
    /// </summary>
    public static void Register()
    {
        ScreenCatalogue.Add("title", "the title screen", () => ScreenCatalogue.OnBackdrop(c => Show(HomeView.Build(c.Transform, HomeScene.TITLE))));
        ScreenCatalogue.Add("selection", "the selection screen: character, pet, nickname, the ways into a race", () =>
            ScreenCatalogue.OnBackdrop(c => Show(SelectView.Build(c.Transform, HomeScene.SELECT))));
        ScreenCatalogue.Add("room", "a private room with three players, two of them ready", () => ScreenCatalogue.OnBackdrop(c =>
        {
            // The room is kept in a local because it needs its code and players after it is built.
            // SamplePlayers marks the first two as ready, which gives the "two of them ready" of
            // the description, and isMaster matches the first player being host.
            var room = RoomView.Build(c.Transform);
            Show(room);
            room.RoomCode = "407";
            room.Refresh(SamplePlayers(3), isMaster: true);
        }));
        ScreenCatalogue.Add("matching", "waiting for players before the bots come", () =>
            ScreenCatalogue.OnBackdrop(c => Show(MatchingDisplay.Build(c.Transform, HomeScene.MATCHING))));
        ScreenCatalogue.Add("loading", "the loading screen with four racers (a local race follows)", () => ScreenCatalogue.OnBackdrop(c =>
        {
            GameSettings.I.IsLocalPlay = true;
            var loading = LoadingView.Build(c.Transform);
            Show(loading);
            loading.Initialize(SamplePlayers(4));
        }));
        ScreenCatalogue.Add("unlock-character", "a character just unlocked", () => ScreenCatalogue.OnBackdrop(c =>
            UnlockCharacterView.Build(c.Transform).Perform(CharacterType.Dinosaur)));
        ScreenCatalogue.Add("unlock-pet", "a pet just bought", () => ScreenCatalogue.OnBackdrop(c => UnlockPetView.Build(c.Transform).Perform(PetType.Octopus)));
        ScreenCatalogue.Add("ok-dialog", "the message dialog (lost connection)", () => ScreenCatalogue.OnBackdrop(_ =>
            ResourceManager.I?.CreateOKDialog(LocaleStringSettings.I.Get(LocaleStringKey.NoInterent), null)));
        ScreenCatalogue.Add("room-code-dialog", "the dialog for a room's code", () => ScreenCatalogue.OnBackdrop(c =>
        {
            if (ResourceManager.I?.GetRoomCodeDialog() is { } template) GameObject.Instantiate(template, c.Transform);
        }));
        ScreenCatalogue.Add("info", "the short information banner (a room not found)", () => ScreenCatalogue.OnBackdrop(_ =>
            SystemInfoController.Show(LocaleStringSettings.I.Get(LocaleStringKey.RoomNotFound))));
        // The failure is made up: a new IOException is handed to StorageHealth, and nothing is
        // written here to provoke it.
        ScreenCatalogue.Add("save-failed", "the notice that progress cannot be saved (a full disk)", () => ScreenCatalogue.OnBackdrop(_ =>
            StorageHealth.ReportFailure(Path.Combine(Application.PersistentDataPathUnchecked, "Item.pui"), new IOException("No space left on device"))));
        ScreenCatalogue.Add("save-reset", "the message at home that a damaged save was started over", () => ScreenCatalogue.OnBackdrop(_ =>
        {
            string save = Path.Combine(Application.PersistentDataPathUnchecked, "Item.pui");
            // The report comes before the call that tells the player, so the damaged save is
            // already known to StorageHealth by then.
            StorageHealth.ReportMovedAside(save, AtomicFile.DamagedName(save, DateTime.UtcNow, _ => false));
            StorageNotices.TellAboutResetSaves();
        }));
        ScreenCatalogue.Add("quit", "the question before quitting, on the title", () => ScreenCatalogue.OnBackdrop(c =>
        {
            Show(HomeView.Build(c.Transform, HomeScene.TITLE));
            QuitDialog.Open();
        }));
        ScreenCatalogue.Add("options", "the options: volumes, language, full screen, controls", () => ScreenCatalogue.OnBackdrop(_ => OptionsView.Open()));
        // The pause panel belongs to the Play scene, so it is looked up only in the started
        // callback, when OnGameStarted arrives. Looking for it straight after the load request
        // could come before PlayScene has built it.
        ScreenCatalogue.Add("pause", "the pause panel of a local race", () => ScreenCatalogue.InLocalRace(bots: 3, started: () =>
            GameObject.FindObjectOfType<PauseController>()?.Open()));
        ScreenCatalogue.Add("race", "a local race with three bots", () => ScreenCatalogue.InLocalRace(bots: 3));
        ScreenCatalogue.Add("results", "the results of a race of four, won by the player, with the race time", () =>
        {
            // Three bots and the player make the race of four.
            DebugRaceDriver.Create(4f);
            ScreenCatalogue.InLocalRace(bots: 3);
        });
        ScreenCatalogue.Add("tutorial", "the tutorial course from its start", OpenTutorial);
        ScreenCatalogue.Add("tutorial-complete", "the tutorial's end: what was learnt and the way home", () =>
        {
            DebugRaceDriver.Create(1f);
            OpenTutorial();
        });
    }

    /// <summary>
    /// Activates the built screen, so a row does not depend on whether its Build leaves the screen
    /// hidden.
    /// </summary>
    private static void Show(Component screen) => screen.GameObject.SetActive(true);

    private static void OpenTutorial()
    {
        // Cleared explicitly, since a local race or the loading row may have left it true. The
        // flag, join type and map are all set before LoadScene so that the Play scene finds them.
        GameSettings.I.IsLocalPlay = false;
        GameManager.I.Match.JoinGameType = JoinGameType.Tutorial;
        GameManager.I.SelectedMap = MapRandomSettings.I.GetTutorialMap();
        SceneManager.LoadScene(SceneType.Play.ToString());
    }

    /// <summary>The player and some others, as a room or the loading screen lists them.</summary>
    public static List<RoomPlayerModel> SamplePlayers(int count)
    {
        // Only four rows exist, so Take caps the result: a count of 6 still gives four players,
        // and 0 gives an empty list.
        var sample = new (CharacterType type, string name, PetType pet)[]
        {
            (CharacterType.Alpace, NetworkSettings.I.DefaultUserName, PetType.Octopus), (CharacterType.Pig, "Momo", PetType.None),
            (CharacterType.Chicken, "Hana", PetType.Airplane), (CharacterType.Penguin, "Kuro", PetType.None),
        };
        // Position decides the role: index 0 is the player, host and ready, with actor number 1;
        // index 2 is neither host nor ready, with actor number 3. Each call creates new models, so
        // a caller may change them freely.
        return sample.Take(count).Select((p, i) => new RoomPlayerModel
        {
            Type = p.type, NickName = p.name, PetType = p.pet, IsSelf = i == 0, IsHost = i == 0, IsReady = i < 2, ActorNumber = i + 1,
        }).ToList();
    }
}
