/*
 * Shows one pet of the store and turns presses on it into dialogs and events. Build makes the
 * widgets, Initialize assigns the pet, and UpdateCell must follow to fill them in; it is run again
 * whenever ownership, balance or applied pet may have changed. The cell keeps only its preview and
 * badge flags and reads the rest from App, GameManager and PlayerRecordManager. Preview and apply
 * reach the character and the other cells through RxEvents, and purchases are left to the
 * confirmation dialog.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// One pet in the store: its picture (press it to preview the pet beside the character), and below it the way to
/// get it (its price, or an advert) or, once owned, the apply button. A badge marks a pet within reach that the
/// player has not looked at yet.
/// </summary>
public sealed class StoreCellDisplay : Behaviour
{
    public static readonly Vector2 SIZE = new(228, 280);

    private Image? m_petImage;
    private Text? m_noPetText;
    private Button? m_purchaseButton;
    private Button? m_adButton;
    private Button? m_applyButton;
    private Text? m_price;
    private Text? m_applyText;
    private Button? m_previewButton;
    private GameObject? m_previewImage;
    private GameObject? m_cellBadge;
    /// <summary>
    /// Null until Initialize; UpdateCell and the click handlers do nothing until then.
    /// </summary>
    private PetModel? m_petModel;
    private bool m_isPreviewing;
    /// <summary>
    /// Mirrors the visible badge and also decides whether MarkSeen records anything.
    /// </summary>
    private bool m_isShowingBadge;

    public PetModel Model => m_petModel!;
    public bool IsPreviewing => m_isPreviewing;
    public bool IsShowingBadge => m_isShowingBadge;
    public Button PurchaseButton => m_purchaseButton!;
    public Button AdButton => m_adButton!;
    public Button ApplyButton => m_applyButton!;
    public Button PreviewButton => m_previewButton!;
    public string PriceText => m_price?.Value ?? "";
    public string ApplyCaption => m_applyText?.Value ?? "";

    public void Initialize(PetModel model)
    {
        m_petModel = model;
        GameObject.Name = "Cell_" + model.Type;
    }

    /// <summary>Shows the pet as the inventory, the balance and the applied pet have it now; the preview is dropped.</summary>
    public void UpdateCell()
    {
        var model = m_petModel;
        var app = App.I;
        if (model is null || app is null) return;
        bool noPet = model.Type == PetType.None;
        if (m_petImage is not null)
        {
            m_petImage.Sprite = noPet ? null : LobbyUi.Sprite(model.Sprite);
            // A pet whose sprite is missing, like the no-pet entry, has its image switched off
            // instead of showing an empty white square.
            m_petImage.GameObject.SetActive(m_petImage.Sprite is not null);
        }
        m_noPetText?.GameObject.SetActive(noPet);
        // Each refresh ends the preview. OnPreviewButtonClicked relies on this to clear the cell
        // that was previewed before.
        SetPreviewing(false);

        bool owned = PetShop.IsOwned(app.UserItem, model);
        // The three conditions exclude each other, so exactly one button shows in the place they
        // share. The no-pet entry counts as owned and therefore gets the apply button.
        m_applyButton?.GameObject.SetActive(owned);
        m_purchaseButton?.GameObject.SetActive(!owned && !model.WatchAdsToPurchase);
        m_adButton?.GameObject.SetActive(!owned && model.WatchAdsToPurchase);
        if (owned)
        {
            bool applied = model.Type == GameManager.I.PetType;
            if (m_applyText is not null) m_applyText.Value = LobbyUi.Text(applied ? LocaleStringKey.Applied : LocaleStringKey.Apply);
            // The applied pet's button is disabled, since applying it again would change nothing.
            if (m_applyButton is not null) m_applyButton.Interactable = !applied;
        }
        else if (m_price is not null) m_price.Value = model.Price.ToString("N0", CultureInfo.InvariantCulture);

        // An unseen pet priced 500 gets the badge at a balance of 500 but not at 499; one won by
        // an advert gets it at any balance.
        m_isShowingBadge = PetShop.ShowsBadge(app.UserItem, model, PlayerRecordManager.PetBadgeCondition);
        m_cellBadge?.SetActive(m_isShowingBadge);
    }

    public void OnPurchaseButtonClicked() => OpenPurchaseDialog();

    public void OnAdButtonClicked() => OpenPurchaseDialog();

    private void OpenPurchaseDialog()
    {
        if (m_petModel is null) return;
        GameManager.I.PlaySound(Sound.UIButton);
        // Opening the dialog counts as looking at the pet, even if the player then cancels.
        MarkSeen();
        ResourceManager.I?.CreatePurchaseConfirmDialog(m_petModel, null);
    }

    public void OnApplyButtonClicked()
    {
        if (m_petModel is null) return;
        GameManager.I.PlaySound(Sound.UIButton);
        // The applied pet has to be set before the refresh is raised, because UpdateCell compares
        // each model with GameManager.I.PetType to choose between "apply" and "applied".
        GameManager.I.SetPetType(m_petModel.Type);
        RxEvents.Raise(new RequestSetPet { Type = m_petModel.Type });
        RxEvents.Raise(new RequestUpdateStore());
    }

    /// <summary>Shows this pet beside the character; pressed again, the applied pet comes back.</summary>
    public void OnPreviewButtonClicked()
    {
        if (m_petModel is null) return;
        GameManager.I.PlaySound(Sound.UIButton);
        MarkSeen();
        if (m_isPreviewing)
        {
            SetPreviewing(false);
            // The character gets back the applied pet, not the one previewed before this cell.
            RxEvents.Raise(new RequestSetPet { Type = GameManager.I.PetType });
            return;
        }
        // Every cell, this one too, drops its preview first.
        RxEvents.Raise(new RequestUpdateStore());
        // Must come after the refresh above, which ends this cell's preview as well; set earlier,
        // the mark would be cleared again at once.
        SetPreviewing(true);
        RxEvents.Raise(new RequestSetPet { Type = m_petModel.Type });
    }

    private void SetPreviewing(bool previewing)
    {
        m_isPreviewing = previewing;
        m_previewImage?.SetActive(previewing);
    }

    private void MarkSeen()
    {
        // Without a badge nothing is recorded. A pet priced 500 that is previewed at a balance of
        // 300 thus stays unseen, and still gets its badge once the balance reaches 500.
        if (!m_isShowingBadge || m_petModel is null) return;
        PlayerRecordManager.SetPetBadgeCondition(m_petModel.Type, true);
        // Cleared here directly, so the badge goes away without waiting for the next UpdateCell.
        m_isShowingBadge = false;
        m_cellBadge?.SetActive(false);
    }

    /// <summary>A cell's widgets, centred at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static StoreCellDisplay Build(Transform parent, Vector2 position)
    {
        var background = LobbyUi.Panel(parent, "Cell", new Vector2(0f, 1f), SIZE, position);
        var cell = background.GameObject.AddComponent<StoreCellDisplay>();

        // The whole cell background is the preview button; the purchase, advert and apply buttons
        // lie on top of it and have handlers of their own.
        cell.m_previewButton = background.GameObject.AddComponent<Button>();
        cell.m_previewButton.TargetGraphic = background;
        cell.m_previewButton.OnClick.AddListener(cell.OnPreviewButtonClicked);
        var marker = LobbyUi.GlowBehind(background.Transform, new Vector2(0.5f, 1f), new Vector2(220, 220), new Vector2(0, -100));
        marker.SetActive(false);
        cell.m_previewImage = marker;
        cell.m_petImage = LobbyUi.Image(background.Transform, "Pet", new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -100), Color.White);
        cell.m_petImage.PreserveAspect = true;
        // The picture is no raycast target, so a press on it reaches the preview button beneath.
        cell.m_petImage.RaycastTarget = false;
        cell.m_noPetText = LobbyUi.Label(background.Transform, "NoPet", LobbyUi.Text(LocaleStringKey.NoPet), 38f, new Vector2(0.5f, 1f), new Vector2(200, 150), new Vector2(0, -100));

        // One anchor, size and position serve all three buttons, because UpdateCell shows only one
        // of them at a time. At 196 wide in a cell of 228 they leave 16 units on either side.
        var action = new Vector2(0.5f, 0f);
        var size = new Vector2(196, 78);
        var place = new Vector2(0, 56);
        cell.m_purchaseButton = LobbyUi.Button(background.Transform, "Purchase", "", "Yellow", UiStyle.Yellow, action, size, place, 40f);
        // The button starts with an empty caption, which becomes the price label that UpdateCell
        // fills while the pet is not owned.
        cell.m_price = WithIcon(cell.m_purchaseButton, "UI/Icon_Coin");
        cell.m_purchaseButton.OnClick.AddListener(cell.OnPurchaseButtonClicked);
        cell.m_adButton = LobbyUi.Button(background.Transform, "Advert", "", "Blue", UiStyle.Teal, action, size, place, 40f);
        WithIcon(cell.m_adButton, "UI/Icon_Ad")!.Value = LobbyUi.Text(LocaleStringKey.Free);
        cell.m_adButton.OnClick.AddListener(cell.OnAdButtonClicked);
        cell.m_applyButton = LobbyUi.Button(background.Transform, "Apply", LobbyUi.Text(LocaleStringKey.Apply), "Green", UiStyle.Teal, action, size, place, 40f);
        cell.m_applyText = LobbyUi.Caption(cell.m_applyButton);
        cell.m_applyButton.OnClick.AddListener(cell.OnApplyButtonClicked);

        var badgeSprite = LobbyUi.Sprite("UI/Badge");
        var badge = LobbyUi.Image(background.Transform, "Badge", new Vector2(1f, 1f), new Vector2(46, 46), new Vector2(-20, -20),
            badgeSprite is null ? UiStyle.Rose : Color.White, badgeSprite);
        badge.RaycastTarget = false;
        cell.m_cellBadge = badge.GameObject;
        // Hidden until UpdateCell has worked out whether the pet deserves a badge.
        badge.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>Puts an icon at the left of a button and moves its label to the right of it; returns the label.</summary>
    private static Text? WithIcon(Button button, string icon)
    {
        var image = LobbyUi.Image(button.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(48, 48), new Vector2(38, 2), Color.White, LobbyUi.Sprite(icon));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = LobbyUi.Caption(button);
        if (label is not null) label.RectTransform.OffsetMin = new Vector2(56, 0);
        return label;
    }
}
