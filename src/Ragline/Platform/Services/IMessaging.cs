namespace Ragline.Platform.Services;

/// <summary>Push messaging: the service tells the game its registration token and hands it the messages it receives.</summary>
public interface IMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;

    /// <summary>A secret of the player's device: never written to a log or a file.</summary>
    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(string from, string body)
    {
        From = from;
        Body = body;
    }

    /// <summary>The sender as the service reports it; not to be trusted (any length, any characters).</summary>
    public string From { get; }

    public string Body { get; }
}
