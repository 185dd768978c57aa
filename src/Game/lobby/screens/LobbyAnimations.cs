using System.Numerics;
using Engine;

/// <summary>
/// The animator states of the home scene's screens, played by the member names of <see cref="AnimationClip"/>:
/// a screen fades and grows in, and fades and shrinks out. Each state animates one branch below its animator.
/// </summary>
public static class LobbyAnimations
{
    public const string IDLE = "Idle";
    public const float IN_SECONDS = 0.3f;
    public const float OUT_SECONDS = 0.2f;

    private static readonly Dictionary<string, AnimatorController> s_controllers = new();

    static LobbyAnimations() => EngineLoop.Resetting += s_controllers.Clear;

    /// <summary>The home screen's states: title, selection, credits and the store's opening and closing.</summary>
    public static AnimatorController Home() => Cached("Home", c =>
    {
        In(c, AnimationClip.Animation_Lobby_Title_In, HomeScene.TITLE);
        Out(c, AnimationClip.Animation_Lobby_Title_Out, HomeScene.TITLE);
        In(c, AnimationClip.Animation_Lobby_Select_In, HomeScene.SELECT);
        Out(c, AnimationClip.Animation_Lobby_Select_Out, HomeScene.SELECT);
        In(c, AnimationClip.Animation_Credit_In, HomeScene.CREDIT);
        Out(c, AnimationClip.Animation_Credit_Out, HomeScene.CREDIT);
        Out(c, AnimationClip.Animation_Lobby_Select_Store_In, HomeScene.SELECT);
        In(c, AnimationClip.Animation_Lobby_Select_Store_Out, HomeScene.SELECT);
    });

    /// <summary>The room's states: the room screen, the matching screen and the loading screen.</summary>
    public static AnimatorController Room() => Cached("Room", c =>
    {
        In(c, AnimationClip.Animation_Room_In, RoomView.NAME);
        Out(c, AnimationClip.Animation_Room_Out, RoomView.NAME);
        In(c, AnimationClip.Animation_Matching_In, HomeScene.MATCHING);
        Out(c, AnimationClip.Animation_Matching_Out, HomeScene.MATCHING);
        In(c, AnimationClip.Animation_Loading, LoadingView.NAME);
    });

    /// <summary>A dialog's leave: the panel shrinks away while the whole dialog fades.</summary>
    public static AnimatorController Dialog(string panelPath) => Cached("Dialog:" + panelPath, c =>
    {
        var clip = new AnimationClipAsset(nameof(AnimationClip.Animation_RoomCodeDialog_Out), OUT_SECONDS)
            .Add(new AlphaTrack("", (0f, 1f), (OUT_SECONDS, 0f)))
            .Add(new ScaleTrack(panelPath, (0f, Vector3.One), (OUT_SECONDS, new Vector3(0.6f, 0.6f, 1f))));
        c.AddState(clip);
    });

    /// <summary>Plays <paramref name="state"/> without waiting for it.</summary>
    public static void Show(Animator? animator, AnimationClip state) => Orvane.AnimatorExtension.SafePlay(animator, state.ToString());

    private static AnimatorController Cached(string name, Action<AnimatorController> build)
    {
        if (s_controllers.TryGetValue(name, out var controller)) return controller;
        controller = new AnimatorController(name);
        controller.BaseLayer.DefaultState = controller.AddState(IDLE, 0f);
        build(controller);
        s_controllers[name] = controller;
        return controller;
    }

    private static void In(AnimatorController c, AnimationClip state, string path) =>
        c.AddState(new AnimationClipAsset(state.ToString(), IN_SECONDS)
            .Add(new AlphaTrack(path, (0f, 0f), (IN_SECONDS, 1f)))
            .Add(new ScaleTrack(path, (0f, new Vector3(0.94f, 0.94f, 1f)), (IN_SECONDS, Vector3.One))));

    private static void Out(AnimatorController c, AnimationClip state, string path) =>
        c.AddState(new AnimationClipAsset(state.ToString(), OUT_SECONDS)
            .Add(new AlphaTrack(path, (0f, 1f), (OUT_SECONDS, 0f)))
            .Add(new ScaleTrack(path, (0f, Vector3.One), (OUT_SECONDS, new Vector3(0.96f, 0.96f, 1f)))));
}
