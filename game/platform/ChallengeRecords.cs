namespace RozOvudu.Platform;

public enum RavidoChallengeType
{
    COMMUNITY = 0,
    ESPORTS = 1,
    STREAMER = 2,
}

/// <summary>One side of a challenge.</summary>
[Serializable]
public class RavidoChallengeUser
{
    public string? userName;
    public string? userId;
    public int score;
    /// <summary>The side is played by the game, not by a person.</summary>
    public bool isBot;
}

/// <summary>A ride of the player against another player, whichever feature started it; always two sides.</summary>
[Serializable]
public class RavidoChallengeInfo
{
    public string? roomId;
    public RavidoChallengeType type;
    public RavidoChallengeUser[]? user;
}

/// <summary>
/// The streamer-challenge intent a link or a page carries: the challenged player (userId,
/// userName), the streamer who challenges (streamerId, streamerName) and the room.
/// </summary>
[Serializable]
public class VCStreamerUser
{
    public string? userId;
    public string? userName;
    public string? roomId;
    public string? streamerId;
    public string? streamerName;
    public string? acceptedId;

    /// <summary>The challenge this intent stands for: the streamer on side 0, the challenged player on side 1.</summary>
    public RavidoChallengeInfo ToChallenge() => new()
    {
        type = RavidoChallengeType.STREAMER,
        roomId = roomId,
        user = new[]
        {
            new RavidoChallengeUser { userName = streamerName, userId = streamerId, isBot = false },
            new RavidoChallengeUser { userName = userName, userId = userId, isBot = false },
        },
    };
}
