namespace Chalkline.Game.Platform;

/// <summary>What the player wrote: copied off the form before the send leaves the main thread.</summary>
public sealed record FeedbackMail(string Subject, string Body);

/// <summary>How a send ended. Each failure has its own line for the player.</summary>
public enum SendResult
{
    Sent,
    NotReached,
    NotTrusted,
    LoginRefused,
    NoSecureConnection,
    MessageRefused,
    TimedOut,
    Failed,
}

/// <summary>The result with a log line that names the server and the kind of failure, never the password or the message.</summary>
public sealed record SendOutcome(SendResult Result, string LogLine);

/// <summary>Sends the feedback mail. Called off the main thread; never throws.</summary>
public interface IFeedbackSender
{
    Task<SendOutcome> SendAsync(FeedbackMail mail);
}
