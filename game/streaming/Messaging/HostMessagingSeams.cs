namespace RozOvudu.Streaming;

/// <summary>One comment of the web chat page, in both directions.</summary>
[Serializable]
public class WebChatComponent
{
    public string avatar = "";
    public string name = "";
    public string text = "";
    public string userId = "";
}

/// <summary>One challenge event of the web chat page, in both directions.</summary>
[Serializable]
public class WebChallengeComponent
{
    public int type;
    public string challengeId = "";
    public string acceptedId = "";
    public string roomId = "";
    public string streamerId = "";
    public string userId = "";
    public string userName = "";
    public string name = "";
}

/// <summary>The web chat page as the host uses it: comments and challenge events pushed into the page.</summary>
public interface IHostChatPageBridge
{
    void sendMessage(OrbeloLiveChatMessage message);
    void SendChallengeMessage(string challengeId, string acceptedId, string roomId, string streamerId, int type, string streamerName);
}
