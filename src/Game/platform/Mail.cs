namespace Verdanto.Game;

/// <summary>One plain-text message to one recipient; the sender is the mail service's own.</summary>
public readonly record struct MailLetter(string To, string Subject, string Body);

/// <summary>The mail client: a strict address check and the sending of one plain-text message.</summary>
public interface IMailService
{
    /// <summary>
    /// Whether <paramref name="text"/> is exactly one bare address (local part, at sign, domain):
    /// no display name, angle brackets, comment or white space around it. Never throws.
    /// </summary>
    bool IsBareAddress(string? text);

    /// <summary>
    /// Sends the letter from the configured sender. Completes when the server has taken it; fails
    /// (with a <see cref="MailNotSentException"/> or the client's own error) when it could not.
    /// Bounded in time by the service's own timeout as well as by <paramref name="cancel"/>.
    /// </summary>
    Task SendAsync(MailLetter letter, CancellationToken cancel = default);
}

/// <summary>A letter that was not sent, with a reason fit for the log (never a secret).</summary>
public class MailNotSentException(string reason) : Exception(reason);

/// <summary>A letter that could not even set out: the mail settings are missing, unreadable or unsafe to use.</summary>
public sealed class MailNotSetUpException(string reason) : MailNotSentException(reason);

/// <summary>The mail service in use; the desktop's is SMTP with the settings of the data directory.</summary>
public static class Mail
{
    public static IMailService Service
    {
        get => VerdantoGame.Services.Mail!;
        internal set => VerdantoGame.Services = VerdantoGame.Services with { Mail = value };
    }
}
