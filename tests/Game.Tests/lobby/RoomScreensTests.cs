/*
 * Builds each lobby view or dialog on a test canvas, feeds it models or typed text, and reads back
 * what it would show. The shared base class supplies the canvas, the player models, the localised
 * texts and the stepping of time. Screens that change over time are checked only after frames have
 * been stepped, while refreshes of the room and the room list are checked at once. Outgoing
 * actions are caught by subscribing to the event or callback before the click or the wait that
 * triggers it. The last tests call the code, nickname and join failure helpers directly, with no
 * view.
 */
using R3;
using Engine;
using Network;

/// <summary>The room, loading, room list and code screens as the player sees them, without a server.</summary>
public class RoomScreensTests : LobbyTestBase
{
    /// <summary>
    /// Gives a view that is built, activated and initialised in that order but holds no players
    /// yet; a test must call Refresh before it reads any card.
    /// </summary>
    private static RoomView Room()
    {
        var view = RoomView.Build(Canvas());
        view.GameObject.SetActive(true);
        view.Initailize();
        return view;
    }

    /// <summary>
    /// Readiness is dealt out in list order: 2 makes Me and Ann ready and leaves Bob waiting, 3
    /// makes all of them ready. Only the leader with everyone ready sees Play, and only then is the
    /// waiting label hidden.
    /// </summary>
    [Theory]
    // master, ready players of three: the leader's Play button, and what each side is told to wait for
    [InlineData(true, 2, false, true, LocaleStringKey.WaitingForPlayersBack)]
    [InlineData(false, 2, false, true, LocaleStringKey.WaitingForLeaderStart)]
    [InlineData(true, 3, true, false, null)]
    [InlineData(false, 3, false, true, LocaleStringKey.WaitingForLeaderStart)]
    public void PlayButtonAndWaitingLabelFollowReadinessAndRole(bool master, int ready, bool playShown, bool waitingShown, LocaleStringKey? waitingText)
    {
        var view = Room();
        // Ann is host exactly when the local player is not, so the list has one host in every row
        // and agrees with the role passed to Refresh.
        var models = new List<RoomPlayerModel>
        {
            Player("Me", self: true, host: master, actor: 1, ready: ready >= 1),
            Player("Ann", actor: 2, ready: ready >= 2, host: !master),
            Player("Bob", CharacterType.Koala, actor: 3, ready: ready >= 3),
        };
        view.Refresh(models, master);

        Assert.Equal(playShown, view.PlayButton.GameObject.ActiveSelf);
        // Interactable follows readiness alone. In the last row the button is hidden from a player
        // who is not the leader and is still interactable, so visibility has to be checked
        // separately.
        Assert.Equal(ready == 3, view.PlayButton.Interactable);
        Assert.Equal(waitingShown, view.WaitingLabel.ActiveSelf);
        // A null key marks the row where the label is hidden; its text is then left unchecked.
        if (waitingText is { } key) Assert.Equal(Text(key), view.WaitingText);
        // The others fill the cards in order; the third card stays an empty place.
        Assert.Equal(new[] { "Ann", "Bob", "" }, view.OtherPlayerDisplays.Select(c => c.NameText!.GameObject.ActiveSelf ? c.NameText.Value : ""));
        Assert.Equal(CharacterType.Koala, view.OtherPlayerDisplays[1].Figure!.Type);
        Assert.True(view.OtherPlayerDisplays[0].HostIcon!.ActiveSelf == !master);
        Assert.False(view.OtherPlayerDisplays[2].Figure!.Root.ActiveSelf);
    }

    [Fact]
    public void ALockedCharacterBrowsedInTheRoomIsASilhouetteWithItsConditionAndNoApplyButton()
    {
        var view = Room();
        // The test depends on TeddyBear being locked in the player record that the test starts
        // with.
        view.Refresh(new List<RoomPlayerModel> { Player("Me", CharacterType.TeddyBear, self: true) }, isMaster: true);

        Assert.False(view.SelfPlayerDisplay.Figure!.IsAvailable);
        Assert.Equal(Color.Black, view.SelfPlayerDisplay.Figure.Body.Color);
        Assert.True(view.LockConditionDisplay.GameObject.ActiveSelf);
        Assert.Equal(PlayerRecordManager.GetRequiredConditionMessage(CharacterType.TeddyBear), view.LockConditionDisplay.Condition);
        // Without this check the comparison above would also pass if both messages were empty.
        Assert.NotEqual("", view.LockConditionDisplay.Condition);
        Assert.False(view.ApplyCharacterButton.GameObject.ActiveSelf);

        // Browsing on to the applied character: white again, applied, the button no longer answers.
        view.Refresh(new List<RoomPlayerModel> { Player("Me", GameManager.I.CharacterType, self: true) }, isMaster: true);
        // The same view is refreshed a second time, so Refresh must undo everything the locked
        // character changed, not merely set up a new view.
        Assert.True(view.SelfPlayerDisplay.Figure.IsAvailable);
        Assert.False(view.LockConditionDisplay.GameObject.ActiveSelf);
        Assert.True(view.ApplyCharacterButton.GameObject.ActiveSelf);
        Assert.False(view.ApplyCharacterButton.Enabled);
        Assert.Equal(Text(LocaleStringKey.Applied), view.ApplyCharacterCaption);
        Assert.True(view.ApplyButtonMask.ActiveSelf && view.SelectGlow.ActiveSelf);
    }

