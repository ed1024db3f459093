using System.Net;
using System.Net.Sockets;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using MimeKit.Text;

namespace Verdanto.Game;

/// <summary>The address check of the mail client: one bare address, as the message format defines it.</summary>
public static class BareAddress
{
    /// <summary>The parser at its strictest: no address without a domain, no bare commas.</summary>
    internal static readonly ParserOptions Strict = MakeStrict();

    static ParserOptions MakeStrict()
    {
        var o = ParserOptions.Default.Clone();
        o.AddressParserComplianceMode = RfcComplianceMode.Strict;
        o.AllowAddressesWithoutDomain = false;
        o.AllowUnquotedCommasInAddresses = false;
        return o;
    }

    /// <summary>
    /// Accepted only when the parser takes the text and the bare address it yields is the text,
    /// character for character. Any error of the parser is a rejection.
    /// </summary>
    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('@')) return false;
        try
        {
            return MailboxAddress.TryParse(Strict, text, out var mailbox)
                && string.Equals(mailbox.Address, text, StringComparison.Ordinal);
        }
        catch (Exception)
        {
            return false;
        }
    }
}

/// <summary>
/// Recipe mail over SMTP with MailKit. Each letter reads the settings afresh, connects, logs in with
/// the configured account, sends and says goodbye; the whole exchange is bounded by the settings'
/// timeout. Every failure comes out as a <see cref="MailNotSentException"/> whose reason never holds
/// the password.
/// </summary>
public sealed class SmtpMailService(Func<MailSettings> settings) : IMailService
{
    public bool IsBareAddress(string? text) => BareAddress.IsValid(text);

    public async Task SendAsync(MailLetter letter, CancellationToken cancel = default)
    {
        MailSettings s;
        try { s = settings(); }
        catch (MailNotSetUpException) { throw; }
        catch (MailNotSentException e) { throw new MailNotSetUpException(e.Message); }
        catch (Exception e) { throw new MailNotSetUpException($"the mail settings could not be read ({e.GetType().Name})"); }
        try
        {
            await Exchange(s, letter, cancel).ConfigureAwait(false);
        }
        catch (MailNotSentException) { throw; }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { throw; }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            throw new MailNotSentException($"the mail server {s.Host}:{s.Port} did not answer within {s.TimeoutSeconds:0.##} s");
        }
        catch (Exception e)
        {
            throw new MailNotSentException(Scrub(Describe(e, s), s.Password));
        }
    }

    static async Task Exchange(MailSettings s, MailLetter letter, CancellationToken cancel)
    {
        if (!BareAddress.IsValid(letter.To)) throw new MailNotSentException("the recipient is not a plain e-mail address");
        if (!s.UseTls && !IsLoopback(s.Host))
            throw new MailNotSetUpException($"TLS is off and {s.Host} is not this machine; the mail password is only sent over TLS");

        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(BareAddress.Strict, s.Sender));
        message.To.Add(MailboxAddress.Parse(BareAddress.Strict, letter.To));
        message.Subject = letter.Subject;
        message.Body = new TextPart(TextFormat.Plain) { Text = letter.Body };

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(TimeSpan.FromSeconds(s.TimeoutSeconds));
        using var client = new SmtpClient { Timeout = (int)Math.Ceiling(s.TimeoutSeconds * 1000) };
        var security = !s.UseTls ? SecureSocketOptions.None : s.Port == 465 ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
        await client.ConnectAsync(s.Host, s.Port, security, deadline.Token).ConfigureAwait(false);
        await client.AuthenticateAsync(s.Account, s.Password, deadline.Token).ConfigureAwait(false);
        await client.SendAsync(message, deadline.Token).ConfigureAwait(false);
        try
        {
            await client.DisconnectAsync(true, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The server has taken the letter; a goodbye that goes wrong changes nothing.
        }
    }

    static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    static string Describe(Exception e, MailSettings s) => e switch
    {
        AuthenticationException => $"the mail server refused the login of {s.Account} ({e.Message})",
        SmtpCommandException c => $"the mail server refused the letter ({(int)c.StatusCode} {c.Message})",
        SmtpProtocolException => $"the mail server broke off the exchange ({e.Message})",
        SocketException => $"the mail server {s.Host}:{s.Port} could not be reached ({e.Message})",
        SslHandshakeException => $"no secure connection to {s.Host}:{s.Port} ({e.Message})",
        ServiceNotConnectedException or IOException => $"the connection to {s.Host}:{s.Port} was lost ({e.Message})",
        NotSupportedException => $"the mail server at {s.Host}:{s.Port} does not offer what the login needs ({e.Message})",
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    /// <summary>Belt and braces: a server's reply that echoes the password does not reach the log.</summary>
    static string Scrub(string text, string password) =>
        password.Length == 0 ? text : text.Replace(password, "***", StringComparison.Ordinal);
}
