/*
 * Pins down the text form of the real-time messages and how the inbox sorts incoming text by the
 * receiver's role. WireForms pairs messages with their exact JSON; the round-trip test writes a
 * message with RealtimeJson, reads it through RealtimeInbox and writes it again. Inputs feeds the
 * inbox malformed, irrelevant and odd but readable texts and expects one of three outcomes:
 * handled, ignored, or dropped with an error. The fuzz test takes the WireForms texts as its
 * seeds, so a new row there also widens the fuzzing. The remaining tests cover lone surrogates,
 * defaults for absent keys, and the ids that tie messages together.
 */
using RozOvudu.Streaming;

namespace RozOvudu.Game.Tests.Streaming;

public class RealtimeProtocolTests
{
    /// <summary>
    /// The 512 milliseconds are the part that matters: the stream-stopped row expects
    /// MillisecondStamp(At512) to give 512, the millisecond part alone and not a time since an
    /// epoch.
    /// </summary>
    private static readonly DateTime At512 = new(2026, 3, 4, 5, 6, 7, 512, DateTimeKind.Utc);

    /// <summary>Each message as its sender builds it, its exact text, and the side that acts on it.</summary>
    public static TheoryData<string, object, string, RealtimeRole> WireForms => new()
    {
        {
            "chat from the chat panel", RealtimeMessages.ChatFromPanel("hi \"all\" ✓", "", "pu-7", 1767000000),
            "{\"type\":22,\"timeStamp\":1767000000,\"isFromUnity\":true,\"data\":{\"commentId\":\"1767000000\",\"message\":\"hi \\\"all\\\" ✓\"," +
            "\"status\":\"HOSTED\",\"userMeta\":{\"userName\":\"Guest\",\"userId\":\"pu-7\",\"profileIcon\":\"\"}}}",
            RealtimeRole.Host
        },
        {
            "unset chat: texts empty, nested records at their defaults", new OrbeloLiveChatMessage(),
            "{\"type\":22,\"timeStamp\":0,\"isFromUnity\":false,\"data\":{\"commentId\":\"\",\"message\":\"\",\"status\":\"HOSTED\"," +
            "\"userMeta\":{\"userName\":\"\",\"userId\":\"\",\"profileIcon\":\"\"}}}",
            RealtimeRole.Viewer
        },
        {
            "hype tap on the second item", RealtimeMessages.HypeTap(1),
            "{\"type\":25,\"timeStamp\":0,\"isFromUnity\":false,\"data\":{\"hypeCount\":{\"X\":0,\"Y\":1,\"A\":0,\"B\":0}}}",
            RealtimeRole.Host
        },
        {
            "game running, to a joining member", RealtimeMessages.GameStatus(true, 4000000000u, new[] { "Nitro", "Turbo", "Rocket" }, 512),
            "{\"type\":30,\"timeStamp\":512,\"data\":{\"gamestatus\":{\"gameStarted\":true,\"hostUserId\":4000000000," +
            "\"xHype\":\"Nitro\",\"yHype\":\"Turbo\",\"aHype\":\"Rocket\",\"bHype\":\"\"}}}",
            RealtimeRole.Viewer
        },
        {
            "game ended: no item names", RealtimeMessages.GameStatus(false, 0, new[] { "Nitro", "Turbo", "Rocket", "Jet" }, 7),
            "{\"type\":30,\"timeStamp\":7,\"data\":{\"gamestatus\":{\"gameStarted\":false,\"hostUserId\":0," +
            "\"xHype\":\"\",\"yHype\":\"\",\"aHype\":\"\",\"bHype\":\"\"}}}",
            RealtimeRole.Viewer
        },
        {
            "host tallies", RealtimeMessages.HypeTallies(new HypeCount { X = 3, Y = 0, A = 12, B = 1 }, 9),
            "{\"type\":101,\"timeStamp\":9,\"data\":{\"hypeCount\":{\"X\":3,\"Y\":0,\"A\":12,\"B\":1}}}",
            RealtimeRole.Viewer
        },
        { "hype reset", RealtimeMessages.Envelope(MessageType.RESET_HYPE_TRAIN), "{\"type\":102,\"timeStamp\":0,\"data\":\"\"}", RealtimeRole.Viewer },
        { "outside stream stop", RealtimeMessages.Envelope(MessageType.STREAMSTOP), "{\"type\":99,\"timeStamp\":0,\"data\":\"\"}", RealtimeRole.Host },
        { "delete comment", new OrbeloDeleteComment { commentId = "1767000000" }, "{\"type\":103,\"commentId\":\"1767000000\"}", RealtimeRole.Host },
        {
            "stream stopped", RealtimeMessages.StreamStopped(RealtimeMessages.MillisecondStamp(At512)),
            "{\"type\":105,\"timeStamp\":512,\"data\":2}", RealtimeRole.Viewer
        },
        {
            "challenge request", RealtimeMessages.ChallengeRequest("u123", "Rider", 512),
            "{\"type\":106,\"timeStamp\":512,\"data\":{\"name\":\"Rider\",\"roomId\":\"u123\",\"userId\":\"u123\",\"challengeId\":\"u123_512\"}}",
            RealtimeRole.Viewer
        },
        {
            "viewer accepts", RealtimeMessages.ChallengeAccept("Fan", "v9", 40),
            "{\"type\":107,\"timeStamp\":40,\"data\":{\"name\":\"Fan\",\"roomId\":\"\",\"userId\":\"v9\",\"challengeId\":\"\"}}",
            RealtimeRole.Host
        },
        {
            "opponent stream live", RealtimeMessages.OpponentStream("chan-2", "s-2", true),
            "{\"type\":110,\"timeStamp\":0,\"data\":{\"channelName\":\"chan-2\",\"streamId\":\"s-2\",\"streamTime\":0,\"isStreaming\":1}}",
            RealtimeRole.Viewer
        },
        {
            "opponent stream ended", RealtimeMessages.OpponentStream("chan-2", "s-2", false),
            "{\"type\":110,\"timeStamp\":0,\"data\":{\"channelName\":\"\",\"streamId\":\"s-2\",\"streamTime\":0,\"isStreaming\":0}}",
            RealtimeRole.Viewer
        },
    };

