/*
 * Shows a confirmation for a pet or a coin advert and carries out the player's answer. The
 * template builds both groups of widgets in the same panel, and PerformPetDialog or
 * PerformCoinAdsDialog switches one on, the other off, and fills it. A coin purchase goes to
 * PetShop straight from the button press, while an advert's reward goes to PetShop or CoinAdverts
 * from the callback given to AdManager. The PurchaseResult then picks the follow-up, which Leave
 * runs after the leave state and just before the object is destroyed. A reward can arrive when the
 * dialog is already leaving or gone, so the reward handlers go through LeaveThen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Orvane;
using R3;

/// <summary>
/// Confirms getting something: in pet mode a pet for its price or for an advert, in coin-advert mode coins for an
/// advert (as many times a day as the settings allow, then a countdown to the next local midnight). Whatever its
/// buttons lead to, the dialog leaves (its leave state, then it is removed) and what follows comes after.
/// </summary>
public sealed class PurchaseConfirmDialog : BaseDialog
{
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_PurchaseConfirm);
    /// <summary>
    /// Names the panel object in the template and is also passed to LobbyAnimations.Dialog, so both
    /// uses have to keep the same value.
    /// </summary>
    public const string PANEL = "Panel";
    public static readonly Color AffordableColor = Color.White;
    public static readonly Color UnaffordableColor = Color.FromHex("#FF6B6B");

    private Image? m_petIcon;
    private Button? m_purchaseButton;
    private Button? m_getPetAdButton;
    private Button? m_getCoinAdButton;
    private Text? m_message;
    private Text? m_priceText;
    private Text? m_coinAdsCaption;
    private Text? m_coinAdsCountText;
    private Animator? m_animator;
    private GameObject? m_petGroup;
    private GameObject? m_priceGroup;
    private GameObject? m_adsGroup;
    private PetModel? m_model;
    /// <summary>
    /// Set only by PerformCoinAdsDialog when no adverts are left today. IsCountingDown is derived
    /// from it, so whoever stops the countdown while the dialog lives must also set it to null.
    /// </summary>
    private IDisposable? m_watchAdsTimer;
    /// <summary>
    /// Set once by Leave and never cleared: a dialog that has begun to leave cannot be used again.
    /// The button handlers test it, so presses during the leave state do nothing.
    /// </summary>
    private bool m_isLeaving;

    public PetModel? Model => m_model;
    /// <summary>
    /// Read from the pet group itself, so it is meaningful only after one of the Perform methods
    /// has chosen a mode.
    /// </summary>
    public bool IsPetMode => m_petGroup?.ActiveSelf == true;
    public bool IsLeaving => m_isLeaving;
    /// <summary>
    /// This and the two buttons below are filled in by CreateTemplate; the null-forgiving marks
    /// rely on the dialog having been built there.
    /// </summary>
    public Button PurchaseButton => m_purchaseButton!;
    public Button GetPetAdButton => m_getPetAdButton!;
    public Button GetCoinAdButton => m_getCoinAdButton!;
    public string Message => m_message?.Value ?? "";
    public string PriceText => m_priceText?.Value ?? "";
    public Color PriceColor => m_priceText?.Color ?? Color.Clear;
    public string CoinAdsCountText => m_coinAdsCountText?.Value ?? "";
    public bool IsCountingDown => m_watchAdsTimer is not null;

    /// <summary>
    /// Only stores the pet. The picture, price and buttons follow when PerformPetDialog runs,
    /// whereas the click handlers act on whatever m_model holds at the press.
    /// </summary>
    public void SetModel(PetModel model) => m_model = model;

    // ---- pet mode ----

    public void InitializePetDialog(PetModel model)
    {
        m_model = model;
        PerformPetDialog();
    }

    public void PerformPetDialog()
    {
        var model = m_model;
        // Without a pet the dialog stays as it was, so a model has to be set first, by
        // InitializePetDialog or SetModel.
        if (model is null) return;
        m_petGroup?.SetActive(true);
        m_adsGroup?.SetActive(false);
        if (m_petIcon is not null) m_petIcon.Sprite = LobbyUi.Sprite(model.Sprite);
        // Exactly one way to get the pet is offered: the purchase button with its price, or the
        // advert button. The two buttons share one place in the panel, so they must never be
        // visible together.
        bool forCoins = !model.WatchAdsToPurchase;
        m_purchaseButton?.GameObject.SetActive(forCoins);
        m_getPetAdButton?.GameObject.SetActive(!forCoins);
        m_priceGroup?.SetActive(forCoins);
        if (forCoins && m_priceText is not null)
        {
            m_priceText.Value = model.Price.ToString("N0", CultureInfo.InvariantCulture);
            // The colour is only a hint, since PetShop.Buy checks the balance again. A price of
            // 500 is white at a balance of 500 and red at 499; with no App the balance counts as
            // 0.
            m_priceText.Color = PetShop.CanAfford(App.I?.UserCoins ?? 0, model) ? AffordableColor : UnaffordableColor;
        }
    }

    public void OnPurchaseButtonClicked()
    {
        var model = m_model;
        var app = App.I;
        // A missing button does not block the purchase, because null == false is false; only a
        // button that is present and disabled does.
        if (model is null || app is null || m_isLeaving || m_purchaseButton?.Interactable == false) return;
        GameManager.I.PlaySound(Sound.UIButton);
        // Disabled before buying, so a second press cannot start another purchase. It need not be
        // enabled again, because every case below leaves the dialog.
        if (m_purchaseButton is not null) m_purchaseButton.Interactable = false;
        // Buy checks ownership and balance itself and changes coins and pet as one saved step, so
        // the cases below only report what has already happened.
        var result = PetShop.Buy(app, model);
        switch (result)
        {
            case PurchaseResult.Done:
                GameManager.I.PlaySound(Sound.Coin);
                app.SyncDisplayCoins();
                DomainEvents.Raise(new UnlockPetLogEvent(model.Type, ResourceType.Purchase));
                // UserCoins is read after the purchase, so the event carries the new balance: with
                // 1500 coins and a price of 500 it gets 1000 and 500.
                DomainEvents.Raise(new ConsumeCoinsLogEvent(app.UserCoins, model.Price));
                // The unlock view is requested from the leave callback, so it does not appear
                // while this dialog is still playing its leave state.
                Leave(() => RxEvents.Raise(new RequestShowUnlockPetView { Type = model.Type }));
                break;
            case PurchaseResult.NotEnoughCoins:
                Leave(() => SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.NotEnoughCoins)));
                break;
            case PurchaseResult.NotSaved:
                Leave(() => SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.SaveFailed)));
                break;
            default:
                // Owned already (bought from another dialog) or not sold for coins: nothing to do but show the store as it is.
                Leave(() => RxEvents.Raise(new RequestUpdateStore()));
                break;
        }
    }

    public void OnGetPetAdButtonClicked()
    {
        var model = m_model;
        if (model is null || m_isLeaving) return;
        GameManager.I.PlaySound(Sound.UIButton);
        LogEvents.Click(GameView.StoreView, ButtonName.PetAdsPlay);
        // The callback keeps the model read at the press, so a later SetModel cannot change which
        // pet the advert pays for.
        WatchAdvert(() => GivePetForAdvert(model));
    }

    /// <summary>A pet advert's reward; it also runs when the dialog has gone meanwhile.</summary>
    private void GivePetForAdvert(PetModel model)
    {
        var app = App.I;
        if (app is null) return;
        // Ownership is checked again here, because the pet may have been obtained while the video
        // ran; that result ends in a store refresh instead of an unlock view.
        var result = PetShop.GiveForAdvert(app, model);
        if (result == PurchaseResult.Done)
        {
            DomainEvents.Raise(new UnlockPetLogEvent(model.Type, ResourceType.WatchAd));
            DomainEvents.Raise(new WatchAdsLogEvent(true));
            LeaveThen(() => RxEvents.Raise(new RequestShowUnlockPetView { Type = model.Type }));
        }
        else if (result == PurchaseResult.NotSaved) LeaveThen(() => SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.SaveFailed)));
        else LeaveThen(() => RxEvents.Raise(new RequestUpdateStore()));
    }

    // ---- coin-advert mode ----

    public void InitializeCoinAdsDialog() => PerformCoinAdsDialog();

    public void PerformCoinAdsDialog()
    {
        // A countdown from an earlier call is stopped first, so that repeated calls never leave
        // two subscriptions running. This also ends the subscription when the call comes from its
        // own callback below.
        m_watchAdsTimer?.Dispose();
        m_watchAdsTimer = null;
        m_petGroup?.SetActive(false);
        m_adsGroup?.SetActive(true);
        // Read once, so that caption, button and message agree with each other even if the day
        // turns during this method.
        bool canWatch = CoinAdverts.CanWatch;
        // With a limit of 3 and one advert watched this reads "2 / 3". With all three watched it
        // would read "0 / 3", which ShowRefillCountdown replaces below with the time left.
        if (m_coinAdsCountText is not null) m_coinAdsCountText.Value = CoinAdverts.CountText();
        if (m_coinAdsCaption is not null) m_coinAdsCaption.Value = LobbyUi.Text(canWatch ? LocaleStringKey.CoinAdsLeftToday : LocaleStringKey.CoinAdsRefillIn);
        if (m_getCoinAdButton is not null) m_getCoinAdButton.Interactable = canWatch;
        if (m_message is not null) m_message.Value = LobbyUi.Text(canWatch ? LocaleStringKey.WatchAdsToGetCoins : LocaleStringKey.AdNotReady);
        if (canWatch) return;
        // Filled in at once, so the count text does not wait for the first update to show the
        // time.
        ShowRefillCountdown();
        m_watchAdsTimer = Observable.EveryUpdate().Subscribe(_ =>
        {
            // The limit is tested on every update rather than waiting for the countdown to reach
            // zero. Once an advert is allowed again, the whole mode is redrawn, which stops this
            // subscription and enables the button.
            if (CoinAdverts.CanWatch) PerformCoinAdsDialog();
            else ShowRefillCountdown();
        });
    }

    private void ShowRefillCountdown()
    {
        // The remaining time is worked out afresh from the clock on each call, so no error adds up
        // between updates. With 5 h 7 min 8.2 s left, the seconds round up to 18429 and the text
        // is "05:07:09".
        if (m_coinAdsCountText is not null) m_coinAdsCountText.Value = CoinAdverts.CountdownText(CoinAdverts.UntilRefill(PlayerRecordManager.Clock));
    }

    public void OnGetCoinAdButtonClicked()
    {
        // PerformCoinAdsDialog disables the button when the day's adverts are used up, so this
        // also stops a handler call made during the countdown.
        if (m_isLeaving || m_getCoinAdButton?.Interactable == false) return;
        GameManager.I.PlaySound(Sound.UIButton);
        LogEvents.Click(GameView.StoreView, ButtonName.CoinAdsPlay);
        WatchAdvert(GiveCoinsForAdvert);
    }

    /// <summary>A coin advert's reward; it also runs when the dialog has gone meanwhile.</summary>
    private void GiveCoinsForAdvert()
    {
        var app = App.I;
        if (app is null) return;
        // GiveReward tests the daily limit again when the video has ended. If it refuses, an open
        // dialog is redrawn and falls into the countdown; a dialog that is leaving or gone does
        // nothing more.
        var result = CoinAdverts.GiveReward(app);
        if (result == PurchaseResult.Done)
        {
            // The coins are already in the inventory here, so UserCoins is the balance including
            // the reward.
            DomainEvents.Raise(new GetCoinsLogEvent(app.UserCoins, CoinAdverts.Reward, ResourceType.WatchAd));
            app.SyncDisplayCoins();
            GameManager.I.PlaySound(Sound.Coin);
            DomainEvents.Raise(new WatchAdsLogEvent(true));
            // Coins need no view of their own afterwards, so the dialog leaves without a
            // follow-up.
            LeaveThen(null);
        }
        else if (result == PurchaseResult.NotSaved) LeaveThen(() => SystemInfoController.Show(LobbyUi.Text(LocaleStringKey.SaveFailed)));
        else if (!IsDestroyed && !m_isLeaving) PerformCoinAdsDialog();
    }

    // ---- both modes ----

    /// <summary>Shows an advert with <paramref name="reward"/> as the one reward handler; with none ready the player is told.</summary>
    private void WatchAdvert(Action reward)
    {
        var ads = AdManager.I;
        if (ads is not null && ads.IsLoaded)
        {
            // The callback is set before the video starts, so the reward has its handler by then.
            // The dialog stays open during the video, and the handler decides whether it leaves.
            ads.SetRewardAdCallBack(reward);
            ads.ShowRewardedVideo();
            return;
        }
        // The event carries false only on this path; the reward handlers raise it with true after
        // a reward has been given and saved.
        DomainEvents.Raise(new WatchAdsLogEvent(false));
        Leave(() => ResourceManager.I?.CreateOKDialog(LobbyUi.Text(LocaleStringKey.AdNotReady), null));
    }

    /// <summary>Leaves and then runs <paramref name="then"/>; when the dialog is already gone, runs it at once.</summary>
    private void LeaveThen(Action? then)
    {
        // Leave ignores a second call and would drop the callback with it. Running it directly
        // keeps the message or unlock view when the player closed the dialog before the reward
        // came.
        if (IsDestroyed || m_isLeaving) then?.Invoke();
        else Leave(then);
    }

    /// <summary>Plays the leave state to its end, calls <paramref name="callback"/> and removes the dialog; a second call does nothing.</summary>
    public void Leave(Action? callback)
    {
        if (m_isLeaving || IsDestroyed) return;
        // Set before the sequence starts, so that no other press or Leave call can begin a second
        // one while the animation plays.
        m_isLeaving = true;
        // Stopped now rather than at removal, so the countdown cannot redraw the dialog while it
        // is leaving.
        m_watchAdsTimer?.Dispose();
        m_watchAdsTimer = null;
        StartSequence(LeaveSequence(callback));
    }

    private IEnumerator LeaveSequence(Action? callback)
    {
        yield return m_animator.Play(nameof(AnimationClip.Animation_RoomCodeDialog_Out), null);
        // The callback runs before the removal, so whatever it opens is requested while this
        // dialog still exists. A null callback just removes the dialog.
        callback?.Invoke();
        GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// Covers a removal that did not go through Leave, where the update subscription would
    /// otherwise go on calling into a destroyed dialog.
    /// </summary>
    protected override void OnDestroy() => m_watchAdsTimer?.Dispose();

    // ---- the template ----

    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        var canvas = UIBuilder.CreateCanvas("PurchaseConfirmDialog", sortingOrder: 100);
        canvas.GameObject.AddComponent<CanvasGroup>();
        LobbyUi.Shade(canvas.Transform);
        var panel = LobbyUi.Panel(canvas.Transform, PANEL, new Vector2(0.5f, 0.5f), new Vector2(960, 700), Vector2.Zero);
        var dialog = canvas.GameObject.AddComponent<PurchaseConfirmDialog>();
        dialog.SetCancelButton(LobbyUi.IconButton(panel.Transform, "CloseButton", "UI/Icon_Close", new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-40, -40), "Red"));
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // A pet for its price or for an advert.
        var pet = LobbyUi.Rect(panel.Transform, "PetGroup", new Vector2(0.5f, 0.5f), new Vector2(960, 700), Vector2.Zero);
        // This group and the advert group below fill the same 960 by 700 area and are both left on
        // here; a Perform method has to run to turn one of them off.
        dialog.m_petGroup = pet.GameObject;
        LobbyUi.Heading(pet.Transform, "Title", LobbyUi.Text(LocaleStringKey.GetPetQuestion), 72f, top, new Vector2(800, 120), new Vector2(0, -100));
        LobbyUi.GlowBehind(pet.Transform, top, new Vector2(360, 360), new Vector2(0, -300));
        dialog.m_petIcon = LobbyUi.Image(pet.Transform, "PetIcon", top, new Vector2(210, 210), new Vector2(0, -300), Color.White);
        dialog.m_petIcon.PreserveAspect = true;
        dialog.m_petIcon.RaycastTarget = false;
        var plateSprite = LobbyUi.Sprite("UI/Panel_Dark");
        // With the sprite found, white leaves its own colours as they are; without it the plate is
        // a plain brown area. The count plate below follows the same rule.
        var plate = LobbyUi.Image(pet.Transform, "Price", bottom, new Vector2(340, 96), new Vector2(0, 240), plateSprite is null ? UiStyle.Brown : Color.White,
            plateSprite, Engine.ImageType.Sliced);
        plate.RaycastTarget = false;
        dialog.m_priceGroup = plate.GameObject;
        var coin = LobbyUi.Image(plate.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(60, 0), Color.White, LobbyUi.Sprite("UI/Icon_Coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        dialog.m_priceText = UIBuilder.CreateText(plate.Transform, "Text", "", 56f, AffordableColor);
        // Moves the left edge of the text area in by 96 units, to keep the price clear of the coin
        // icon.
        dialog.m_priceText.RectTransform.OffsetMin = new Vector2(96, 0);
        dialog.m_priceText.Wrap = false;
        dialog.m_purchaseButton = LobbyUi.Button(pet.Transform, "PurchaseButton", LobbyUi.Text(LocaleStringKey.Buy), "Yellow", UiStyle.Yellow, bottom, new Vector2(400, 124), new Vector2(0, 100), 56f);
        dialog.m_purchaseButton.OnClick.AddListener(dialog.OnPurchaseButtonClicked);
        dialog.m_getPetAdButton = AdvertButton(pet.Transform, "GetPetAdButton", bottom, new Vector2(0, 100));
        dialog.m_getPetAdButton.OnClick.AddListener(dialog.OnGetPetAdButtonClicked);

        // Coins for an advert.
        var ads = LobbyUi.Rect(panel.Transform, "AdsGroup", new Vector2(0.5f, 0.5f), new Vector2(960, 700), Vector2.Zero);
        dialog.m_adsGroup = ads.GameObject;
        LobbyUi.GlowBehind(ads.Transform, top, new Vector2(360, 360), new Vector2(0, -170));
        var bigCoin = LobbyUi.Image(ads.Transform, "Coin", top, new Vector2(170, 170), new Vector2(-110, -170), Color.White, LobbyUi.Sprite("UI/Icon_Coin"));
        bigCoin.PreserveAspect = true;
        bigCoin.RaycastTarget = false;
        // Written once, when the template's function runs. PerformCoinAdsDialog does not touch it,
        // so a reward amount changed later does not show in a dialog already built.
        var reward = LobbyUi.Heading(ads.Transform, "Reward", "+" + CoinAdverts.Reward.ToString("N0", CultureInfo.InvariantCulture), 84f, top, new Vector2(300, 120), new Vector2(170, -170));
        reward.Alignment = TextAnchor.MiddleLeft;
        dialog.m_message = LobbyUi.Label(ads.Transform, "Message", "", 48f, new Vector2(0.5f, 0.5f), new Vector2(860, 140), new Vector2(0, -10));
        dialog.m_coinAdsCaption = LobbyUi.Label(ads.Transform, "CountCaption", "", 40f, bottom, new Vector2(460, 80), new Vector2(-120, 230), alignment: TextAnchor.MiddleRight);
        var countSprite = LobbyUi.Sprite("UI/Panel_Dark");
        var countPlate = LobbyUi.Image(ads.Transform, "Count", bottom, new Vector2(260, 84), new Vector2(240, 230), countSprite is null ? UiStyle.Brown : Color.White,
            countSprite, Engine.ImageType.Sliced);
        countPlate.RaycastTarget = false;
        dialog.m_coinAdsCountText = UIBuilder.CreateText(countPlate.Transform, "Text", "", 48f, UiStyle.Cream);
        dialog.m_coinAdsCountText.Wrap = false;
        dialog.m_getCoinAdButton = AdvertButton(ads.Transform, "GetCoinAdButton", bottom, new Vector2(0, 100));
        dialog.m_getCoinAdButton.OnClick.AddListener(dialog.OnGetCoinAdButtonClicked);

        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.Controller = LobbyAnimations.Dialog(PANEL);
        dialog.m_animator = animator;
        return canvas.GameObject;
    });

    /// <summary>"Watch video" with the advert mark.</summary>
    private static Button AdvertButton(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var button = LobbyUi.Button(parent, name, LobbyUi.Text(LocaleStringKey.WatchVideo), "Blue", UiStyle.Teal, anchor, new Vector2(460, 124), position, 52f);
        var icon = LobbyUi.Image(button.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(56, 2), Color.White, LobbyUi.Sprite("UI/Icon_Ad"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var label = LobbyUi.Caption(button);
        // The label's area starts further right to make room for the advert mark; a button without
        // a caption simply keeps its icon.
        if (label is not null) label.RectTransform.OffsetMin = new Vector2(80, 0);
        return button;
    }
}