    [Fact]
    public void ARemotePlayersNameIsDrawnCappedAndNeverAsMarkup()
    {
        var view = Room();
        // 11 characters of markup and 190 letters make 201, well past the cap. The tag comes
        // first, so the cut leaves it in the kept part.
        string longName = "<color=red>" + new string('W', 190);
        view.Refresh(new List<RoomPlayerModel> { Player("Me", self: true), Player(longName, actor: 2) }, isMaster: false);

        var name = view.OtherPlayerDisplays[0].NameText!;
        Assert.Equal(GameSettings.I.PlayerNameLength, name.Value.Length);
        Assert.Equal(longName[..GameSettings.I.PlayerNameLength], name.Value);
        // With rich text off the tag is drawn as ordinary characters and cannot colour the label.
        Assert.False(name.RichText);
    }

    [Fact]
    public void TheLoadingCountdownShowsWholeSecondsAndTheMasterLoadsTheRaceWhenItEnds()
    {
        var scenes = new List<string>();
        RxEvents.Get<RequestChangeScene>().Subscribe(e => scenes.Add(e.SceneName));
        var room = new FakeRoom { IsConnected = true, IsMaster = false };
        // The room has to be in place before Initialize, which switches on its scene
        // synchronisation, as asserted below.
        GameManager.I.Match.Room = room;
        var view = LoadingView.Build(Canvas());
        view.GameObject.SetActive(true);
        // A first frame installs the game clock that the countdown runs on (run alone, the test had none before).
        Frame();
        view.Initialize(new List<RoomPlayerModel> { Player("Me", self: true), Player("Bot", CharacterType.Pig) });

        Assert.True(room.AutomaticallySyncScene);
        // Two players fill the first two of four displays, and the unused ones are hidden.
        Assert.Equal(new[] { true, true, false, false }, view.PlayerDisplays.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.LoadingMessage, 3), view.CountDownText);
        Seconds(0.1f);
        // 2.9 s left reads as 2.
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.LoadingMessage, 2), view.CountDownText);
        // A tenth of a second out of three is a progress of about 0.033; the range leaves room for
        // a frame more or less.
        Assert.InRange(view.Progress, 0.02f, 0.1f);
        // The argument is in milliseconds. Part seconds are dropped, so 2999 reads as 2, and a
        // countdown that overshot its end reads as 0, not as a negative number.
        Assert.Equal(2, LoadingView.SecondsLeft(2999f));
        Assert.Equal(0, LoadingView.SecondsLeft(-100f));

        Seconds(3.2f);
        // This client is not the master client of the room: the synchronisation carries it, it loads nothing itself.
        Assert.Empty(scenes);
        view.SetProgress(0.4f);
        Assert.Equal(0.4f, view.Progress);

        // The second Initialize starts a new three-second countdown, which 3.2 seconds outlast. As
        // the list was empty until here, the comparison also proves that the scene is requested
        // once only.
        room.IsMaster = true;
        view.Initialize(new List<RoomPlayerModel> { Player("Me", self: true) });
        Seconds(3.2f);
        Assert.Equal(new[] { NetworkSettings.I.PlaySceneName }, scenes);
    }

    [Fact]
    public void TheRoomListShowsOpenVisibleRoomsAndHidesCellsLeftOver()
    {
        var list = RoomListView.Build(Canvas(), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        int updates = 0;
        list.OnUpdated = () => updates++;
        list.Refresh(new[] { new RoomInfo("101", 1, 4, true, true), new RoomInfo("102", 2, 4, true, true), new RoomInfo("103", 3, 4, true, true) });
        Assert.Equal(3, list.ShownCount);

        // Only 101 and 102 are open, visible and not removed. 103 is missing from this list, so a
        // cell that showed it must not stay on screen.
        list.Refresh(new[]
        {
            new RoomInfo("101", 1, 4, true, true), new RoomInfo("104", 4, 4, IsOpen: false, true), new RoomInfo("102", 2, 4, true, true),
            new RoomInfo("105", 1, 4, true, IsVisible: false), new RoomInfo("106", 1, 4, true, true, RemovedFromList: true),
        });
        // Count is 3 while two cells are active, so ShownCount is the one that tells how many
        // rooms the player sees.
        Assert.Equal(3, list.Count);
        Assert.Equal(2, list.ShownCount);
        Assert.Equal(new[] { "101 (1/4)", "102 (2/4)" }, list.Cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.Text));
        Assert.Equal(2, updates);

        string? requested = null;
        RxEvents.Get<RequestJoinRoom>().Subscribe(e => requested = e.RoomName);
        // The click hands over the bare room name, not the cell's caption with the player numbers.
        list.Cells[1].Button!.OnClick.Invoke();
        Assert.Equal("102", requested);
    }

    [Theory]
    // typed, what the field holds, OK possible
    [InlineData("12", "12", false)]
    [InlineData("1", "1", false)]
    [InlineData("123", "123", true)]
    [InlineData("1234", "123", true)]
    [InlineData("ab7", "AB7", true)]
    [InlineData("", "", false)]
    public void TheCodeDialogTakesExactlyThreeCharactersInUpperCase(string typed, string held, bool okPossible)
    {
        Canvas();
        var dialog = GameObject.Instantiate(Templates.Get(RoomCodeDialog.TEMPLATE_NAME)!).GetComponent<RoomCodeDialog>()!;
        Frame();
        var field = dialog.InputField!;
        Assert.True(field.IsFocused);
        // Characters are appended one at a time to whatever the field holds at that moment, as
        // typing does, so for 1234 the fourth has to be dropped.
        foreach (char c in typed) field.Value += c.ToString();
        Frame();
        Frame();
        Assert.Equal(held, field.Value);
        Assert.Equal(okPossible, dialog.OkButton!.IsInteractable());
        // With the whole code typed the field lets go (the on-screen keyboard closes).
        Assert.Equal(!okPossible, field.IsFocused);
    }

    [Fact]
    public void TheCodeDialogHandsTheCodeOverOnceAndGoesAway()
    {
        Canvas();
        var dialog = GameObject.Instantiate(Templates.Get(RoomCodeDialog.TEMPLATE_NAME)!).GetComponent<RoomCodeDialog>()!;
        var codes = new List<string>();
        int left = 0;
        dialog.OnOkButtonClicked += codes.Add;
        dialog.OnLeaveButtonClicked += () => left++;
        Frame();
        dialog.InputField!.Value = "042";
        Frame();
        dialog.OkButton!.OnClick.Invoke();
        // The second click comes before any frame has run, while the dialog still exists. It must
        // neither send the code again nor count as leaving.
        dialog.OkButton.OnClick.Invoke();
        Assert.Equal(new[] { "042" }, codes);
        Assert.Equal(0, left);
        Seconds(0.5f);
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void RoomCodesAreDigitsOfTheAskedLengthWithLeadingZerosKept()
    {
        // With evenly drawn digits, the chance that none of 3000 codes starts with 0 is about 10
        // to the power of -137, so the random input does not make the test flaky.
        var codes = Enumerable.Range(0, 3000).Select(_ => RoomHelper.RandomCode(3)).ToList();
        Assert.All(codes, c => Assert.Matches("^[0-9]{3}$", c));
        Assert.Contains(codes, c => c[0] == '0');
        // Flattens the codes to 9000 single digits; all ten values must turn up, which catches a
        // range that stops short of 9.
        Assert.Equal(10, codes.SelectMany(c => c).Distinct().Count());
        Assert.Equal("", RoomHelper.RandomCode(0));
    }

    /// <summary>
    /// Blank input gives the default, line breaks and tabs are removed, and the rest is cut to ten:
    /// the eleven letters of Elevenchars lose the last one.
    /// </summary>
    [Theory]
    [InlineData("", "YOU")]
    [InlineData("   ", "YOU")]
    [InlineData("Kiwi", "Kiwi")]
    [InlineData("Elevenchars", "Elevenchar")]
    [InlineData("a\nb\tc", "abc")]
    public void AnEditedNicknameIsKeptCappedOrBecomesTheDefault(string typed, string kept)
    {
        Assert.Equal(kept, Nickname.FromEdit(typed));
        Assert.Equal(10, Nickname.FromEdit(new string('x', 200)).Length);
        // A pair of surrogates at the cut is left out whole, never split.
        Assert.Equal("123456789", Nickname.Cap("123456789\U0001F600"));
    }

    /// <summary>
    /// A code with a text of its own ignores the server's message. InvalidRequest shows the
    /// fallback: the server's words are passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData(RoomErrorCode.RoomNotFound, LocaleStringKey.RoomNotFound)]
    [InlineData(RoomErrorCode.RoomFull, LocaleStringKey.RoomFull)]
    [InlineData(RoomErrorCode.RoomClosed, LocaleStringKey.RoomClosed)]
    [InlineData(RoomErrorCode.TooManyAttempts, LocaleStringKey.TooManyCodes)]
    public void AFailedJoinIsExplainedInThePlayersLanguage(RoomErrorCode code, LocaleStringKey key)
    {
        Assert.Equal(Text(key), HomeController.JoinFailureText(code, "server words"));
        Assert.Equal("server words", HomeController.JoinFailureText(RoomErrorCode.InvalidRequest, "server words"));
    }
}
