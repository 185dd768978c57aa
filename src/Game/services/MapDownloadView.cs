using System.Globalization;
using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// The download panel on the way into a race whose course must be fetched first: a dimmed screen, a panel with the
/// title, a progress bar and the amount so far. Built on its own canvas above everything else; closed by its owner.
/// </summary>
public sealed class MapDownloadView : Behaviour
{
    public const int SORTING_ORDER = 900;
    private static readonly Vector2 BAR_SIZE = new(900f, 44f);

    private Slider? m_bar;
    private Text? m_amount;
    private Text? m_title;

    public float Shown => m_bar?.Value ?? 0f;
    public string AmountText => m_amount?.Value ?? "";

    public const float FAILURE_SECONDS = 2f;

    /// <summary>
    /// Runs <paramref name="then"/> once the map is ready: at once when it is (or when it cannot be offered: the race
    /// falls back to another course), otherwise after its download, with this panel showing the progress.
    /// </summary>
    public static void EnsureThen(int mapIndex, Action then)
    {
        var content = MapContent.I;
        if (content.IsReady(mapIndex) || !content.CanOffer(mapIndex))
        {
            if (!content.IsReady(mapIndex))
                Debug.LogWarning($"Map {mapIndex} is not on this device and no content server is known: it is not offered.");
            then();
            return;
        }
        var view = Show();
        content.Ensure(mapIndex, view.Report, ok =>
        {
            if (ok)
            {
                view.Close();
                then();
                return;
            }
            view.ShowFailure();
            SequenceManager.I!.Run(SequenceHelper.Delay(FAILURE_SECONDS, () =>
            {
                view.Close();
                then();
            }));
        });
    }

    public static MapDownloadView Show()
    {
        var canvas = UIBuilder.CreateCanvas("Map Download", SORTING_ORDER);
        var view = canvas.GameObject.AddComponent<MapDownloadView>();
        var shade = UIBuilder.CreateStretched(canvas.Transform, "Shade").GameObject.AddComponent<Image>();
        shade.Color = Color.FromHex("#1B2A4ACC");
        var panel = UiStyle.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1120f, 420f), Vector2.Zero);

        view.m_title = UIBuilder.CreateText(panel.Transform, "Title", LocaleStringSettings.I.Get(LocaleStringKey.DownloadingCourse), 64f, UiStyle.Brown);
        view.m_title.RectTransform.AnchorMin = view.m_title.RectTransform.AnchorMax = new Vector2(0.5f, 0.74f);
        view.m_title.RectTransform.SizeDelta = new Vector2(1000f, 110f);

        var frameSprite = Resources.Load<Sprite>(MapProgressDisplay.FRAME_SPRITE);
        var frame = UIBuilder.CreateImage(panel.Transform, "Bar", new Vector2(0.5f, 0.45f), BAR_SIZE, Vector2.Zero, Color.White, frameSprite,
            frameSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);
        var fillSprite = Resources.Load<Sprite>(MapProgressDisplay.FILL_SPRITE);
        var track = UIBuilder.CreateStretched(frame.Transform, "Track", 5f);
        view.m_bar = track.GameObject.AddComponent<Slider>();
        view.m_bar.Interactable = false;
        var fill = UIBuilder.CreateImage(track.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, fillSprite is null ? UiStyle.Teal : Color.White,
            fillSprite, fillSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);
        view.m_bar.FillRect = fill.RectTransform;
        view.m_bar.Value = 0f;

        view.m_amount = UIBuilder.CreateText(panel.Transform, "Amount", "", 44f, UiStyle.Brown);
        view.m_amount.RectTransform.AnchorMin = view.m_amount.RectTransform.AnchorMax = new Vector2(0.5f, 0.2f);
        view.m_amount.RectTransform.SizeDelta = new Vector2(1000f, 70f);
        return view;
    }

    public void Report(IDownloadProgress progress)
    {
        if (m_bar != null)
            m_bar.Value = progress.Progress;
        if (m_amount != null)
            m_amount.Value = Amount(progress);
    }

    /// <summary>"x of y KB": how much of the download has come.</summary>
    public static string Amount(IDownloadProgress progress) =>
        LocaleStringSettings.I.Format(LocaleStringKey.DownloadAmount, Kilobytes(progress.DownloadedAssetSize), Kilobytes(progress.TotalAssetSize));

    /// <summary>Tells that the download failed, for the moment before the race goes on elsewhere.</summary>
    public void ShowFailure()
    {
        if (m_title != null)
            m_title.Value = LocaleStringSettings.I.Get(LocaleStringKey.DownloadFailed);
    }

    public void Close() => GameObject.Destroy(GameObject);

    private static string Kilobytes(float bytes) => (bytes / 1024f).ToString("0", CultureInfo.InvariantCulture);
}
