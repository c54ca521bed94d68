using Ragline.Platform.Services;

namespace Ragline.Services;

/// <summary>
/// The push-messaging stand-in: no server sends anything, so it raises a notification only when a test injects
/// one or the setting <see cref="ServiceSettings.InjectedMessageSender"/> names a sender, whose one message is
/// delivered to the first listener. Notifications are raised on the injecting thread, as a real service raises
/// them on a thread of its own.
/// </summary>
public sealed class LocalMessaging : IMessaging
{
    private string? startupSender;
    private EventHandler<MessageReceivedEventArgs>? messageReceived;

    public LocalMessaging(string? startupSender = null) => this.startupSender = startupSender;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            messageReceived += value;
            if (startupSender == null) return;
            string from = startupSender;
            startupSender = null;
            InjectMessage(from, "a message injected by the settings");
        }
        remove => messageReceived -= value;
    }

    public void InjectToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void InjectMessage(string from, string body = "") => messageReceived?.Invoke(this, new MessageReceivedEventArgs(from, body));
}
