/*
 * Calls the sender checks, the racer's stream link and template building directly, with no server.
 * In the stream test one racer plays the owner: OwnerEntry has its link write an entry and reads
 * that back as a list, the test damages the list, and Entry writes it out again for a second
 * racer's link to read. The order of the values is therefore a contract between the link and the
 * indexes used here.
 */
using System.Numerics;
using Engine;
using Network;

/// <summary>The networked-component pattern: the sender check, the one strict stream body, the build check.</summary>
public class NetworkLinkTests : RacerTestBase
{
    /// <summary>
    /// With a master of -1 there is no master, so even actor 1 is refused. Actor 3 as owner is
    /// accepted under ControllerOrMaster for a player's view but refused when the view belongs to
    /// the room, where the owner number gives no right to call.
    /// </summary>
    [Theory]
    [InlineData(CallSender.Master, 1, 1, 5, false, true)]
    [InlineData(CallSender.Master, 2, 1, 2, false, false)]
    [InlineData(CallSender.Master, 1, -1, 5, false, false)]
    [InlineData(CallSender.ControllerOrMaster, 3, 1, 3, false, true)]
    [InlineData(CallSender.ControllerOrMaster, 1, 1, 3, false, true)]
    [InlineData(CallSender.ControllerOrMaster, 2, 1, 3, false, false)]
    [InlineData(CallSender.ControllerOrMaster, 3, 1, 3, true, false)]
    [InlineData(CallSender.Anyone, 4, 1, 3, false, true)]
    public void A_call_is_taken_only_from_the_senders_it_names(CallSender from, int sender, int master, int owner, bool roomView, bool accepted)
    {
        var logs = new List<string>();
        Debug.LogReceived += (_, m) => logs.Add(m);
        Assert.Equal(accepted, NetworkLink.Accepts(from, sender, master, owner, roomView, "RPCTest"));
        // A refusal leaves exactly one log line that names the call, and an accepted call leaves
        // none.
        Assert.Equal(accepted ? 0 : 1, logs.Count(l => l.Contains("RPCTest") && l.Contains("ignored")));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, -1, false)]
    public void Egg_outcomes_are_taken_only_from_the_master_client(int sender, int master, bool accepted) =>
        Assert.Equal(accepted, NetworkLink.IsFromMaster(sender, master, nameof(GiftController.RPCGiftOwned)));

    /// <summary>
    /// Going through a Template, not straight to BuildRacer, puts the racer through the same
    /// instantiation and build check as any other template.
    /// </summary>
    private DemoScene TemplateRacer(Vector3 at) =>
        GameObject.Instantiate(new Template("racer", () => RacerTemplates.BuildRacer(Match)), at).GetComponent<DemoScene>()!;

    /// <summary>The owner's whole entry as its values: the transform sample, then the twelve state values.</summary>
    private static List<object?> OwnerEntry(DemoScene owner)
    {
        var writer = new WireWriter();
        owner.GetComponent<RacerNetworkLink>()!.OnNetworkSerialize(NetworkStream.ForWriting(writer, 0f));
        var stream = NetworkStream.ForReading(writer.ToArray(), 0f, 2);
        var values = new List<object?>();
        while (!stream.IsAtEnd) values.Add(stream.ReceiveNext());
        return values;
    }

    /// <summary>
    /// The inverse of OwnerEntry. Each value is written by its runtime type, so a string put where
    /// a number belongs really goes out as a string, which the mistyped case relies on.
    /// </summary>
    private static byte[] Entry(IEnumerable<object?> values)
    {
        var writer = new WireWriter();
        var stream = NetworkStream.ForWriting(writer, 0f);
        foreach (var v in values) stream.SendNext(v);
        return writer.ToArray();
    }

    public static TheoryData<string> Damages => new() { "truncated", "mistyped", "extra value", "position not finite" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_stream_entry_leaves_a_remote_racer_where_and_as_it_was(string damage)
    {
        var owner = TemplateRacer(new Vector3(6f, 2f, 0f));
        owner.InitializeAsPlayer(CharacterType.Penguin, "Pen", true);
        // The two racers differ in position, name, character and facing, so a damaged entry that
        // was applied even in part would show in one of the assertions below.
        var remote = TemplateRacer(Vector3.Zero);
        remote.InitializeAsPlayer(CharacterType.Cat, "Kit", false);
        // A scene id outside a room: the view is the master client's, so this client shows it as a remote racer.
        remote.GetComponent<NetworkView>()!.SetSceneViewId(42);
        Assert.False(remote.GetComponent<NetworkView>()!.IsMine);

        var values = OwnerEntry(owner);
        // Two values of the transform sample plus twelve of state make 14. The count guards the
        // indexes below: 0 is the position, and 5 is the character type, the fourth state value
        // after scale, hitbox and name. A value added to the entry or moved within it means these
        // must be revisited.
        Assert.Equal(14, values.Count);
        switch (damage)
        {
            case "truncated": values.RemoveAt(values.Count - 1); break;
            case "mistyped": values[5] = "not a character"; break;
            case "extra value": values.Add(1); break;
            // This entry has the right length and the right types, so only a check of the value
            // itself can reject it.
            default: values[0] = new Vector3(float.NaN, 0f, 0f); break;
        }
        var link = remote.GetComponent<RacerNetworkLink>()!;
        link.OnNetworkSerialize(NetworkStream.ForReading(Entry(values), 0.1f, 2));
        // Movement may take some frames to show, so time passes before the position is compared;
        // an immediate check could miss an entry that was wrongly accepted.
        RunFor(0.2f);
        Assert.Equal(Vector3.Zero, remote.Transform.Position);
        // The state must be all or nothing. In the extra value case the first 14 values are sound,
        // so a link that applied values while reading would already have turned Kit into Pen
        // before it met the fifteenth.
        Assert.Equal(("Kit", CharacterType.Cat, false), (remote.PlayerNickName, remote.CharacterType, remote.IsFacingRight));

        // The same entry undamaged moves it and shows the owner's state.
        link.OnNetworkSerialize(NetworkStream.ForReading(Entry(OwnerEntry(owner)), 0.3f, 2));
        RunFor(0.2f);
        Assert.Equal(new Vector3(6f, 2f, 0f), remote.Transform.Position);
        Assert.Equal(("Pen", CharacterType.Penguin, true), (remote.PlayerNickName, remote.CharacterType, remote.IsFacingRight));
    }

    [Fact]
    public void A_template_with_a_networked_rule_component_and_no_link_fails_when_it_is_built()
    {
        var linkless = new Template("Linkless egg", () =>
        {
            var root = new GameObject("Root");
            // The component sits on a child, so the check has to search below the template's root,
            // and the message has to name the child.
            new GameObject("Egg", root.Transform).AddComponent<GiftController>();
            return root;
        });
        var e = Assert.Throws<InvalidOperationException>(() => linkless.Instantiate());
        Assert.Contains("template 'Linkless egg'", e.Message);
        Assert.Contains("GiftController on 'Egg'", e.Message);
        Assert.Contains("without its link", e.Message);
        // After a frame the root that the failed build had created is gone, so a rejected template
        // leaves no half-made object in the scene.
        Frame();
        Assert.Null(GameObject.Find("Root"));

        // A link for another rule does not count; the right one does.
        var wrongLink = new Template("Wrong link", () =>
        {
            var go = new GameObject("Goal");
            go.AddComponent<GoalLocationController>();
            go.AddComponent<PlayNetworkLink>();
            return go;
        });
        Assert.Throws<InvalidOperationException>(() => wrongLink.Instantiate());
        var racer = new Template("racer", () => RacerTemplates.BuildRacer(Match)).Instantiate();
        Assert.NotNull(racer.GetComponent<RacerNetworkLink>());
    }
}
