/*
 * Shows one room as a clickable row and turns the click into a RequestJoinRoom event. RoomListView
 * instantiates cells from CreateTemplate, stacks them and calls Display again on the same cells at
 * each list update. The name kept by the latest Display is the one a click sends.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Network;

/// <summary>One open room in the lobby's list: its code and how full it is; a click asks to join it.</summary>
public sealed class RoomListCellDisplay : Behaviour
{
    public const float HEIGHT = 80f;

    private Button? m_button;
    private Text? m_text;
    private string m_roomName = "";

    public string RoomName => m_roomName;
    public string Text => m_text?.Value ?? "";
    public Button? Button => m_button;

    public static Template CreateTemplate() => new("RoomListCell", () =>
    {
        var go = new GameObject("RoomListCell");
        var rect = go.AddComponent<RectTransform>();
        // Anchor and pivot are both top centre, so the list can place cell i at -i * HEIGHT. The
        // row is 10 shorter than HEIGHT, which leaves a gap between rows.
        rect.Place(new Vector2(0.5f, 1f), new Vector2(460, HEIGHT - 10), Vector2.Zero, new Vector2(0.5f, 1f));
        var rowSprite = LobbyUi.Sprite("UI/Row");
        var image = go.AddComponent<Image>();
        image.Sprite = rowSprite;
        image.Type = rowSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple;
        image.Color = rowSprite is null ? UiStyle.Cream : Color.White;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var cell = go.AddComponent<RoomListCellDisplay>();
        cell.m_button = button;
        cell.m_text = UIBuilder.CreateText(go.Transform, "Text", "", 42f, UiStyle.Brown);
        // Room names are shown literally, not read as markup.
        cell.m_text.RichText = false;
        button.OnClick.AddListener(cell.OnClick);
        return go;
    });

    public void Display(RoomInfo room)
    {
        // A reused cell may have been hidden by an earlier, shorter list.
        GameObject.SetActive(true);
        // Kept apart from the label, which also holds the player counts, as in "ABCD (2/4)", and
        // so can't serve as the name to join.
        m_roomName = room.Name;
        if (m_text is not null)
            m_text.Value = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", room.Name, room.PlayerCount, room.MaxPlayers);
    }

    public void OnClick()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        RxEvents.Raise(new RequestJoinRoom { RoomName = m_roomName });
    }
}
