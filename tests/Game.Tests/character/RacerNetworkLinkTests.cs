/*
 * Sends a racer's state through the real wire writer and reader, from an owning racer's network
 * link to a remote one's. Both racers are built from the template, so the link, the view ids and
 * the pictures are those of a full racer. One test checks a complete update, the other a stream
 * that ends too early.
 */
using System.Numerics;
using Engine;
using Network;

public class RacerNetworkLinkTests : RacerTestBase
{
    private static DemoScene TemplateRacer() =>
        GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(GameManager.I.Match))).GetComponent<DemoScene>()!;

    [Fact]
    public void The_wire_stream_carries_the_state_and_a_remote_racer_changes_its_pictures()
    {
        SpriteAtlas.RegisterFolder(RepoContent.PathOf("Art"));
        var owner = TemplateRacer();
        var remote = TemplateRacer();
        Assert.NotEqual(owner.ViewId, remote.ViewId);
        Assert.True(owner.NetworkViewIsMine);
        owner.InitializeAsPlayer(CharacterType.Penguin, "Pen", true);
        remote.InitializeAsPlayer(CharacterType.Alpace, "?", false);
        // The remote racer starts with another type, name and facing, so every match checked after
        // the read must have come from the stream.
        Assert.EndsWith("Alpace_Body", remote.DisplayCharacter!.Body!.Sprite!.Name);

        var writer = new WireWriter();
        owner.GetComponent<RacerNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForWriting(writer, 0f));
        remote.GetComponent<RacerNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForReading(writer.ToArray(), 0f, 2));

        Assert.Equal(CharacterType.Penguin, remote.CharacterType);
        Assert.Equal("Pen", remote.PlayerNickName);
        Assert.True(remote.IsFacingRight);
        Assert.EndsWith("Penguin_Body", remote.DisplayCharacter.Body.Sprite!.Name);
    }

    [Fact]
    public void A_truncated_stream_is_dropped_whole_and_logged()
    {
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        var remote = TemplateRacer();
        remote.InitializeAsPlayer(CharacterType.Cat, "Kit", false);
        var writer = new WireWriter();
        var stream = NetworkStream.ForWriting(writer, 0f);
        // Only one vector is written, so the reader runs out of values. The racer must then keep
        // the facing, name and type it was initialised with, which shows that no part of the
        // update was applied.
        stream.SendNext(new Vector3(-1f, 1f, 1f));
        remote.GetComponent<RacerNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForReading(writer.ToArray(), 0f, 2));
        Assert.False(remote.IsFacingRight);
        Assert.Equal("Kit", remote.PlayerNickName);
        Assert.Equal(CharacterType.Cat, remote.CharacterType);
        Assert.Contains(logs, l => l.Contains("the update is dropped"));
    }
}
