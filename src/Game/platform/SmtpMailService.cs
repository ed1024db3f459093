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

    /// <summary>The mail standard's limits, in bytes: the local part 64, the domain 255, the whole address 254.</summary>
    public const int MaxLocalPart = 64, MaxDomain = 255, MaxAddress = 254;

    static bool WithinLimits(string text)
    {
        int at = text.LastIndexOf('@');
        var utf8 = System.Text.Encoding.UTF8;
        return utf8.GetByteCount(text) <= MaxAddress
            && utf8.GetByteCount(text.AsSpan(0, at)) <= MaxLocalPart
            && utf8.GetByteCount(text.AsSpan(at + 1)) <= MaxDomain;
    }

    /// <summary>White space of any kind (a no-break space too), control and format characters (a zero-width space, a bidi override).</summary>
    static bool Invisible(char c) =>
        char.IsWhiteSpace(c) || Verdanto.Engine.PrintableText.IsUnprintable(c)
        || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.SpaceSeparator
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    /// <summary>
    /// Accepted only when the parser takes the text and the bare address it yields is the text,
    /// character for character. Any error of the parser is a rejection.
    /// </summary>
    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('@')) return false;
        if (!WithinLimits(text) || text.Any(Invisible)) return false;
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
        try
        {
            await client.AuthenticateAsync(s.Account, s.Password, deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not (OperationCanceledException or TimeoutException))
        {
            // What a server says back to a login may quote the login itself (the account and the
            // password, in base64); none of its words go into the reason.
            throw new MailNotSentException(LoginRefusal(e, s));
        }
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

    static string LoginRefusal(Exception e, MailSettings s)
    {
        var code = (e as SmtpCommandException ?? e.InnerException as SmtpCommandException)?.StatusCode;
        var codeText = code is null ? "" : $" ({(int)code})";
        return e switch
        {
            AuthenticationException or SmtpCommandException => $"the mail server refused the login of {s.Account}{codeText}",
            NotSupportedException => $"the mail server at {s.Host}:{s.Port} does not offer a way to log in that the game knows",
            SslHandshakeException => $"no secure connection to {s.Host}:{s.Port} for the login",
            _ => $"the login at {s.Host}:{s.Port} broke off ({e.GetType().Name})",
        };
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
    static string Scrub(string text, string password)
    {
        if (password.Length == 0) return text;
        text = text.Replace(password, "***", StringComparison.Ordinal);
        var b64 = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(password));
        return text.Replace(b64.TrimEnd('='), "***", StringComparison.Ordinal);
    }
}