    /// <summary>
    /// The comparison is by exact text, so key order, escaping and the presence of empty fields are
    /// all part of the contract. A renamed, reordered or added field in a message record fails its
    /// row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireForms))]
    public void MessagesHaveOneWireFormAndReadBackAsTheSameRecord(string name, object message, string expected, RealtimeRole receiver)
    {
        var text = RealtimeJson.Write(message);
        Assert.Equal(expected, text);

        // The receiver column matters because the inbox filters by role: the stream-stopped text
        // is handled for a viewer, while Inputs expects the same type 105 to be ignored for a
        // host.
        var receipt = RealtimeInbox.Receive(receiver, text);
        Assert.True(receipt.outcome == ReceiptOutcome.Handle, $"{name}: {receipt.outcome} {receipt.error}");
        // IsType wants the exact class, so a message read back as a related type fails even if its
        // text would match.
        Assert.IsType(message.GetType(), receipt.message);
        // Writing the received record again shows that no written field was lost or changed on
        // reading, without needing equality on the records.
        Assert.Equal(expected, RealtimeJson.Write(receipt.message!));
    }

    /// <summary>
    /// Dropped stands for text that cannot be read as a message or lacks data its receiver needs,
    /// Ignored for readable text with nothing for that role to act on. Type 25 without data shows
    /// the difference: the host, which takes hype taps, drops it, while a viewer ignores it. For a
    /// viewer, type 22 or 106 without data is ignored and not dropped.
    /// </summary>
    public static TheoryData<string, RealtimeRole, string?, ReceiptOutcome> Inputs()
    {
        // One brace opens with the type and 400 more with the repeated userMeta keys, so 401
        // closing braces balance the text. It is complete JSON and tests the nesting depth, not
        // the cut-off case that has its own row.
        var deep = "{\"type\":22,\"data\":" + string.Concat(Enumerable.Repeat("{\"userMeta\":", 400)) + "1" + new string('}', 401);
        return new TheoryData<string, RealtimeRole, string?, ReceiptOutcome>
        {
            { "not JSON", RealtimeRole.Host, "hello there", ReceiptOutcome.Dropped },
            { "nothing", RealtimeRole.Viewer, "", ReceiptOutcome.Dropped },
            { "null text", RealtimeRole.Viewer, null, ReceiptOutcome.Dropped },
            { "cut off", RealtimeRole.Host, "{\"type\":22,\"data\":{\"commentId\":\"1\"", ReceiptOutcome.Dropped },
            { "an array", RealtimeRole.Viewer, "[{\"type\":105,\"data\":2}]", ReceiptOutcome.Dropped },
            { "a bare number", RealtimeRole.Viewer, "105", ReceiptOutcome.Dropped },
            { "type in quotes", RealtimeRole.Host, "{\"type\":\"22\"}", ReceiptOutcome.Dropped },
            { "type out of range", RealtimeRole.Host, "{\"type\":1e40}", ReceiptOutcome.Dropped },
            { "type with a fraction", RealtimeRole.Viewer, "{\"type\":105.5,\"data\":2}", ReceiptOutcome.Dropped },
            { "record of the wrong shape", RealtimeRole.Host, "{\"type\":22,\"data\":\"hi\"}", ReceiptOutcome.Dropped },
            { "negative real-time uid", RealtimeRole.Viewer, "{\"type\":30,\"data\":{\"gamestatus\":{\"hostUserId\":-1}}}", ReceiptOutcome.Dropped },
            { "nested without end", RealtimeRole.Host, deep, ReceiptOutcome.Dropped },
            { "hype tap without data, host", RealtimeRole.Host, "{\"type\":25}", ReceiptOutcome.Dropped },
            { "hype tap without counts, host", RealtimeRole.Host, "{\"type\":25,\"data\":{}}", ReceiptOutcome.Dropped },
            { "hype tap without data, viewer", RealtimeRole.Viewer, "{\"type\":25,\"data\":null}", ReceiptOutcome.Ignored },
            { "no type at all", RealtimeRole.Viewer, "{}", ReceiptOutcome.Ignored },
            { "plain chat code", RealtimeRole.Host, "{\"type\":0,\"data\":\"x\"}", ReceiptOutcome.Ignored },
            { "poll", RealtimeRole.Viewer, "{\"type\":2}", ReceiptOutcome.Ignored },
            { "hype train enable", RealtimeRole.Viewer, "{\"type\":3}", ReceiptOutcome.Ignored },
            { "unknown code", RealtimeRole.Host, "{\"type\":7777,\"data\":{\"a\":[1,2]}}", ReceiptOutcome.Ignored },
            { "host does not take status", RealtimeRole.Host, "{\"type\":105,\"timeStamp\":1,\"data\":2}", ReceiptOutcome.Ignored },
            { "viewer does not take accepts", RealtimeRole.Viewer, "{\"type\":107,\"data\":{\"userId\":\"v\"}}", ReceiptOutcome.Ignored },
            { "delete without a comment id", RealtimeRole.Host, "{\"type\":103,\"commentId\":\"\"}", ReceiptOutcome.Ignored },
            { "delete without a comment id, viewer", RealtimeRole.Viewer, "{\"type\":103}", ReceiptOutcome.Ignored },
            { "opponent notice without a stream", RealtimeRole.Viewer, "{\"type\":110,\"data\":{\"channelName\":\"c\",\"streamId\":\"\",\"isStreaming\":1}}", ReceiptOutcome.Ignored },
            { "challenge without data", RealtimeRole.Viewer, "{\"type\":106,\"timeStamp\":5}", ReceiptOutcome.Ignored },
            { "chat without data", RealtimeRole.Viewer, "{\"type\":22,\"timeStamp\":5}", ReceiptOutcome.Ignored },
            { "extra keys are skipped", RealtimeRole.Viewer, "{\"type\":105,\"x\":{\"y\":[null]},\"data\":2,\"z\":true}", ReceiptOutcome.Handle },
            { "null texts read as empty", RealtimeRole.Host, "{\"type\":22,\"data\":{\"message\":null,\"userMeta\":null}}", ReceiptOutcome.Handle },
        };
    }

