using System.Numerics;
using Engine;
using Network;

/// <summary>
/// The lobby's list of rooms that can be joined (open and visible), one cell each, reused from one
/// update to the next. Shown while in the lobby, hidden in a room.
/// </summary>
public sealed class RoomListView : NetworkBehaviour
{
    private Template? m_listCellTemplate;
    private GameObject? m_root;
    private GameObject? m_grid;
    private GameObject? m_emptyHint;
    private readonly List<RoomListCellDisplay> m_cells = new();

    /// <summary>Called after each list update.</summary>
    public Action OnUpdated { get; set; } = () => { };
    public int Count => m_cells.Count;
    public IReadOnlyList<RoomListCellDisplay> Cells => m_cells;
    public GameObject? Root => m_root;
    public int ShownCount => m_cells.Count(c => c.GameObject.ActiveSelf);

    public const int MAX_SHOWN = 3;

    /// <summary>Builds the list panel under <paramref name="parent"/>; the view listens while the panel's holder is active.</summary>
    public static RoomListView Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var holder = LobbyUi.Rect(parent, "RoomList", anchor, new Vector2(520, 120 + MAX_SHOWN * RoomListCellDisplay.HEIGHT), position);
        var view = holder.GameObject.AddComponent<RoomListView>();
        var panel = LobbyUi.Panel(holder.Transform, "Panel", new Vector2(0.5f, 0.5f), holder.SizeDelta, Vector2.Zero);
        view.m_root = panel.GameObject;
        LobbyUi.Label(panel.Transform, "Title", LobbyUi.Text(LocaleStringKey.OpenRooms), 40f, new Vector2(0.5f, 1f), new Vector2(480, 70), new Vector2(0, -50));
        var grid = LobbyUi.Rect(panel.Transform, "Grid", new Vector2(0.5f, 1f), new Vector2(480, MAX_SHOWN * RoomListCellDisplay.HEIGHT), new Vector2(0, -95), new Vector2(0.5f, 1f));
        view.m_grid = grid.GameObject;
        view.m_emptyHint = LobbyUi.Label(panel.Transform, "Empty", LobbyUi.Text(LocaleStringKey.NoOpenRooms), 34f, new Vector2(0.5f, 0.5f), new Vector2(460, 80),
            new Vector2(0, -30), UiStyle.Brown with { A = 0.6f }).GameObject;
        view.m_listCellTemplate = RoomListCellDisplay.CreateTemplate();
        return view;
    }

    public override void OnJoinedLobby() => SetRootActive(true);
    public override void OnLeftRoom() => SetRootActive(true);
    public override void OnCreatedRoom() => SetRootActive(false);
    public override void OnJoinedRoom() => SetRootActive(false);
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Refresh(rooms);

    public void SetRootActive(bool active) => m_root?.SetActive(active);

    /// <summary>The update is the complete list: joinable rooms get a cell each, the remaining cells are hidden.</summary>
    public void Refresh(IReadOnlyList<RoomInfo> rooms)
    {
        int index = 0;
        foreach (var room in rooms)
        {
            if (!room.IsOpen || !room.IsVisible || room.RemovedFromList) continue;
            if (index >= MAX_SHOWN) break;
            CreateOrGetCell(index).Display(room);
            index++;
        }
        for (int i = index; i < m_cells.Count; i++) m_cells[i].GameObject.SetActive(false);
        m_emptyHint?.SetActive(index == 0);
        OnUpdated();
    }

    public RoomListCellDisplay CreateOrGetCell(int index)
    {
        while (index >= m_cells.Count)
        {
            var cell = GameObject.Instantiate(m_listCellTemplate!, m_grid!.Transform).GetComponent<RoomListCellDisplay>()!;
            cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -m_cells.Count * RoomListCellDisplay.HEIGHT);
            m_cells.Add(cell);
        }
        return m_cells[index];
    }
}
