/*
 * Drives the real mail settings loader, mail service and address check with hostile or borderline
 * input. The sending tests start an SMTP server on the loopback address, feed its port through a
 * dictionary that stands in for the environment, and then read back what the server saw. The
 * address tests call the validator directly. The last test goes through the recipe book of a
 * launched game, with a mail service that holds its letters, so the moment at which a send is
 * still under way can be kept open as long as needed.
 */
using System.Text;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>
/// The mail's edges: no form of the password in the log even when the server quotes the login,
/// settings that would inject commands, a bracketed IPv6 host, addresses with invisible characters
/// or past the standard's lengths, and one letter per page on its way at a time.
/// </summary>
public class MailHardeningTests
{
    /// <summary>
    /// Sender and account differ on purpose, so a message that names the account can't pass by
    /// showing the sender's address.
    /// </summary>
    const string Sender = "kitchen@verdanto.test";
    const string Account = "book-account";
    const string Secret = "s3cret-Pa55-word";

    /// <summary>
    /// A complete set of settings that loads as it stands; a test changes one entry and knows that
    /// a refusal comes from that entry. TLS is off because the loopback server is spoken to in
    /// clear text.
    /// </summary>
    static Dictionary<string, string> Env(string host, int port) => new()
    {
        ["VERDANTO_MAIL_HOST"] = host,
        ["VERDANTO_MAIL_PORT"] = port.ToString(),
        ["VERDANTO_MAIL_TLS"] = "off",
        ["VERDANTO_MAIL_SENDER"] = Sender,
        ["VERDANTO_MAIL_ACCOUNT"] = Account,
        ["VERDANTO_MAIL_PASSWORD"] = Secret,
        ["VERDANTO_MAIL_TIMEOUT"] = "5",
    };

    /// <summary>
    /// Encodes UTF-8 bytes, so the NUL separators of the PLAIN string are kept as single zero
    /// bytes.
    /// </summary>
    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>Every way the login travels: the password, the PLAIN string, each base64 form.</summary>
    static readonly string[] Credentials = [Secret, B64(Secret), B64("\0" + Account + "\0" + Secret), B64(Account + "\0" + Account + "\0" + Secret)];

    /// <summary>
    /// The refusal text comes from the server, so it can carry the login in whichever form it was
    /// sent. The reason is compared with each form in Credentials, with and without base64 and with
    /// an empty or a filled first PLAIN field.
    /// </summary>
    [Fact]
    public void A_server_that_quotes_the_login_in_its_refusal_never_gets_it_into_the_reason()
    {
        using var server = new LoopbackSmtpServer(SmtpServerMood.EchoesLogin, Account, Secret);
        var env = Env("127.0.0.1", server.Port);
        // Settings are read through a delegate with a lookup over the dictionary, so the process's
        // real environment variables are not consulted by this lookup and parallel tests can't
        // disturb each other through it.
        var service = new SmtpMailService(() => MailSettings.Load(Path.GetTempPath(), k => env.GetValueOrDefault(k)));
        // GetAwaiter().GetResult() rethrows the exception itself, where Wait() would wrap it in an
        // AggregateException and the type check would fail.
        var e = Assert.Throws<MailNotSentException>(() => service.SendAsync(new MailLetter("cook@verdanto.test", "s", "b")).GetAwaiter().GetResult());
        Assert.NotEmpty(server.Logins); // the login was tried, and quoted back
        Assert.StartsWith($"the mail server refused the login of {Account}", e.Message);
        foreach (var c in Credentials) Assert.DoesNotContain(c, e.Message);
        // The server's own wording must be absent too, so blanking only the password inside a
        // quoted reply would not be enough.
        Assert.DoesNotContain("login refused for", e.Message);
    }

