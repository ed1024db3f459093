/*
 * Checks how the recipe book judges a typed address, mails the page's recipe and reports the
 * outcome. Most tests launch a GameWorld, swap the static Mail.Service through UsingMail, open the
 * book with OpenBook, type with TypeAndEnter and then step frames in RunUntilSent until the book's
 * LastSend task completes. NotedMail stands in where the letter itself matters; Smtp builds the
 * real service, which reads a settings file written by WriteMailFile and talks to a loopback
 * server. Mail.Service and Input.Feed are static and shared, so a swapped service has to be put
 * back before another test relies on it.
 */
using System.Diagnostics;
using System.Numerics;
using MimeKit;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;

namespace Verdanto.Game.Tests;

/// <summary>
/// The recipe book's mail: the strict address check, the warning for a wrong address, and real
/// letters to an SMTP server on loopback, including the server that refuses or never answers.
/// </summary>
public class RecipeMailTests
{
    const string Sender = "kitchen@verdanto.test";
    const string Account = "book-account";
    const string Secret = "s3cret-Pa55-word";
    const string Player = "cook+salad@verdanto.test";
    /// <summary>
    /// The expected bodies use bare \n line ends. The SMTP test turns the received CRLF into \n
    /// before it compares, so keep these strings free of \r.
    /// </summary>
    const string LittleTabboulehLetter = "Little Tabbouleh\n\nVeggies: parsley, tomato and spring onion.\nDressing: oil, lemon and salt.\n\nWash and finely chop the veggies, toss them in a bowl with the dressing and serve at once.";
    const string FattoushLetter = "Fattoush\n\nVeggies: gem lettuce, tomato, cucumber, radish, spring onion and mint.\nDressing: oil, lemon, sumac and salt.\n\nWash and finely chop the veggies, toss them in a bowl with the dressing and serve at once.";

    static SaveObject Save(int day) => SaveRecords.Record(day: day);

