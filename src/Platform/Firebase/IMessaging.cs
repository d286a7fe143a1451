/*
 * Defines push messaging as two events, one for registration tokens and one for messages, with the
 * argument types that carry them. The desktop version discards subscriptions, while the fake keeps
 * its handlers and calls them synchronously when a test raises something.
 */
namespace Erasewise.Platform.Firebase;

/// <summary>Firebase Cloud Messaging: the registration token and incoming messages.</summary>
public interface IMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;

    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(FirebaseMessage message) => Message = message;

    public FirebaseMessage Message { get; }
}

public sealed record FirebaseMessage(string From, IReadOnlyDictionary<string, string> Data);

/// <summary>The desktop has no push service: nothing is ever received.</summary>
public sealed class DesktopMessaging : IMessaging
{
    /// <summary>
    /// Empty accessors accept a handler and store nothing, so subscribing works as usual but keeps
    /// no reference to the subscriber.
    /// </summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
}

/// <summary>Test messaging: the test raises tokens and messages.</summary>
public sealed class FakeMessaging : IMessaging
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>
    /// The invocation list is null without subscribers, hence the 0; a handler added twice counts
    /// as two.
    /// </summary>
    public int TokenHandlers => TokenReceived?.GetInvocationList().Length ?? 0;

    public int MessageHandlers => MessageReceived?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Does nothing when no handler is subscribed; the token is not kept for later subscribers.
    /// </summary>
    public void RaiseToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void RaiseMessage(FirebaseMessage message) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
}
