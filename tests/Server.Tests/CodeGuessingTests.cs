/*
 * Tests the limits on joining rooms: the waits that make guessing room codes slow, and the number
 * of places in a room. The first tests call JoinGuard directly with a clock they advance
 * themselves. The later ones send messages through CoreFixture and read the server's answers from
 * its fake transport. JoinGuard keeps a count per connection in a Record that the caller holds,
 * and another per address in the guard, so the same guard must serve all guesses.
 */
using System.Net;
using Network;

namespace Server.Tests;

/// <summary>Private room codes are three digits; wrong guesses cost a growing wait per connection and per address.</summary>
public class CodeGuessingTests
{
    private static readonly IPAddress s_home = IPAddress.Parse("10.0.0.1");

    [Fact]
    public void After_the_free_guesses_each_wrong_one_doubles_the_wait_up_to_a_minute()
    {
        var guard = new JoinGuard();
        var connection = new JoinGuard.Record();
        double now = 0;
        var waits = new List<double>();
        for (int guess = 0; guess < 10; guess++)
        {
            // Moves the clock by exactly the wait that is due, so each guess happens at the first
            // moment it is allowed.
            now += guard.WaitBeforeGuess(connection, s_home, now);
            guard.WrongGuess(connection, s_home, now);
            waits.Add(guard.WaitBeforeGuess(connection, s_home, now));
        }
        // Three wrong guesses are free. The fourth costs 1 second and each later one doubles that
        // up to 32, after which 64 is cut to 60.
        Assert.Equal(new double[] { 0, 0, 0, 1, 2, 4, 8, 16, 32, 60 }, waits);

        // A right code clears the connection's count (not the address's).
        guard.RightGuess(connection);
        Assert.Equal(0, connection.WrongGuesses);
    }

    [Fact]
    public void The_address_counts_across_connections_and_other_addresses_are_untouched()
    {
        var guard = new JoinGuard();
        double now = 0;
        // A fresh Record for each guess keeps every connection's own count at one, so only the
        // count of the address can cause a wait. The limit is inclusive: using up the free guesses
        // costs nothing, and the next one costs a second.
        for (int i = 0; i < JoinGuard.FREE_GUESSES_PER_ADDRESS; i++)
            guard.WrongGuess(new JoinGuard.Record(), s_home, now);
        Assert.Equal(0, guard.WaitBeforeGuess(new JoinGuard.Record(), s_home, now));
        guard.WrongGuess(new JoinGuard.Record(), s_home, now);
        Assert.Equal(1, guard.WaitBeforeGuess(new JoinGuard.Record(), s_home, now));
        Assert.Equal(0, guard.WaitBeforeGuess(new JoinGuard.Record(), IPAddress.Parse("10.0.0.2"), now));
    }

    [Fact]
    public void Walking_every_code_from_one_address_takes_more_than_half_a_day()
    {
        // The guesser opens a fresh connection for every guess and waits exactly as long as it must.
        var guard = new JoinGuard();
        double now = 0;
        for (int code = 0; code < 1000; code++)
        {
            var connection = new JoinGuard.Record();
            now += guard.WaitBeforeGuess(connection, s_home, now);
            guard.WrongGuess(connection, s_home, now);
        }
        // Twelve hours are 43,200 seconds, which is 720 full waits of a minute, so the walk passes
        // only if most of the 1000 guesses wait that long.
        Assert.True(now > 12 * 3600, $"all codes walked in {now / 3600:F1} h");
    }

    private static (CoreFixture F, Room Room) RoomWithCode(string code)
    {
        var f = new CoreFixture();
        f.Connect(1, "Host");
        f.Send(1, new CreateRoomMessage(code, 4, false, true, true, new PropertyTable(), new PropertyTable()));
        return (f, f.Core.Rooms[code]);
    }

