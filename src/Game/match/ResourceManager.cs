using System.Numerics;
using Engine;
using Orvane;
using EngineTemplate = Engine.Template;

/// <summary>
/// Turns names into templates, timelines, sound clips and ready-made dialogs. Templates that must
/// exist on every client of a match are created through the room service.
/// </summary>
public sealed class ResourceManager : ComponentSingleton<ResourceManager>
{
    public const string TEMPLATE_PATH = "Templates/";
    public const string UI_TEMPLATE_PATH = TEMPLATE_PATH + "UI/";
    public const string NETWORK_TEMPLATE_PATH = TEMPLATE_PATH + "Network/";
    public const string TIMELINE_PATH = "Timelines/";

    /// <summary>The templates loaded by name; the member name is the template's name in its folder.</summary>
    public enum Template
    {
        UI_RoomCodeDialog = 0,
        CharacterTransition = 1,
        UI_SystemInfo = 2,
        UI_OKDialog = 3,
        Item_Gift = 4,
        FX_Leaf = 5,
        UI_Notice = 6,
        Brindle_Character = 7,
        UI_BadConnection = 8,
        Follow_Pet = 9,
        UI_RewardDialog = 10,
        UI_PurchaseConfirm = 11,
        Ending_FollowPet = 12,
    }

    private AudioSettings? m_audioSettings;
    private EngineTemplate? m_dashEnergyTemplate;
    private EngineTemplate? m_noticeTemplate;

    public AudioSettings AudioSettings => m_audioSettings ??= AudioSettings.FromResources(GameSettings.I.SoundPath, GameSettings.I.BGMPath);

    public void Configure(AudioSettings? audio, EngineTemplate? dashEnergy, EngineTemplate? notice)
    {
        m_audioSettings = audio;
        m_dashEnergyTemplate = dashEnergy;
        m_noticeTemplate = notice;
    }

    /// <summary>A template by folder and name; a template registered under its bare name is found too.</summary>
    public static EngineTemplate? LoadTemplate(string folder, string name)
    {
        var t = Templates.Get(folder + name) ?? Templates.Get(name);
        if (t is null) Debug.LogError($"Template '{folder}{name}' is not registered.");
        return t;
    }

    public EngineTemplate? GetCharacterTransition() => LoadTemplate(TEMPLATE_PATH, nameof(Template.CharacterTransition));
    public EngineTemplate? GetEndingFollowPet() => LoadTemplate(TEMPLATE_PATH, nameof(Template.Ending_FollowPet));
    public EngineTemplate? GetRoomCodeDialog() => LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_RoomCodeDialog));
    public EngineTemplate? GetSystemInfoController() => LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_SystemInfo));
    public EngineTemplate? GetBadConnnectionUI() => LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_BadConnection));
    public EngineTemplate? GetNotice() => m_noticeTemplate ??= LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_Notice));
    public EngineTemplate? GetDashEnergy() => m_dashEnergyTemplate;

    public TimelineAsset? GetTimeline(MapTimelineType type) => Resources.Load<TimelineAsset>(TIMELINE_PATH + type);

    public AudioClip? GetBGM(BGM type) => AudioSettings.BGMModels.FirstOrDefault(m => m.Type == type)?.Clip;

    public AudioClip? GetSound(Sound type) => AudioSettings.SoundModels.FirstOrDefault(m => m.Type == type)?.Clip;

    /// <summary>
    /// Creates a template owned by this client on every client of the room; locally in local play
    /// and before the tutorial has been passed, so the tutorial runs without the room service.
    /// </summary>
    public static GameObject? NetworkInstantiate(string templateName, Vector3 position)
    {
        var template = LoadTemplate(NETWORK_TEMPLATE_PATH, templateName);
        if (template is null) return null;
        bool networked = !GameSettings.I.IsLocalPlay && PlayerRecordManager.IsTutorialPassed && GameManager.I.Match.Room.InRoom;
        return networked ? GameManager.I.Match.Room.Instantiate(template, position, roomObject: false) : GameObject.Instantiate(template, position);
    }

    /// <summary>Creates a room-owned template (bots), which stays when its creator leaves; locally in local play.</summary>
    public static GameObject? NetworkRoomInstantiate(string templateName, Vector3 position)
    {
        var template = LoadTemplate(NETWORK_TEMPLATE_PATH, templateName);
        if (template is null) return null;
        bool networked = !GameSettings.I.IsLocalPlay && GameManager.I.Match.Room.InRoom;
        return networked ? GameManager.I.Match.Room.Instantiate(template, position, roomObject: true) : GameObject.Instantiate(template, position);
    }

    /// <summary>The purchase dialog for <paramref name="model"/>; its close button plays the click, runs the callback and leaves.</summary>
    public PurchaseConfirmDialog? CreatePurchaseConfirmDialog(PetModel model, Action? cancelCallback)
    {
        var dialog = CreatePurchaseDialog(cancelCallback);
        if (dialog is null) return null;
        dialog.SetModel(model);
        dialog.PerformPetDialog();
        return dialog;
    }

    /// <summary>The coin-advert dialog (the coin bar's add-coin button).</summary>
    public PurchaseConfirmDialog? CreateGetCoinsAdsConfirmDialog(Action? cancelCallback)
    {
        var dialog = CreatePurchaseDialog(cancelCallback);
        dialog?.InitializeCoinAdsDialog();
        return dialog;
    }

    private static PurchaseConfirmDialog? CreatePurchaseDialog(Action? cancelCallback)
    {
        var template = LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_PurchaseConfirm));
        var dialog = template is null ? null : GameObject.Instantiate(template).GetComponent<PurchaseConfirmDialog>();
        if (dialog is null) return null;
        dialog.OnCancelButtonClicked?.AddListener(() =>
        {
            if (dialog.IsLeaving) return;
            GameManager.I.PlaySound(Sound.UIButton);
            cancelCallback?.Invoke();
            dialog.Leave(null);
        });
        return dialog;
    }

    /// <summary>What was received; only with a callback does its button close it (after the click and the callback).</summary>
    public RewardDialog? CreateRewardDialog(ItemType type, int amount, Action? callback)
    {
        var template = LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_RewardDialog));
        var dialog = template is null ? null : GameObject.Instantiate(template).GetComponent<RewardDialog>();
        if (dialog is null) return null;
        dialog.Initialize(type, amount);
        if (callback is not null)
            dialog.OnCancelButtonClicked?.AddListener(() =>
            {
                GameManager.I.PlaySound(Sound.UIButton);
                callback();
                dialog.Leave();
            });
        return dialog;
    }

    public OKDialog? CreateOKDialog(string message, Action? callback)
    {
        var template = LoadTemplate(UI_TEMPLATE_PATH, nameof(Template.UI_OKDialog));
        if (template is null) return null;
        var dialog = GameObject.Instantiate(template).GetComponent<OKDialog>();
        if (dialog is null) return null;
        dialog.SetMessage(message);
        dialog.OnCloseClicked(() =>
        {
            GameManager.I.PlaySound(Sound.UIButton);
            callback?.Invoke();
            dialog.Leave();
        });
        return dialog;
    }
}