    /// <summary>
    /// Expected texts use doubled backslashes: the message must hold a visible backslash and
    /// letters, such as \r, in place of the character itself. A null expectation marks the row that
    /// has to load. U+202E is a direction mark, not a control code, yet it is refused with the same
    /// words.
    /// </summary>
    [Theory]
    [InlineData("VERDANTO_MAIL_HOST", "smtp.verdanto.test\r\nRCPT TO:<x@y.z>", "mail setting Host has control characters: 'smtp.verdanto.test\\r\\nRCPT TO:<x@y.z>'")]
    [InlineData("VERDANTO_MAIL_SENDER", "kitchen@verdanto.test\u0000", "mail setting Sender has control characters: 'kitchen@verdanto.test\\u0000'")]
    [InlineData("VERDANTO_MAIL_ACCOUNT", "book\u001b[2J", "mail setting Account has control characters: 'book\\u001B[2J'")]
    [InlineData("VERDANTO_MAIL_PORT", "25\n", null)]
    [InlineData("VERDANTO_MAIL_HOST", "smtp\u202E.test", "mail setting Host has control characters: 'smtp\\u202E.test'")]
    public void Settings_with_control_characters_are_refused_with_them_shown_escaped(string variable, string value, string? expected)
    {
        // Port 25 is never connected to, since this test only loads the settings.
        var env = Env("127.0.0.1", 25);
        env[variable] = value;
        if (expected is null)
        {
            // Surrounding white space (a trailing line break from a file) is trimmed, as before.
            Assert.Equal(25, MailSettings.Load(Path.GetTempPath(), k => env.GetValueOrDefault(k)).Port);
            return;
        }
        var e = Assert.Throws<MailNotSentException>(() => MailSettings.Load(Path.GetTempPath(), k => env.GetValueOrDefault(k)));
        Assert.Equal(expected, e.Message);
        // The message is checked as a whole, so an unprintable character anywhere in it fails, not
        // only in the quoted value.
        Assert.False(PrintableText.HasUnprintable(e.Message));
    }

    /// <summary>
    /// Brackets belong to the way an IPv6 address is written beside a port, not to the address;
    /// they have to be gone before the host is used to connect.
    /// </summary>
    [Fact]
    public async Task A_bracketed_ipv6_host_is_used_as_the_address_and_counts_as_this_machine()
    {
        using var server = new LoopbackSmtpServer(SmtpServerMood.Willing, Account, Secret, ipv6: true);
        var env = Env("[::1]", server.Port);
        var settings = MailSettings.Load(Path.GetTempPath(), k => env.GetValueOrDefault(k));
        Assert.Equal("::1", settings.Host);
        // Delivery with TLS off shows that ::1 is handled as a local host as well as parsed.
        await new SmtpMailService(() => settings).SendAsync(new MailLetter("cook@verdanto.test", "s", "b"));
        // The nested Single calls demand exactly one letter with exactly one recipient.
        Assert.Equal("cook@verdanto.test", Assert.Single(Assert.Single(server.Letters).RcptTo));
    }

    /// <summary>
    /// The characters sit at the start, in the name, in the domain and at the end. The row ending
    /// in U+2028 also fails a validator that trims first, because .NET counts that character as
    /// white space.
    /// </summary>
    [Theory]
    [InlineData("cook\u00A0@verdanto.test", false)]
    [InlineData("cook@verdanto\u200B.test", false)]
    [InlineData("\u202Ecook@verdanto.test", false)]
    [InlineData("cook@verdanto.test\u2028", false)]
    [InlineData("co\uFEFFok@verdanto.test", false)]
    [InlineData("coo\u3000k@verdanto.test", false)]
    public void Invisible_characters_make_an_address_wrong(string text, bool accepted) =>
        Assert.Equal(accepted, BareAddress.IsValid(text));