    /// <summary>
    /// Decodes the newest failure sent to this client. The first byte is the message type, which
    /// the message's own Read does not expect, so it is skipped.
    /// </summary>
    private static RoomRequestFailedMessage LastFailure(CoreFixture f, int client)
    {
        var failed = f.Transport.Sent.Last(m => m.ClientId == client && m.Type == MessageType.RoomRequestFailed);
        var r = new WireReader(failed.Data.AsSpan(1));
        return RoomRequestFailedMessage.Read(ref r);
    }

    [Fact]
    public void A_connection_walking_the_codes_is_made_to_wait_and_even_the_right_code_waits_with_it()
    {
        var (f, room) = RoomWithCode("537");
        f.Connect(2, "Guesser", "10.0.0.7");
        // Tries 000 to 003, one more than the free guesses. The last is still looked up and
        // answered with RoomNotFound, because the wait it causes applies only to the next attempt.
        for (int code = 0; code < JoinGuard.FREE_GUESSES_PER_CONNECTION + 1; code++)
            f.Join(2, $"{code:D3}");
        Assert.Equal(RoomErrorCode.RoomNotFound, LastFailure(f, 2).Code);

        f.Join(2, "537");
        var refused = LastFailure(f, 2);
        Assert.Equal(RoomErrorCode.TooManyAttempts, refused.Code);
        Assert.Contains("try again in 1 s", refused.Message);
        Assert.Single(room.Players);
        Assert.Equal(1, f.Core.Metrics.CodeGuessesRefused);

        // One second is enough, which shows that the refused attempt did not count as another
        // wrong guess. Had it counted, the wait would have grown to 2 seconds.
        f.Now += 1;
        f.Join(2, "537");
        Assert.Equal(2, room.Players.Count);
    }
}

/// <summary>Rooms hold at most the operator's maximum (the game's four by default); other sizes are refused.</summary>
public class RoomSizeTests
{
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(4, 1, 1)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 5, -1)]
    [InlineData(4, 16, -1)]
    [InlineData(4, 255, -1)]
    [InlineData(6, 6, 6)]
    [InlineData(6, 7, -1)]
    public void A_room_gets_the_size_asked_within_the_cap_and_zero_means_the_cap(int cap, int asked, int expected)
    {
        var f = new CoreFixture(new ServerSettings { MaxPlayersPerRoom = cap });
        f.Connect(1, "Host");
        f.Send(1, new CreateRoomMessage("R", asked, true, true, true, new PropertyTable(), new PropertyTable()));
        // A negative expectation marks a size that must be refused. It is not reduced to the cap,
        // and no room may be left behind.
        if (expected < 0)
        {
            Assert.Empty(f.Core.Rooms);
            var failed = f.Transport.Sent.Single(m => m.Type == MessageType.RoomRequestFailed);
            var r = new WireReader(failed.Data.AsSpan(1));
            var message = RoomRequestFailedMessage.Read(ref r);
            Assert.Equal((RoomRequest.Create, RoomErrorCode.InvalidRequest), (message.Request, message.Code));
            Assert.Contains($"at most {cap}", message.Message);
        }
        else
        {
            Assert.Equal(expected, f.Core.Rooms["R"].MaxPlayers);
        }
    }

    [Fact]
    public void Random_joins_never_fill_a_room_past_its_places()
    {
        var f = new CoreFixture();
        f.Connect(1, "Host");
        f.Send(1, new CreateRoomMessage("R", 0, true, true, true, new PropertyTable(), new PropertyTable()));
        for (int client = 2; client <= 8; client++)
        {
            f.Connect(client, $"P{client}");
            f.Send(client, new JoinRandomRoomMessage(new PropertyTable()));
        }
        // The host and clients 2 to 4 take the four places, so clients 5 to 8 each get a failure,
        // which makes the four counted below.
        Assert.Equal(ProtocolLimits.DEFAULT_MAX_PLAYERS, f.Core.Rooms["R"].Players.Count);
        Assert.Equal(4, f.Transport.Sent.Count(m => m.Type == MessageType.RoomRequestFailed));
    }
}
