using System.Globalization;
using System.Text.Json;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Where recipe mail goes and how the game logs in there. Read from "mail.json" in the data
/// directory, each value overridden by its environment variable (VERDANTO_MAIL_HOST, _PORT, _TLS,
/// _SENDER, _ACCOUNT, _PASSWORD, _PASSWORD_FILE, _TIMEOUT). Nothing of it is built into the game.
/// The password is only ever read: it is never written, logged or shown, and <see cref="ToString"/>
/// leaves it out.
/// </summary>
public sealed class MailSettings
{
    public const string FileName = "mail.json";
    public const string EnvironmentPrefix = "VERDANTO_MAIL_";
    /// <summary>How long one whole exchange with the server may take unless the settings say otherwise.</summary>
    public const double DefaultTimeoutSeconds = 20;

    public string Host { get; private init; } = "";
    public int Port { get; private init; }
    /// <summary>TLS on: straight away on port 465, by STARTTLS (required, never skipped) on any other port.</summary>
    public bool UseTls { get; private init; } = true;
    public string Sender { get; private init; } = "";
    /// <summary>The login name; the sender address when none is given.</summary>
    public string Account { get; private init; } = "";
    internal string Password { get; private init; } = "";
    public double TimeoutSeconds { get; private init; } = DefaultTimeoutSeconds;

    public override string ToString() => $"{Host}:{Port} tls={(UseTls ? "on" : "off")} sender={Sender} account={Account}";

    /// <summary>The game's settings: the data directory's file and the process environment.</summary>
    public static MailSettings LoadForGame() => Load(Application.persistentDataPath, Environment.GetEnvironmentVariable);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> warnedPaths = new();

    /// <summary>
    /// Reads the settings; throws <see cref="MailNotSentException"/> naming what is missing or wrong
    /// (never a value of the password).
    /// </summary>
    public static MailSettings Load(string dataDir, Func<string, string?> environment)
    {
        var path = Path.Combine(dataDir, FileName);
        var file = ReadFile(path);
        string? Value(string key, string env)
        {
            var e = environment(EnvironmentPrefix + env);
            var value = !string.IsNullOrWhiteSpace(e) ? e.Trim()
                : file.TryGetValue(key, out var f) && !string.IsNullOrWhiteSpace(f) ? f.Trim() : null;
            // A line break in a host or an address would turn into a command of its own on the wire.
            if (value is not null && PrintableText.HasUnprintable(value))
                throw new MailNotSentException($"mail setting {key} has control characters: '{PrintableText.Shown(value)}'");
            return value;
        }

        var missing = new List<string>();
        var host = Value("Host", "HOST");
        if (host is null) missing.Add("Host");
        else host = Unbracketed(host);
        var portText = Value("Port", "PORT");
        int port = 0;
        if (portText is null) missing.Add("Port");
        else if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
            throw new MailNotSentException($"mail setting Port is not a port number: '{portText}'");
        var sender = Value("Sender", "SENDER");
        if (sender is null) missing.Add("Sender");
        else if (!BareAddress.IsValid(sender)) throw new MailNotSentException($"mail setting Sender is not a plain e-mail address: '{sender}'");
        var password = ReadPassword(file, environment, dataDir, path);
        if (password is null) missing.Add("Password");
        if (missing.Count > 0)
            throw new MailNotSentException($"mail settings are incomplete: no {string.Join(", ", missing)} (set them in {path} or {EnvironmentPrefix}* variables)");

        var tlsText = Value("Tls", "TLS");
        bool tls = tlsText is null || (ParseSwitch(tlsText) ?? throw new MailNotSentException($"mail setting Tls is not on or off: '{tlsText}'"));
        var timeoutText = Value("TimeoutSeconds", "TIMEOUT");
        double timeout = DefaultTimeoutSeconds;
        if (timeoutText is not null && (!double.TryParse(timeoutText, NumberStyles.Float, CultureInfo.InvariantCulture, out timeout) || !(timeout > 0) || timeout > 300))
            throw new MailNotSentException($"mail setting TimeoutSeconds is not between 0 and 300: '{timeoutText}'");

        return new MailSettings
        {
            Host = host!,
            Port = port,
            UseTls = tls,
            Sender = sender!,
            Account = Value("Account", "ACCOUNT") ?? sender!,
            Password = password!,
            TimeoutSeconds = timeout,
        };
    }

    /// <summary>
    /// The first of: the password variable, the file the password-file variable names, the file's
    /// "Password", the file its "PasswordFile" names. A password file's trailing line break is dropped.
    /// </summary>
    static string? ReadPassword(Dictionary<string, string> file, Func<string, string?> environment, string dataDir, string path)
    {
        var direct = environment(EnvironmentPrefix + "PASSWORD");
        if (!string.IsNullOrEmpty(direct)) return direct;
        var envFile = environment(EnvironmentPrefix + "PASSWORD_FILE");
        if (!string.IsNullOrWhiteSpace(envFile)) return ReadSecret(Path.Combine(dataDir, envFile.Trim()));
        if (file.TryGetValue("Password", out var inFile) && inFile.Length > 0)
        {
            WarnIfOthersCanRead(path);
            return inFile;
        }
        if (file.TryGetValue("PasswordFile", out var fileOfFile) && !string.IsNullOrWhiteSpace(fileOfFile))
            return ReadSecret(Path.Combine(dataDir, fileOfFile.Trim()));
        return null;
    }

    static string ReadSecret(string path)
    {
        if (!GuardedFile.TryReadText(path, out var secret, out var problem))
            throw new MailNotSentException($"mail password file {path} could not be read ({Plain(problem)})");
        WarnIfOthersCanRead(path);
        return secret.TrimEnd('\r', '\n');
    }

    /// <summary>A password readable by other users of the machine is worth a word in the log (once a run for each file).</summary>
    static void WarnIfOthersCanRead(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) == 0) return;
        if (warnedPaths.TryAdd(Path.GetFullPath(path), true))
            Log.Warning($"{path} holds the mail password and other users can read it; make it readable by its owner only (chmod 600)");
    }

    /// <summary>The guard's own reasons are plain words; a reason from the disk is cut to its kind, never its text.</summary>
    static string Plain(string problem) => problem.StartsWith("it ", StringComparison.Ordinal) ? problem : "the disk refused it";

    /// <summary>"[::1]" as an address is "::1": the brackets belong to a URL, not to a host name.</summary>
    static string Unbracketed(string host) =>
        host.Length > 2 && host[0] == '[' && host[^1] == ']' && System.Net.IPAddress.TryParse(host[1..^1], out var ip)
            && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? host[1..^1]
            : host;

    static bool? ParseSwitch(string text) => text.ToLowerInvariant() switch
    {
        "true" or "on" or "yes" or "1" => true,
        "false" or "off" or "no" or "0" => false,
        _ => null,
    };

    /// <summary>The file's top-level values as text, keys in any case; an absent file is empty.</summary>
    static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (GuardedFile.KindOf(path, out _) == FileKind.Missing) return values;
        if (!GuardedFile.TryReadText(path, out var json, out var problem))
        {
            throw new MailNotSentException($"mail settings file {path} could not be read ({Plain(problem)})");
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new MailNotSentException($"mail settings file {path} does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => "",
                };
            }
        }
        catch (JsonException e)
        {
            // Only the place: the parser's own message quotes the text, which may be the password.
            throw new MailNotSentException($"mail settings file {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
        }
        return values;
    }
}
