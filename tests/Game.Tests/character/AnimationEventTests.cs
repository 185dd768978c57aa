/*
 * Covers the controllers that turn names from animation events into sounds, music and
 * notifications. The scene from the base class records what is played, and the tests compare those
 * records with the names sent. Notifications are different in that they arrive only after a frame
 * has passed.
 */
using Engine;

public class AnimationEventTests : RacerTestBase
{
    [Fact]
    public void Names_match_members_exactly_and_the_characters_jump_is_its_own()
    {
        var host = Scene;
        var go = new GameObject("body");
        var character = go.AddComponent<CharacterAnimationEventController>();
        character.CharacterType = CharacterType.Penguin;
        var plain = go.AddComponent<IngameAnimationEventController>();
        character.PlaySound("Jump");
        character.PlaySound("Beat");
        character.PlaySound("jump");
        character.PlaySound("NoSuchSound");
        plain.PlaySound("Jump");
        // Five calls leave three entries: "jump" and "NoSuchSound" match no member and add
        // nothing, and only the character's Jump carries a type.
        Assert.Equal(new (Sound, CharacterType?)[] { (Sound.Jump, CharacterType.Penguin), (Sound.Beat, null), (Sound.Jump, null) }, host.RacerSounds);

        host.Sounds.Clear();
        var scene = go.AddComponent<AnimationEventController>();
        scene.PlaySound("Countdown");
        scene.PlaySound("countdown");
        scene.PlayBGM("NoSuchSong");
        Assert.Equal(new[] { Sound.Countdown }, host.Sounds);
        // Unlike an unknown sound, which is dropped, an unknown song still reaches the scene as
        // None.
        Assert.Equal(new[] { BGM.None }, host.Music);
    }

    [Fact]
    public void Notify_reaches_listeners_one_frame_later()
    {
        var scene = new GameObject("presentation").AddComponent<AnimationEventController>();
        var heard = new List<string>();
        scene.OnNotify += heard.Add;
        scene.Notify("Open");
        Assert.Empty(heard);
        Frame();
        Assert.Equal(new[] { "Open" }, heard);
    }
}