    /// <summary>Puts a mail service in place for one test and the game's own back afterwards.</summary>
    sealed class UsingMail : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the service in
        /// place before the new one is assigned. Nested uses unwind correctly as long as they are
        /// disposed in reverse order, which using declarations do.
        /// </summary>
        readonly IMailService before = Mail.Service;
        public UsingMail(IMailService service) => Mail.Service = service;
        public void Dispose() => Mail.Service = before;
    }

    /// <summary>Takes note of each letter instead of sending it.</summary>
    sealed class NotedMail : IMailService
    {
        public readonly List<MailLetter> Letters = new();
        /// <summary>
        /// Uses the real address check, so a test that notes letters still sees wrong addresses
        /// refused just as the check decides.
        /// </summary>
        public bool IsBareAddress(string? text) => BareAddress.IsValid(text);
        public Task SendAsync(MailLetter letter, CancellationToken cancel = default)
        {
            // The lock keeps the list whole should a letter be handed over from another thread
            // than the test's.
            lock (Letters) Letters.Add(letter);
            return Task.CompletedTask;
        }
    }

    /// <summary>The game's SMTP service over the world's data directory, with the password from the environment.</summary>
    static SmtpMailService Smtp(GameWorld w, Dictionary<string, string>? env = null)
    {
        // Leaving env out gives a working password, while an empty dictionary means no password at
        // all; the missing-settings case depends on that difference.
        env ??= new() { ["VERDANTO_MAIL_PASSWORD"] = Secret };
        // The lookup k => env.GetValueOrDefault(k) replaces the process environment, so no real
        // variable has to be set and a missing name reads as null.
        return new SmtpMailService(() => MailSettings.Load(w.DataDir, k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Writes the settings as JSON into the world's data directory. The password is left out on
    /// purpose of the file's contents: it reaches the service through the environment lookup in
    /// Smtp. The doubled braces are literal braces in the interpolated string.
    /// </summary>
    static void WriteMailFile(GameWorld w, int port, double timeout = 5, string host = "127.0.0.1") =>
        File.WriteAllText(Path.Combine(w.DataDir, MailSettings.FileName),
            $"{{ \"Host\": \"{host}\", \"Port\": {port}, \"Tls\": false, \"Sender\": \"{Sender}\", \"Account\": \"{Account}\", \"TimeoutSeconds\": {timeout} }}");

    /// <summary>Opens the book on the order screen; on the Fattoush page when asked.</summary>
    static RecipeBookManager OpenBook(GameWorld w, bool fattoushPage = false)
    {
        // The book opens on the Tabbouleh page, so one tap on NextPage is enough to reach
        // Fattoush.
        w.Tap("RecipeBookIcon");
        if (fattoushPage) w.Tap("NextPage");
        return w.GM.RecipeBookManager!;
    }

    /// <summary>A finger on the field, the keys typed, Enter.</summary>
    static void TypeAndEnter(GameWorld w, string fieldName, string text)
    {
        // Press, release, typing and Enter are each followed by a step, because the game sees
        // input frame by frame; a press and release in the same frame could go unnoticed. The
        // final KeyUp is left for the next frame the caller runs. Text is added to what the field
        // already holds, it does not replace it.
        var rt = w.Find(fieldName).rectTransform!;
        Assert.True(rt.gameObject.activeInHierarchy, $"{fieldName} is not on screen");
        Input.Feed.Press(rt.CentreOnScreen());
        w.Step();
        Input.Feed.Release();
        w.Step();
        Input.Feed.Type(text);
        w.Step();
        Input.Feed.KeyDown(Key.Enter);
        w.Step();
        Input.Feed.KeyUp(Key.Enter);
    }

    /// <summary>Steps frames until the letter is done, as the game would; returns the frames it kept running.</summary>
    static int RunUntilSent(GameWorld w, RecipeBookManager book, double limitSeconds = 15)
    {
        // LastSend stays null while no address has been accepted, so this fails at once with a
        // clear cause instead of looping on nothing.
        Assert.NotNull(book.LastSend);
        // The limit is measured in real time, since a server's answer or a timeout does not follow
        // the game's own frame time.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!book.LastSend!.IsCompleted)
        {
            Assert.True(clock.Elapsed.TotalSeconds < limitSeconds, "the letter was still on its way");
            w.Step();
            frames++;
            // A short real pause lets the sending make progress between frames and keeps the loop
            // from spinning at full speed.
            Thread.Sleep(2);
        }
        return frames;
    }

    /// <summary>
    /// Searches entries of every level, so a password slipping into a low-level debug line would
    /// fail the test too.
    /// </summary>
    static void AssertSecretNeverLogged(GameWorld w) =>
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains(Secret));

    [Theory]
    [InlineData("cook@verdanto.test", true)]
    [InlineData("first.last+salad@kitchen.example.org", true)]
    [InlineData("cook@[127.0.0.1]", true)]
    [InlineData(" cook@verdanto.test", false)]
    [InlineData("cook@verdanto.test ", false)]
    [InlineData("\tcook@verdanto.test", false)]
    [InlineData("Cook <cook@verdanto.test>", false)]
    [InlineData("\"The Cook\" <cook@verdanto.test>", false)]
    [InlineData("<cook@verdanto.test>", false)]
    [InlineData("cook@verdanto.test (the cook)", false)]
    [InlineData("(the cook) cook@verdanto.test", false)]
    [InlineData("cook.verdanto.test", false)]
    [InlineData("cook", false)]
    [InlineData("cook@", false)]
    [InlineData("@verdanto.test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("cook@verdanto.test, chef@verdanto.test", false)]
    [InlineData("cook@verdanto.test\r\nBcc: everyone@verdanto.test", false)]
    [InlineData("team: cook@verdanto.test;", false)]
    public void The_address_check_takes_a_single_bare_address_only(string? text, bool accepted)
    {
        // Null is among the cases and must come back as false, not as an exception; the ! merely
        // quiets the compiler.
        using var w = new GameWorld().Launch();
        Assert.Equal(accepted, w.GM.RecipeBookManager!.IsValidEmail(text!));
    }

    [Fact]
    public void An_address_check_that_throws_counts_as_a_refusal()
    {
        using var w = new GameWorld().Launch();
        // Declared after the world, so it is disposed first and the earlier service is back before
        // the world is torn down.
        using var _ = new UsingMail(new ThrowingCheck());
        Assert.False(w.GM.RecipeBookManager!.IsValidEmail("cook@verdanto.test"));
    }

    /// <summary>
    /// SendAsync throws as well, so this double cannot quietly pass for a working mail service if
    /// something tries to send.
    /// </summary>
    sealed class ThrowingCheck : IMailService
    {
        public bool IsBareAddress(string? text) => throw new FormatException("parser broke");
        public Task SendAsync(MailLetter letter, CancellationToken cancel = default) => throw new InvalidOperationException();
    }

    [Fact]
    public void A_wrong_address_shows_the_warning_for_two_and_a_half_seconds_and_sends_nothing()
    {
        using var w = new GameWorld().Launch();
        var mail = new NotedMail();
        using var _ = new UsingMail(mail);
        var book = OpenBook(w);
        var warning = book.MailValidationWarningImage!;
        Assert.Equal(0f, warning.alpha);

        TypeAndEnter(w, "TabboulehEmailInputField", "cook.verdanto.test");
        Assert.Equal(1, w.Log.Count(RecipeBookManager.InvalidAddressLine));
        Assert.Contains(RecipeBookManager.InvalidAddressLine, w.Log.Lines(LogLevel.Information));
        Assert.Equal(1f, warning.alpha);
        Assert.Null(book.LastSend);

        // The timeline in game seconds: full strength at 1.9, part way faded at 1.9 + 0.35 = 2.25,
        // gone at 2.25 + 0.35 = 2.6. The checks stay clear of the exact turning points so that a
        // frame more or less does not matter.
        w.Run(1.9f);
        Assert.Equal(1f, warning.alpha);
        w.Run(0.35f); // 2.25 s: half way through the fade
        Assert.InRange(warning.alpha, 0.05f, 0.95f);
        w.Run(0.35f); // 2.6 s
        Assert.Equal(0f, warning.alpha);
        Assert.Empty(mail.Letters);
    }

    [Fact]
    public void A_second_wrong_address_holds_the_warning_for_its_full_time_again()
    {
        using var w = new GameWorld().Launch();
        using var _ = new UsingMail(new NotedMail());
        var book = OpenBook(w);
        var warning = book.MailValidationWarningImage!;
        // Calls the end-edit handler directly, which gives a refusal without spending frames on
        // typing and so keeps the timing below simple.
        book.OnTabboulehEndEdit(); // the field is still empty
        w.Run(1.5f);
        book.OnTabboulehEndEdit();
        // With a timer still counting from the first refusal the warning would have been gone
        // after 2.5 s; full strength at 3.4 s shows the second refusal restarted it.
        w.Run(1.9f); // 3.4 s after the first, 1.9 s after the second
        Assert.Equal(1f, warning.alpha);
        // 1.9 + 0.7 = 2.6 s after the second refusal, just past the 2.5 s the warning lasts.
        w.Run(0.7f);
        Assert.Equal(0f, warning.alpha);
        Assert.Equal(2, w.Log.Count(RecipeBookManager.InvalidAddressLine));
    }

    [Fact]
    public void Each_page_reads_its_own_field_and_shows_its_own_warning()
    {
        using var w = new GameWorld();
        w.WriteSave(Save(8));
        w.Launch();
        var mail = new NotedMail();
        using var _ = new UsingMail(mail);
        var book = OpenBook(w, fattoushPage: true);
        book.EmailInputField!.text = Player; // a valid address left on the hidden page is not used

        TypeAndEnter(w, "FattoushEmailInputField", "nobody");
        Assert.Equal(1f, book.FattoushMailValidationWarningImage!.alpha);
        Assert.Equal(0f, book.MailValidationWarningImage!.alpha);
        Assert.Null(book.LastSend);

        // The refused text stays in the field, so typing the rest completes it to a valid address
        // and this time a letter goes out.
        TypeAndEnter(w, "FattoushEmailInputField", "@verdanto.test"); // "nobody@verdanto.test"
        RunUntilSent(w, book);
        var letter = Assert.Single(mail.Letters);
        Assert.Equal(new MailLetter("nobody@verdanto.test", "Fattoush Receipe", FattoushLetter), letter);
    }

    [Theory]
    [InlineData(1, false, "TabboulehEmailInputField", "Tabbouleh Receipe", LittleTabboulehLetter)]
    [InlineData(8, true, "FattoushEmailInputField", "Fattoush Receipe", FattoushLetter)]
    public void A_page_mails_its_recipe_to_the_typed_address_over_smtp(int day, bool fattoushPage, string field, string subject, string body)
    {
        // The server starts first because its port has to go into the settings file.
        using var server = new LoopbackSmtpServer(SmtpServerMood.Willing, Account, Secret);
        using var w = new GameWorld();
        w.WriteSave(Save(day));
        w.Launch();
        WriteMailFile(w, server.Port);
        using var _ = new UsingMail(Smtp(w));
        var book = OpenBook(w, fattoushPage);

        TypeAndEnter(w, field, Player);
        RunUntilSent(w, book);
        // One more frame after the task completes lets the status line pick up the outcome before
        // it is read.
        w.Step();
        // The status object's name follows from the field's: TabboulehEmailInputField becomes
        // TabboulehMailStatus.
        var status = w.Find<MailStatusLine>(field.Replace("EmailInputField", "MailStatus"));
        Assert.Equal("Sent to " + Player, status.Line);
        Assert.Equal(1f, status.Group!.alpha);
        Assert.True(status.gameObject.activeInHierarchy);
        w.Run(MailStatusLine.HoldSeconds + MailStatusLine.FadeSeconds + 0.1f);
        Assert.False(status.Showing);

        var letter = Assert.Single(server.Letters);
        Assert.Equal(Account, letter.LoginAccount);
        Assert.Equal(Secret, letter.LoginPassword);
        Assert.Equal(Sender, letter.MailFrom);
        Assert.Equal(new[] { Player }, letter.RcptTo);
        // Parses the raw data the server received, so headers and body are checked as a mail
        // reader would decode them, whatever transfer encoding was used.
        var message = MimeMessage.Load(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(letter.Data)));
        Assert.Equal(subject, message.Subject);
        Assert.Equal(Player, Assert.Single(message.To.Mailboxes).Address);
        Assert.Equal(Sender, Assert.Single(message.From.Mailboxes).Address);
        Assert.Equal(body, message.TextBody!.Replace("\r\n", "\n").TrimEnd('\n'));
        Assert.Null(message.HtmlBody);

        Assert.Contains($"Recipe mail sent: {subject}", w.Log.Lines(LogLevel.Information));
        AssertSecretNeverLogged(w);
        // The player's address is kept out of the log as well; the success line names just the
        // subject.
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains(Player));
    }

    /// <summary>
    /// The ways a letter can fail: three reach for a server and end in the same words on the page,
    /// while missing settings get their own wording.
    /// </summary>
    public enum DeadEnd { RefusedLogin, SilentServer, NobodyListening, NoSettings }

    [Theory]
    [InlineData(DeadEnd.RefusedLogin, "refused the login of book-account", "Could not send — try again")]
    [InlineData(DeadEnd.SilentServer, "did not answer within 1 s", "Could not send — try again")]
    [InlineData(DeadEnd.NobodyListening, "could not be reached", "Could not send — try again")]
    [InlineData(DeadEnd.NoSettings, "mail settings are incomplete: no Host, Port, Sender", "Mail is not set up")]
    public void A_letter_that_cannot_go_leaves_the_game_running_with_a_log_line_and_the_outcome_on_the_page(DeadEnd how, string reason, string shown)
    {
        // A server runs in every case, even where the settings do not point to it, so the check
        // that no letter arrived holds for all of them.
        using var server = new LoopbackSmtpServer(how == DeadEnd.SilentServer ? SmtpServerMood.Silent : SmtpServerMood.RefusesLogin, Account, Secret);
        using var w = new GameWorld().Launch();
        int port = server.Port;
        if (how == DeadEnd.NobodyListening)
        {
            // Port 0 makes the system pick a free port. Stopping the listener straight away leaves
            // a port number on which nobody answers.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        // The one-second timeout is what the silent case's expected text, "did not answer within 1
        // s", refers to.
        if (how != DeadEnd.NoSettings) WriteMailFile(w, port, timeout: 1);
        using var _ = new UsingMail(Smtp(w, how == DeadEnd.NoSettings ? new() : null));
        var book = OpenBook(w);

        TypeAndEnter(w, "TabboulehEmailInputField", Player);
        var status = w.Find<MailStatusLine>("TabboulehMailStatus");
        // Checked just for the silent server, where the letter is sure to be under way still; the
        // other cases may already have failed by this frame.
        if (how == DeadEnd.SilentServer) Assert.Equal(MailStatusLine.SendingLine, status.Line);
        int frames = RunUntilSent(w, book, limitSeconds: 10);
        // Frames counted while the send was waiting show that the wait did not block the game
        // loop. At about 2 ms of sleep per frame, a one-second timeout leaves ample room above 20.
        if (how == DeadEnd.SilentServer) Assert.True(frames > 20, $"the game ran only {frames} frames while the server kept silent");
        w.Step();
        Assert.Equal(shown, status.Line);
        Assert.True(status.Showing);

        var line = Assert.Single(w.Log.Lines(LogLevel.Warning), l => l.StartsWith("Recipe mail not sent (Tabbouleh Receipe): "));
        Assert.Contains(reason, line);
        Assert.Empty(server.Letters);
        AssertSecretNeverLogged(w);
        // No address warning, and the book still open and answering.
        Assert.Equal(0f, book.MailValidationWarningImage!.alpha);
        // Closing the book by a tap proves that input still works after the failure.
        w.Tap("Close");
        Assert.False(w.Find("RecipeBookCanvas").activeSelf);
    }

    [Fact]
    public void Without_tls_the_password_only_goes_to_this_machine()
    {
        using var w = new GameWorld().Launch();
        WriteMailFile(w, 587, host: "mail.verdanto.test");
        // Calls the service directly, without the book. GetAwaiter().GetResult() rethrows the
        // exception itself, where Wait() would wrap it in an AggregateException and Assert.Throws
        // would not match.
        var e = Assert.Throws<MailNotSetUpException>(() => Smtp(w).SendAsync(new MailLetter(Player, "s", "b")).GetAwaiter().GetResult());
        Assert.Contains("TLS is off", e.Message);
    }
}
