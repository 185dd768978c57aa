/*
 * Drives the selection screen and the unlock presentation through their handlers and buttons, then
 * checks both what the view shows and what reached GameManager, NetworkCache, the network service
 * and PlayerRecordManager. Selection tests start from Shown, which builds and activates a view,
 * and take their expected values from the model settings, so they follow the catalogue's order and
 * content. The unlock test builds its own view and moves time forward with Seconds, since its
 * leave button and its closing depend on elapsed time.
 */
using Engine;

/// <summary>The selection screen's carousel, apply button, nickname and pet, and the unlock presentation.</summary>
public class SelectionTests : LobbyTestBase
{
    /// <summary>
    /// Builds another view on each call, so a test can call it twice to see what a new screen picks
    /// up from stored state.
    /// </summary>
    private static SelectView Shown()
    {
        var view = SelectView.Build(Canvas(), "Select");
        view.GameObject.SetActive(true);
        return view;
    }

    [Fact]
    public void TheCarouselWrapsAtBothEnds()
    {
        var view = Shown();
        var order = CharacterModelSettings.I.OrderModels;
        // With only two characters a step left and a step right from index 0 would both reach
        // index 1. A third one makes the wrap distinguishable: left gives 2, right gives 1.
        Assert.True(order.Count > 2);
        // Locked characters come first: the applied (free) one sits further along; step back to the start.
        while (view.CharacterIndex != 0) view.OnLeftButtonClicked();
        view.OnLeftButtonClicked();
        Assert.Equal(order.Count - 1, view.CharacterIndex);
        Assert.Equal(order[^1].Type, view.ShownCharacter);
        Assert.Equal(order[^1].Type, view.Figure.Type);
        view.OnRightButtonClicked();
        Assert.Equal(0, view.CharacterIndex);
        Assert.Equal(order[0].Type, view.Figure.Type);
    }

    [Fact]
    public void ALockedCharacterIsABlackSilhouetteWithItsConditionAndCannotBeApplied()
    {
        var view = Shown();
        // Searches the live catalogue, so First throws if the player record makes every character
        // available; the test needs at least one locked.
        var locked = CharacterModelSettings.I.OrderModels.First(m => !PlayerRecordManager.IsCharacterAvailable(m.Type)).Type;
        view.SetDisplayCharacter(locked);
        Assert.Equal(Color.Black, view.Figure.Body.Color);
        Assert.Equal(Color.Black, view.Figure.Face.Color);
        Assert.True(view.LockConditionDisplay.GameObject.ActiveSelf);
        Assert.Equal(PlayerRecordManager.GetRequiredConditionMessage(locked), view.LockConditionDisplay.Condition);
        Assert.False(view.ApplyCharacterButton.GameObject.ActiveSelf);
        Assert.False(view.ApplyCharacterButton.IsInteractable());
    }

    [Fact]
    public void ApplyingMakesTheShownCharacterTheRacersOnceAndKeepsIt()
    {
        var view = Shown();
        // A new screen opens on the character already applied, which is why the button starts out
        // dead.
        Assert.Equal(Text(LocaleStringKey.Applied), view.ApplyCharacterCaption);
        Assert.False(view.ApplyCharacterButton.IsInteractable());

        // The neighbour on the right must be an available character, since a locked one hides the
        // apply button and the checks below would fail.
        view.OnRightButtonClicked();
        var shown = view.ShownCharacter;
        Assert.NotEqual(GameManager.I.CharacterType, shown);
        Assert.Equal(Text(LocaleStringKey.Apply), view.ApplyCharacterCaption);
        Assert.True(view.ApplyCharacterButton.IsInteractable());
        Assert.False(view.ApplyButtonMask.ActiveSelf);

        view.ApplyCharacterButton.OnClick.Invoke();
        // One press has to reach both places: the character used by the game and the one cached
        // for the network.
        Assert.Equal(shown, GameManager.I.CharacterType);
        Assert.Equal(shown, NetworkCache.CharacterType);
        Assert.Equal(Text(LocaleStringKey.Applied), view.ApplyCharacterCaption);
        // After the first press the button no longer answers.
        Assert.False(view.ApplyCharacterButton.IsInteractable());
        Assert.True(view.ApplyButtonMask.ActiveSelf && view.SelectGlow.ActiveSelf);
    }

