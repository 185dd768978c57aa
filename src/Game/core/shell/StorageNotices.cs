using System.Numerics;
using Engine;

/// <summary>
/// Tells the player about the game's files, once each: a banner when progress cannot be saved (the data folder is
/// a file, may not be written, or the disk is full; the game plays on, keeping what it can in memory), and at home
/// a message when a damaged save was started over, naming where the old file was kept.
/// </summary>
public sealed class StorageNotices : Behaviour
{
    public const string BANNER = "SaveProblem";
    public const int SORTING_ORDER = 450;
    public const float SHOWN_SECONDS = 10f;

    private static StorageNotices? s_instance;
    private static readonly HashSet<string> s_told = new();
    private bool m_pending;
    private GameObject? m_banner;
    private Text? m_text;
    private float m_hideAt;

    static StorageNotices() => EngineLoop.Resetting += () =>
    {
        s_instance = null;
        s_told.Clear();
    };

    /// <summary>The banner's text while it is shown, else empty.</summary>
    public static string Shown => s_instance?.m_banner is { ActiveSelf: true } ? s_instance.m_text?.Value ?? "" : "";

    /// <summary>Listens for the stores' failures (and takes one that came before, at start-up).</summary>
    public static void Install()
    {
        StorageHealth.Failed += _ => Ensure().m_pending = true;
        if (StorageHealth.Current is not null) Ensure().m_pending = true;
    }

    private static StorageNotices Ensure()
    {
        if (s_instance is { IsDestroyed: false }) return s_instance;
        var go = new GameObject("__StorageNotices");
        GameObject.DontDestroyOnLoad(go);
        return s_instance = go.AddComponent<StorageNotices>();
    }

    protected override void Update()
    {
        if (m_pending && StorageHealth.Current is { } failure)
        {
            m_pending = false;
            Show(LocaleStringSettings.I.Format(LocaleStringKey.ProgressNotSaved, Reason(failure)));
        }
        if (m_banner is { ActiveSelf: true } && Time.UnscaledTime >= m_hideAt) m_banner.SetActive(false);
    }

    /// <summary>The failure in the player's words.</summary>
    public static string Reason(StorageHealth.Failure failure) => failure.Problem switch
    {
        StorageHealth.Problem.FolderUnusable => LocaleStringSettings.I.Format(LocaleStringKey.SaveReasonFolder, Application.PersistentDataPathUnchecked),
        StorageHealth.Problem.DiskFull => LocaleStringSettings.I.Get(LocaleStringKey.SaveReasonDiskFull),
        StorageHealth.Problem.NoPermission => LocaleStringSettings.I.Format(LocaleStringKey.SaveReasonNoAccess, Path.GetDirectoryName(failure.Path) ?? failure.Path),
        _ => failure.Message,
    };

    private void Show(string text)
    {
        if (m_banner is null) Build();
        m_text!.Value = text;
        m_banner!.SetActive(true);
        m_hideAt = Time.UnscaledTime + SHOWN_SECONDS;
    }

    private void Build()
    {
        var canvas = UIBuilder.CreateCanvas("Storage Notice Canvas", SORTING_ORDER);
        canvas.Transform.SetParent(Transform);
        var panel = LobbyUi.Panel(canvas.Transform, BANNER, new Vector2(0.5f, 1f), new Vector2(1500, 120), new Vector2(0, -180));
        panel.GameObject.AddComponent<FitInsideCanvas>();
        var rect = LobbyUi.Rect(panel.Transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(1300, 100), new Vector2(-40, 0));
        m_text = UIBuilder.CreateText(rect.Transform, "Text", "", 38f, UiStyle.Rose);
        m_text.RichText = false;
        var close = LobbyUi.IconButton(panel.Transform, "Close", "UI/Icon_Close", new Vector2(1f, 0.5f), new Vector2(80, 80), new Vector2(-60, 0), "Red");
        close.OnClick.AddListener(() => m_banner?.SetActive(false));
        m_banner = panel.GameObject;
    }

    /// <summary>At home: a save that could not be read was moved aside and started over; said once per file.</summary>
    public static OKDialog? TellAboutResetSaves()
    {
        var moved = StorageHealth.MovedAside.Where(m => !s_told.Contains(m.KeptAs) && IsProgress(m.Original)).ToList();
        if (moved.Count == 0) return null;
        foreach (var m in moved) s_told.Add(m.KeptAs);
        // The file's name on a line of its own, its folder under it.
        string where = string.Join("\n", moved.Select(m => Path.GetFileName(m.KeptAs) + "\n" + Path.GetDirectoryName(m.KeptAs)));
        string message = LocaleStringSettings.I.Format(LocaleStringKey.SaveReset, where);
        var dialog = ResourceManager.I?.CreateOKDialog(message, null);
        if (dialog?.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.Value == message) is { } text)
        {
            text.FontSize = 40f;
            TextFit.ShrinkLinesToWidth(text, 20f);
        }
        return dialog;
    }

    /// <summary>The player's progress: the save file and the preferences (records, unlocks); not caches or queues.</summary>
    private static bool IsProgress(string path)
    {
        string name = Path.GetFileName(path);
        return name == PreferenceStore.FILE_NAME || name.EndsWith(BinarySaver.EXT_NAME, StringComparison.Ordinal);
    }
}
