/*
 * Plays the server side of SMTP over plain TCP and keeps the letters and login names it receives.
 * The constructor binds a loopback port and starts AcceptLoop in the background, which hands each
 * client to its own Serve task. Serve reads a command line and answers it in a loop, with the
 * login, sender and recipients held per connection. Mood, fixed at construction, decides how a
 * client is treated. The serving tasks fill the two lists while a test reads them, so both are
 * used under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Verdanto.Game.Tests;

/// <summary>How the test server treats a client.</summary>
public enum SmtpServerMood
{
    /// <summary>Takes any login with the expected account and password, and every letter.</summary>
    Willing,
    /// <summary>Refuses every login with 535.</summary>
    RefusesLogin,
    /// <summary>Takes the connection and never says a word.</summary>
    Silent,
    /// <summary>Refuses every login and quotes back, in its refusal, the base64 lines it heard.</summary>
    EchoesLogin,
}

/// <summary>One letter as the server received it.</summary>
public sealed record ReceivedLetter(string LoginAccount, string LoginPassword, string MailFrom, IReadOnlyList<string> RcptTo, string Data);

/// <summary>
/// A small SMTP server on 127.0.0.1 with an ephemeral port, enough for one client at a time:
/// greeting, EHLO with AUTH PLAIN and LOGIN, MAIL, RCPT, DATA (dot-unstuffed), RSET, NOOP, QUIT.
/// It stops with Dispose; every read is bounded by its own timeout, so it never hangs a test.
/// </summary>
public sealed class LoopbackSmtpServer : IDisposable
{
    readonly TcpListener listener;
    /// <summary>
    /// Ends the accept loop and, through linked tokens, the open connections.
    /// </summary>
    readonly CancellationTokenSource stop = new();
    readonly List<ReceivedLetter> letters = new();
    readonly List<string> logins = new();
    readonly Task loop;

    public SmtpServerMood Mood { get; }
    public string Account { get; }
    public string Password { get; }
    public int Port { get; }

    public LoopbackSmtpServer(SmtpServerMood mood = SmtpServerMood.Willing, string account = "", string password = "", bool ipv6 = false)
    {
        // Port 0 lets the system pick a free port, so the real number is known only after Start.
        listener = new TcpListener(ipv6 ? IPAddress.IPv6Loopback : IPAddress.Loopback, 0);
        Mood = mood;
        Account = account;
        Password = password;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started last, so that a client is never served before the mood and the credentials are
        // set.
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Returns a copy made under the lock: it can be walked while a client is being served, but
    /// letters that come later are not in it.
    /// </summary>
    public IReadOnlyList<ReceivedLetter> Letters { get { lock (letters) return letters.ToArray(); } }

    /// <summary>Every account name a client tried to log in with.</summary>
    public IReadOnlyList<string> Logins { get { lock (logins) return logins.ToArray(); } }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends this wait with an exception,
            // which is the normal way out of the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a silent or slow client does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient tcp)
    {
        using var _ = tcp;
        // One limit of 30 seconds covers the whole connection, not each read, and Dispose cuts it
        // short through the link.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(30));
        var ct = timeout.Token;
        try
        {
            if (Mood == SmtpServerMood.Silent)
            {
                // Holds the connection open without a greeting. The wait ends only by
                // cancellation, which throws into the catch below.
                await Task.Delay(Timeout.Infinite, ct);
                return;
            }
            var stream = tcp.GetStream();
            var reader = new StreamReader(stream, Encoding.UTF8);
            // SMTP lines end in CRLF. Without AutoFlush a reply would sit in the buffer while the
            // client waits for it, and the encoding is made without a byte order mark so that none
            // precedes the greeting.
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\r\n", AutoFlush = true };
            async Task Say(string line) => await writer.WriteLineAsync(line.AsMemory(), ct);
            // A null line means the client has closed its side; the exception leaves the command
            // loop.
            async Task<string> Hear() => await reader.ReadLineAsync(ct) ?? throw new EndOfStreamException();

            await Say("220 loopback ESMTP ready");
            string account = "", password = "", from = "";
            bool loggedIn = false;
            var rcpt = new List<string>();
            while (true)
            {
                var line = await Hear();
                // "rcpt TO:<x>" gives the verb "RCPT" and the argument "TO:<x>"; a bare "QUIT"
                // gives an empty argument.
                var verb = line.Split(' ', 2)[0].ToUpperInvariant();
                var arg = line.Length > verb.Length ? line[(verb.Length + 1)..] : "";
                switch (verb)
                {
                    case "EHLO":
                        // A hyphen after the code says that more lines follow; the space in the
                        // last one ends the reply.
                        await Say("250-loopback");
                        await Say("250-AUTH PLAIN LOGIN");
                        await Say("250 8BITMIME");
                        break;
                    case "HELO":
                        await Say("250 loopback");
                        break;
                    case "AUTH":
                    {
                        var parts = arg.Split(' ', 2);
                        var mech = parts[0].ToUpperInvariant();
                        // Keeps the base64 lines just as they were sent, for the mood that quotes
                        // them back.
                        var heard = new List<string>();
                        if (parts.Length > 1) heard.Add(parts[1]);
                        if (mech == "PLAIN")
                        {
                            var initial = parts.Length > 1 ? parts[1] : null;
                            // PLAIN may carry its data on the AUTH line itself; if not, an empty
                            // challenge asks for it.
                            if (initial is null) { await Say("334 "); initial = await Hear(); heard.Add(initial); }
                            // The decoded text is identity, NUL, account, NUL, password, so the
                            // parts used are 1 and 2. Bad base64 or too few parts throws and ends
                            // the connection.
                            var fields = Encoding.UTF8.GetString(Convert.FromBase64String(initial)).Split('\0');
                            account = fields[1];
                            password = fields[2];
                        }
                        else if (mech == "LOGIN")
                        {
                            string user;
                            if (parts.Length > 1) user = parts[1];
                            else { await Say("334 VXNlcm5hbWU6"); user = await Hear(); heard.Add(user); }
                            // The password has its own step even when the account came on the AUTH
                            // line.
                            await Say("334 UGFzc3dvcmQ6");
                            account = Encoding.UTF8.GetString(Convert.FromBase64String(user));
                            var secretLine = await Hear();
                            heard.Add(secretLine);
                            password = Encoding.UTF8.GetString(Convert.FromBase64String(secretLine));
                        }
                        else { await Say("504 unknown mechanism"); break; }
                        // Noted before the verdict, so refused logins are listed too. An unknown
                        // mechanism has already left the switch and is not.
                        lock (logins) logins.Add(account);
                        // Set anew by each attempt, so a failed login after a good one takes the
                        // permission to send away again.
                        loggedIn = Mood == SmtpServerMood.Willing && account == Account && password == Password;
                        if (Mood == SmtpServerMood.EchoesLogin) await Say("535 5.7.8 login refused for " + string.Join(" ", heard));
                        else await Say(loggedIn ? "235 2.7.0 welcome" : "535 5.7.8 login refused");
                        break;
                    }
                    case "MAIL":
                        if (!loggedIn) { await Say("530 5.7.0 log in first"); break; }
                        from = Between(arg, '<', '>');
                        // A new sender starts a new envelope; without this, the recipients of the
                        // previous letter would carry over.
                        rcpt.Clear();
                        await Say("250 2.1.0 ok");
                        break;
                    case "RCPT":
                        rcpt.Add(Between(arg, '<', '>'));
                        await Say("250 2.1.5 ok");
                        break;
                    case "DATA":
                    {
                        await Say("354 go ahead");
                        var data = new StringBuilder();
                        // A lone dot ends the letter. Senders double a leading dot, so "..x" is
                        // stored as ".x", and each line gets its CRLF back.
                        for (var l = await Hear(); l != "."; l = await Hear())
                            data.Append(l.StartsWith('.') ? l[1..] : l).Append("\r\n");
                        // The recipients are copied because the next MAIL clears the list. The
                        // letter is stored before the reply, so a client that has read the 250
                        // will find it in Letters.
                        lock (letters) letters.Add(new ReceivedLetter(account, password, from, rcpt.ToArray(), data.ToString()));
                        await Say("250 2.0.0 queued");
                        break;
                    }
                    case "RSET":
                    case "NOOP":
                        await Say("250 ok");
                        break;
                    case "QUIT":
                        await Say("221 bye");
                        return;
                    default:
                        await Say("502 not here");
                        break;
                }
            }
        }
        catch (Exception)
        {
            // The client went away or the test ended: this connection is done.
        }
    }

    /// <summary>
    /// Takes the text from the first opening to the last closing mark: "FROM:&lt;x&gt; SIZE=9"
    /// gives "x" and "FROM:&lt;&gt;" gives an empty text. Without such a pair the whole argument
    /// comes back.
    /// </summary>
    static string Between(string s, char open, char close)
    {
        int a = s.IndexOf(open), b = s.LastIndexOf(close);
        return a >= 0 && b > a ? s[(a + 1)..b] : s;
    }

    public void Dispose()
    {
        // Cancelling first lets the accept loop finish within the bounded wait; the token source
        // goes last because the loop still reads it until then.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
