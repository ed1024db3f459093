/*
 * Loads mail settings from a temporary directory and a dictionary used as the environment, and
 * checks which source wins and how faults are worded. xUnit makes a new instance for each test
 * case, so each gets its own directory and empty dictionary, and Dispose removes the directory
 * afterwards. A test writes the file and fills the dictionary first and calls Load last, because
 * both are read at that moment.
 */
namespace Verdanto.Game.Tests;

/// <summary>Where the mail settings come from: the data directory's file, the environment above it.</summary>
public class MailSettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test classes and runs that go on side by side out of each other's
    /// files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "verdanto-mail-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, string> env = new();

    public MailSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Gives the settings file mode 600, owner only, so a complaint about open permissions in a
    /// test concerns the file that test opened up. The mode call is not supported on Windows, hence
    /// the check.
    /// </summary>
    void WriteFile(string json)
    {
        var path = Path.Combine(dir, MailSettings.FileName);
        File.WriteAllText(path, json);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// The lookup returns null for a name that isn't in the dictionary, which stands for an unset
    /// variable.
    /// </summary>
    MailSettings Load() => MailSettings.Load(dir, k => env.GetValueOrDefault(k));

    /// <summary>
    /// The key "host" is in lower case to show that the case of names doesn't matter. No account is
    /// given, so the sender's address is expected twice in the tuple.
    /// </summary>
    [Fact]
    public void The_file_gives_every_setting_and_the_account_defaults_to_the_sender()
    {
        WriteFile("""{ "host": "smtp.verdanto.test", "Port": 465, "Tls": true, "Sender": "kitchen@verdanto.test", "Password": "pw-in-file" }""");
        var s = Load();
        Assert.Equal(("smtp.verdanto.test", 465, true, "kitchen@verdanto.test", "kitchen@verdanto.test", "pw-in-file"), (s.Host, s.Port, s.UseTls, s.Sender, s.Account, s.Password));
        Assert.Equal(MailSettings.DefaultTimeoutSeconds, s.TimeoutSeconds);
        // ToString is what ends up in a log when the settings object is printed, so it must leave
        // the password out.
        Assert.DoesNotContain("pw-in-file", s.ToString());
    }

    /// <summary>
    /// Port and Tls are written as strings here, where the test above uses a number and a boolean;
    /// both forms have to load. Port 587 and the timeout of 9 have no variable set, so they must
    /// come through from the file beside the overridden values.
    /// </summary>
    [Fact]
    public void The_environment_overrides_the_file_value_by_value()
    {
        WriteFile("""{ "Host": "smtp.verdanto.test", "Port": "587", "Tls": "on", "Sender": "kitchen@verdanto.test", "Account": "file-account", "Password": "pw-in-file", "TimeoutSeconds": 9 }""");
        env["VERDANTO_MAIL_HOST"] = "relay.verdanto.test";
        env["VERDANTO_MAIL_TLS"] = "off";
        env["VERDANTO_MAIL_ACCOUNT"] = "env-account";
        env["VERDANTO_MAIL_PASSWORD"] = "pw-in-env";
        var s = Load();
        Assert.Equal(("relay.verdanto.test", 587, false, "env-account", "pw-in-env", 9.0), (s.Host, s.Port, s.UseTls, s.Account, s.Password, s.TimeoutSeconds));
    }

    /// <summary>
    /// The bare file name is looked up in the data directory, not the working directory, and the
    /// line break at the end of the file is not part of the password.
    /// </summary>
    [Fact]
    public void The_password_can_live_in_a_file_of_its_own()
    {
        File.WriteAllText(Path.Combine(dir, "mail-password"), "pw-from-file\n");
        WriteFile("""{ "Host": "h.verdanto.test", "Port": 25, "Sender": "kitchen@verdanto.test", "PasswordFile": "mail-password" }""");
        Assert.Equal("pw-from-file", Load().Password);
    }

    /// <summary>
    /// Pairs a file's text with a fragment of the expected reason; null means that no file is
    /// written at all. Port 70000 lies above 65535, the highest port there is. The last row breaks
    /// off inside the password, where a parser's own error could quote the text.
    /// </summary>
    public static TheoryData<string?, string> Faults => new()
    {
        { null, "mail settings are incomplete: no Host, Port, Sender, Password" },
        { """{ "Host": "h.verdanto.test", "Port": 25, "Sender": "kitchen@verdanto.test" }""", "no Password" },
        { """{ "Host": "h.verdanto.test", "Port": 70000, "Sender": "k@verdanto.test", "Password": "pw-secret" }""", "Port is not a port number" },
        { """{ "Host": "h.verdanto.test", "Port": 25, "Sender": "Kitchen <k@verdanto.test>", "Password": "pw-secret" }""", "Sender is not a plain e-mail address" },
        { """{ "Host": "h.verdanto.test", "Port": 25, "Sender": "k@verdanto.test", "Password": "pw-secret", "Tls": "maybe" }""", "Tls is not on or off" },
        { """{ "Host": "h.verdanto.test", "Port": 25, "Sender": "k@verdanto.test", "Password": "pw-secret", "TimeoutSeconds": 0 }""", "TimeoutSeconds" },
        { """{ "Password": "pw-secret""", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Missing_or_wrong_settings_are_named_without_the_password(string? json, string reason)
    {
        if (json is not null) WriteFile(json);
        var e = Assert.Throws<MailNotSentException>(Load);
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain("pw-secret", e.Message);
    }

    /// <summary>
    /// Mode 604 lets others read the file. That draws a warning and not a refusal, so the password
    /// must still load.
    /// </summary>
    [Fact]
    public void A_password_file_others_can_read_is_pointed_out_without_its_content()
    {
        // Unix file modes don't exist on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var secret = Path.Combine(dir, "open-password");
        File.WriteAllText(secret, "pw-open");
        File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        env["VERDANTO_MAIL_PASSWORD_FILE"] = secret;
        WriteFile("""{ "Host": "h.verdanto.test", "Port": 25, "Sender": "k@verdanto.test" }""");
        // Capturing has to begin before Load, which writes the warning.
        using var log = Engine.Log.Capture();
        Assert.Equal("pw-open", Load().Password);
        var line = Assert.Single(log.Lines(Engine.LogLevel.Warning), l => l.Contains(secret));
        Assert.Contains("chmod 600", line);
        // Goes through entries of every level, not just warnings, since a debug line could give
        // the password away too.
        Assert.All(log.Entries, e => Assert.DoesNotContain("pw-open", e.Text));
    }
}
