/*
 * Works the options screen through its own buttons and simulated key presses, and compares most
 * texts with the locale tables. OpenOptions comes before any use of the view, since it installs
 * the game and creates the event system. Clicking a binding button puts the view into a wait,
 * which Press then answers with a key; the result is read back from PlayerOptions.I to show that
 * the choice was stored.
 */
using Engine;

/// <summary>The options screen as a player uses it: a refused key is explained and the wait goes on, Escape cancels, a language turns every caption over.</summary>
public class OptionsViewTests : GameTestBase
{
    /// <summary>
    /// The empty second frame releases the key, so a following press of the same key counts as new.
    /// The two Escapes in a row below depend on it.
    /// </summary>
    private static void Press(Key key)
    {
        Input.BeginFrame(new InputFrame { HeldKeys = { key } });
        Frame();
        Input.BeginFrame(new InputFrame());
        Frame();
    }

    private static OptionsView OpenOptions()
    {
        GameSetup.Install();
        EngineLoop.RenderEnabled = false;
        UIBuilder.CreateEventSystem();
        var view = OptionsView.Open();
        Frame();
        return view;
    }

    [Fact]
    public void A_key_held_by_another_action_is_refused_with_the_reason_and_the_next_free_key_is_taken()
    {
        var view = OpenOptions();
        view.BindingButton(RacerAction.Jump).OnClick.Invoke();
        Assert.Equal(RacerAction.Jump, view.WaitingFor);

        // Z already belongs to Dash, so Jump keeps Up and the view goes on waiting for another
        // key.
        Press(Key.Z);
        Assert.Equal(RacerAction.Jump, view.WaitingFor);
        Assert.True(view.MessageIsRefusal);
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.BindingConflict, "Z", ControlNames.Of(RacerAction.Dash)), view.Message);
        Assert.Equal(Key.Up, PlayerOptions.I.Keys.Of(RacerAction.Jump));

        Press(Key.F11);
        Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.BindingReserved, "F11"), view.Message);

        Press(Key.W);
        Assert.Null(view.WaitingFor);
        Assert.Equal(Key.W, PlayerOptions.I.Keys.Of(RacerAction.Jump));
        Assert.Equal("W", view.BindingCaption(RacerAction.Jump));

        // Escape while waiting cancels the wait and leaves the screen open; Escape again closes it.
        view.BindingButton(RacerAction.Punch).OnClick.Invoke();
        Press(Key.Escape);
        Assert.Null(view.WaitingFor);
        Assert.True(OptionsView.IsOpen);
        Assert.Equal(Key.Space, PlayerOptions.I.Keys.Of(RacerAction.Punch));
        Press(Key.Escape);
        Assert.False(OptionsView.IsOpen);
    }

    [Fact]
    public void Picking_japanese_turns_the_screen_and_the_screens_behind_it_over_at_once()
    {
        // This caption lies outside the options view and exists before it opens, so it changes
        // only if the language switch reaches texts on other screens too.
        var behind = UIBuilder.CreateText(UIBuilder.CreateCanvas("Behind").Transform, "Caption", LocaleStringSettings.I.Get(LocaleStringKey.Play), 40f, Color.White);
        var view = OpenOptions();
        var ja = Resources.Load<LocaleStringSettings>(LocaleStringSettings.AssetPathFor("ja"))!;
        view.LanguageButton("ja").OnClick.Invoke();
        Assert.Equal("ja", PlayerOptions.I.Language);
        Assert.Equal(ja.Get(LocaleStringKey.Play), behind.Value);
        // Inactive children are included so that captions hidden at the moment are checked as
        // well.
        var texts = view.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value).ToList();
        Assert.Contains(ja.Get(LocaleStringKey.Options), texts);
        Assert.Contains(ja.Get(LocaleStringKey.ActionJump), texts);
        // Key names are translated too: Space has an entry of its own in the locale table.
        Assert.Equal(ja.Get(LocaleStringKey.KeySpace), view.BindingCaption(RacerAction.Punch));
        Assert.DoesNotContain("Options", texts);

        // Switching back starts from a caption that is now Japanese, so it shows that a text can
        // be turned over again and not just from its first language.
        view.LanguageButton("en").OnClick.Invoke();
        Assert.Equal(Resources.Load<LocaleStringSettings>(LocaleStringSettings.ASSET_PATH)!.Get(LocaleStringKey.Play), behind.Value);
    }
}