    /// <summary>
    /// Builds addresses just inside and just past two limits: 64 characters before the @ and 254 in
    /// total. For example 64 + 1 + 189 = 254 is accepted, while a domain of 190 makes 255 and is
    /// not.
    /// </summary>
    public static TheoryData<string, bool> Lengths()
    {
        string Domain(int length)
        {
            // Labels of at most 63 characters, joined by dots, ending in ".test".
            var b = new StringBuilder();
            // Five characters are kept back for ".test". For 189 the target is 184: three labels
            // of 60 with their dots reach 182, then a dot and one letter fill it up.
            while (b.Length < length - 5)
            {
                if (b.Length > 0) b.Append('.');
                b.Append(new string('d', Math.Min(60, length - 5 - b.Length - (b.Length > 0 ? 0 : 0))));
            }
            // When the last dot leaves no room for a letter it is trimmed, since an empty label
            // would make the address wrong for a reason other than its length. The domain is then
            // one shorter than asked.
            var d = b.ToString().TrimEnd('.');
            return d[..Math.Min(d.Length, length - 5)].TrimEnd('.') + ".test";
        }
        var local64 = new string('l', 64);
        var d189 = Domain(189);
        return new()
        {
            { local64 + "@verdanto.test", true },
            { new string('l', 65) + "@verdanto.test", false },
            { local64 + "@" + d189, local64.Length + 1 + d189.Length <= 254 },
            { local64 + "@" + Domain(190), false },
            { "cook@" + Domain(249), true },
            { "cook@" + Domain(250), false },
        };
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Addresses_past_the_standard_lengths_are_wrong(string text, bool accepted)
    {
        var local = text[..text.IndexOf('@')];
        // Works the answer out again from the limits, so a slip in the table's arithmetic fails
        // here and isn't blamed on the validator.
        bool within = local.Length <= 64 && text.Length <= 254;
        Assert.Equal(within, accepted); // the table says what the limits say
        Assert.Equal(accepted, BareAddress.IsValid(text));
    }

    /// <summary>A mail service whose letters wait until the test lets them go.</summary>
    sealed class HeldMail : IMailService
    {
        public readonly List<MailLetter> Letters = new();
        /// <summary>
        /// Continuations run asynchronously so that SetResult doesn't run the waiting sends inside
        /// the test's own call. Once set it stays set, and later letters pass straight through.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool IsBareAddress(string? text) => BareAddress.IsValid(text);
        public async Task SendAsync(MailLetter letter, CancellationToken cancel = default)
        {
            // The letter is recorded before the wait, so the count tells how many sends were
            // begun, not how many finished.
            lock (Letters) Letters.Add(letter);
            await Release.Task;
        }
    }

    /// <summary>
    /// LastSend serves as the identity of a send: the same task means that pressing enter again
    /// started nothing, a different one means a new send.
    /// </summary>
    [Fact]
    public async Task Repeated_enter_while_a_page_letter_is_on_its_way_sends_nothing_more()
    {
        var held = new HeldMail();
        using var w = new GameWorld(services: new GameServices { Mail = held }).Launch();
        var book = w.GM.RecipeBookManager!;
        book.EmailInputField!.text = "cook@verdanto.test";
        book.OnTabboulehEndEdit();
        var first = book.LastSend!;
        // Waits for the letter to reach the service, so the repeats below surely fall while it is
        // under way.
        await WhenLetters(held, 1);
        book.OnTabboulehEndEdit();
        book.OnTabboulehEndEdit();
        Assert.Same(first, book.LastSend);
        // Frames and real time both pass here, to give an unwanted second letter the chance to
        // show up before the count is taken.
        w.Step(5);
        await Task.Delay(100);
        Assert.Single(held.Letters);

        held.Release.SetResult();
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        // With the first send finished the book must accept enter again, or the guard would block
        // the page for good.
        book.OnTabboulehEndEdit();
        Assert.NotSame(first, book.LastSend);
        await book.LastSend!.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, held.Letters.Count);
    }

    /// <summary>
    /// Polls up to 500 times at 10 ms, about five seconds, and then asserts the exact count, so too
    /// many letters fail as well as too few.
    /// </summary>
    static async Task WhenLetters(HeldMail mail, int count)
    {
        for (int i = 0; i < 500 && mail.Letters.Count < count; i++) await Task.Delay(10);
        Assert.Equal(count, mail.Letters.Count);
    }
}
