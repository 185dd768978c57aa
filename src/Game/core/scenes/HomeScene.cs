using System.Numerics;
using Engine;

/// <summary>
/// The home scene: the meadow behind the title, the selection, credits, room, matching and loading screens,
/// the unlock presentations, the coin bar and the connection icon, and the lobby and room controllers that
/// drive them.
/// </summary>
public static class HomeScene
{
    public const string TITLE = "Title";
    public const string SELECT = "Select";
    public const string CREDIT = "Credit";
    public const string MATCHING = "Matching";
    public const string ROOM_SCREENS = "RoomScreens";

    public static void Build(Scene scene)
    {
        _ = App.I;
        BuildBackdrop();

        UIBuilder.CreateEventSystem();
        var canvas = UIBuilder.CreateCanvas("Home Canvas");
        var home = HomeView.Build(canvas.Transform, TITLE);
        var select = SelectView.Build(canvas.Transform, SELECT);
        var credit = BuildCreditDialog(canvas.Transform);
        var homeAnimator = canvas.GameObject.AddComponent<Animator>();
        homeAnimator.Controller = LobbyAnimations.Home();

        var roomScreens = UIBuilder.CreateStretched(canvas.Transform, ROOM_SCREENS);
        var room = RoomView.Build(roomScreens.Transform);
        var matching = MatchingDisplay.Build(roomScreens.Transform, MATCHING);
        var loading = LoadingView.Build(roomScreens.Transform);
        var roomAnimator = roomScreens.GameObject.AddComponent<Animator>();
        roomAnimator.Controller = LobbyAnimations.Room();

        var store = StoreView.Build(canvas.Transform);
        var unlockCharacter = UnlockCharacterView.Build(canvas.Transform);
        var unlockPet = UnlockPetView.Build(canvas.Transform);
        CoinUIController.Build(canvas.Transform, visible: false);
        PingDisplay.Build(canvas.Transform);

        var controllers = new GameObject("Home Controller");
        var homeController = controllers.AddComponent<HomeController>();
        homeController.Configure(home, select, credit, unlockCharacter, unlockPet, homeAnimator);
        controllers.AddComponent<HomeEscape>().Configure(homeController);
        homeController.ConfigureStore(store);
        new GameObject("Remote Config").AddComponent<RemoteConfigManager>().Configure(home.PlayButton);
        var roomObject = new GameObject("Room Controller");
        var roomController = roomObject.AddComponent<RoomController>();
        roomObject.AddComponent<RoomNetworkLink>();
        roomController.Configure(room, loading, matching.GameObject, homeController, roomAnimator);
        NetworkLinks.Check(roomObject, "the home scene");
    }

    /// <summary>The credits: who made the game and the fonts' licences, with a close button.</summary>
    private static BaseDialog BuildCreditDialog(Transform parent)
    {
        var root = LobbyUi.Screen(parent, CREDIT);
        var panel = LobbyUi.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1400, 760), Vector2.Zero);
        LobbyUi.Heading(panel.Transform, "Heading", LobbyUi.Text(LocaleStringKey.Credits), 90f, new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -90));
        var body = LobbyUi.Label(panel.Transform, "Body", LobbyUi.Text(LocaleStringKey.CreditText), 40f, new Vector2(0.5f, 0.45f), new Vector2(1240, 500), Vector2.Zero);
        body.RichText = false;
        var close = LobbyUi.IconButton(panel.Transform, "Close", "UI/Icon_Close", new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-50, -50), "Red");
        var dialog = root.GameObject.AddComponent<BaseDialog>();
        dialog.SetCancelButton(close);
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>The camera and the meadow behind every home screen (also behind the screens opened alone).</summary>
    public static void BuildBackdrop()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = UiStyle.SkyTop;
        camera.OrthographicSize = 5f;
        camera.GameObject.AddComponent<AudioListener>();
        BuildScenery();
    }

    /// <summary>The meadow of the race, still: sky, far and near hills, and a strip of ground under the buttons.</summary>
    private static void BuildScenery() => new GameObject("Scenery").AddComponent<HomeScenery>();
}