    /// <summary>
    /// An exception from Receive fails the row by itself, so the body only has to check the
    /// outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void BrokenAndHostileTextsAreDroppedOrIgnoredNeverThrown(string name, RealtimeRole role, string? text, ReceiptOutcome expected)
    {
        var receipt = RealtimeInbox.Receive(role, text);
        Assert.True(expected == receipt.outcome, $"{name}: {receipt.outcome} {receipt.error}");
        // The error text marks a drop: it must be filled for Dropped and empty for both Handle and
        // Ignored.
        Assert.Equal(expected == ReceiptOutcome.Dropped, receipt.error.Length > 0);
    }

    /// <summary>
    /// Surrogates reach the reader either as raw characters or as escapes that become characters
    /// only on decoding, and both need the repair, while valid pairs must survive. In the backslash
    /// row the JSON holds an escaped backslash followed by uD800, which reads as six plain
    /// characters, so a repair that looks for the escape without counting backslashes would corrupt
    /// it.
    /// </summary>
    [Theory]
    [InlineData("raw high surrogate", "cut <D83D>", "cut \uFFFD")]
    [InlineData("raw low surrogate", "<DE00> x", "\uFFFD x")]
    [InlineData("escaped lone high", "cut \\uD83D", "cut \uFFFD")]
    [InlineData("escaped low before high", "\\uDE00\\uD83D", "\uFFFD\uFFFD")]
    [InlineData("escaped pair stays", "\\uD83D\\uDE00", "\U0001F600")]
    [InlineData("raw pair stays", "<D83D><DE00>!", "\U0001F600!")]
    [InlineData("escaped backslash then text", "\\\\uD800", "\\uD800")]
    public void ALoneSurrogateInAChatTextBecomesAReplacementCharacterAndTheMessageStillReads(string name, string inJson, string read)
    {
        // Raw surrogates are written <D83D>: a lone one would not survive as a test argument.
        inJson = System.Text.RegularExpressions.Regex.Replace(inJson, "<([0-9A-F]{4})>", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        // The value is spliced in without escaping, so a row's backslashes reach the reader as
        // JSON escapes.
        var text = "{\"type\":22,\"data\":{\"commentId\":\"1\",\"message\":\"" + inJson + "\"}}";
        var receipt = RealtimeInbox.Receive(RealtimeRole.Host, text);
        Assert.True(receipt.outcome == ReceiptOutcome.Handle, $"{name}: {receipt.outcome} {receipt.error}");
        Assert.Equal(read, ((OrbeloLiveChatMessage)receipt.message!).data!.message);
    }

    /// <summary>
    /// A round takes a valid text, applies one to three random edits and hands it to a random role.
    /// An exception from Receive ends the test, which is the main check, and the fixed seed makes a
    /// failing round repeatable.
    /// </summary>
    [Fact]
    public void FuzzedTextsWithSurrogatesAndCutsNeverThrow()
    {
        // Column 2 of a WireForms row is the expected JSON; moving the columns there breaks this
        // cast or picks the wrong value.
        var seeds = WireForms.Select(row => (string)row[2]).ToArray();
        string[] pieces = { "\uD83D", "\uDE00", "\\uD83D", "\\uDE00", "\\uD83D\\uDE00", "\uD83D\uDE00", "\\", "\"", "\\u", "\\uZZZZ", "\0", "\uFFFF" };
        var random = new System.Random(20094);
        int handled = 0;
        for (int n = 0; n < 200_000; n++)
        {
            var text = new System.Text.StringBuilder(seeds[random.Next(seeds.Length)]);
            for (int k = random.Next(1, 4); k > 0; k--)
            {
                // The position may equal the length, which is valid for inserting and truncating
                // but not for removing, hence the bound check in the removal case.
                int at = random.Next(text.Length + 1);
                switch (random.Next(4))
                {
                    case 0: text.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    // The upper bound is exclusive, so this inserts one raw surrogate from D800 to
                    // DFFF, which stands alone unless it lands beside a matching half.
                    case 1: text.Insert(at, (char)random.Next(0xD800, 0xE000)); break;
                    case 2: if (at < text.Length) text.Remove(at, 1); break;
                    // Cuts the text off at the chosen point, down to nothing when that is 0; later
                    // edits of the same round work on the shortened text.
                    default: text.Length = at; break;
                }
            }
            var role = random.Next(2) == 0 ? RealtimeRole.Host : RealtimeRole.Viewer;
            var receipt = RealtimeInbox.Receive(role, text.ToString());
            // Only drops are held to a rule here, because an edited text may rightly end in any of
            // the three outcomes.
            Assert.True(receipt.outcome != ReceiptOutcome.Dropped || receipt.error.Length > 0);
            if (receipt.outcome == ReceiptOutcome.Handle) handled++;
        }
        Assert.True(handled > 0, "the fuzzing never left a message readable; the mutations are too coarse to test anything");
    }

    [Fact]
    public void MissingKeysKeepTheRecordDefaults()
    {
        // An explicit null for commentId reads as an empty string and the absent status as HOSTED,
        // but an absent userMeta stays null once data is given. Code that reads a received chat
        // therefore has to check userMeta before using it.
        var chat = RealtimeInbox.Receive(RealtimeRole.Viewer, "{\"type\":22,\"data\":{\"message\":\"hi\",\"commentId\":null}}").As<OrbeloLiveChatMessage>()!;
        Assert.False(chat.isFromUnity);
        Assert.Equal("hi", chat.data!.message);
        Assert.Equal("", chat.data.commentId);
        Assert.Equal("HOSTED", chat.data.status);
        Assert.Null(chat.data.userMeta);

        // Without data the status reads as STARTED, whereas a stop carries 2, so a sender must
        // write the data out for a stop to be understood.
        var stop = RealtimeInbox.Receive(RealtimeRole.Viewer, "{\"type\":105}").As<RTMStreamStatusContract>()!;
        Assert.Equal(StreamState.STARTED, stop.data);
    }

    [Fact]
    public void CommentsOfOneSecondShareTheirIdAndChallengeFollowUpsRepeatTheRequest()
    {
        // The comment id is the timestamp as text, here 1767000001 for both, so neither the
        // message nor the sender makes it unique.
        var first = RealtimeMessages.ChatFromPanel("a", "Ann", "u1", 1767000001);
        var second = RealtimeMessages.ChatFromPanel("b", "Ann", "u1", 1767000001);
        Assert.Equal(first.data!.commentId, second.data!.commentId);
        Assert.Equal("Ann", first.data.userMeta!.userName);

        var request = RealtimeMessages.ChallengeRequest("u123", "Rider", RealtimeMessages.MillisecondStamp(At512));
        // A follow-up takes the type of its kind but repeats the request's data unchanged,
        // including the challengeId, here u123_512 from the user id and the millisecond stamp.
        foreach (var kind in new[] { MessageType.START_CHALLENGE, MessageType.DISMISS_CHALLENGE })
        {
            var follow = RealtimeMessages.ChallengeFollowUp(kind, request);
            Assert.Equal((int)kind, follow.type);
            Assert.Equal(RealtimeJson.Write(request.data!), RealtimeJson.Write(follow.data!));
        }
        // Accepting does not count as a follow-up: it has its own builder, ChallengeAccept, which
        // names the accepting user and leaves the room and challenge ids empty.
        Assert.Throws<ArgumentOutOfRangeException>(() => RealtimeMessages.ChallengeFollowUp(MessageType.ACCEPT_CHALLENGE, request));
        // Items are numbered 0 to 3 for X, Y, A and B, as HypeTap(1) counting Y shows, so 4 is the
        // first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => RealtimeMessages.HypeTap(4));
        Assert.Equal("rtm_chan-1", RealtimeMessages.ChannelFor("chan-1"));
    }
}