    /// <summary>
    /// The last row types 52 letters and keeps the first 10; the middle row is short enough to stay
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("", "YOU")]
    [InlineData("Pumpkin", "Pumpkin")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJ")]
    public void TheEditedNicknameIsShownKeptAndGivenToTheRoomService(string typed, string kept)
    {
        var view = Shown();
        view.OnNameEndEdit(typed);
        Assert.Equal(kept, view.PlayerNameText);
        Assert.Equal(kept, view.NameInputField.Value);
        Assert.Equal(kept, Network.NetworkService.Current.NickName);
        // Reading the nickname after a reload shows whether it reached the preference store and
        // not just the view.
        PreferenceStore.Reload();
        Assert.Equal(kept, NetworkCache.Nickname);

        // The next selection screen starts from the kept name.
        var next = Shown();
        Assert.Equal(kept, next.PlayerNameText);
    }

    [Fact]
    public void TheFieldTakesNoMoreThanANameAndAPasteIsCut()
    {
        var view = Shown();
        // Sets the field directly, without OnNameEndEdit, so the limit has to be enforced by the
        // field itself.
        view.NameInputField.Value = new string('z', 200);
        Assert.Equal(GameSettings.I.PlayerNameLength, view.NameInputField.Value.Length);
    }

    [Fact]
    public void WhatThePlayerMayStartDependsOnTheTutorial()
    {
        var view = Shown();
        Assert.Equal(Text(LocaleStringKey.Tutorial), view.QuickStartText);
        Assert.False(view.CreateRoomButton.IsInteractable());
        Assert.False(view.JoinRoomButton.IsInteractable());

        PlayerRecordManager.IsTutorialPassed = true;
        // The flag changes while the view is open, so the view is switched off and on again: the
        // caption and the room buttons are only required to be right after the next activation.
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        Assert.Equal(Text(LocaleStringKey.QuickPlay), view.QuickStartText);
        Assert.True(view.CreateRoomButton.IsInteractable() && view.JoinRoomButton.IsInteractable());
    }

    [Fact]
    public void ThePetStandsBesideTheCharacterAtItsOffset()
    {
        var view = Shown();
        // PetType.None has no sprite or place of its own, so the first real pet is used.
        var pet = PetModelSettings.I.Models.First(m => m.Type != PetType.None);
        view.SetPet(pet.Type);
        Assert.True(view.Figure.PetGroup.ActiveSelf);
        Assert.NotNull(view.Figure.Pet.Sprite);
        var position = view.Figure.PetGroup.GetComponent<RectTransform>()!.AnchoredPosition;
        // Compares signs per axis, not distances: offset (-2, 3) and position (-100, 150) give 200
        // and 450, both positive. A pet with a zero on either axis would fail here, so the first
        // real pet needs an offset on both.
        Assert.True(position.X * pet.Offset.X > 0 && position.Y * pet.Offset.Y > 0, $"pet at {position} for offset {pet.Offset}");
        view.SetPet(PetType.None);
        Assert.False(view.Figure.PetGroup.ActiveSelf);
    }

    [Fact]
    public void AnUnlockPresentationMarksTheCharacterAndEndsOnceWhenClosedBeforeItsOwnClose()
    {
        var view = UnlockCharacterView.Build(Canvas());
        int left = 0;
        view.OnLeave = () => left++;
        var type = CharacterType.PinkAlpace;
        // The presentation starts from NewlySatisfied, and Perform itself moves the status to
        // Unlocked, before any time has passed.
        PlayerRecordManager.SetCharacterConditionStatus(type, ConditionStatus.NewlySatisfied);

        view.Perform(type);
        Assert.Equal(ConditionStatus.Unlocked, PlayerRecordManager.CharacterConditionStatuses[type]);
        // Leaving is blocked at the start and allowed once 1.5 seconds have run.
        Assert.False(view.LeaveButton.IsInteractable());
        Seconds(1.5f);
        Assert.True(view.LeaveButton.IsInteractable());

        view.ApplyButton.OnClick.Invoke();
        Assert.Equal(type, GameManager.I.CharacterType);
        Assert.Equal(Text(LocaleStringKey.Applied), view.ApplyCaption);
        view.OnLeaveButtonClicked();
        // Lets enough time pass for the view's own close to come due after the manual one. If both
        // ended the presentation, the counter would read 2.
        Seconds(2f);
        Assert.Equal(1, left);
        Assert.False(view.GameObject.ActiveSelf);
    }
}
